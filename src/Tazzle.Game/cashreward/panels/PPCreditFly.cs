using System.Collections;
using System.Numerics;
using Tazzle.UI.Screen;

namespace Tazzle.CashReward.Panels;

/// <summary>
/// The "+$0.23" of a credit: it pops up in the middle of the screen, then flies into the balance counter, where the
/// count starts to roll. Where it pops up and waits it covers no button or text of what is open: above the open
/// panel, else at <see cref="StartPosition"/>, else at the clear height nearest to it; on its way it may cross them.
/// It sits on a canvas above every pop-up, anchored at that canvas's centre.
/// </summary>
public sealed class PPCreditFly : Component
{
    public const float PopSeconds = 0.3f;
    public const float HoldSeconds = 0.45f;
    public const float FlySeconds = 0.5f;

    /// <summary>From pop-in to arrival.</summary>
    public const float TotalSeconds = PopSeconds + HoldSeconds + FlySeconds;

    private const float StartScale = 0.4f;

    /// <summary>How far past full size the pop-in swells (the overshoot of its ease).</summary>
    private const float PopSwell = 1.1f;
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

        // A frame unseen, so the panel that paid has begun to hide and leaves its place to the amount.
        SetScale(0f);
        yield return null;
        rect.AnchoredPosition = RestingPlace(rect);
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

    /// <summary>Where it waits before its flight, in its parent's units from the parent's centre.</summary>
    private Vector2 RestingPlace(RectTransform rect)
    {
        if (Transform.Parent is not RectTransform parent)
        {
            return StartPosition;
        }

        var frame = parent.ScreenRect;
        var k = parent.ScreenScale.Y;
        var centre = new Vector2(frame.X + (frame.Width / 2f), frame.Y + (frame.Height / 2f));
        var size = rect.SizeDelta * parent.ScreenScale * PopSwell;
        var wanted = new List<float>(2);
        if (ClearSpot.AbovePanel(rect, size, 0f) is { } above)
        {
            wanted.Add(above);
        }

        wanted.Add(centre.Y + (StartPosition.Y * k));
        var y = ClearSpot.Find(rect, centre.X + (StartPosition.X * parent.ScreenScale.X), size, 0f, wanted) ?? wanted[^1];
        return new Vector2(StartPosition.X, (y - centre.Y) / k);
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
