using System.Numerics;

namespace Tazzle.Engine;

/// <summary>Position, rotation (degrees about z) and scale of an object, relative to its parent.</summary>
public class Transform : Component
{
    /// <summary>
    /// List order is sibling order. A transform is in this list exactly while its Parent points
    /// here, so both sides must change together.
    /// </summary>
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    /// <summary>
    /// Only z takes part in the maths below; x and y are stored and handed back.
    /// </summary>
    private Vector3 localEulerAngles;
    private Vector3 localScale = Vector3.One;

    // Changes of this transform alone; Version adds those of its ancestors, so a change reaches a whole subtree
    // without a visit to every child (a moving ball has eight).
    private int ownVersion;

    // Whether this transform or one below it is a UI rect, or has physics: a change here concerns the UI or physics.
    // Set once and kept, so a child that moved away at worst costs a spare notice.
    private bool rectBelow;
    private bool physicalBelow;
    private bool physical;

    public Transform() => rectBelow = this is RectTransform;

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    /// <summary>Grows on every change here or in an ancestor's placement, so caches can tell they are stale.</summary>
    public int Version
    {
        get
        {
            var version = ownVersion;
            for (var p = Parent; p != null; p = p.Parent)
            {
                version += p.ownVersion;
            }

            return version;
        }
    }

    /// <summary>Bumped whenever any transform gains or loses its parent, so caches of what lies above can tell they are stale.</summary>
    internal static int Reparents { get; private set; }

    internal static void ResetReparents() => Reparents = 0;

    /// <summary>Set once a collider or rigidbody was enabled on this object: only then does a move concern physics.</summary>
    internal bool Physical
    {
        get => physical;
        set
        {
            physical = value;
            if (value)
            {
                MarkAbove(static t => t.physicalBelow, static t => t.physicalBelow = true);
            }
        }
    }

