using System.Numerics;

namespace Tazzle.Engine;

/// <summary>An orthographic camera looking down -z at the xy plane.</summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> EnabledCameras = [];

    /// <summary>Half the view height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.15f);

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in EnabledCameras)
            {
                if (c.GameObject.Tag == "MainCamera")
                {
                    return c;
                }
            }

            return EnabledCameras.Count > 0 ? EnabledCameras[0] : null;
        }
    }

    public float Aspect => (float)Screen.Width / Screen.Height;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => 2f * OrthographicSize / Screen.Height;

    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var c = Transform.Position;
        var u = UnitsPerPixel;
        return new Vector3(c.X + (screen.X - Screen.Width / 2f) * u, c.Y + (screen.Y - Screen.Height / 2f) * u, 0);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var c = Transform.Position;
        var u = UnitsPerPixel;
        return new Vector2((world.X - c.X) / u + Screen.Width / 2f, (world.Y - c.Y) / u + Screen.Height / 2f);
    }

    internal static void Reset() => EnabledCameras.Clear();

    protected internal override void OnEnable() => EnabledCameras.Add(this);

    protected internal override void OnDisable() => EnabledCameras.Remove(this);
}
