using System.Numerics;
using Tazzle.Content.Art;
using Tazzle.Content.Catalogues;
using Tazzle.Gameplay.Board;

namespace Tazzle.Content.Prefabs;

/// <summary>
/// The ball templates, indexed by <see cref="POT"/> number like the catalogue (17 rainbow, 18 cash-reward bomb).
/// A ball is built in local units where its body has radius <see cref="BallSprites.BallRadius"/>; the root's
/// scale (the record's size, set when the ball loads) brings it to world size.
/// </summary>
public static class BallPrefabs
{
    /// <summary>The neighbour sensor reaches a little past the body, so resting neighbours always touch.</summary>
    public const float SensorRadius = 2.85f;

    public const float RainbowAreaRadius = 5.4f;
    public const string SensorName = "BallConnector";

    // Loading a record sets the touch sphere's radius to BallSize × 0.36 / 0.13 (in the touch object's units),
    // and a rainbow's body radius to 3.4; the touch object's scale makes the sphere as large as the body.
    private const float TouchRadiusPerSize = 0.36f / 0.13f;
    private const float RainbowBodyRadius = 3.4f;

    // A ball draws as one unit with its bomb mark, chain ring and number, balls in the order they came (a later ball
    // in front hides the number of one behind). Bubbles lie behind every ball, a unit of their own. A ring lies over
    // its ball's rim, inside the ball's edge, and bodies at rest do not overlap: no neighbour covers a ring and no ring
    // reaches a neighbour's number, so the ring needs no unit of its own between the bodies and the numbers.
    private const int BubbleOrder = 0;
    private const int BallOrder = 1;

    // Inside a ball's unit.
    private const int PictureOrder = 0;
    private const int BombMarkOrder = 1;
    private const int HighlightOrder = 2;
    private const int TextOrder = 3;
    private const float PPBombSignSize = 3f;

    [KeptAcrossResets("pictures drawn once per process; every run draws the same")]
    private static readonly Lazy<Sprite> RingSprite = new(static () => BallSprites.Ring("ball-highlight"));
    [KeptAcrossResets("pictures drawn once per process; every run draws the same")]
    private static readonly Lazy<Sprite> BombMarkSprite = new(static () => BallSprites.BombMark("ball-bomb"));
    [KeptAcrossResets("pictures drawn once per process; every run draws the same")]
    private static readonly Lazy<Sprite> BubbleSprite = new(static () => BallSprites.Bubble("ball-bubble"));

    /// <summary>The highlight ring, bomb mark and bubble every board shows, for making them ahead.</summary>
    internal static IReadOnlyList<Sprite> MarkArt => [RingSprite.Value, BombMarkSprite.Value, BubbleSprite.Value];

    [KeptAcrossResets("the ball templates, made once per process from the fixed catalogue")]
    private static readonly Lazy<IReadOnlyList<Prefab>> Built = new(static () =>
        BallCatalogue.Records.Select(static r => new Prefab("Ball_" + r.Id, () => Build(r))).ToList());

    public static IReadOnlyList<Prefab> Templates => Built.Value;

    public static Prefab Of(POT pot) => Templates[(int)pot];

    private static GameObject Build(SO_Ball record)
    {
        var root = new GameObject("Ball_" + record.Id);
        root.AddComponent<Rigidbody2D>().Mass = record.BallMass;
        root.AddComponent<CircleCollider2D>().Radius = BallSprites.BallRadius;
        root.AddComponent<SortingGroup>().SortingOrder = BallOrder;
        var picture = root.AddComponent<SpriteRenderer>();
        picture.Sprite = record.BallSprite;
        picture.SortingOrder = PictureOrder;

        var ball = root.AddComponent<BallBehaviour>();
        ball.BallData = record;

        // Every chain rebuild would append several lines per ball to the diagnostic log.
        ball.Log = false;
        ball.BallParticleEffect = BallEffects.Pop;
        ball.BombParticleEffect = BallEffects.Explosion;
        ball.RainbowParticleEffect = BallEffects.Rainbow;

        var touch = new GameObject("Touch", root.Transform);
        // The sphere scales with the largest axis, and the root's z scale stays 1: z must not outgrow x and y.
        var bodyRadius = record.BallType == BallType.Rainbow ? RainbowBodyRadius : BallSprites.BallRadius;
        var touchScale = bodyRadius / (TouchRadiusPerSize * record.BallSize);
        touch.Transform.LocalScale = new Vector3(touchScale, touchScale, touchScale * record.BallSize);
        ball.TouchCollider = touch;
        ball.BallTouchCollider = touch.AddComponent<TouchCollider>();

        ball.BubbleImage = Picture(root, "Bubble", BubbleSprite.Value, BubbleOrder, active: false);
        ball.BubbleImage.AddComponent<SortingGroup>().SortingOrder = BubbleOrder;
        ball.Highlighter = Picture(root, "Highlighter", RingSprite.Value, HighlightOrder, active: false);
        ball.HighlightColorSprite = ball.Highlighter.GetComponent<SpriteRenderer>();
        ball.BallBombImage = Picture(root, "Bomb", BombMarkSprite.Value, BombMarkOrder, active: false);

        switch (record.BallType)
        {
            case BallType.Number:
                ball.BallText = Label(root, ball);
                break;
            case BallType.PPBomb:
                Sign(root);
                break;
        }

        var sensor = new GameObject(SensorName, root.Transform) { Tag = GameTags.BallConnector };
        var sensorCircle = sensor.AddComponent<CircleCollider2D>();
        sensorCircle.Radius = SensorRadius;
        sensorCircle.IsTrigger = true;
        ball.Connector = sensor.AddComponent<BallConnector>();

        var area = new GameObject("RainbowArea", root.Transform) { Tag = BallBehaviour.RainbowTag };
        var areaCircle = area.AddComponent<CircleCollider2D>();
        areaCircle.Radius = RainbowAreaRadius;
        areaCircle.IsTrigger = true;
        area.SetActive(false);
        ball.RainbowCollider = area;
        return root;
    }

    private static GameObject Picture(GameObject root, string name, Sprite sprite, int order, bool active)
    {
        var child = new GameObject(name, root.Transform);
        var renderer = child.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        child.SetActive(active);
        return child;
    }

    private static TextMesh Label(GameObject root, BallBehaviour ball)
    {
        var child = new GameObject("Value", root.Transform);
        var text = child.AddComponent<TextMesh>();
        text.Bold = true;
        text.SortingOrder = TextOrder;
        var label = child.AddComponent<BallLabel>();
        label.Ball = ball;
        label.Text = text;
        return text;
    }

    /// <summary>The cash-reward bomb shows a dollar sign instead of a number.</summary>
    private static void Sign(GameObject root)
    {
        var text = new GameObject("Dollar", root.Transform).AddComponent<TextMesh>();
        text.Text = "$";
        text.Bold = true;
        text.CharacterSize = PPBombSignSize;
        text.Color = Palette.Balls.PPBombSign;
        text.SortingOrder = TextOrder;
    }
}
