using System.Numerics;

namespace Tazzle.Engine;

/// <summary>Tweens of UI values, each bound to the object it animates.</summary>
public static class UiTweens
{
    public static Tween AnchorTo(this RectTransform rect, Vector2 anchoredPosition, float duration) =>
        Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, anchoredPosition, duration).SetTarget(rect.GameObject);

    public static Tween FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Tween.To(() => group.Alpha, a => group.Alpha = a, alpha, duration).SetTarget(group.GameObject);

    /// <summary>Animates only the alpha; the colour channels stay free for other changes meanwhile.</summary>
    public static Tween FadeTo(this Graphic graphic, float alpha, float duration) =>
        Tween.To(() => graphic.Color.A, a => graphic.Color = graphic.Color.WithAlpha(a), alpha, duration).SetTarget(graphic.GameObject);
}
