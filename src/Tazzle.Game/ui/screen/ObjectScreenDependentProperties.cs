using System.Numerics;

namespace Tazzle.UI.Screen;

/// <summary>One authored layout of a UI element for one screen class; applied only once <see cref="IsInitialised"/>.</summary>
public sealed class ObjectScreenDependentProperties
{
    public bool IsInitialised;

    public Vector3 Scale;

    /// <summary>x and y place the element; z is the element's local depth, which plays no part in UI placement.</summary>
    public Vector3 AnchoredPosition;

    /// <summary>Recorded for the author's reference; never applied.</summary>
    public Rect TransformRect;

    public Vector2 Pivot;

    public Vector2 OffsetMax;

    public Vector2 OffsetMin;

    public Vector2 AnchorMax;

    public Vector2 AnchorMin;
}
