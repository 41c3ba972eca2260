using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tazzle.Engine;

/// <summary>
/// Base of the 2D colliders. A solid collider is a fixture of the nearest enabled <see cref="Rigidbody2D"/> on
/// its object or above it, placed at its offset from that body; with no rigidbody above it, it is static.
/// A trigger rides on that body the same way but is no fixture: the physics world never sees it, and
/// <see cref="TriggerOverlaps"/> finds its overlaps after each step. Before the next step the shape is rebuilt
/// when the collider's shape, scale, placement on its body or trigger flag changed, and refiltered when its
/// object's layer changed.
/// </summary>
public abstract class Collider2D : Component
{
    private const float DegreesPerRadian = 180f / MathF.PI;
    private static long nextId;

    private bool isTrigger;
    private Vector2 offset;
    private float friction = 0.4f;
    private float bounciness;
    private bool registered;
    private bool dirty = true;
    private Rigidbody2D? attached;
    private Body? staticBody;
    private ShapePlacement placed;
    private int syncedVersion;
    private int syncedBodySet;
    private int syncedLayers;
    private int syncedLayer;
    private TriggerReceivers? receivers;

    internal long Id { get; } = ++nextId;

    // Pairs order by id: each run numbers its colliders from the start, as the first run of a process does.
    internal static void ResetIds() => nextId = 0;

    internal Fixture? Fixture { get; private set; }

    /// <summary>The trigger shape or the fixture as the overlap pass reads it; no shape while there is neither.</summary>
    internal OverlapShape Overlap;

    /// <summary>This collider's place among the overlap pass's triggers when it last looked for covered solids.</summary>
    internal int PassIndex = -1;

    /// <summary>The step of the last overlap pass that found this collider as it was in the pass before.</summary>
    internal int StillAt = -1;

    /// <summary>Set when overlaps of this collider were ended outside a pass; the next pass tests it afresh.</summary>
    internal bool OverlapsCut;

    /// <summary>A trigger's shape in its body's frame (the world's frame for a static trigger); null for solids.</summary>
    internal Shape? TriggerShape { get; private set; }

    /// <summary>Where a static trigger sits; a trigger on a rigidbody follows the body instead.</summary>
    internal AetherTransform StaticPose { get; private set; }

    /// <summary>The layer bit of this collider and the layers it meets, as of the last sync.</summary>
    internal uint FilterCategory { get; private set; }

    internal uint FilterMask { get; private set; }

    internal float FixtureArea { get; private set; }

    /// <summary>Trigger overlaps of this collider, in the order they began.</summary>
    internal TriggerPairs Pairs { get; } = new();

    /// <summary>The rigidbody that receives this collider's trigger messages besides its own object.</summary>
    internal Rigidbody2D? MessageBody => attached;

