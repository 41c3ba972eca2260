namespace Tazzle.App;

/// <summary>The menu's gift: shown closed when the menu starts, opened after <see cref="GiftDelay"/> seconds.</summary>
public sealed class MainMenuAnimation : Component
{
    public GameObject? GiftOpen;
    public GameObject? GiftClosed;
    public float GiftDelay = 0.5f;

    protected override void Start()
    {
        GiftClosed?.SetActive(true);
        GiftOpen?.SetActive(false);
        Invoke(OpenGift, GiftDelay);
    }

    private void OpenGift()
    {
        GiftClosed?.SetActive(false);
        GiftOpen?.SetActive(true);
    }
}
