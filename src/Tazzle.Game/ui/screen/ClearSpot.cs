using System.Numerics;
using Tazzle.UI.Panels;

namespace Tazzle.UI.Screen;

/// <summary>
/// Where a passing message (a toast, a credit's amount) can rest without covering what the player reads or presses:
/// no visible button or text and no open panel's card, else (a crowded screen) at least no button and no card, else (a
/// compact layout's tall panel) at least no button,
/// counting as the layout watch does from the top-most shade up (what lies under a shade does not count, nor a panel
/// on its way out), inside the frame the canvases lay out in. Heights are screen pixels, origin bottom-left.
/// </summary>
public static class ClearSpot
{
    /// <summary>Fainter than this is not seen.</summary>
    private const float MinAlpha = 0.05f;

    /// <summary>Pixels between a message and what it keeps clear of.</summary>
    private const float Gap = 8f;

    /// <summary>Steps of the search for the nearest clear height.</summary>
    private const float Step = 4f;

    // A shown toast is placed every frame: the lists are the scratch of one placement, cleared before each use.
    [KeptAcrossResets("scratch of one placement, cleared before each use")]
    private static readonly List<Rect> HardScratch = [];
    [KeptAcrossResets("scratch of one placement, cleared before each use")]
    private static readonly List<Rect> TextsScratch = [];
    [KeptAcrossResets("scratch of one placement, cleared before each use")]
    private static readonly List<Rect> ButtonsScratch = [];
    [KeptAcrossResets("scratch of one placement, cleared before each use")]
    private static readonly List<(Rect Rect, Kind Kind)> ShownScratch = [];
    [KeptAcrossResets("scratch of one placement, cleared before each use")]
    private static readonly List<Graphic> GraphicsScratch = [];

    /// <summary>
    /// The centre height for <paramref name="message"/> (whose own graphics are left out), a box of
    /// <paramref name="size"/> pixels centred at <paramref name="x"/> that rises <paramref name="rise"/> pixels into place:
    /// the first of <paramref name="wanted"/> that is clear, else the clear height nearest to the first; null when none is.
    /// </summary>
    public static float? Find(Transform message, float x, Vector2 size, float rise, IReadOnlyList<float> wanted)
    {
        var (hard, texts, buttons) = Obstacles(message);

        // A compact layout's panel can leave no room beside its card: the message then rests on the card, off its buttons.
        return FirstClear(hard, texts, x, size, rise, wanted) ?? FirstClear(hard, null, x, size, rise, wanted)
            ?? FirstClear(buttons, null, x, size, rise, wanted);
    }

    /// <summary>Whether the message's box (as for <see cref="Find"/>) centred at height <paramref name="y"/> covers no button and no card.</summary>
    public static bool IsClear(Transform message, float x, Vector2 size, float rise, float y) =>
        IsClear(Obstacles(message).Hard, ScreenFrame.Current, x, size, rise, y);

    /// <summary>
    /// The height nearest the wanted ones clear of <paramref name="hard"/> all the way it rises, and at rest of
    /// <paramref name="texts"/> when given (a text it passes over while it fades in is still read).
    /// </summary>
    private static float? FirstClear(List<Rect> hard, List<Rect>? texts, float x, Vector2 size, float rise, IReadOnlyList<float> wanted)
    {
        var frame = ScreenFrame.Current;
        bool Clear(float y) => IsClear(hard, frame, x, size, rise, y) && (texts == null || IsClear(texts, frame, x, size, 0f, y));

        foreach (var y in wanted)
        {
            if (Clear(y))
            {
                return y;
            }
        }

        var first = wanted[0];
        for (var d = Step; d < frame.Height; d += Step)
        {
            if (Clear(first - d))
            {
                return first - d;
            }

            if (Clear(first + d))
            {
                return first + d;
            }
        }

        return null;
    }

    /// <summary>Just above the card (with its header) of the top-most open panel, for a box that rises into place; null without one.</summary>
    public static float? AbovePanel(Transform message, Vector2 size, float rise)
    {
        float? top = null;
        foreach (var (rect, kind) in Shown(message, resting: true, ShownScratch))
        {
            if (kind == Kind.Frame)
            {
                top = rect.YMax;
            }
        }

        return top + Gap + rise + size.Y / 2f;
    }

