using System.Numerics;

namespace Tazzle.UI.Panels;

/// <summary>The single pop-up animations. Each runs on unscaled time and dies with the object it animates.</summary>
public static class PopUpAnimationExecutor
{
    /// <summary>Above this target a shade starts from clear; at or below it, from the current alpha.</summary>
    private const float ShadeFromClearAbove = 0.5f;

    /// <summary>Animates the alpha of the image colour to <paramref name="ShadeColor"/>; the colour channels stay as read at the call.</summary>
    public static Tween Shade(Image image, float ShadeColor, float duration)
    {
        var c = image.Color;
        var from = ShadeColor > ShadeFromClearAbove ? 0f : c.A;
        image.Color = c.WithAlpha(from);
        return Tween.Float(from, ShadeColor, duration, a => image.Color = new Color(c.R, c.G, c.B, a))
            .SetUnscaled()
            .SetTarget(image.GameObject);
    }

    public static Tween FadeIn(CanvasGroup group, float Duration) => Fade(group, 0f, 1f, Duration);

    public static Tween FadeOut(CanvasGroup group, float Duration) => Fade(group, group.Alpha, 0f, Duration);

    public static Tween Scale_FadeIn(GameObject panel, float Duration, float customScale = 1f) =>
        panel.Transform.ScaleTo(new Vector3(customScale, customScale, 1f), Duration)
            .SetEase(Ease.OutBack)
            .SetUnscaled();

    public static Tween Scale_FadeOut(GameObject panel, float Duration, Action? onCompleteAction)
    {
        var tween = panel.Transform.ScaleTo(Vector3.Zero, Duration)
            .SetEase(Ease.InBack)
            .SetUnscaled();
        if (onCompleteAction != null)
        {
            tween.OnComplete(onCompleteAction);
        }

        return tween;
    }

    private static Tween Fade(CanvasGroup group, float from, float to, float duration) =>
        Tween.Float(from, to, duration, a => group.Alpha = a)
            .SetUnscaled()
            .SetTarget(group.GameObject);
}
