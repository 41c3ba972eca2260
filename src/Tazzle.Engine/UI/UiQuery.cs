using System.Numerics;

namespace Tazzle.Engine;

/// <summary>Finding, hit-testing and clicking UI elements: for tests, the bot and hosts.</summary>
public static class UiQuery
{
    [KeptAcrossResets("scratch of one raycast, cleared before each use and empty when it returns")]
    private static readonly List<Graphic> Scratch = [];

    /// <summary>
    /// Bumped by every change a raycast can see that neither <see cref="World.Changes"/> nor the layout version
    /// counts: a rect placed anew, a component switched on or off, a graphic's raycast switch, a group's alpha or
    /// raycast switch, a canvas's order.
    /// </summary>
    internal static int Changes { get; private set; }

    internal static void Changed() => Changes++;

    internal static void ResetChanges() => Changes = 0;

    /// <summary>
    /// The active object at "Name/Child/Grandchild": the first segment names any active object (a canvas,
    /// a root, or a panel deeper down; the first created wins), the rest descend through active children.
    /// </summary>
    public static GameObject? Find(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return null;
        }

        // By index: a foreach over the read-only views would box their enumerators, and the bot asks often.
        var all = World.AllObjects;
        for (var g = 0; g < all.Count; g++)
        {
            var go = all[g];
            if (go.Name == parts[0] && go.ActiveInHierarchy && Descend(go, parts) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The screen point (pixels, origin bottom-left) at the centre of the element's rect; null without a rect.</summary>
    public static Vector2? ScreenCenter(GameObject element)
    {
        if (element.Transform is not RectTransform rect)
        {
            return null;
        }

        var r = rect.ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>Feeds a press and release at the centre of the element at <paramref name="path"/>; it lands next frame.</summary>
    public static bool Click(string path) => Find(path) is { } go && Click(go);

    public static bool Click(GameObject element)
    {
        if (ScreenCenter(element) is not { } p)
        {
            return false;
        }

        Input.FeedPointerDown(p);
        Input.FeedPointerUp(p);
        return true;
    }

    /// <summary>
    /// The graphic a press at <paramref name="screenPoint"/> lands on: canvases from the top, within each the
    /// last drawn first; only raycast targets with a non-empty rect, under no canvas group that lets raycasts
    /// through or has faded to nothing.
    /// </summary>
    public static Graphic? Raycast(Vector2 screenPoint)
    {
        var canvases = Canvas.Active;
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            Scratch.Clear();
            canvases[c].CollectGraphics(Scratch);
            for (var i = Scratch.Count - 1; i >= 0; i--)
            {
                var g = Scratch[i];
                if (Hits(g, screenPoint))
                {
                    Scratch.Clear();
                    return g;
                }
            }
        }

        Scratch.Clear();
        return null;
    }

    /// <summary>
    /// Whether <paramref name="g"/> is a picture that takes presses over the whole screen, so nothing drawn under it
    /// can be reached: a pop-up's shade.
    /// </summary>
    public static bool CoversScreen(Graphic g)
    {
        if (g is not Image || !g.RaycastTarget || !g.IsActiveAndEnabled || !CanvasGroup.LetsRaycastsHit(g.Transform))
        {
            return false;
        }

        var r = g.RectTransform.ScreenRect;
        const float tolerance = 1f;
        return r.X <= tolerance && r.Y <= tolerance && r.XMax >= Screen.Width - tolerance && r.YMax >= Screen.Height - tolerance;
    }

    private static bool Hits(Graphic g, Vector2 point)
    {
        if (!g.RaycastTarget || g.Transform is not RectTransform rect)
        {
            return false;
        }

        var r = rect.ScreenRect;
        return r.Width > 0 && r.Height > 0 && r.Contains(point) && CanvasGroup.LetsRaycastsHit(g.Transform);
    }

    private static GameObject? Descend(GameObject from, string[] parts)
    {
        var current = from;
        for (var i = 1; i < parts.Length; i++)
        {
            GameObject? next = null;
            var t = current.Transform;
            for (var c = 0; c < t.ChildCount; c++)
            {
                var child = t.GetChild(c);
                if (child.Name == parts[i] && child.GameObject.ActiveSelf && child.GameObject.Exists())
                {
                    next = child.GameObject;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }
}
