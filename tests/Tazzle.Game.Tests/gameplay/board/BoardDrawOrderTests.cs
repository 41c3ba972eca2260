using System.Numerics;
using Tazzle.Content.Art;
using Tazzle.Content.Catalogues;
using Tazzle.Content.Prefabs;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Gameplay.Board;

namespace Tazzle.Game.Tests.Gameplay.Board;

/// <summary>
/// The order in which the window draws the game's own balls: each ball with its ring and number, later balls in front;
/// bubbles behind every ball; chain rings above the balls around them and below every number; the numbers of balls
/// flying into a merge fading on the way.
/// </summary>
public sealed class BoardDrawOrderTests : BoardTest
{
    public BoardDrawOrderTests()
    {
        Spawner.BallDataList = [.. BallCatalogue.Records];
        Spawner.BallTemplates = [.. BallPrefabs.Templates];
    }

    [Fact]
    public void EachBallDrawsWithItsRingAndNumber_InTheOrderTheyCame_BubblesBehind()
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
                "a picture", "a Highlighter", "a Value",
                "b picture", "b Highlighter", "b Value",
                "bomb picture", "bomb Bomb", "bomb Value",
                "c picture", "c Value",
            ],
            DrawOrder(names));
    }

    [Fact]
    public void ChainRings_LieAboveTheBallsAroundThem_AndBelowEveryNumber()
    {
        // Two chains, an 8192 pair and a 2 pair, among balls of other sizes placed before and after them.
        var big = TouchingAt(POT.P8192, POT.P8192);
        var low = -TouchingAt(POT.P8192, POT.P2);
        var balls = new[]
        {
            Place(POT.P2, -TouchingAt(POT.P2, POT.P8192)),
            Place(POT.P2, 0f, low),
            Place(POT.P8192, 0f),
            Place(POT.P8192, big),
            Place(POT.P128, big + TouchingAt(POT.P8192, POT.P128)),
            Place(POT.P2, TouchingAt(POT.P2, POT.P2), low),
            Place(POT.P65536, 0f, TouchingAt(POT.P8192, POT.P65536)),
        };
        Step(2);
        var ringed = balls.Where(b => b.Highlighter!.ActiveSelf).ToList();
        Assert.Equal([balls[1], balls[2], balls[3], balls[5]], ringed);

        var drawn = new List<Renderer>();
        RenderLists.InDrawOrder(drawn);
        var faults = new List<string>();
        foreach (var x in ringed)
        {
            var ring = drawn.IndexOf(x.HighlightColorSprite!);
            if (!(drawn.IndexOf(Picture(x)) < ring && ring < drawn.IndexOf(x.BallText!)))
            {
                faults.Add($"{x.BallValue}'s ring is not between its body and its number");
            }

            foreach (var y in balls.Where(y => y != x && Reach(x.HighlightColorSprite!, y)))
            {
                if (Reach(Picture(x), y))
                {
                    faults.Add($"the fixture's {x.BallValue} and {y.BallValue} overlap");
                }

                if (drawn.IndexOf(Picture(y)) > ring)
                {
                    faults.Add($"the {y.BallValue} beside it covers {x.BallValue}'s ring");
                }

                // A number may lie anywhere inside its ball: a ring reaching a ball reaches where its number may be.
                if (drawn.IndexOf(y.BallText!) < ring)
                {
                    faults.Add($"{x.BallValue}'s ring lies over the number of the {y.BallValue} beside it");
                }
            }
        }

        Assert.Empty(faults);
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

    private static SpriteRenderer Picture(BallBehaviour ball) => ball.GetComponent<SpriteRenderer>()!;

    /// <summary>Whether the drawn disc of <paramref name="part"/> reaches into <paramref name="ball"/>'s body.</summary>
    private static bool Reach(SpriteRenderer part, BallBehaviour ball)
    {
        var apart = Vector3.Distance(part.Transform.Position, ball.Transform.Position);
        return apart < Radius(part) + Radius(Picture(ball)) - 1e-4f;
    }

    private static float Radius(SpriteRenderer part) => part.Sprite!.WorldSize.X / 2f * part.Transform.LossyScale.X;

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
