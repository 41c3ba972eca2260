using System.Numerics;
using Tazzle.Content.Art;
using Tazzle.UI.Screen;

namespace Tazzle.Content.Builders;

/// <summary>The first-run hint as built: a bubble with its line, and a pointer under it aimed at what the line is about.</summary>
public sealed record HintView(RectTransform Canvas, RectTransform Bubble, Text Line, RectTransform Pointer);

/// <summary>
/// Builds the first-run hint into the gameplay scene: a canvas above the HUD and the board's gifts, under every
/// panel, holding a bubble and its pointer. Nothing in it takes a press, so the tap that dismisses it reaches the
/// ball or gift beneath.
/// </summary>
public static class HintBuilder
{
    public const string CanvasName = "HintCanvas";

    /// <summary>Above the HUD and the gifts' canvas, below the gameplay panels.</summary>
    public const int HintSortingOrder = 50;

    public const float BubbleWidth = 400f;

    /// <summary>The bubble's least height; it grows to hold its line in as many rows as it takes (<see cref="BubbleHeightFor"/>).</summary>
    public const float BubbleHeight = 64f;
    public const float PointerSize = 28f;
    private const float LinePadding = 14f;
    private const int LineFontSize = 20;

    /// <summary>
    /// The height that holds <paramref name="line"/> at the size it is drawn: a small window draws it larger
    /// (<see cref="ReadableText"/>), so it may take more rows than at the reference resolution.
    /// </summary>
    public static float BubbleHeightFor(Text line)
    {
        var size = line.FontSize;
        var (rows, _) = TextMetrics.Wrap(line.Content, (BubbleWidth - 2f * LinePadding) / size, line.Bold);
        return MathF.Max(BubbleHeight, rows * TextMetrics.LineHeight * size + 2f * LinePadding);
    }

    public static HintView Build()
    {
        var canvas = UiKit.Canvas<ScaleCanvas>(CanvasName, HintSortingOrder).ForEveryScreen();
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;

        var pointer = UiKit.Element("Pointer", canvas, Vector2.Zero, new Vector2(PointerSize, PointerSize));
        pointer.Pivot = new Vector2(0.5f, 0f);
        UiKit.Picture(pointer, HudArt.HintPointer, Color.White).RaycastTarget = false;

        var bubble = UiKit.Element("Bubble", canvas, Vector2.Zero, new Vector2(BubbleWidth, BubbleHeight));
        bubble.Pivot = new Vector2(0.5f, 0f);
        UiKit.Picture(bubble, HudArt.Plate, Color.White, sliced: true).RaycastTarget = false;
        var line = UiKit.Label(UiKit.Stretched("Line", bubble, LinePadding), "", LineFontSize, Color.White, bold: true, outline: Palette.Hud.TextInk);
        canvas.GameObject.SetActive(false);
        return new HintView(canvas, bubble, line, pointer);
    }
}
