using System.Numerics;

namespace Tazzle.Engine;

/// <summary>A sphere that receives taps, tested by <see cref="Physics.RaycastTouch"/>; not part of the 2D simulation.</summary>
public sealed class TouchCollider : Component
{
    public float Radius { get; set; } = 0.5f;

    /// <summary>Centre of the sphere in the object's local space.</summary>
    public Vector3 Center { get; set; }

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>A sphere stays round: the radius scales with the largest axis of the world scale.</summary>
    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    protected internal override void OnEnable() => Physics.Add(this);

    protected internal override void OnDisable() => Physics.Remove(this);
}
