namespace Tazzle.Engine;

public enum UiFault
{
    /// <summary>A text's glyphs or a button reach past the window's edge.</summary>
    OutOfWindow,

    /// <summary>A text's glyphs or a button reach past the panel they sit on (their nearest sliced-image ancestor).</summary>
    OutOfPanel,

    /// <summary>A text's glyphs or a button lie over a button that is neither their own nor one inside them.</summary>
    OverlapsButton,

    /// <summary>A text's glyphs lie under a picture of a canvas drawn above theirs.</summary>
    Covered,

    /// <summary>Buttons of two pop-ups lie over each other where it shows: not hidden under the upper pop-up's card.</summary>
    PanelsOverlap,

    /// <summary>A toast lies over a button.</summary>
    ToastOnButton,
}

/// <summary>
/// What the game tells the motion check about its screens: the pop-up an element belongs to (none for the screen
/// itself), whether that pop-up is on its way out, and whether an element is part of a toast that counts now.
/// </summary>
public sealed record UiMotionRules(Func<Transform, Transform?> PopUpOf, Func<Transform, bool> IsHiding, Func<Transform, bool> IsToast);

/// <summary>One fault of the layout: the element and, for an overlap, the other one, as "Canvas/Child/Name" paths.</summary>
public readonly record struct UiFinding(UiFault Fault, string Element, string? Other = null)
{
    public override string ToString() => Other == null ? $"{Fault} {Element}" : $"{Fault} {Element} / {Other}";
}

/// <summary>
/// Checks the visible UI for clipped and overlapping texts and buttons, as a pure function of the rect tree and
/// the screen size. Visible means active, enabled, not faded out, of some size, and not behind the top-most
/// modal (a picture that takes presses over the whole screen: a pop-up's shade). A text counts by where its
/// glyphs are (<see cref="TextMetrics"/>), a button by its rect.
/// </summary>
public static class UiLayoutCheck
{
    /// <summary>Pixels an edge may stray or two rects may share before it counts.</summary>
    public const float Tolerance = 1f;

    /// <summary>Less opaque than this draws too faint to matter.</summary>
    public const float MinAlpha = 0.05f;

    /// <summary>A picture at least this opaque hides the text under it.</summary>
    public const float CoveringAlpha = 0.3f;

    // The part of a line box above the capitals: the first line's glyphs start this far (in ems) below its top.
    private const float LeadingAboveCaps = 0.2f;

    /// <summary>The faults on screen now.</summary>
    public static List<UiFinding> Run()
    {
        var findings = new List<UiFinding>();
        var elements = Collect();
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        for (var i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (e.Kind == Kind.Picture)
            {
                continue;
            }

            if (!Inside(e.Box, screen))
            {
                findings.Add(new UiFinding(UiFault.OutOfWindow, PathOf(e.Owner)));
            }

            if (PanelOf(e.Owner) is { } panel && !Inside(e.Box, panel.ScreenRect))
            {
                findings.Add(new UiFinding(UiFault.OutOfPanel, PathOf(e.Owner), PathOf(panel)));
            }

            for (var j = 0; j < elements.Count; j++)
            {
                var o = elements[j];
                if (j == i || !Overlap(e.Box, o.Box) || Related(e.Owner, o.Owner))
                {
                    continue;
                }

                // Each pair of buttons once; a text against every button it meets.
                if (o.Kind == Kind.Button && (e.Kind == Kind.Text || j > i))
                {
                    findings.Add(new UiFinding(UiFault.OverlapsButton, PathOf(e.Owner), PathOf(o.Owner)));
                }
                else if (e.Kind == Kind.Text && o.Kind == Kind.Picture && o.Canvas > e.Canvas && o.Covers)
                {
                    findings.Add(new UiFinding(UiFault.Covered, PathOf(e.Owner), PathOf(o.Owner)));
                }
            }
        }

        return findings;
    }

