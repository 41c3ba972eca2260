using Tazzle.Gameplay.Board;
using Tazzle.UI.Sound;

namespace Tazzle.Gameplay.Items;

/// <summary>
/// One gift on the board. A tap on its touch part opens the gift panel; a timer gift counts down from
/// <see cref="TimerSeconds"/> and disappears if nobody taps it. Taps are tested whatever the pause or
/// game-over state, and open panels do not block them.
/// </summary>
public sealed class SingleGiftHandler : Component
{
    public const int TimerSeconds = 5;

    /// <summary>The part of the gift a tap must hit.</summary>
    public Transform? TouchTransform;

    public SpriteRenderer? GiftImage;
    public Gift MyGift = new();
    public Sprite? NormalImage;
    public Sprite? TimerImage;

    /// <summary>Shows the seconds a timer gift has left.</summary>
    public TextMesh? TimeGiftTimerPlate;

    public Routine? ShowTimerRoutine;

    public void SetUp(Gift gift)
    {
        MyGift = gift;
        var isTimer = gift.Type == GiftTypes.Timer;
        TimeGiftTimerPlate?.GameObject.SetActive(isTimer);
        if (GiftImage != null)
        {
            GiftImage.Sprite = isTimer ? TimerImage : NormalImage;
        }

        if (isTimer)
        {
            ShowTimerRoutine = StartRoutine(ShowTimer());
        }
    }

    /// <summary>
    /// Hands the gift to the gift panel and hides this gift, which also stops its countdown; the hidden gift is
    /// then destroyed, since nothing would ever show it again and the stopped countdown can no longer end it.
    /// </summary>
    public void CollectGift()
    {
        TouchTransform?.GameObject.SetActive(false);
        GameplayGiftManager.instance?.CollectGeneralGift(MyGift);
        GameObject.SetActive(false);
        Objects.Destroy(GameObject);
    }

    protected override void Update() => CheckForTouch();

    private void CheckForTouch()
    {
        if (!Input.PointerDownThisFrame
            || !Physics.RaycastTouch(Input.PointerPosition, out var hit)
            || hit == null
            || TouchTransform == null
            || hit.Transform != TouchTransform)
        {
            return;
        }

        SoundPlayer.PlayGiftClickSound();

        // While a power-up waits for its ball, the gift stays.
        if (!GameplayData.CanCollapseBall)
        {
            return;
        }

        Logger.Log("Clicked " + Name);
        CollectGift();
    }

    private IEnumerator<object?> ShowTimer()
    {
        var remaining = TimerSeconds;
        while (remaining > 0)
        {
            if (TimeGiftTimerPlate != null)
            {
                TimeGiftTimerPlate.Text = TextUtil.ToString(remaining);
            }

            remaining -= 1;
            yield return new WaitForSeconds(1f);
        }

        Objects.Destroy(GameObject);
    }
}
