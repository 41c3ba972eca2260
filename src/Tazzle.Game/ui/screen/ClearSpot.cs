using System.Numerics;
using Tazzle.UI.Panels;

namespace Tazzle.UI.Screen;

/// <summary>
/// Where a passing message (a toast, a credit's amount) can rest without covering what the player reads or presses:
/// no visible button or text and no open panel's card, counting as the layout watch does from the top-most shade up
/// (what lies under a shade does not count, nor a panel on its way out), inside the frame the canvases lay out in.
/// Heights are screen pixels, origin bottom-left.
/// </summary>
public static class ClearSpot
{
    /// <summary>Fainter than this is not seen.</summary>
    private const float MinAlpha = 0.05f;

    /// <summary>Pixels between a message and what it keeps clear of.</summary>
    private const float Gap = 8f;

    /// <summary>Steps of the search for the nearest clear height.</summary>
    private const float Step = 4f;

    /// <summary>
    /// The centre height for <paramref name="message"/> (whose own graphics are left out), a box of
    /// <paramref name="size"/> pixels centred at <paramref name="x"/> that rises <paramref name="rise"/> pixels into place:
    /// the first of <paramref name="wanted"/> that is clear, else the clear height nearest to the first, else the first.
    /// </summary>
    public static float Find(Transform message, float x, Vector2 size, float rise, IReadOnlyList<float> wanted)
    {
        var frame = ScreenFrame.Current;
        var covered = Obstacles(message);
        bool Clear(float y)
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

        return first;
    }

    /// <summary>Just above the card (with its header) of the top-most open panel, for a box that rises into place; null without one.</summary>
    public static float? AbovePanel(Transform message, Vector2 size, float rise)
    {
        float? top = null;
        foreach (var (rect, isFrame) in Shown(message))
        {
            if (isFrame)
            {
                top = rect.YMax;
            }
        }

        return top + Gap + rise + size.Y / 2f;
    }

    private static List<Rect> Obstacles(Transform message)
    {
        var rects = new List<Rect>();
        foreach (var (rect, _) in Shown(message))
        {
            rects.Add(new Rect(rect.X - Gap, rect.Y - Gap, rect.Width + 2f * Gap, rect.Height + 2f * Gap));
        }

        return rects;
    }

    /// <summary>What is seen from the top-most shade up, bottom first: buttons, texts, and panel cards (with their headers) as frames.</summary>
    private static List<(Rect Rect, bool IsFrame)> Shown(Transform message)
    {
        var shown = new List<(Rect, bool)>();
        var graphics = new List<Graphic>();
        foreach (var canvas in Canvas.Active)
        {
            if (canvas.SortingOrder == PanelLayer.LeavingSortingOrder)
            {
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
                    continue;
                }

                if (g.EffectiveAlpha <= MinAlpha)
                {
                    continue;
                }

                if (IsFrame(g))
                {
                    shown.Add((FrameBounds(g.RectTransform), true));
                }
                else if (g is Text { Content.Length: > 0 } || g.GetComponent<Button>() is { IsActiveAndEnabled: true })
                {
                    shown.Add((rect, false));
                }
            }
        }

        return shown;
    }

    /// <summary>A panel's card: a sliced picture right on a panel root, whose own picture is the shade.</summary>
    private static bool IsFrame(Graphic g) =>
        g is Image { ImageType: ImageType.Sliced } && g.Transform.Parent?.GameObject.GetComponent<Image>() is { } shade && UiQuery.CoversScreen(shade);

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
}
