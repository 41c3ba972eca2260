/*
 * Resizes the window of a running game and checks that the UI, camera, walls and balls follow.
 * Layouts are compared as text: one helper walks the active canvases and another describes the
 * walls, view and safe area, both rounding floats through a custom formatter so that tiny
 * differences do not count. The ball tests instead compare world positions with the floor and
 * walls after some seconds of physics. A small component placed in the scene records what other
 * components' updates would see during the resize frame itself.
 */
using System.Globalization;
using Tazzle.Engine;
using Tazzle.Content.Builders;
using Tazzle.Game.Tests.Content.Builders;
using Tazzle.Gameplay.Board;
using Tazzle.UI.Screen;

namespace Tazzle.Game.Tests.UI;

/// <summary>A window resized while playing lays out, within one frame, exactly as a fresh start at that size does.</summary>
public sealed class LiveResizeTests
{
    /// <summary>
    /// Ends at the size the resized game starts from, so the last step also proves that nothing of
    /// the wider shapes is left behind.
    /// </summary>
    private static readonly (int Width, int Height)[] Route = [(1280, 720), (768, 1024), (540, 960)];

    [Fact]
    public void AResizedWindow_LooksAsAFreshStartAtItsSize_AfterOneFrame()
    {
        // Each fresh game is disposed at the end of its lambda, before the next one starts, so
        // only the text of its layout outlives it.
        var fresh = Route.ToDictionary(size => size, size =>
        {
            using var game = GameplayRun.Start(screen: size);
            game.Step(2);
            return Layout();
        });

        using var resized = GameplayRun.Start(screen: (540, 960));
        resized.Step(2);
        foreach (var size in Route)
        {
            resized.Environment.Resize(size.Width, size.Height);
            // A single frame is the whole allowance: a layout that needs a second one to catch up
            // fails here.
            resized.Frames(1);
            Assert.Equal(fresh[size], Layout());
        }
    }

    [Fact]
    public void BallsStayOnTheFloor_WhenTheWindowChangesClass()
    {
        using var game = GameplayRun.Start(screen: (540, 1170));
        game.Step(6);
        foreach (var (w, h) in new[] { (768, 1024), (540, 1170), (540, 960), (768, 1024) })
        {
            game.Environment.Resize(w, h);
            game.Step(3);
            // Read again after every resize, because the floor moves with the window's shape and
            // an earlier value would judge the balls by the wrong height.
            var floor = Boundries.instance!.Bottom!.Transform.Position.Y;
            Assert.All(GameplayData.Balls, b => Assert.True(b.Transform.Position.Y > floor, $"{b.Name} at {b.Transform.Position.Y} fell below the floor at {floor} ({w}x{h})"));
        }
    }

    [Fact]
    public void AfterAnyResize_ThePileRestsOnTheFloorWhereItIsDrawn_BetweenTheWalls()
    {
        using var game = GameplayRun.Start(screen: (540, 960));
        game.Step(6);

        // Through a small window and back up, each class's floor higher and lower than the one before, down to a few pixels.
        foreach (var (w, h) in new[] { (300, 300), (400, 900), (540, 960), (200, 1000), (120, 120), (1280, 720), (40, 40), (540, 1170) })
        {
            game.Environment.Resize(w, h);
            game.Step(4);
            var walls = Boundries.instance!;
            var floor = walls.Bottom!.Transform.Position.Y;
            var drawn = walls.Bottom.Transform.Find("Visual")!.GetComponent<SpriteRenderer>()!;
            // The drawn top is the sprite's centre plus half its scaled height: a centre at -5
            // with a height of 2 and a scale of 0.5 gives -4.5. It must match the floor's own
            // position, or balls would seem to float or sink.
            var drawnTop = drawn.Transform.Position.Y + drawn.Sprite!.WorldSize.Y * drawn.Transform.LossyScale.Y / 2f;
            Assert.Equal(floor, drawnTop, 1e-4f);

            var balls = GameplayData.Balls;
            // A ball's lowest point is its centre less its collider's world radius, so balls of
            // different sizes are compared by where they touch.
            var lowest = balls.Min(b => b.Transform.Position.Y - BodyRadius(b));
            // The tolerance works both ways, so a pile left hanging above a lowered floor fails
            // just as one sunk into a raised floor does.
            Assert.True(Math.Abs(lowest - floor) < 0.02f, $"{w}x{h}: the pile's lowest ball rests at {lowest}, the floor at {floor}");
            var side = walls.CurrentHorizontalValue;
            // The walls stand at equal distances either side of x = 0, so the absolute x plus the
            // radius tests both at once.
            Assert.All(balls, b => Assert.True(
                Math.Abs(b.Transform.Position.X) + BodyRadius(b) < side + 0.02f && b.Transform.Position.Y - BodyRadius(b) > floor - 0.02f,
                $"{w}x{h}: {b.Name} at {b.Transform.Position} is outside the field (walls at ±{side}, floor at {floor})"));
        }
    }

