using System.Globalization;
using Tazzle.Engine;
using Tazzle.Game.Tests.Content.Builders;
using Tazzle.Gameplay.Board;

namespace Tazzle.Game.Tests.UI;

/// <summary>A window resized while playing lays out, within one frame, exactly as a fresh start at that size does.</summary>
public sealed class LiveResizeTests
{
    private static readonly (int Width, int Height)[] Route = [(1280, 720), (768, 1024), (540, 960)];

    [Fact]
    public void AResizedWindow_LooksAsAFreshStartAtItsSize_AfterOneFrame()
    {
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
            var floor = Boundries.instance!.Bottom!.Transform.Position.Y;
            Assert.All(Tazzle.Gameplay.Board.GameplayData.Balls, b => Assert.True(b.Transform.Position.Y > floor, $"{b.Name} at {b.Transform.Position.Y} fell below the floor at {floor} ({w}x{h})"));
        }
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

    private static string F(FormattableString s) => s.ToString(new Rounded());

    private sealed class Rounded : IFormatProvider, ICustomFormatter
    {
        public object? GetFormat(Type? formatType) => formatType == typeof(ICustomFormatter) ? this : null;

        public string Format(string? format, object? arg, IFormatProvider? formatProvider) =>
            arg is float f ? MathF.Round(f, 1).ToString("F1", CultureInfo.InvariantCulture) : Convert.ToString(arg, CultureInfo.InvariantCulture) ?? "";
    }
}