    private static bool IsClear(List<Rect> covered, Rect frame, float x, Vector2 size, float rise, float y)
    {
        var box = new Rect(x - size.X / 2f, y - size.Y / 2f - rise, size.X, size.Y + rise);
        if (box.Y < frame.Y || box.YMax > frame.YMax)
        {
            return false;
        }

        foreach (var o in covered)
        {
            if (Overlap(box, o))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Buttons and cards, texts, and the buttons alone, each with a gap around.</summary>
    private static (List<Rect> Hard, List<Rect> Texts, List<Rect> Buttons) Obstacles(Transform message)
    {
        // A panel on its way in is kept clear of both where it is and where it will rest.
        var (hard, texts, buttons) = (HardScratch, TextsScratch, ButtonsScratch);
        hard.Clear();
        texts.Clear();
        buttons.Clear();
        foreach (var resting in (ReadOnlySpan<bool>)[false, true])
        {
            foreach (var (rect, kind) in Shown(message, resting, ShownScratch))
            {
                var around = new Rect(rect.X - Gap, rect.Y - Gap, rect.Width + 2f * Gap, rect.Height + 2f * Gap);
                (kind == Kind.Text ? texts : hard).Add(around);
                if (kind == Kind.Button)
                {
                    buttons.Add(around);
                }
            }
        }

        return (hard, texts, buttons);
    }

    /// <summary>
    /// What is seen from the top-most shade up, bottom first: buttons, texts, and panel cards (with their headers) as
    /// frames; as it is now, or, when <paramref name="resting"/>, with every panel as it will rest from its first frame
    /// on: its shade over everything under it, its card at full size. Filled into <paramref name="shown"/>, emptied first.
    /// </summary>
    private static List<(Rect Rect, Kind Kind)> Shown(Transform message, bool resting, List<(Rect Rect, Kind Kind)> shown)
    {
        shown.Clear();
        var graphics = GraphicsScratch;
        var canvases = Canvas.Active;
        for (var c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (canvas.SortingOrder == PanelLayer.LeavingSortingOrder || Below(canvas.Transform, message))
            {
                continue;
            }

            var card = CardOf(canvas.Transform);
            if (resting && card != null)
            {
                shown.Clear();
                shown.Add((RestingBounds(canvas.Transform, card), Kind.Frame));
                continue;
            }

            graphics.Clear();
            canvas.CollectGraphics(graphics);
            foreach (var g in graphics)
            {
                var rect = g.RectTransform.ScreenRect;
                if (Below(g.Transform, message) || rect.Width < 0.5f || rect.Height < 0.5f)
                {
                    continue;
                }

                if (UiQuery.CoversScreen(g))
                {
                    shown.Clear();
                }
                else if (g.EffectiveAlpha <= MinAlpha)
                {
                    continue;
                }
                else if (g.Transform == card)
                {
                    shown.Add((FrameBounds(card), Kind.Frame));
                }
                else if (g.GetComponent<Button>() is { IsActiveAndEnabled: true })
                {
                    shown.Add((rect, Kind.Button));
                }
                else if (g is Text { Content.Length: > 0 })
                {
                    shown.Add((rect, Kind.Text));
                }
            }
        }

        // Holds no graphic past the call, so a scene that goes is not kept by it.
        graphics.Clear();
        return shown;
    }

    /// <summary>The card of a panel drawn as a canvas of its own: its first child drawn as a sliced picture, under the root's shade.</summary>
    private static RectTransform? CardOf(Transform root)
    {
        if (root.GameObject.GetComponent<Image>() is not { RaycastTarget: true })
        {
            return null;
        }

        for (var i = 0; i < root.ChildCount; i++)
        {
            if (root.GetChild(i) is RectTransform child && child.GameObject.ActiveSelf && child.GameObject.GetComponent<Image>() is { ImageType: ImageType.Sliced })
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>Where the card will be once its panel's entrance is over: measured with the panel and the card at full size.</summary>
    private static Rect RestingBounds(Transform root, RectTransform card)
    {
        var (rootScale, cardScale) = (root.LocalScale, card.LocalScale);
        if (rootScale == Vector3.One && cardScale == Vector3.One)
        {
            return FrameBounds(card);
        }

        root.LocalScale = Vector3.One;
        card.LocalScale = Vector3.One;
        var bounds = FrameBounds(card);
        root.LocalScale = rootScale;
        card.LocalScale = cardScale;
        return bounds;
    }

    /// <summary>The card with what stands out of it, such as a header across its top edge.</summary>
    private static Rect FrameBounds(RectTransform card)
    {
        var r = card.ScreenRect;
        float x0 = r.X, y0 = r.Y, x1 = r.XMax, y1 = r.YMax;
        for (var i = 0; i < card.ChildCount; i++)
        {
            if (card.GetChild(i) is RectTransform child && child.GameObject.ActiveSelf && child.GameObject.GetComponent<Graphic>() is { IsActiveAndEnabled: true })
            {
                var c = child.ScreenRect;
                (x0, y0, x1, y1) = (MathF.Min(x0, c.X), MathF.Min(y0, c.Y), MathF.Max(x1, c.XMax), MathF.Max(y1, c.YMax));
            }
        }

        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private static bool Below(Transform t, Transform ancestor)
    {
        for (var at = t; at != null; at = at.Parent)
        {
            if (at == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Overlap(Rect a, Rect b) => MathF.Min(a.XMax, b.XMax) > MathF.Max(a.X, b.X) && MathF.Min(a.YMax, b.YMax) > MathF.Max(a.Y, b.Y);

    private enum Kind
    {
        Frame,
        Button,
        Text,
    }
}
