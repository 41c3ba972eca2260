/*
 * Checks that the board's walls are placed by the shape of the screen and follow it when it
 * changes, and that a ball beyond a side wall is removed and replaced. Field builds a Boundries
 * with three walls and one position per screen class, and the walls are placed as it is activated.
 * The screen size therefore has to be set before Field is called, or be followed by a step.
 */
using System.Numerics;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Gameplay.Board;

namespace Tazzle.Game.Tests.Gameplay.Board;

public sealed class FieldTests : BoardTest
{
    /// <summary>
    /// Height divided by width picks the class: 1000 by 1800 is 1.8 and still Normal, 1000 by 1801
    /// is just above and IphoneX, and 600 by 900 is 1.5 and Ipad.
    /// </summary>
    [Theory]
    [InlineData(600, 900, Boundries.Ipad, 2.5f)]
    [InlineData(1000, 1800, Boundries.Normal, 2.7f)]
    [InlineData(540, 960, Boundries.Normal, 2.7f)]
    [InlineData(1000, 1801, Boundries.IphoneX, 2.9f)]
    [InlineData(540, 1200, Boundries.IphoneX, 2.9f)]
    public void WallsArePlacedForTheScreenClass(int width, int height, string device, float x)
    {
        Env.Resize(width, height);

        var field = Field();

        Assert.Equal(device, field.CurrentDetectedDevice);
        Assert.Equal(x, field.CurrentHorizontalValue);
        Assert.Equal(new Vector3(-x, 1, 0), field.Left!.Transform.Position);
        Assert.Equal(new Vector3(x, 1, 0), field.Right!.Transform.Position);
        Assert.Equal(new Vector3(0, -x, 0), field.Bottom!.Transform.Position);
    }

    [Fact]
    public void WallsFollowAChangeOfScreenShape_AndBack_UnlessStopped()
    {
        var field = Field();
        Env.Resize(540, 1200);
        Step();
        Assert.Equal(2.9f, field.Right!.Transform.Position.X);
        Env.Resize(540, 960);
        Step();
        Assert.Equal((Boundries.Normal, 2.7f), (field.CurrentDetectedDevice, field.Right.Transform.Position.X));
        Env.Resize(540, 1200);
        Step();
        Assert.Equal(2.9f, field.Right.Transform.Position.X);

        field.StopRefreshing = true;
        Env.Resize(600, 900);
        Step();
        Assert.Equal(2.9f, field.Right.Transform.Position.X);

        // The walls still stand at 2.9 while the screen has the Ipad shape, so saving overwrites
        // the Ipad entry, 2.5 and -2.5 until now, with where the walls are.
        field.SaveBoundary();
        Assert.Equal(new Vector2(2.9f, -2.9f), field.IPadPosition);
    }

    [Fact]
    public void BallBeyondASideWallIsRemovedWithinThreeSecondsAndReplaced()
    {
        Field();
        var scene = new GameObject("Board2");
        var spawner = scene.AddComponent<BallSpawnManager>();
        scene.AddComponent<BallDestroyer>();
        spawner.BallParent = Spawner.BallParent;
        spawner.BallDataList = Spawner.BallDataList;
        spawner.BallTemplates = Spawner.BallTemplates;
        spawner.SpawnCount = 2;
        Step();
        spawner.UpgradeBall(new Vector3(0, 0, 0), POT.P2);
        spawner.UpgradeBall(new Vector3(Apart, 0, 0), POT.P4);
        // The ball just added at Apart is last in the list, and it lies past the right wall.
        var outside = spawner.Balls[^1];

        StepSeconds(3.05f);

        Assert.False(outside.Exists());
        Assert.Equal(2, spawner.Balls.Count);
        Assert.All(spawner.Balls, b => Assert.InRange(b.Transform.Position.X, -2.7f, 2.7f));
    }

    private static Boundries Field()
    {
        var go = new GameObject("Field");
        // The object stays inactive until the walls and positions are set, so that its activation
        // finds them complete.
        go.SetActive(false);
        var field = go.AddComponent<Boundries>();
        // The starting places match none of the three positions, so a wall that was not moved
        // fails the checks.
        field.Left = Wall("Left", new Vector3(-1, 1, 0));
        field.Right = Wall("Right", new Vector3(1, 1, 0));
        field.Bottom = Wall("Bottom", new Vector3(0, -1, 0));
        field.IPadPosition = new Vector2(2.5f, -2.5f);
        field.NormalPosition = new Vector2(2.7f, -2.7f);
        field.IphoneXPosition = new Vector2(2.9f, -2.9f);
        go.SetActive(true);
        return field;
    }

    private static GameObject Wall(string name, Vector3 position)
    {
        var wall = new GameObject(name);
        wall.Transform.Position = position;
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 20f);
        return wall;
    }
}