    // Made when the collider first has a message to send: a ball's rainbow area, say, mostly never does.
    internal TriggerReceivers Receivers => receivers ??= new();

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                MarkDirty();
            }
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            if (offset != value)
            {
                offset = value;
                MarkDirty();
            }
        }
    }

    public Rigidbody2D? AttachedRigidbody => FindRigidbody();

    public float Friction
    {
        get => friction;
        set
        {
            friction = value;
            if (Fixture != null)
            {
                Fixture.Friction = value;
            }
        }
    }

    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = value;
            if (Fixture != null)
            {
                Fixture.Restitution = value;
            }
        }
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders this one overlaps as a trigger pair.</summary>
    public int GetContacts(List<Collider2D> results)
    {
        // Overwritten in place: clearing first would also wipe the slots about to be filled.
        var others = Pairs.Others;
        CollectionsMarshal.SetCount(results, others.Length);
        others.CopyTo(CollectionsMarshal.AsSpan(results));
        return others.Length;
    }

    internal void MarkDirty()
    {
        dirty = true;
        Physics2D.SyncPending = true;
    }

    /// <summary>The body's pose was just written to the transforms; nothing about this collider changed.</summary>
    internal void MarkTransformSynced() => syncedVersion = Transform.Version;

    /// <summary>The rigidbody left the world and took the fixture with it.</summary>
    internal void OnBodyLost()
    {
        Fixture = null;
        Overlap = Overlap.Trigger ? Overlap with { Body = null } : default;
        MarkDirty();
    }

    /// <summary>Brings the fixture up to date before a step; cheap when nothing changed.</summary>
    internal void Sync()
    {
        var t = Transform;
        var layer = GameObject.Layer;
        if (!dirty && t.Version == syncedVersion && syncedBodySet == Physics2D.BodySetVersion
            && syncedLayers == Physics2D.LayerVersion && syncedLayer == layer)
        {
            return;
        }

        Physics2D.GeometryChanged = true;
        var rb = FindRigidbody();
        var placement = Place(rb);
        if (dirty || rb != attached || placement != placed)
        {
            Rebuild(rb, placement);
        }
        else
        {
            if (rb == null)
            {
                PlaceStaticBody();
            }

            ApplyFilter();
        }

        syncedVersion = t.Version;
        syncedBodySet = Physics2D.BodySetVersion;
        syncedLayers = Physics2D.LayerVersion;
        syncedLayer = layer;
    }

    /// <summary>Removes the fixture and ends this collider's trigger overlaps (queued Exit messages).</summary>
    internal void Leave()
    {
        if (!registered)
        {
            return;
        }

        registered = false;
        TriggerContacts.End(this);
        DestroyFixture();
        TriggerShape = null;
        Overlap = default;
        DestroyStaticBody();
        Detach();
        dirty = true;
        Physics2D.RemoveCollider(this);
    }

    /// <summary>Creates the shape for the given world scale and placement; null when it would be degenerate.</summary>
    internal abstract Shape? CreateShape(ShapePlacement placement, out float area);

    protected internal override void OnEnable()
    {
        if (registered)
        {
            return;
        }

        registered = true;
        Transform.Physical = true;
        MarkDirty();
        Physics2D.AddCollider(this);
    }

    protected internal override void OnDisable() => Leave();

    private Rigidbody2D? FindRigidbody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody2D { Body: not null, DestroyRequested: false } rb)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Offset and angle relative to the body, walked through local transforms so that the result does not
    /// drift with the body's pose; static colliders are their own body.
    /// </summary>
    private ShapePlacement Place(Rigidbody2D? rb)
    {
        var t = Transform;
        var lossy = t.LossyScale;
        var scale = new Vector2(MathF.Abs(lossy.X), MathF.Abs(lossy.Y));
        if (rb == null)
        {
            return new ShapePlacement(offset * new Vector2(lossy.X, lossy.Y), 0f, scale);
        }

        var root = rb.Transform;
        var p = offset;
        var degrees = 0f;
        for (var x = t; x != root; x = x.Parent!)
        {
            var s = x.LocalScale;
            p *= new Vector2(s.X, s.Y);
            var z = x.LocalEulerAngles.Z;
            if (z != 0)
            {
                var (sin, cos) = MathF.SinCos(z / DegreesPerRadian);
                p = new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
            }

            var l = x.LocalPosition;
            p += new Vector2(l.X, l.Y);
            degrees += z;
        }

        var rootScale = root.LossyScale;
        return new ShapePlacement(p * new Vector2(rootScale.X, rootScale.Y), degrees / DegreesPerRadian, scale);
    }

    private void Rebuild(Rigidbody2D? rb, ShapePlacement placement)
    {
        DestroyFixture();
        TriggerShape = null;
        Overlap = default;
        if (rb != attached)
        {
            Detach();
            attached = rb;
            World.Change();
            rb?.Colliders.Add(this);
        }

        placed = placement;
        dirty = false;
        if (rb != null)
        {
            rb.MassDirty = true;
        }

        if (isTrigger)
        {
            DestroyStaticBody();
            if (rb == null)
            {
                PlaceStaticBody();
            }

            TriggerShape = CreateShape(placement, out _);
            Overlap = OverlapShape.Of(rb?.Body, TriggerShape, trigger: true);
            ApplyFilter();
            return;
        }

        Body body;
        if (rb != null)
        {
            DestroyStaticBody();
            body = rb.Body!;
        }
        else
        {
            body = staticBody ??= Physics2D.World.CreateBody(AetherVector2.Zero, 0f, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
            PlaceStaticBody();
        }

        var shape = CreateShape(placement, out var area);
        if (shape == null)
        {
            return;
        }

        // The fixture carries no tag back to the collider: the library keeps removed fixtures in its free tree nodes,
        // and a tag there would keep a destroyed ball alive.
        var fixture = body.CreateFixture(shape);
        fixture.Friction = friction;
        fixture.Restitution = bounciness;
        Fixture = fixture;
        Overlap = OverlapShape.Of(body, shape, trigger: false);
        FixtureArea = area;
        ApplyFilter();
    }

    private void ApplyFilter()
    {
        var layer = Physics2D.LayerOf(GameObject.Layer);
        FilterCategory = 1u << layer;
        FilterMask = Physics2D.CollisionMask(layer);
        if (Fixture == null)
        {
            return;
        }

        var category = (Category)(int)FilterCategory;
        var mask = (Category)(int)FilterMask;
        if (Fixture.CollisionCategories != category)
        {
            Fixture.CollisionCategories = category;
        }

        if (Fixture.CollidesWith != mask)
        {
            Fixture.CollidesWith = mask;
        }
    }

    private void PlaceStaticBody()
    {
        var t = Transform;
        var position = t.Position;
        var target = new AetherVector2(position.X, position.Y);
        var angle = t.EulerAngles.Z / DegreesPerRadian;
        StaticPose = new AetherTransform(target, angle);
        if (staticBody != null && (staticBody.Position != target || staticBody.Rotation != angle))
        {
            // The library wakes what a moved body meets, not what rested on it: a floor that drops would leave the
            // bodies on it asleep in the air.
            Physics2D.WakeTouching(staticBody);
            staticBody.SetTransform(target, angle);
        }
    }

    private void Detach()
    {
        if (attached != null)
        {
            attached.Colliders.Remove(this);
            attached.MassDirty = true;
            attached = null;
            World.Change();
        }
    }

    private void DestroyFixture()
    {
        if (Fixture == null)
        {
            return;
        }

        // A body already taken out of the world took its fixtures along.
        if (Fixture.Body is { World: not null } body)
        {
            Physics2D.WakeTouching(body, Fixture);
            body.Remove(Fixture);
        }

        Fixture = null;
        Overlap = default;
        FixtureArea = 0;
    }

    private void DestroyStaticBody()
    {
        if (staticBody != null)
        {
            staticBody.World?.Remove(staticBody);
            staticBody = null;
        }
    }
}

/// <summary>Where a collider's shape sits: offset and angle on its body, and its object's world scale.</summary>
internal readonly record struct ShapePlacement(Vector2 Offset, float Angle, Vector2 Scale);
