using Tazzle.Engine;
using Tazzle.Game.Tests.Harness;
using Tazzle.UI.Panels;

namespace Tazzle.Game.Tests.UI.Motion;

/// <summary>
/// Looks at every frame as a player would while panels move: where each visible text (its glyphs) and button of a
/// panel is drawn, through the rect tree and the group opacity, against the panel it sits on. A panel is a canvas child
/// with a picture of its own (the shade) and a frame: its first child drawn as a sliced picture (the card or
/// window). An element sits on its nearest sliced picture below the panel, else on the frame.
/// </summary>
internal static class PanelWatch
{
    /// <summary>Pixels an edge may stray or two rects may share before it counts.</summary>
    private const float Tolerance = 1f;

    /// <summary>Fainter than this is not seen.</summary>
    private const float MinAlpha = 0.05f;

    /// <summary>
    /// Steps <paramref name="seconds"/> of frames and returns every fault seen, one line each, with its frame; the names
    /// of the panels on screen meanwhile go into <paramref name="seen"/>.
    /// </summary>
    public static List<string> Watch(GameHarness game, double seconds, ISet<string>? seen = null)
    {
        var faults = new List<string>();
        var frames = (int)Math.Ceiling(seconds / GameHarness.FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            game.Frames(1);
            faults.AddRange(Faults().Select(f => "frame " + i + ": " + f));
            foreach (var panel in Panels())
            {
                seen?.Add(panel.Root.Name);
            }
        }

        return faults;
    }

    /// <summary>
    /// The faults of this frame: an element outside what it sits on; two buttons of one panel on each other; a
    /// button of a panel over a button of a panel drawn under it, where the upper panel's frame does not hide the lower.
    /// </summary>
    public static List<string> Faults()
    {
        var faults = new List<string>();
        var panels = Panels();
        foreach (var panel in panels)
        {
            foreach (var e in panel.Elements)
            {
                if (SitsOn(e.Transform, panel) is { } on && !Inside(e.Rect, on.ScreenRect))
                {
                    faults.Add("outside: " + Path(e.Transform) + " " + e.Rect + " on " + Path(on) + " " + on.ScreenRect);
                }
            }

            var buttons = panel.Elements.Where(e => e.IsButton).ToList();
            for (var i = 0; i < buttons.Count; i++)
            {
                for (var j = i + 1; j < buttons.Count; j++)
                {
                    if (Overlap(buttons[i].Rect, buttons[j].Rect) is not null && !Related(buttons[i].Transform, buttons[j].Transform))
                    {
                        faults.Add("overlap: " + Path(buttons[i].Transform) + " / " + Path(buttons[j].Transform));
                    }
                }
            }
        }

        for (var lower = 0; lower < panels.Count; lower++)
        {
            for (var upper = lower + 1; upper < panels.Count; upper++)
            {
                var frame = panels[upper].Frame.ScreenRect;
                foreach (var a in panels[lower].Elements.Where(e => e.IsButton))
                {
                    foreach (var b in panels[upper].Elements.Where(e => e.IsButton))
                    {
                        if (Overlap(a.Rect, b.Rect) is { } shared && !Inside(shared, frame))
                        {
                            faults.Add("two panels: " + Path(a.Transform) + " / " + Path(b.Transform));
                        }
                    }
                }
            }
        }

        return faults;
    }

