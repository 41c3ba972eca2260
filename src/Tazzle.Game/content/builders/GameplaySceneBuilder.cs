using System.Numerics;
using Tazzle.Content.Art;
using Tazzle.Content.Catalogues;
using Tazzle.Content.Prefabs;
using Tazzle.Gameplay.Board;
using Tazzle.Gameplay.Levels;
using Tazzle.Publishing;

namespace Tazzle.Content.Builders;

/// <summary>
/// Builds the gameplay scene: the camera over a portrait field, kept clear of the power-up bar, the background,
/// the three walls, the spawn manager with its destroyer and the ball templates, and the chain manager with its palette.
/// </summary>
public static class GameplaySceneBuilder
{
    public const float WallThickness = 0.6f;

    /// <summary>Side walls reach from below the floor to above the highest drop point.</summary>
    public const float SideWallBottom = -10f;
    public const float SideWallTop = 20f;

    // Per screen class: x = inner face of the side walls, y = top face of the floor. Taller screens get a
    // lower floor; the camera widens or narrows the view to the walls (FieldCamera).
    public static readonly Vector2 NormalPosition = new(2.7f, -4.3f);
    public static readonly Vector2 IphoneXPosition = new(2.6f, -5.2f);
    public static readonly Vector2 IPadPosition = new(2.7f, -4.0f);

    /// <summary>The floor ends at the outer faces of the widest field's side walls, so it never sticks out past them.</summary>
    public static readonly float FloorWidth = 2f * (MathF.Max(NormalPosition.X, MathF.Max(IphoneXPosition.X, IPadPosition.X)) + WallThickness);

    private const float CameraZ = 10f;
    private const int BackgroundOrder = -10;
    private const int WallOrder = -1;

    [KeptAcrossResets("pictures drawn once per process; every run draws the same")]
    private static readonly Lazy<Sprite> WallSprite = new(static () => Sprite.Solid("field-wall"));
    [KeptAcrossResets("pictures drawn once per process; every run draws the same")]
    private static readonly Lazy<Sprite> SkySprite = new(static () => BallSprites.Gradient("field-sky", Palette.Sky.Bottom, Palette.Sky.Top));

    public static void Register() => Scenes.Register(SceneNames.Gameplay, static _ => Build());

    private static void Build()
    {
        var camera = BuildCamera();
        BuildField();
        var balls = new GameObject("Balls");

        var spawnObject = new GameObject("BallSpawnManager");
        var spawner = spawnObject.AddComponent<BallSpawnManager>();
        spawnObject.AddComponent<BallDestroyer>();
        spawner.BallParent = balls.Transform;
        spawner.BallTemplates = [.. BallPrefabs.Templates];
        spawner.BallDataList = [.. BallCatalogue.Records];
        spawner.RainbowBallTemplate = BallPrefabs.Of(POT.Rainbow);
        spawner.PPBombTemplate = BallPrefabs.Of(POT.PPBomb);

        new GameObject("BallChainManager").AddComponent<BallChainManager>().ChainHiglightColors = [.. Palette.Field.ChainHighlights];
        new GameObject("LevelManager").AddComponent<LevelManager>();
        camera.Above = (RectTransform)HudBuilder.Build().Transform;
        camera.Below = ItemsBuilder.Build();
        GameplayPanelsBuilder.Build();
        CashPanelsBuilder.Build();

        // The field and the power-up bar use the whole window; the menu's banner would cover the bar.
        if (LavrelAds.instance is { } ads && ads.Exists())
        {
            ads.HideBanner();
        }
    }

    private static FieldCamera BuildCamera()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0, 0, CameraZ);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Palette.Sky.Bottom;

        var sky = new GameObject("Background", cameraObject.Transform);
        sky.Transform.LocalPosition = Vector3.Zero;
        var skyRenderer = sky.AddComponent<SpriteRenderer>();
        skyRenderer.Sprite = SkySprite.Value;
        skyRenderer.SortingOrder = BackgroundOrder;
        var fit = cameraObject.AddComponent<FieldCamera>();
        fit.Background = skyRenderer;
        return fit;
    }

    private static void BuildField()
    {
        var fieldObject = new GameObject("Boundries");
        var field = fieldObject.AddComponent<Boundries>();
        field.NormalPosition = NormalPosition;
        field.IphoneXPosition = IphoneXPosition;
        field.IPadPosition = IPadPosition;

        // Each wall's inner face sits at its object's position, so the wall vectors name the field's edges.
        var sideHeight = SideWallTop - SideWallBottom;
        var sideCentre = (SideWallTop + SideWallBottom) / 2f;
        field.Left = Wall(fieldObject, "Left", new Vector2(WallThickness, sideHeight), new Vector2(-WallThickness / 2f, sideCentre));
        field.Right = Wall(fieldObject, "Right", new Vector2(WallThickness, sideHeight), new Vector2(WallThickness / 2f, sideCentre));
        field.Bottom = Wall(fieldObject, "Bottom", new Vector2(FloorWidth, WallThickness), new Vector2(0f, -WallThickness / 2f));
    }

    private static GameObject Wall(GameObject field, string name, Vector2 size, Vector2 offset)
    {
        var wall = new GameObject(name, field.Transform);
        var box = wall.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Offset = offset;

        var visual = new GameObject("Visual", wall.Transform);
        visual.Transform.LocalPosition = new Vector3(offset, 0f);
        var sprite = WallSprite.Value;
        visual.Transform.LocalScale = new Vector3(size.X / sprite.WorldSize.X, size.Y / sprite.WorldSize.Y, 1f);
        var renderer = visual.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = Palette.Field.Wall;
        renderer.SortingOrder = WallOrder;
        return wall;
    }
}
