using System.Collections;
using System.Numerics;

namespace Tazzle.CashReward.Panels;

/// <summary>
/// The "+$0.23" of a credit: it pops up in the middle of the screen, over the panel that paid it, then flies
/// into the balance counter, where the count starts to roll. It sits on a canvas above every pop-up, anchored
/// at that canvas's centre.
/// </summary>
public sealed class PPCreditFly : Component
{
    public const float PopSeconds = 0.3f;
    public const float HoldSeconds = 0.45f;
    public const float FlySeconds = 0.5f;

    /// <summary>From pop-in to arrival.</summary>
    public const float TotalSeconds = PopSeconds + HoldSeconds + FlySeconds;

    private const float StartScale = 0.4f;
    private const float ArriveScale = 0.55f;

    public Text? AmountText;

    /// <summary>Where it pops up, from the canvas centre in reference units.</summary>
    public Vector2 StartPosition = new(0, 60);

    /// <summary>Shows <paramref name="text"/> and flies it into <paramref name="target"/>; <paramref name="arrived"/> runs when it gets there.</summary>
    public void Fly(string text, RectTransform target, Action arrived)
    {
        GameObject.SetActive(true);
        StopAllRoutines();
        Tween.KillAll(GameObject);
        if (AmountText != null)
        {
            AmountText.Content = text;
        }

        StartRoutine(Flight(target, arrived));
    }

    private IEnumerator Flight(RectTransform target, Action arrived)
    {
        var rect = (RectTransform)Transform;
        rect.AnchoredPosition = StartPosition;
        SetScale(StartScale);
        yield return Tween.Float(StartScale, 1f, PopSeconds, SetScale).SetEase(Ease.OutBack).SetTarget(GameObject);
        yield return new WaitForSeconds(HoldSeconds);

        var from = rect.AnchoredPosition;
        var to = CentreOf(target);
        yield return Tween.Float(0f, 1f, FlySeconds, t =>
        {
            rect.AnchoredPosition = Vector2.Lerp(from, to, t);
            SetScale(1f + ((ArriveScale - 1f) * t));
        }).SetEase(Ease.InQuad).SetTarget(GameObject);

        // Hiding stops this routine, so the counter hears of the arrival first.
        arrived();
        GameObject.SetActive(false);
    }

    /// <summary>The target's centre in this label's parent, whose centre the label is anchored at.</summary>
    private Vector2 CentreOf(RectTransform target)
    {
        if (Transform.Parent is not RectTransform parent)
        {
            return StartPosition;
        }

        var on = target.ScreenRect;
        var frame = parent.ScreenRect;
        var scale = parent.ScreenScale;
        var centre = new Vector2(on.X + (on.Width / 2f), on.Y + (on.Height / 2f));
        var parentCentre = new Vector2(frame.X + (frame.Width / 2f), frame.Y + (frame.Height / 2f));
        return (centre - parentCentre) / scale;
    }

    private void SetScale(float s) => Transform.LocalScale = new Vector3(s, s, 1f);
}
