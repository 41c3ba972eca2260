using System.Numerics;
using Tazzle.UI.Screen;

namespace Tazzle.Content.Builders;

/// <summary>
/// How the game's screens are authored for the screen classes. The layout is made for the 540 × 960 reference
/// and every canvas keeps all of it in view (Expand), tablets included: their reference stays the same, matched
/// to the height, so the layout keeps its size there instead of shrinking into a larger reference.
/// </summary>
public static class ScreenFit
{
    /// <summary>Authors a canvas just made by <c>UiKit.Canvas&lt;ScaleCanvas&gt;</c>, inside the same build.</summary>
    public static RectTransform ForEveryScreen(this RectTransform canvas)
    {
        var scaler = canvas.GameObject.GetComponent<CanvasScaler>()!;
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        canvas.GameObject.GetComponent<ScaleCanvas>()!.IPAdReferenceResolution = scaler.ReferenceResolution;
        return canvas;
    }

    /// <summary>
    /// Gives <paramref name="rect"/>, as built, its layout for phones and a tablet layout <paramref name="tabletScale"/>
    /// times as large with its pivot at <paramref name="tabletPosition"/>.
    /// </summary>
    public static SetScaleObject TabletLayout(RectTransform rect, float tabletScale, Vector2 tabletPosition)
    {
        var scaling = rect.GameObject.AddComponent<SetScaleObject>();
        scaling.normal = Record(rect, 1f, rect.AnchoredPosition);
        scaling.iPhoneX = Record(rect, 1f, rect.AnchoredPosition);
        scaling.iPad = Record(rect, tabletScale, tabletPosition);
        return scaling;
    }

    /// <summary>
    /// Gives <paramref name="rect"/>, placed from its parent's middle as built, its place on the lowest compact layout,
    /// and its size there when given.
    /// </summary>
    public static RectTransform Compact(this RectTransform rect, Vector2 place, Vector2? size = null)
    {
        var spacing = rect.GameObject.AddComponent<CompactSpacing>();
        spacing.Offset = rect.AnchoredPosition;
        spacing.Compact = place;
        spacing.Size = rect.SizeDelta;
        spacing.CompactSize = size ?? rect.SizeDelta;
        return rect;
    }

    private static ObjectScreenDependentProperties Record(RectTransform rect, float scale, Vector2 position)
    {
        // The offsets are applied after the position, so they must place the rect where the position does.
        var size = rect.SizeDelta;
        return new ObjectScreenDependentProperties
        {
            IsInitialised = true,
            Scale = new Vector3(scale, scale, 1f),
            AnchoredPosition = new Vector3(position, 0f),
            Pivot = rect.Pivot,
            OffsetMin = position - size * rect.Pivot,
            OffsetMax = position + size * (Vector2.One - rect.Pivot),
            AnchorMin = rect.AnchorMin,
            AnchorMax = rect.AnchorMax,
        };
    }
}