    /// <summary>
    /// The visible buttons <paramref name="message"/> (a toast, a credit's amount) lies on, when it is seen itself:
    /// counted from the top-most shade up, leaving out panels on their way out.
    /// </summary>
    public static List<string> ButtonsUnder(Transform message)
    {
        var under = new List<string>();
        if (message is not RectTransform || !message.GameObject.ActiveInHierarchy
            || message.GameObject.GetComponentsInChildren<Graphic>(false).All(g => g.EffectiveAlpha <= MinAlpha))
        {
            return under;
        }

        var box = message.GameObject.GetComponentsInChildren<Graphic>(false).Select(g => g.RectTransform.ScreenRect).Aggregate(Union);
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
                if (Below(g.Transform, message) || g.Transform == message)
                {
                    continue;
                }

                if (UiQuery.CoversScreen(g))
                {
                    under.Clear();
                }
                else if (g.GetComponent<Button>() is { IsActiveAndEnabled: true } button && (button.TargetGraphic ?? g) == g
                    && g.EffectiveAlpha > MinAlpha && Overlap(box, g.RectTransform.ScreenRect) is not null)
                {
                    under.Add(Path(g.Transform));
                }
            }
        }

        return under;
    }

    /// <summary>The panels on screen, in draw order (the first drawn first).</summary>
    public static List<Panel> Panels()
    {
        var drawn = DrawOrder();
        var panels = new List<Panel>();
        foreach (var canvas in Canvas.Active)
        {
            if (canvas.Transform.Parent != null)
            {
                continue;
            }

            for (var i = 0; i < canvas.Transform.ChildCount; i++)
            {
                var root = canvas.Transform.GetChild(i);
                if (root.GameObject.ActiveInHierarchy && root.GameObject.GetComponent<Image>() != null && FrameOf(root) is { } frame)
                {
                    panels.Add(new Panel(root, frame, Elements(root)));
                }
            }
        }

        return [.. panels.OrderBy(p => drawn.IndexOf(p.Root.GameObject.GetComponent<Image>()!))];
    }

    /// <summary>Every graphic the renderer draws this frame, bottom first.</summary>
    public static List<Graphic> DrawOrder()
    {
        var graphics = new List<Graphic>();
        foreach (var canvas in Canvas.Active)
        {
            canvas.CollectGraphics(graphics);
        }

        return graphics;
    }

    private static RectTransform? FrameOf(Transform root)
    {
        for (var i = 0; i < root.ChildCount; i++)
        {
            if (root.GetChild(i) is RectTransform child && child.GameObject.ActiveSelf && IsSliced(child))
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>The visible texts and buttons under <paramref name="root"/>: active, of some size, not faded out.</summary>
    private static List<Element> Elements(Transform root)
    {
        var elements = new List<Element>();
        foreach (var g in root.GameObject.GetComponentsInChildren<Graphic>(false))
        {
            var rect = g.RectTransform.ScreenRect;
            if (!g.IsActiveAndEnabled || rect.Width < 0.5f || rect.Height < 0.5f || g.EffectiveAlpha <= MinAlpha)
            {
                continue;
            }

            var isButton = g.GetComponent<Button>() is { IsActiveAndEnabled: true } button && (button.TargetGraphic ?? g) == g;
            if (isButton)
            {
                elements.Add(new Element(g.Transform, rect, true));
            }
            else if (g is Text text && text.Content.Trim().Length > 0)
            {
                elements.Add(new Element(g.Transform, UiLayoutCheck.GlyphBox(text), false));
            }
        }

        return elements;
    }

    private static RectTransform? SitsOn(Transform element, Panel panel)
    {
        for (var t = element.Parent; t != null && t != panel.Root; t = t.Parent)
        {
            if (t is RectTransform rect && IsSliced(rect))
            {
                return rect;
            }
        }

        return panel.Frame;
    }

    private static bool IsSliced(RectTransform rect) =>
        rect.GameObject.GetComponent<Image>() is { IsActiveAndEnabled: true, ImageType: ImageType.Sliced } image && image.EffectiveAlpha > MinAlpha;

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - Tolerance && inner.Y >= outer.Y - Tolerance && inner.XMax <= outer.XMax + Tolerance && inner.YMax <= outer.YMax + Tolerance;

    private static Rect? Overlap(Rect a, Rect b)
    {
        float x = Math.Max(a.X, b.X), y = Math.Max(a.Y, b.Y);
        float w = Math.Min(a.XMax, b.XMax) - x, h = Math.Min(a.YMax, b.YMax) - y;
        return w > Tolerance && h > Tolerance ? new Rect(x, y, w, h) : null;
    }

    private static Rect Union(Rect a, Rect b)
    {
        float x = Math.Min(a.X, b.X), y = Math.Min(a.Y, b.Y);
        return new Rect(x, y, Math.Max(a.XMax, b.XMax) - x, Math.Max(a.YMax, b.YMax) - y);
    }

    private static bool Related(Transform a, Transform b) => Below(a, b) || Below(b, a);

    private static bool Below(Transform child, Transform ancestor)
    {
        for (var t = child.Parent; t != null; t = t.Parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private static string Path(Transform t) => UiLayoutCheck.PathOf(t);

    public sealed record Panel(Transform Root, RectTransform Frame, List<Element> Elements);

    public readonly record struct Element(Transform Transform, Rect Rect, bool IsButton);
}
