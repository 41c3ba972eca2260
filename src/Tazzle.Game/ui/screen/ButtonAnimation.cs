using System.Numerics;

namespace Tazzle.UI.Screen;

/// <summary>
/// Slides a UI element in from <see cref="InitialDelta"/> away each time it becomes active. The end position
/// is the anchored position the element has when first activated, so place it before that.
/// Runs on unscaled time, like the panels it sits on.
/// </summary>
public sealed class ButtonAnimation : Component
{
    public const float SlideDuration = 0.5f;

    /// <summary>Added to <see cref="delay"/> before a slide that starts on activation.</summary>
    public const float EnableDelay = 0.2f;

    /// <summary>Per sibling index when <see cref="useIndexforDelay"/> is set, so a row slides in one by one.</summary>
    public const float IndexDelayStep = 0.05f;

    public bool PlayOnEnable = true;

    public bool isInitialised;

    public Vector3 InitialPosition;

    public Vector3 EndPosition;

    public Vector3 InitialDelta;

    public float delay = 0.1f;

    public bool useIndexforDelay;

    private Tween? slide;

    public void PlayAnimation()
    {
        if (Element() is not { } rect)
        {
            return;
        }

        Initialise(rect);
        slide?.Kill();
        slide = rect.AnchorTo(new Vector2(EndPosition.X, EndPosition.Y), SlideDuration)
            .SetEase(Ease.OutBack)
            .SetUnscaled();
    }

    public void ResetPosition()
    {
        if (Element() is not { } rect)
        {
            return;
        }

        Initialise(rect);
        slide?.Kill();
        rect.AnchoredPosition = new Vector2(InitialPosition.X, InitialPosition.Y);
    }

    protected override void OnEnable()
    {
        ResetPosition();
        if (PlayOnEnable)
        {
            StartRoutine(PlayAfterDelay());
        }
    }

    // The slide must not keep pushing an element that starts over from its offset on the next activation.
    protected override void OnDisable() => slide?.Kill();

    private void Initialise(RectTransform rect)
    {
        if (isInitialised)
        {
            return;
        }

        isInitialised = true;
        if (useIndexforDelay)
        {
            delay = Transform.GetSiblingIndex() * IndexDelayStep;
        }

        var ap = rect.AnchoredPosition;
        EndPosition = new Vector3(ap.X, ap.Y, 0f);
        InitialPosition = EndPosition + InitialDelta;
    }

    private IEnumerator<object?> PlayAfterDelay()
    {
        yield return new WaitForSecondsRealtime(delay + EnableDelay);
        PlayAnimation();
    }

    private RectTransform? Element()
    {
        if (Transform is RectTransform rect)
        {
            return rect;
        }

        Logger.LogError("ButtonAnimation on " + Name + " needs a RectTransform", LogColor.Red, LogType.ScreenScale);
        return null;
    }
}
