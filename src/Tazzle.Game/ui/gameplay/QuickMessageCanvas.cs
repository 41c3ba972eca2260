namespace Tazzle.UI.Gameplay;

/// <summary>
/// Shows short toast messages (such as "Ad is not available") in any scene: it is kept across scene loads
/// and, while active, follows <c>ShowQuickMessage</c>.
/// </summary>
public sealed class QuickMessageCanvas : Component
{
    public const string StartState = "Start";

    public Text? MessageText;

    public Animator? MessageTextAnimator;

    public void ShowMessage(string message)
    {
        if (MessageText == null || MessageTextAnimator == null)
        {
            return;
        }

        MessageText.Content = message;
        MessageTextAnimator.GameObject.SetActive(true);
        MessageTextAnimator.Play(StartState);
    }

    protected override void Awake() => Objects.DontDestroyOnLoad(GameObject);

    protected override void OnEnable() => GameEvents.ShowQuickMessage += ShowMessage;

    protected override void OnDisable() => GameEvents.ShowQuickMessage -= ShowMessage;
}
