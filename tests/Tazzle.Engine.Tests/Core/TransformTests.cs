/*
 * Checks how local and world position, angle and scale are derived from each other through a chain
 * of parents. The tests share the parent and child built in the constructor, whose turn, scale and
 * offset all differ from the defaults, so that leaving one out or applying them in the wrong order
 * changes the result. Angles are in degrees around Z, and comparisons allow for float rounding.
 */
using System.Numerics;

namespace Tazzle.Engine.Tests.Core;

public sealed class TransformTests : EngineTest
{
    private const float Precision = 1e-4f;

    private readonly Transform parent;
    private readonly Transform child;

    public TransformTests()
    {
        parent = new GameObject("parent").Transform;

        // Parent at (10, 0), turned a quarter left, twice as big.
        parent.LocalPosition = new(10, 0, 0);
        parent.LocalEulerAngles = new(0, 0, 90);
        parent.LocalScale = new(2, 2, 1);
        child = new GameObject("child", parent).Transform;
        child.LocalPosition = new(1, 0, 0);
        child.LocalEulerAngles = new(0, 0, 30);
        child.LocalScale = new(3, 0.5f, 1);
    }

    [Fact]
    public void WorldValuesComposeThroughTheParent()
    {
        // Scale comes first, then rotation, then offset: (1, 0) doubles to (2, 0), turns to (0, 2)
        // and moves to (10, 2). The angles add, 90 + 30, and the scales multiply per axis.
        AssertNear(new(10, 2, 0), child.Position);
        Assert.Equal(120f, child.EulerAngles.Z, Precision);
        AssertNear(new(6, 1, 1), child.LossyScale);
    }

    [Fact]
    public void SettingWorldValuesSolvesForTheLocalOnes()
    {
        child.Position = new(8, 5, 0);
        child.EulerAngles = new(0, 0, 45);

        // The same steps undone in reverse: (8, 5) less (10, 0) is (-2, 5), turned back a quarter
        // (5, 2), halved (2.5, 1). The angle is 45 - 90.
        AssertNear(new(2.5f, 1, 0), child.LocalPosition);
        Assert.Equal(-45f, child.LocalEulerAngles.Z, Precision);
        AssertNear(new(8, 5, 0), child.Position);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, -7f)]
    [InlineData(-0.25f, 12.5f)]
    public void PointsRoundTripThroughAGrandchild(float x, float y)
    {
        var grandchild = new GameObject("grandchild", child).Transform;
        grandchild.LocalPosition = new(-2, 4, 0);
        grandchild.LocalEulerAngles = new(0, 0, -75);
        var local = new Vector3(x, y, 0);

        var world = grandchild.TransformPoint(local);

        AssertNear(local, grandchild.InverseTransformPoint(world));
        AssertNear(grandchild.Position, grandchild.TransformPoint(Vector3.Zero));
    }

    [Fact]
    public void ReparentingKeepsWorldPlacementByDefault()
    {
        var other = new GameObject("other").Transform;
        other.LocalPosition = new(-5, 3, 0);
        other.LocalEulerAngles = new(0, 0, -30);
        other.LocalScale = new(0.5f, 0.5f, 1);
        // Read before the move, since SetParent then rewrites the local values to keep these.
        var (position, angle, scale) = (child.Position, child.EulerAngles.Z, child.LossyScale);

        child.SetParent(other);

        Assert.Same(other, child.Parent);
        Assert.DoesNotContain(child, parent.Children);
        AssertNear(position, child.Position);
        Assert.Equal(angle, child.EulerAngles.Z, Precision);
        AssertNear(scale, child.LossyScale);
        // World 120 less the new parent's -30.
        Assert.Equal(150f, child.LocalEulerAngles.Z, Precision);
    }

    [Fact]
    public void ReparentingWithoutWorldPositionStaysKeepsLocalValues()
    {
        child.SetParent(null, worldPositionStays: false);

        Assert.Null(child.Parent);
        // The untouched local values now count as world values, as no parent is left.
        AssertNear(new(1, 0, 0), child.Position);
        Assert.Equal(30f, child.EulerAngles.Z, Precision);
        AssertNear(new(3, 0.5f, 1), child.LossyScale);
    }

    [Fact]
    public void AnObjectCannotBeParentedUnderItsOwnDescendant()
    {
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        // The refused call must leave the hierarchy unchanged.
        Assert.Null(parent.Parent);
    }

    [Fact]
    public void RotationQuaternionsMatchTheZAngle()
    {
        child.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 3);

        // 60 degrees in the world less the parent's 90.
        Assert.Equal(-30f, child.LocalEulerAngles.Z, Precision);
        AssertNear(new(0.5f, MathF.Sqrt(3) / 2, 0), Vector3.Transform(Vector3.UnitX, child.Rotation));
    }

    [Fact]
    public void ChildrenAreFoundBySlashPathAndKeepSiblingOrder()
    {
        var second = new GameObject("second", parent).Transform;
        new GameObject("leaf", child);

        // The path starts below the parent, so its own name is not part of it. A missing step
        // gives null instead of throwing.
        Assert.Same(child.GetChild(0), parent.Find("child/leaf"));
        Assert.Null(parent.Find("child/missing"));
        Assert.Equal(1, second.GetSiblingIndex());
        second.SetAsFirstSibling();
        Assert.Equal(0, second.GetSiblingIndex());
        // Moving second to the front pushes child from index 0 to 1.
        Assert.Equal(1, child.GetSiblingIndex());
    }

    /// <summary>
    /// Compares the distance between the points, so the errors of all three axes share one
    /// tolerance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Precision, $"Expected {expected}, got {actual}.");
}