    /// <summary>
    /// The faults of this frame as things move: a text or button outside its panel's drawn bounds, buttons of two
    /// pop-ups over each other, a toast over a button. Visibility is <see cref="Run"/>'s, and nothing of a pop-up
    /// that is hiding counts.
    /// </summary>
    public static List<UiFinding> RunMotion(UiMotionRules rules)
    {
        var findings = new List<UiFinding>();
        var elements = Collect();
        elements.RemoveAll(e => rules.PopUpOf(e.Owner) is { } popUp && rules.IsHiding(popUp));
        for (var i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            var toast = rules.IsToast(e.Owner);
            if (e.Kind != Kind.Picture && !toast && PanelOf(e.Owner) is { } panel && !Inside(e.Box, panel.ScreenRect))
            {
                findings.Add(new UiFinding(UiFault.OutOfPanel, PathOf(e.Owner), PathOf(panel)));
            }

            for (var j = 0; j < elements.Count; j++)
            {
                var o = elements[j];
                if (j == i || o.Kind != Kind.Button || !Overlap(e.Box, o.Box) || Related(e.Owner, o.Owner))
                {
                    continue;
                }

                if (toast && !rules.IsToast(o.Owner))
                {
                    findings.Add(new UiFinding(UiFault.ToastOnButton, PathOf(e.Owner), PathOf(o.Owner)));
                }
                else if (e.Kind == Kind.Button && j > i && rules.PopUpOf(e.Owner) is { } mine && rules.PopUpOf(o.Owner) is { } theirs && mine != theirs
                    && Shows(e, o, i, j, elements, theirs, rules))
                {
                    findings.Add(new UiFinding(UiFault.PanelsOverlap, PathOf(e.Owner), PathOf(o.Owner)));
                }
            }
        }

        return findings;
    }

    /// <summary>
    /// Whether a player sees <paramref name="upper"/> (at <paramref name="upperAt"/>), a button of the pop-up
    /// <paramref name="popUp"/>, over <paramref name="lower"/>, drawn before it at <paramref name="lowerAt"/>: the upper
    /// one is opaque enough to be seen, and where they meet the lower one is not hidden under a picture of that pop-up
    /// drawn between them (a pop-up opening over another is drawn in front of it, its card over the buttons beneath).
    /// </summary>
    private static bool Shows(Element lower, Element upper, int lowerAt, int upperAt, List<Element> elements, Transform popUp, UiMotionRules rules)
    {
        if (CanvasGroup.AlphaAt(upper.Owner) < CoveringAlpha)
        {
            return false;
        }

        var shared = Shared(lower.Box, upper.Box);
        for (var k = lowerAt + 1; k < upperAt; k++)
        {
            var p = elements[k];
            if (p.Kind == Kind.Picture && p.Covers && Inside(shared, p.Box) && rules.PopUpOf(p.Owner) == popUp)
            {
                return false;
            }
        }

        return true;
    }

    private static Rect Shared(Rect a, Rect b)
    {
        float x = Math.Max(a.X, b.X), y = Math.Max(a.Y, b.Y);
        return new Rect(x, y, Math.Min(a.XMax, b.XMax) - x, Math.Min(a.YMax, b.YMax) - y);
    }

    /// <summary>The visible text drawn smallest: its path and its size in screen pixels (one em); null without any.</summary>
    public static (string Path, float Pixels)? SmallestText()
    {
        (string, float)? smallest = null;
        foreach (var e in Collect())
        {
            if (e.Kind == Kind.Text && (smallest is not { } s || e.Pixels < s.Item2))
            {
                smallest = (PathOf(e.Owner), e.Pixels);
            }
        }

        return smallest;
    }

    /// <summary>Every visible text with its drawn size in screen pixels and where its glyphs are, in drawing order.</summary>
    public static List<(string Path, float Pixels, Rect Glyphs)> Texts() =>
        Collect().Where(e => e.Kind == Kind.Text).Select(e => (PathOf(e.Owner), e.Pixels, e.Box)).ToList();

    /// <summary>Where the glyphs of <paramref name="text"/> are on screen, as the renderer breaks and aligns its lines.</summary>
    public static Rect GlyphBox(Text text)
    {
        var rect = text.RectTransform.ScreenRect;
        return Glyphs(text, rect, text.FontSize * text.RectTransform.ScreenScale.Y);
    }

