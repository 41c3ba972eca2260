using System.Numerics;

namespace Tazzle.Gameplay.Items;

/// <summary>
/// The gift panel's box animation: each time the panel opens the box shows closed, then opens and the
/// item pops out of it. Real time, since panels run on unscaled time.
/// </summary>
public sealed class GiftBoxAnimation : Component
{
    public const float OpenDelay = 0.55f;
    public const float PopSeconds = 0.35f;

    public GeneralGiftPanel? Panel;

    /// <summary>The item's picture, hidden until the box opens.</summary>
    public RectTransform? Reward;

    protected override void OnEnable()
    {
        if (Panel?.RewardBoxImage is { } box)
        {
            box.Sprite = Panel.RewardBoxClosed;
        }

        if (Reward != null)
        {
            Reward.LocalScale = Vector3.Zero;
        }

        StartRoutine(Open());
    }

    private IEnumerator<object?> Open()
    {
        yield return new WaitForSecondsRealtime(OpenDelay);
        if (Panel?.RewardBoxImage is { } box)
        {
            box.Sprite = Panel.RewardBoxOpen;
        }

        Reward?.ScaleTo(Vector3.One, PopSeconds).SetEase(Ease.OutBack).SetUnscaled();
    }
}