    [Fact]
    public void TheResizeFramesOwnUpdates_AlreadyMeetTheWallsViewAndSafeAreaOfTheNewShape()
    {
        using var game = GameplayRun.Start(screen: (540, 960));
        game.Step(2);
        var watcher = new GameObject("Watcher").AddComponent<FitWatcher>();
        foreach (var (w, h, top, device) in new[] { (540, 1170, 44, Boundries.IphoneX), (768, 1024, 0, Boundries.Ipad), (540, 960, 30, Boundries.Normal), (1280, 720, 0, Boundries.Ipad) })
        {
            game.Environment.Resize(w, h);
            game.Environment.SetSafeInsets(0, top, 0, 0);
            game.Frames(1);

            var frame = ScreenFrame.Current;
            // Entry 0 was written during the frame's updates, so the device class had to be
            // switched before the watcher's turn came.
            Assert.StartsWith($"walls {device} ", watcher.Seen[0]);
            Assert.EndsWith(F($"safe {frame.X} {frame.Y} {frame.Width} {frame.Height}"), watcher.Seen[0]);
            // Compares the whole list with the state after the frame: the watcher must have
            // updated once, and nothing it saw may have shifted later in that frame.
            Assert.Equal([Fitted()], watcher.Seen);
            // Emptied so that entry 0 belongs to the next resize.
            watcher.Seen.Clear();
        }
    }

    private static float BodyRadius(BallBehaviour ball) => ball.GetComponent<CircleCollider2D>()!.WorldRadius;

    /// <summary>The walls, the view and the HUD's safe area, as the resize frame's own updates find them.</summary>
    private static string Fitted()
    {
        var walls = Boundries.instance!;
        var safe = ((RectTransform)UiQuery.Find(HudBuilder.CanvasName + "/SafeArea")!.Transform).ScreenRect;
        return F($"walls {walls.CurrentDetectedDevice} {walls.Right!.Transform.Position.X} {walls.Bottom!.Transform.Position.Y} ") +
            F($"camera {Camera.Main!.OrthographicSize} {Camera.Main.Transform.Position.X} safe {safe.X} {safe.Y} {safe.Width} {safe.Height}");
    }

    /// <summary>Every UI rect on screen, the camera and the walls, as text rounded to tenths of a pixel.</summary>
    private static List<string> Layout()
    {
        var lines = new List<string>();
        foreach (var canvas in Canvas.Active)
        {
            Walk(canvas.RectTransform!, lines);
        }

        var camera = Camera.Main!;
        var walls = Boundries.instance!;
        lines.Add(F($"camera {camera.OrthographicSize} {camera.Transform.Position.X}"));
        lines.Add(F($"walls {walls.CurrentDetectedDevice} {walls.Right!.Transform.Position.X} {walls.Bottom!.Transform.Position.Y}"));
        return lines;
    }

    /// <summary>
    /// Goes depth first and adds a parent before its children, so two layouts are equal only if
    /// their order matches too. An inactive child is skipped with its whole subtree, as is a child
    /// that is not a RectTransform.
    /// </summary>
    private static void Walk(RectTransform rect, List<string> into)
    {
        var r = rect.ScreenRect;
        into.Add(UiLayoutCheck.PathOf(rect) + F($" {r.X} {r.Y} {r.Width} {r.Height}"));
        foreach (var child in rect.Children)
        {
            if (child is RectTransform c && c.GameObject.ActiveSelf)
            {
                Walk(c, into);
            }
        }
    }

    /// <summary>
    /// Takes a FormattableString so that the interpolated values reach the formatter unformatted; a
    /// plain string would already hold unrounded numbers.
    /// </summary>
    private static string F(FormattableString s) => s.ToString(new Rounded());

    private sealed class FitWatcher : Component
    {
        public List<string> Seen { get; } = [];

        protected override void Update() => Seen.Add(Fitted());
    }

    private sealed class Rounded : IFormatProvider, ICustomFormatter
    {
        /// <summary>
        /// Composite formatting asks the provider for an ICustomFormatter first; answering with
        /// this object sends each argument through Format.
        /// </summary>
        public object? GetFormat(Type? formatType) => formatType == typeof(ICustomFormatter) ? this : null;

        /// <summary>
        /// Floats get one decimal, so 12.34 and 12.31 both become "12.3" and compare equal. Other
        /// values, such as the device class, are written as they are, and null becomes empty text.
        /// </summary>
        public string Format(string? format, object? arg, IFormatProvider? formatProvider) =>
            arg is float f ? MathF.Round(f, 1).ToString("F1", CultureInfo.InvariantCulture) : Convert.ToString(arg, CultureInfo.InvariantCulture) ?? "";
    }
}