    /// <summary>
    /// There is no equality check: assigning the same value still bumps Version in the whole
    /// subtree.
    /// </summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Touch();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => localEulerAngles;
        set
        {
            localEulerAngles = value;
            Touch();
        }
    }

    /// <summary>
    /// Built from the z angle alone. Assigning replaces the stored x and y angles with 0.
    /// </summary>
    public Quaternion LocalRotation
    {
        get => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, localEulerAngles.Z * MathF.PI / 180f);
        set => LocalEulerAngles = new Vector3(0, 0, ZDegrees(value));
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Touch();
        }
    }

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Vector3 EulerAngles
    {
        get => new(0, 0, WorldZDegrees);
        // World angles add up along the chain, so the parent's sum is subtracted: a world z of 90
        // under a parent at 30 stores 60.
        set => LocalEulerAngles = new Vector3(localEulerAngles.X, localEulerAngles.Y, value.Z - (Parent?.WorldZDegrees ?? 0));
    }

    public Quaternion Rotation
    {
        get => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, WorldZDegrees * MathF.PI / 180f);
        set => EulerAngles = new Vector3(0, 0, ZDegrees(value));
    }

    /// <summary>
    /// Multiplies scales axis by axis up the chain and ignores rotation, so it is not exact under a
    /// rotated parent with uneven scale.
    /// </summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    /// <summary>The world z of this transform's position: rotations about z leave it alone.</summary>
    private float WorldZ
    {
        get
        {
            // Climbs from the nearest parent outwards: local z 2 under a parent with z scale 3 and
            // z 1 gives 2 * 3 + 1 = 7.
            var z = localPosition.Z;
            for (var p = Parent; p != null; p = p.Parent)
            {
                z = z * p.localScale.Z + p.localPosition.Z;
            }

            return z;
        }
    }

    /// <summary>
    /// A plain sum that is not wrapped: 350 under a parent at 20 reads 370.
    /// </summary>
    internal float WorldZDegrees => localEulerAngles.Z + (Parent?.WorldZDegrees ?? 0);

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = this;
        var result = local;
        while (p != null)
        {
            result = p.ApplyLocal(result);
            p = p.Parent;
        }

        return result;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Recursion reaches the root first, then each level undoes ApplyLocal in reverse: move,
        // turn, scale. With position (10, 0), angle 90 and scale 2, world (10, 4) becomes (0, 4),
        // then (4, 0), then (2, 0).
        var parentLocal = Parent == null ? world : Parent.InverseTransformPoint(world);
        var d = parentLocal - localPosition;
        var r = d;
        if (localEulerAngles.Z != 0)
        {
            var (sin, cos) = MathF.SinCos(-localEulerAngles.Z * MathF.PI / 180f);
            r = new Vector3(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos, d.Z);
        }

        return new Vector3(Div(r.X, localScale.X), Div(r.Y, localScale.Y), Div(r.Z, localScale.Z));
    }

    /// <summary>
    /// Writes a body's pose: the world x and y (keeping the world z) when <paramref name="moved"/>, the world
    /// angle about z when <paramref name="turned"/>, as the setters would, with one change notice.
    /// </summary>
    internal void SetWorldPose2D(Vector2 position, bool moved, float degrees, bool turned)
    {
        if (moved)
        {
            // The field is written directly, so Touch runs once at the end instead of once per
            // setter. WorldZ is read from the old position before it is replaced.
            localPosition = Parent == null
                ? new Vector3(position, localPosition.Z)
                : Parent.InverseTransformPoint(new Vector3(position, WorldZ));
        }

        if (turned)
        {
            localEulerAngles = new Vector3(localEulerAngles.X, localEulerAngles.Y, degrees - (Parent?.WorldZDegrees ?? 0));
        }

        Touch();
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent {Name} under its own descendant.");
            }
        }

        var wasActive = GameObject.ActiveInHierarchy;
        var version = Version;
        var worldPos = Position;
        var worldZ = WorldZDegrees;
        var worldScale = LossyScale;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        Reparents++;

        // Under the new parent the subtree's versions go on from where they were, so no cache sees an old value again.
        ownVersion = version - (parent?.Version ?? 0);
        if (rectBelow)
        {
            MarkAbove(static t => t.rectBelow, static t => t.rectBelow = true);
        }

        if (physicalBelow)
        {
            MarkAbove(static t => t.physicalBelow, static t => t.physicalBelow = true);
        }

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y), Div(worldScale.Z, parentScale.Z));
            localEulerAngles = new Vector3(localEulerAngles.X, localEulerAngles.Y, worldZ - (parent?.WorldZDegrees ?? 0));
            localPosition = parent == null ? worldPos : parent.InverseTransformPoint(worldPos);
        }

        Touch();
        OnParentChanged();
        GameObject.RefreshActiveInHierarchy();
        if (parent != null && parent.GameObject.DestroyRequested)
        {
            // Joining a tree that is being destroyed: go with it, as if it had been there when Destroy was called.
            World.Destroy(GameObject);
        }

        var isActive = GameObject.ActiveInHierarchy;
        if (wasActive != isActive)
        {
            World.OnHierarchyActiveChanged(GameObject, isActive);
        }
    }

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? World.RootIndex(this);

    public void SetSiblingIndex(int index)
    {
        // Roots have no sibling list to reorder, so the call does nothing for them.
        if (Parent == null)
        {
            return;
        }

        Parent.children.Remove(this);
        // The count is taken after the removal, so the largest allowed index appends: with three
        // children, int.MaxValue clamps to 2, the end of the remaining two.
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
        Parent.Touch();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Transform GetChild(int index) => children[index];

    /// <summary>Finds a descendant by a slash-separated path of names.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        // Empty parts are dropped, so "a//b" equals "a/b", and a path of slashes alone returns
        // this transform.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in current.children)
            {
                // The first match in sibling order wins and there is no backtracking: if the first
                // "a" has no "b", a second "a" is not tried for "a/b".
                if (c.Name == part)
                {
                    next = c;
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

    internal void DetachOnTeardown()
    {
        var version = Version;
        Parent?.children.Remove(this);
        Parent = null;
        ownVersion = version;
        Reparents++;
    }

    /// <summary>Derived transforms (UI rects) refresh cached layout here.</summary>
    protected virtual void OnParentChanged()
    {
    }

    protected void Touch()
    {
        ownVersion++;
        if (rectBelow)
        {
            UiQuery.Changed();
        }

        if (physicalBelow)
        {
            Physics2D.SyncPending = true;
        }
    }

    /// <summary>Sets a flag on this transform and the ancestors that lack it; an ancestor that has it has it above too.</summary>
    private void MarkAbove(Func<Transform, bool> has, Action<Transform> set)
    {
        set(this);
        for (var p = Parent; p != null && !has(p); p = p.Parent)
        {
            set(p);
        }
    }

    /// <summary>
    /// A zero scale gives 0 instead of infinity or NaN; the coordinate on that axis cannot be
    /// recovered.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    private static float ZDegrees(Quaternion q)
    {
        // Extracts the turn about z in the range -180 to 180. For a 90 degree turn W and Z are
        // both about 0.707, so this is Atan2(1, 0), or 90; a 270 degree turn comes back as -90.
        var siny = 2f * (q.W * q.Z + q.X * q.Y);
        var cosy = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
        return MathF.Atan2(siny, cosy) * 180f / MathF.PI;
    }

    private Vector3 ApplyLocal(Vector3 p)
    {
        // Scale, then rotation, then offset. InverseTransformPoint undoes exactly this order, so
        // the two must change together.
        var s = new Vector3(p.X * localScale.X, p.Y * localScale.Y, p.Z * localScale.Z);
        if (localEulerAngles.Z != 0)
        {
            var (sin, cos) = MathF.SinCos(localEulerAngles.Z * MathF.PI / 180f);
            s = new Vector3(s.X * cos - s.Y * sin, s.X * sin + s.Y * cos, s.Z);
        }

        return s + localPosition;
    }
}
