using System.Numerics;

namespace Tazzle.Engine;

/// <summary>Position, rotation (degrees about z) and scale of an object, relative to its parent.</summary>
public class Transform : Component
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Vector3 localEulerAngles;
    private Vector3 localScale = Vector3.One;

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    /// <summary>Bumped on every change here or in an ancestor's placement, so caches can tell they are stale.</summary>
    public int Version { get; private set; }

    /// <summary>Bumped whenever any transform gains or loses its parent, so caches of what lies above can tell they are stale.</summary>
    internal static int Reparents { get; private set; }

    internal static void ResetReparents() => Reparents = 0;

    /// <summary>Set once a collider or rigidbody was enabled on this object: only then does a move concern physics.</summary>
    internal bool Physical { get; set; }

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
        set => LocalEulerAngles = new Vector3(localEulerAngles.X, localEulerAngles.Y, value.Z - (Parent?.WorldZDegrees ?? 0));
    }

    public Quaternion Rotation
    {
        get => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, WorldZDegrees * MathF.PI / 180f);
        set => EulerAngles = new Vector3(0, 0, ZDegrees(value));
    }

    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    /// <summary>The world z of this transform's position: rotations about z leave it alone.</summary>
    private float WorldZ
    {
        get
        {
            var z = localPosition.Z;
            for (var p = Parent; p != null; p = p.Parent)
            {
                z = z * p.localScale.Z + p.localPosition.Z;
            }

            return z;
        }
    }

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
        var worldPos = Position;
        var worldZ = WorldZDegrees;
        var worldScale = LossyScale;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        Reparents++;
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
        if (Parent == null)
        {
            return;
        }

        Parent.children.Remove(this);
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
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in current.children)
            {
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
        Parent?.children.Remove(this);
        Parent = null;
        Reparents++;
    }

    /// <summary>Derived transforms (UI rects) refresh cached layout here.</summary>
    protected virtual void OnParentChanged()
    {
    }

    protected void Touch()
    {
        Version++;
        if (this is RectTransform)
        {
            UiQuery.Changed();
        }

        if (Physical)
        {
            Physics2D.SyncPending = true;
        }

        for (var i = 0; i < children.Count; i++)
        {
            children[i].Touch();
        }
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    private static float ZDegrees(Quaternion q)
    {
        var siny = 2f * (q.W * q.Z + q.X * q.Y);
        var cosy = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
        return MathF.Atan2(siny, cosy) * 180f / MathF.PI;
    }

    private Vector3 ApplyLocal(Vector3 p)
    {
        var s = new Vector3(p.X * localScale.X, p.Y * localScale.Y, p.Z * localScale.Z);
        if (localEulerAngles.Z != 0)
        {
            var (sin, cos) = MathF.SinCos(localEulerAngles.Z * MathF.PI / 180f);
            s = new Vector3(s.X * cos - s.Y * sin, s.X * sin + s.Y * cos, s.Z);
        }

        return s + localPosition;
    }
}