    /// <summary>"Canvas/Child/Name" of an object, from its root down.</summary>
    public static string PathOf(Transform t)
    {
        var names = new List<string>();
        for (var at = t; at != null; at = at.Parent)
        {
            names.Add(at.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }

    private static List<Element> Collect()
    {
        var graphics = new List<Graphic>();
        var all = new List<Element>();
        var canvases = Canvas.Active;
        var modalAt = -1;
        for (var c = 0; c < canvases.Count; c++)
        {
            graphics.Clear();
            canvases[c].CollectGraphics(graphics);
            foreach (var g in graphics)
            {
                var rect = g.RectTransform.ScreenRect;
                if (rect.Width < 0.5f || rect.Height < 0.5f)
                {
                    continue;
                }

                // A modal is the backdrop of what is drawn on it, even when a press on it does something.
                var modal = UiQuery.CoversScreen(g);
                if (modal)
                {
                    modalAt = all.Count;
                }

                var alpha = g.EffectiveAlpha;
                if (!modal && g.GetComponent<Button>() is { IsActiveAndEnabled: true } && g == FirstGraphic(g.GameObject) && CanvasGroup.AlphaAt(g.Transform) > MinAlpha)
                {
                    all.Add(new Element(Kind.Button, c, g.Transform, rect, 0f, false));
                }

                if (alpha <= MinAlpha)
                {
                    continue;
                }

                if (g is Text text && text.Content.Trim().Length > 0)
                {
                    var pixels = text.FontSize * g.RectTransform.ScreenScale.Y;
                    if (pixels >= 1f)
                    {
                        all.Add(new Element(Kind.Text, c, g.Transform, Glyphs(text, rect, pixels), pixels, false));
                    }
                }
                else if (g is Image image)
                {
                    var covers = alpha >= CoveringAlpha && CanvasGroup.LetsRaycastsHit(g.Transform);
                    all.Add(new Element(Kind.Picture, c, g.Transform, Drawn(image, rect), 0f, covers));
                }
            }
        }

        return modalAt < 0 ? all : all.GetRange(modalAt, all.Count - modalAt);
    }

    private static Graphic? FirstGraphic(GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (c is Graphic { IsActiveAndEnabled: true } g)
            {
                return g;
            }
        }

        return null;
    }

    /// <summary>Where the text's glyphs are: its lines as the renderer breaks (or, keeping its end, cuts) and aligns them in its rect.</summary>
    private static Rect Glyphs(Text text, Rect rect, float pixels)
    {
        var (lines, widest) = text.Overflow == TextOverflow.KeepEnd
            ? (1, Math.Min(TextMetrics.Width(text.Content, text.Bold), rect.Width / pixels))
            : TextMetrics.Wrap(text.Content, rect.Width / pixels, text.Bold);
        var width = widest * pixels;
        var height = lines * TextMetrics.LineHeight * pixels;
        var x = rect.X + (rect.Width - width) * text.Alignment.Horizontal();
        var top = rect.YMax - (rect.Height - height) * (1f - text.Alignment.Vertical());
        var inkTop = top - LeadingAboveCaps * pixels;
        var bottom = top - height;
        return new Rect(x, bottom, width, inkTop - bottom);
    }

    /// <summary>The part of its rect a picture covers: a simple sprite that keeps its aspect is drawn centred and fitted.</summary>
    private static Rect Drawn(Image image, Rect rect)
    {
        if (!image.PreserveAspect || image.Sprite is not { } sprite || image.ImageType == ImageType.Sliced || sprite.Height == 0)
        {
            return rect;
        }

        var aspect = (float)sprite.Width / sprite.Height;
        var w = Math.Min(rect.Width, rect.Height * aspect);
        var h = w / aspect;
        return new Rect(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
    }

    /// <summary>The nearest ancestor drawn as a sliced picture: the card, window, pill or button face the element sits on.</summary>
    private static RectTransform? PanelOf(Transform element)
    {
        for (var t = element.Parent; t != null; t = t.Parent)
        {
            if (t is RectTransform rect && t.GameObject.GetComponent<Image>() is { IsActiveAndEnabled: true, ImageType: ImageType.Sliced } image
                && image.EffectiveAlpha > MinAlpha)
            {
                return rect;
            }
        }

        return null;
    }

    private static bool Related(Transform a, Transform b) => a == b || IsBelow(a, b) || IsBelow(b, a);

    private static bool IsBelow(Transform child, Transform ancestor)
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

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - Tolerance && inner.Y >= outer.Y - Tolerance && inner.XMax <= outer.XMax + Tolerance && inner.YMax <= outer.YMax + Tolerance;

    private static bool Overlap(Rect a, Rect b) =>
        Math.Min(a.XMax, b.XMax) - Math.Max(a.X, b.X) > Tolerance && Math.Min(a.YMax, b.YMax) - Math.Max(a.Y, b.Y) > Tolerance;

    private enum Kind
    {
        Text,
        Button,
        Picture,
    }

    private readonly record struct Element(Kind Kind, int Canvas, Transform Owner, Rect Box, float Pixels, bool Covers);
}
