/*
 * Checks which TouchCollider sphere a ray from a screen point hits first. The constructor places a
 * camera at z = 10 and three spheres that partly hide one another, so a higher z is nearer. Tap
 * turns a world x into a screen point and casts through it, and tests switch spheres off by name
 * to see what lies behind.
 */
using System.Numerics;
using Touch = Tazzle.Engine.Physics;

namespace Tazzle.Engine.Tests.Physics;

public sealed class TouchRaycastTests : EngineTest
{
    /// <summary>
    /// Keeps each sphere's collider under its object's name for Find.
    /// </summary>
    private readonly Dictionary<string, TouchCollider> spheres = [];
    private readonly Camera camera;

    public TouchRaycastTests()
    {
        var go = new GameObject("Camera") { Tag = "MainCamera" };
        go.Transform.Position = new Vector3(0, 0, 10);
        camera = go.AddComponent<Camera>();
        Sphere("Big", new(0, 0, 0), 2f);
        Sphere("High", new(1.5f, 0, 1), 0.5f);
        Sphere("Far", new(-1, 0, -5), 1.5f, scale: 2f);
    }

    [Theory]
    [InlineData(0f, "Big")]           // Big enters at z 2; Far only at about -2.2
    [InlineData(1.5f, "High")]        // High's top (1.5) is above Big's surface there (1.3)
    [InlineData(1.95f, "High")]       // off High's centre its chord is short, yet it still comes first
    [InlineData(-3.5f, "Far")]        // outside Big, inside Far (world radius 3)
    [InlineData(4.5f, null)]
    public void RayReturnsTheSphereItEntersFirst(float x, string? expected)
    {
        // At x = 1.95 the ray enters High at z of about 1.22 and Big at about 0.44, so entry depth
        // decides and not the length of the chord.
        var hit = Tap(x);

        Assert.Equal(expected, hit?.Name);
    }

    [Fact]
    public void InactiveDisabledAndDestroyedSpheresDoNotCount()
    {
        Find("Big").Enabled = false;
        // At x = 0 the ray misses High, which spans 1 to 2, so Far is the next sphere behind Big.
        Assert.Equal("Far", Tap(0)?.Name);

        Find("Far").GameObject.SetActive(false);
        Assert.Null(Tap(0));

        Find("Big").Enabled = true;
        Objects.Destroy(Find("Big").GameObject);
        // No frame runs after Destroy, so a destroyed sphere has to stop counting at once.
        Assert.Null(Tap(0));
    }

    [Fact]
    public void NoCameraMeansNoHit()
    {
        camera.Enabled = false;

        Assert.False(Touch.RaycastTouch(new Vector2(270, 480), out var hit));
        Assert.Null(hit);
    }

    [Fact]
    public void SphereRadiusScalesWithTheLargestAxisAndItsCentreWithTheObject()
    {
        var go = new GameObject("Ball");
        go.Transform.Position = new Vector3(1, 2, 0);
        go.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
        var touch = go.AddComponent<TouchCollider>();
        touch.Radius = 0.36f;
        touch.Center = new Vector3(1, 0, 0);

        // The largest scale is 1, on z, so the radius stays 0.36 and does not shrink to 0.072.
        Assert.Equal(0.36f, touch.WorldRadius, 5);
        // The centre offset scales axis by axis: 1 + 1 x 0.2 = 1.2.
        Assert.Equal(1.2f, touch.WorldCenter.X, 5);
        Assert.Equal(2f, touch.WorldCenter.Y, 5);
    }

    private void Sphere(string name, Vector3 position, float radius, float scale = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(scale);
        var touch = go.AddComponent<TouchCollider>();
        touch.Radius = radius;
        spheres[name] = touch;
    }

    private TouchCollider Find(string name) => spheres[name];

    private TouchCollider? Tap(float worldX)
    {
        var screen = camera.WorldToScreen(new Vector3(worldX, 0, 0));
        var found = Touch.RaycastTouch(screen, out var hit);
        // Checked on each tap: the return value and the out parameter must agree on whether there
        // was a hit.
        Assert.Equal(hit != null, found);
        return hit;
    }
}
