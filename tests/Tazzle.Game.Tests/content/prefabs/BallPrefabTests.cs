/*
 * Checks balls built from the real prefabs and catalogue: their parts, touch areas, labels, bomb
 * marking and pop effect. The constructor prepares a board without gravity and with a main camera,
 * on top of the fresh engine from CoreTest. Spawn then creates a ball and runs one frame, and the
 * tests compare the live components with the ball's catalogue record. Later changes to a ball show
 * only after its set-up methods or further frames have run.
 */
using System.Numerics;
using Tazzle.Content.Art;
using Tazzle.Content.Catalogues;
using Tazzle.Content.Prefabs;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Core;
using Tazzle.Gameplay.Board;

namespace Tazzle.Game.Tests.Content.Prefabs;

public sealed class BallPrefabTests : CoreTest
{
    /// <summary>
    /// The base constructor runs first, so these settings land on the engine it has just reset.
    /// Without gravity a lone ball stays where it was spawned, and the camera is needed to turn
    /// ball positions into taps.
    /// </summary>
    public BallPrefabTests()
    {
        Physics2D.Gravity = Vector2.Zero;
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 0, 10);
        camera.AddComponent<Camera>();
    }

    /// <summary>
    /// Taken from the enum itself, so a newly added class is tested without editing a list.
    /// </summary>
    public static TheoryData<POT> AllClasses() => new(Enum.GetValues<POT>());

    [Theory]
    [MemberData(nameof(AllClasses))]
    public void Template_BuildsABallOfItsRecordWithEveryPart(POT pot)
    {
        var ball = Spawn(pot, Vector3.Zero);
        var record = BallCatalogue.Of(pot);
        var body = ball.GetComponent<CircleCollider2D>()!;
        var sensor = ball.Connector!.GetComponent<CircleCollider2D>()!;
        var area = ball.RainbowCollider!.GetComponent<CircleCollider2D>()!;

        // The template list is indexed by the enum's number, so its order must match the enum.
        Assert.Same(BallPrefabs.Of(pot), BallPrefabs.Templates[(int)pot]);
        Assert.Same(record, ball.BallData);
        Assert.Equal(record.BallSize, ball.Transform.LocalScale.X);
        Assert.Equal(record.BallMass, ball.BallMass);
        Assert.NotNull(ball.GetComponent<Rigidbody2D>());
        Assert.False(body.IsTrigger);
        Assert.True(sensor.IsTrigger);
        Assert.Equal(GameTags.BallConnector, ball.Connector.Tag);
        Assert.True(sensor.WorldRadius > body.WorldRadius, "the sensor does not reach past the body");
        Assert.Equal(BallBehaviour.RainbowTag, ball.RainbowCollider.Tag);
        Assert.True(area.IsTrigger);
        Assert.False(ball.RainbowCollider.ActiveSelf);
        Assert.False(ball.Highlighter!.ActiveSelf);
        Assert.False(ball.BallBombImage!.ActiveSelf);
        Assert.Equal(pot == POT.Rainbow, ball.BubbleImage!.ActiveSelf);
        Assert.Equal(body.WorldRadius, ball.BallTouchCollider!.WorldRadius, 1e-4f);
        // Number classes come before Rainbow in the enum, so the comparison selects them. For the
        // rest null is expected, which a ball without a label component also satisfies.
        Assert.Equal(pot < POT.Rainbow ? TextUtil.ToString(record.BallValue) : null, ball.BallText?.Text);
    }

    [Fact]
    public void TapAtABallsCentre_HitsThatBallEvenBesideALargerOne()
    {
        var small = Spawn(POT.P2, new Vector3(-1f, 0, 0));
        // The centres are one small radius plus one large radius apart, so the two bodies just
        // touch and a touch area larger than its body would reach into the neighbour.
        var large = Spawn(POT.P131072, new Vector3(-1f + BallSprites.BallRadius * (BallCatalogue.SizeOf(POT.P2) + BallCatalogue.SizeOf(POT.P131072)), 0, 0));

        Assert.True(Physics.RaycastTouch(Camera.Main!.WorldToScreen(small.Transform.Position), out var hit));
        Assert.Same(small.TouchCollider, hit!.GameObject);
        Assert.True(Physics.RaycastTouch(Camera.Main!.WorldToScreen(large.Transform.Position), out hit));
        Assert.Same(large.TouchCollider, hit!.GameObject);
    }

    [Fact]
    public void Bomb_ShowsItsMarkingInsideABubbleAsLargeAsItsBody()
    {
        var ball = Spawn(POT.P8, Vector3.Zero);

        ball.IsBomb = true;
        ball.SetUp();

        var bubble = ball.BubbleImage!;
        // Half the sprite's width times its total scale, parents included, gives the drawn radius
        // in world units, comparable with the collider's WorldRadius.
        var bubbleRadius = bubble.GetComponent<SpriteRenderer>()!.Sprite!.WorldSize.X / 2 * bubble.Transform.LossyScale.X;
        Assert.True(ball.BallBombImage!.ActiveSelf);
        Assert.True(bubble.ActiveSelf);
        Assert.Equal(ball.GetComponent<CircleCollider2D>()!.WorldRadius, bubbleRadius, 0.05f);
    }

    [Fact]
    public void Label_FollowsTheRecord_ShrinkingForMoreDigitsKeepingContrastAndStayingUpright()
    {
        var ball = Spawn(POT.P2, Vector3.Zero);
        var text = ball.BallText!;
        // Size and colour are copied now because the same text component is changed in place
        // below.
        var small = (text.CharacterSize, text.Color);

        ball.BallData = BallCatalogue.Of(POT.P65536);
        ball.LoadBall();
        // The ball is turned before the frame runs, so an upright label afterwards proves that the
        // frame cancels its parent's rotation.
        ball.Transform.EulerAngles = new Vector3(0, 0, 137f);
        EngineLoop.Step(1f / 60f);

        Assert.Equal(0f, text.Transform.EulerAngles.Z);
        Assert.Equal("65536", text.Text);
        Assert.True(text.CharacterSize < small.CharacterSize);
        Assert.Equal(BallLabel.ColorOn(BallCatalogue.Of(POT.P65536).EffectColor), text.Color);
        Assert.NotEqual(small.Color, text.Color);
    }

    [Fact]
    public void RemovedBall_PopsInItsOwnColour()
    {
        var ball = Spawn(POT.P32, Vector3.Zero);

        Objects.Destroy(ball.GameObject);
        EngineLoop.Step(1f / 60f);
        EngineLoop.Step(1f / 60f);

        var pop = Assert.Single(Objects.FindAll<ParticleSystem>(), p => p.GameObject.Name == "PopEffect");
        // The record's colour is compared at full alpha, so the pop is opaque whatever alpha the
        // record carries.
        Assert.Equal(BallCatalogue.Of(POT.P32).EffectColor.WithAlpha(1f), pop.StartColor);
        Assert.True(pop.ParticleCount > 0);
        Assert.Empty(LogCapture.Errors);
    }

    /// <summary>A pop that has played out plays again for a later ball: where that ball was, sized and tinted for it alone.</summary>
    [Fact]
    public void APlayedOutPop_PlaysAgainForTheNextBall_AsAFreshOneWould()
    {
        // Sizes and colours are copied into arrays one frame after the ball is destroyed, because
        // the same particle systems are set up anew for the next ball. Reading them after all
        // three pops would show only the last.
        static (GameObject Root, Vector3 At, float[] Sizes, Color[] Colors) Pop(POT pot, Vector3 at)
        {
            Objects.Destroy(Spawn(pot, at).GameObject);
            EngineLoop.Step(1f / 60f);
            var root = Assert.Single(Objects.FindAll<ParticleSystem>(), p => p.GameObject.Name == "PopEffect").GameObject;
            var systems = root.GetComponentsInChildren<ParticleSystem>(true);
            var played = (root, root.Transform.Position, systems.Select(p => p.StartSize).ToArray(), systems.Select(p => p.StartColor).ToArray());
            // Waits at most 60 frames, one second of game time, and stops early once the pop
            // switches itself off.
            for (var i = 0; i < 60 && root.ActiveSelf; i++)
            {
                EngineLoop.Step(1f / 60f);
            }

            // Reuse needs the finished pop to be inactive but still existing; a destroyed one
            // could not serve the next ball.
            Assert.True(root.Exists() && !root.ActiveSelf, "the pop did not end, or went");
            return played;
        }

        var first = Pop(POT.P32, Vector3.Zero);
        var other = Pop(POT.P2, new Vector3(1, 2, 0));
        // Repeats the first class after a different one, so a scale or tint left over from the
        // second pop would show up as a difference from the first.
        var again = Pop(POT.P32, new Vector3(-1, 0, 0));

        Assert.Same(first.Root, other.Root);
        Assert.Same(first.Root, again.Root);
        Assert.Equal(new Vector3(1, 2, 0), other.At);
        Assert.All(other.Colors, c => Assert.Equal(BallCatalogue.Of(POT.P2).EffectColor.WithAlpha(1f), c));
        Assert.NotEqual(first.Sizes, other.Sizes);
        Assert.Equal(first.Sizes, again.Sizes);
        Assert.Equal(first.Colors, again.Colors);
        Assert.Empty(LogCapture.Errors);
    }

    /// <summary>
    /// Runs one frame before returning, so callers see the ball after its first update rather than
    /// as bare template parts.
    /// </summary>
    private static BallBehaviour Spawn(POT pot, Vector3 position)
    {
        var ball = Objects.Instantiate(BallPrefabs.Of(pot), null, position).GetComponent<BallBehaviour>()!;
        EngineLoop.Step(1f / 60f);
        return ball;
    }
}
