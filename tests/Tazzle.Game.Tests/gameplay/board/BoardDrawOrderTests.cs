using Tazzle.Content.Art;
using Tazzle.Content.Catalogues;
using Tazzle.Content.Prefabs;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Gameplay.Board;

namespace Tazzle.Game.Tests.Gameplay.Board;

/// <summary>
/// The order in which the window draws the game's own balls: each ball with its number, later balls in front; bubbles
/// behind every ball and chain rings above every ball; the numbers of balls flying into a merge fading on the way.
/// </summary>
public sealed class BoardDrawOrderTests : BoardTest
{
    public BoardDrawOrderTests()
    {
        Spawner.BallDataList = [.. BallCatalogue.Records];
        Spawner.BallTemplates = [.. BallPrefabs.Templates];
    }

    [Fact]
    public void EachBallDrawsWithItsNumber_InTheOrderTheyCame_BubblesBehindAndRingsAbove()
    {
        var a = Place(POT.P8, 0f);
        var b = Place(POT.P8, TouchingAt(POT.P8, POT.P8));
        var bomb = Place(POT.P4, -TouchingAt(POT.P8, POT.P4), bomb: true);
        var c = Place(POT.P2, 10f);
        Step(2);
        Assert.True(a.Highlighter!.ActiveSelf && b.Highlighter!.ActiveSelf, "the two eights are not a chain");

        var names = new Dictionary<BallBehaviour, string> { [a] = "a", [b] = "b", [bomb] = "bomb", [c] = "c" };
        Assert.Equal(
            [
                "bomb Bubble",
                "a picture", "a Value",
                "b picture", "b Value",
                "bomb picture", "bomb Bomb", "bomb Value",
                "c picture", "c Value",
                "a Highlighter", "b Highlighter",
            ],
            DrawOrder(names));
    }

    [Fact]
    public void MergingBalls_FadeTheirNumbersOnTheWay_UnderTheBallTheyForm()
    {
        var row = new[] { Place(POT.P8, 0f), Place(POT.P8, TouchingAt(POT.P8, POT.P8)) };
        Step(2);

        Tap(row[1]);
        var alphas = new List<float>();
        BallBehaviour? formed = null;
        while (row[0].Exists())
        {
            alphas.Add(row[0].BallText!.Color.A);
            formed ??= Balls.FirstOrDefault(ball => ball.BallValue == 16);
            if (formed != null && row[1].Exists())
            {
                var order = DrawOrder(new Dictionary<BallBehaviour, string> { [row[0]] = "flying", [row[1]] = "flying", [formed] = "formed" });
                Assert.True(order.LastIndexOf("flying Value") < order.IndexOf("formed picture"), string.Join(", ", order));
            }

            Step();
        }

        Assert.NotNull(formed);
        Assert.Equal(1f, formed.BallText!.Color.A);
        Assert.True(alphas[0] < 1f, "the number did not start fading with the flight");
        Assert.True(alphas.Zip(alphas.Skip(1)).All(p => p.Second < p.First), string.Join(", ", alphas));
        Assert.True(alphas[^1] < 0.1f, $"the number was still at {alphas[^1]} as the ball arrived");
    }

    /// <summary>Centre distance at which two real balls' sensors overlap and their bodies do not.</summary>
    private static float TouchingAt(POT one, POT other) =>
        BallSprites.BallRadius * 1.06f * (BallCatalogue.SizeOf(one) + BallCatalogue.SizeOf(other));

    /// <summary>The drawn renderers of the named balls, as "name part" (the ball's own picture is "picture").</summary>
    private static List<string> DrawOrder(Dictionary<BallBehaviour, string> names)
    {
        var drawn = new List<Renderer>();
        RenderLists.InDrawOrder(drawn);
        return drawn
            .Select(r => (r, Ball: r.GetComponentInParent<BallBehaviour>()))
            .Where(x => x.Ball != null && names.ContainsKey(x.Ball))
            .Select(x => names[x.Ball!] + " " + (x.r.GameObject == x.Ball!.GameObject ? "picture" : x.r.GameObject.Name))
            .ToList();
    }
}
