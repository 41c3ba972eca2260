namespace Tazzle.Engine;

public sealed class GameObject
{
    internal readonly List<Component> Components = new(4);

    /// <summary>Bumped whenever <see cref="Components"/> gains or loses a component.</summary>
    internal int ComponentsVersion;
    internal bool DestroyRequested;
    internal bool KeepAcrossLoads;

    /// <summary>Runs this object's routines, delayed calls and tweens; made with its first such work.</summary>
    internal Scheduler? Scheduler;
    private bool activeSelf = true;
    private int layer;

    // Kept up to date by SetActive, reparenting and Destroy, since triggers, routines and renderers ask it per call.
    private bool activeInHierarchy = true;

    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(name, new Transform(), parent)
    {
    }

    private GameObject(string name, Transform transform, Transform? parent)
    {
        Name = name;
        Transform = transform;
        // The transform does not go through AddComponent, so it is linked and marked awoken by
        // hand. This comes before Register and SetParent, which then see a complete object.
        transform.GameObject = this;
        transform.Awoken = true;
        Components.Add(transform);
        World.Register(this);
        if (parent != null)
        {
            Transform.SetParent(parent, false);
        }
    }

    /// <summary>Creates an object whose transform is of a derived kind (a UI rect, say).</summary>
    public static GameObject Create<TTransform>(string name, Transform? parent = null) where TTransform : Transform, new() =>
        new(name, new TTransform(), parent);

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => layer;
        set
        {
            if (layer != value)
            {
                layer = value;
                // Raised only on a real change, so assigning the same layer again asks for no
                // physics sync.
                Physics2D.SyncPending = true;
            }
        }
    }

    public Transform Transform { get; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>False from the moment Destroy was called on this object or an ancestor, or its scene was unloaded.</summary>
    public bool Exists() => !DestroyRequested;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        RefreshActiveInHierarchy();
        var isActive = ActiveInHierarchy;
        // Under an inactive parent, activeSelf can change with no effect on the hierarchy, and
        // World is then not told. When it is told, the whole subtree already holds its new state.
        if (wasActive != isActive)
        {
            World.OnHierarchyActiveChanged(this, isActive);
        }
    }

    /// <summary>Recomputes whether this object and those below it are active, after its own state, its parent or a destroy changed.</summary>
    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var now = activeSelf && !DestroyRequested && (parent == null || parent.GameObject.activeInHierarchy);
        if (now == activeInHierarchy)
        {
            return;
        }

        activeInHierarchy = now;
        World.Change();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.RefreshActiveInHierarchy();
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        // GameObject is assigned after T's constructor has run, so a component cannot use its
        // object or transform in its constructor.
        var c = new T { GameObject = this };
        Components.Add(c);
        ComponentsVersion++;
        World.Change();
        // Comes last so that code run from here already finds the component in the list.
        World.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in Components)
        {
            // The first match in the order of adding wins. T may be an interface, as it need only
            // be a reference type.
            if (c is T t && !c.DestroyRequested)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The null-forgiving mark hides that component is null when this returns false.
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active state, so inactive ancestors match too.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Gathers the full list to take its first entry, so a match on this object comes before
        // one on its children.
        var list = GetComponentsInChildren<T>(includeInactive);
        return list.Count > 0 ? list[0] : null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        Collect(this, includeInactive, result);
        return result;
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, into <paramref name="into"/> (cleared first), for callers that keep a list.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        Collect(this, includeInactive, into);
    }

    public override string ToString() => Name;

    private static void Collect<T>(GameObject go, bool includeInactive, List<T> result) where T : class
    {
        // Everything below an inactive object is inactive as well, so the whole branch is skipped.
        // Called on an inactive object without includeInactive, the search returns an empty list.
        if (!includeInactive && !go.ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in go.Components)
        {
            if (c is T t && !c.DestroyRequested)
            {
                result.Add(t);
            }
        }

        // Children follow their parent's own components, depth first, which fixes the order of the
        // results.
        foreach (var child in go.Transform.Children)
        {
            Collect(child.GameObject, includeInactive, result);
        }
    }
}
