namespace Tazzle.Engine;

/// <summary>Opacity and input switches for its object and everything below it; nested groups multiply.</summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;
    private bool blocksRaycasts = true;

    public float Alpha
    {
        get => alpha;
        set
        {
            var a = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (a != alpha)
            {
                alpha = a;
                UiQuery.Changed();
            }
        }
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set
        {
            blocksRaycasts = value;
            UiQuery.Changed();
        }
    }

    /// <summary>The product of the alphas of the enabled groups on <paramref name="from"/> and its ancestors.</summary>
    internal static float AlphaAt(Transform from)
    {
        var a = 1f;
        for (var t = from; t != null; t = t.Parent)
        {
            if (Of(t) is { } g)
            {
                a *= g.alpha;
            }
        }

        return a;
    }

    /// <summary>False when a group above turns raycasts off or has faded out completely.</summary>
    internal static bool LetsRaycastsHit(Transform from)
    {
        for (var t = from; t != null; t = t.Parent)
        {
            if (Of(t) is { } g && (!g.blocksRaycasts || g.alpha <= 0f))
            {
                return false;
            }
        }

        return true;
    }

    internal static bool LetsInteract(Transform from)
    {
        for (var t = from; t != null; t = t.Parent)
        {
            if (Of(t) is { Interactable: false })
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The groups that <see cref="LetsInteract(Transform)"/> asks, enabled or not, for a caller to keep.</summary>
    internal static void CollectAbove(Transform from, List<CanvasGroup> into)
    {
        into.Clear();
        for (var t = from; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { } g)
            {
                into.Add(g);
            }
        }
    }

    internal static bool LetsInteract(List<CanvasGroup> above)
    {
        foreach (var g in above)
        {
            if (g is { Enabled: true, Interactable: false })
            {
                return false;
            }
        }

        return true;
    }

    private static CanvasGroup? Of(Transform t) => t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true } g ? g : null;
}
