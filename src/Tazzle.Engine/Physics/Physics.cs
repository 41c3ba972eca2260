using System.Numerics;

namespace Tazzle.Engine;

/// <summary>Tap tests against <see cref="TouchCollider"/> spheres.</summary>
public static class Physics
{
    private static readonly List<TouchCollider> Touchables = [];

    /// <summary>
    /// Casts from <see cref="Camera.Main"/> through <paramref name="screenPoint"/> along the view axis (-z) and
    /// returns the sphere whose entry point is nearest the camera. The orthographic view has no clip planes,
    /// so every sphere on the axis counts, wherever the camera sits in z.
    /// </summary>
    public static bool RaycastTouch(Vector2 screenPoint, out TouchCollider? hit)
    {
        hit = null;
        var camera = Camera.Main;
        if (camera == null)
        {
            return false;
        }

        var point = camera.ScreenToWorld(screenPoint);
        var cameraZ = camera.Transform.Position.Z;
        var nearest = float.PositiveInfinity;
        foreach (var touchable in Touchables)
        {
            if (!touchable.Exists())
            {
                continue;
            }

            var centre = touchable.WorldCenter;
            var radius = touchable.WorldRadius;
            var dx = centre.X - point.X;
            var dy = centre.Y - point.Y;
            var halfChordSquared = radius * radius - (dx * dx + dy * dy);
            if (halfChordSquared < 0)
            {
                continue;
            }

            var entry = cameraZ - centre.Z - MathF.Sqrt(halfChordSquared);
            if (entry < nearest)
            {
                nearest = entry;
                hit = touchable;
            }
        }

        return hit != null;
    }

    internal static void Add(TouchCollider touchable) => Touchables.Add(touchable);

    internal static void Remove(TouchCollider touchable) => Touchables.Remove(touchable);

    internal static void Clear() => Touchables.Clear();
}
