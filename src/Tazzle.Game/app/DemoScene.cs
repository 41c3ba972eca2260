/*
 * Registers a self-contained scene whose objects are all made in code: a camera, an open-topped
 * box, a dropper and a small panel with a button. Loading the scene runs Build, which makes the
 * sprites first, since the walls and the dropper use them, and the dropper before the UI, since
 * the button's listener captures it. From then on the dropper's Update does the work, turning a
 * count of pending balls into physics bodies at a fixed pace. The button only raises that count,
 * so clicks and frames meet in this one number.
 */
using System.Numerics;

namespace Tazzle.App;

/// <summary>
/// A small scene that exercises the engine end to end (physics, sprites, world text, UI, tweens, sound)
/// while the game's own scenes are being built.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    private const float FieldHalfWidth = 2.6f;
    private const float FloorY = -4.2f;
    /// <summary>
    /// Balls one dropper may create in its lifetime. Four times this number also caps the pending
    /// count.
    /// </summary>
    private const int MaxBalls = 40;

    private static readonly Color[] Palette =
    [
        Color.FromHex("#F4E04D"), Color.FromHex("#F29E4C"), Color.FromHex("#E4572E"), Color.FromHex("#76B041"),
        Color.FromHex("#17BEBB"), Color.FromHex("#2E86AB"), Color.FromHex("#A23B72"), Color.FromHex("#3B1F2B"),
    ];

    public static void Register() => Scenes.Register(Name, _ => Build());

    private static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 0, 10);
        camera.AddComponent<Camera>().OrthographicSize = 5f;

        // One grey disc serves every ball; each renderer tints it with its own palette colour.
        var disc = Sprite.Generate("demo-disc", 64, 64, Shade, 64f);
        var white = Sprite.Solid("demo-white");
        // Each wall is 0.2 thick and centred 0.1 outside the field, so its inner face lies on the
        // field's edge: centre -2.7, face -2.6. The floor is 0.4 wider than the field, which
        // carries it under both walls.
        Wall("Left", new Vector2(-FieldHalfWidth - 0.1f, 0), new Vector2(0.2f, 10f), white);
        Wall("Right", new Vector2(FieldHalfWidth + 0.1f, 0), new Vector2(0.2f, 10f), white);
        Wall("Bottom", new Vector2(0, FloorY - 0.1f), new Vector2(FieldHalfWidth * 2 + 0.4f, 0.2f), white);

        var dropper = new GameObject("Dropper").AddComponent<DemoDropper>();
        dropper.Disc = disc;

        BuildUi(dropper);
    }

    private static Color Shade(float u, float v)
    {
        // Doubling the distance makes d 0 at the centre and 1 where the circle meets the sprite's
        // sides; the corners lie beyond 1 and stay clear.
        var d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f)) * 2f;
        if (d > 1f)
        {
            return Color.Clear;
        }

        // Brightness is 1 at a spot off the centre and falls with distance from it, to about 0.94
        // at the centre itself.
        var light = 1f - 0.35f * Vector2.Distance(new Vector2(u, v), new Vector2(0.38f, 0.64f));
        var rim = d > 0.86f ? 0.7f : 1f;
        // The disc's radius is 32 pixels, so (1 - d) * 32 is the distance to the rim in pixels.
        // Alpha therefore fades over the last pixel only, which smooths the outline: d = 0.984
        // gives about 0.5.
        var edge = Math.Clamp((1f - d) * 32f, 0f, 1f);
        return new Color(light * rim, light * rim, light * rim, edge);
    }

    private static void Wall(string name, Vector2 position, Vector2 size, Sprite sprite)
    {
        var wall = new GameObject(name);
        wall.Transform.Position = new Vector3(position, 0);
        wall.AddComponent<BoxCollider2D>().Size = size;
        var renderer = wall.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = new Color(0.35f, 0.4f, 0.55f);
        wall.Transform.LocalScale = new Vector3(size.X / sprite.WorldSize.X, size.Y / sprite.WorldSize.Y, 1);
    }

    private static void BuildUi(DemoDropper dropper)
    {
        var canvasObject = GameObject.Create<RectTransform>("DemoCanvas");
        canvasObject.AddComponent<Canvas>().SortingOrder = 10;
        canvasObject.AddComponent<CanvasScaler>();

        var panel = GameObject.Create<RectTransform>("Panel", canvasObject.Transform);
        var panelRect = (RectTransform)panel.Transform;
        // Anchors and pivot share the top centre, so the panel hangs 24 units below the top edge
        // and SizeDelta is its actual size.
        panelRect.AnchorMin = panelRect.AnchorMax = new Vector2(0.5f, 1f);
        panelRect.Pivot = new Vector2(0.5f, 1f);
        panelRect.SizeDelta = new Vector2(460, 150);
        panelRect.AnchoredPosition = new Vector2(0, -24);
        panel.AddComponent<Image>().Color = new Color(0.12f, 0.14f, 0.22f, 0.9f);
        // The small starting scale must be set before the tween, which grows the panel from there
        // and overshoots 1 briefly before settling.
        panel.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
        panel.Transform.ScaleTo(1f, 0.6f).SetEase(Ease.OutBack);

        var title = GameObject.Create<RectTransform>("Title", panel.Transform);
        var titleRect = (RectTransform)title.Transform;
        // The title stretches over the panel's upper half, less its insets: 428 by 67 units of the
        // 460 by 150. The button's anchor sits in the half left free.
        titleRect.AnchorMin = new Vector2(0, 0.5f);
        titleRect.AnchorMax = new Vector2(1, 1);
        titleRect.OffsetMin = new Vector2(16, 0);
        titleRect.OffsetMax = new Vector2(-16, -8);
        var titleText = title.AddComponent<Text>();
        titleText.Content = "Tazzle: equal balls that touch form chains";
        titleText.FontSize = 22;
        titleText.Color = Color.White;
        titleText.Alignment = TextAnchor.MiddleCenter;

        var button = GameObject.Create<RectTransform>("Drop", panel.Transform);
        var buttonRect = (RectTransform)button.Transform;
        buttonRect.AnchorMin = buttonRect.AnchorMax = new Vector2(0.5f, 0.25f);
        buttonRect.SizeDelta = new Vector2(200, 52);
        var buttonImage = button.AddComponent<Image>();
        buttonImage.Color = Color.FromHex("#F29E4C");
        var b = button.AddComponent<Button>();
        b.TargetGraphic = buttonImage;

        var label = GameObject.Create<RectTransform>("Label", button.Transform);
        var labelRect = (RectTransform)label.Transform;
        labelRect.AnchorMin = Vector2.Zero;
        labelRect.AnchorMax = Vector2.One;
        labelRect.OffsetMin = labelRect.OffsetMax = Vector2.Zero;
        var labelText = label.AddComponent<Text>();
        labelText.Content = "Drop 10 balls";
        labelText.FontSize = 22;
        labelText.Bold = true;
        labelText.Color = Color.FromHex("#1B1B2F");
        labelText.Alignment = TextAnchor.MiddleCenter;

        var click = SoundSynth.Tone("demo-click", 880f, 440f, 0.12f, Waveform.Triangle, 0.5f, decay: 18f);
        var audio = canvasObject.AddComponent<AudioSource>();
        b.OnClick.AddListener(() =>
        {
            audio.PlayOneShot(click);
            dropper.Drop(10);
            button.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
            button.Transform.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack);
            RunStats.Add("demoClicks");
        });
    }

    /// <summary>Drops numbered balls into the box a few at a time.</summary>
    private sealed class DemoDropper : Component
    {
        private int pending = 24;
        private int dropped;
        private float untilNext;

        public Sprite Disc { get; set; } = null!;

        /// <summary>
        /// Requests add up while earlier balls are still waiting, and stop adding at 160.
        /// </summary>
        public void Drop(int count) => pending = Math.Min(pending + count, MaxBalls * 4);

        protected override void Update()
        {
            // The timer keeps falling while nothing is pending, so after a pause the first ball of
            // a new request comes at the next update.
            untilNext -= Time.DeltaTime;
            if (pending <= 0 || untilNext > 0)
            {
                return;
            }

            untilNext = 0.15f;
            pending--;
            // A request is used up even when no ball may be made, so the queue still drains at the
            // limit. The first 24 and two clicks ask for 44 balls; the last 4 create nothing.
            if (dropped >= MaxBalls)
            {
                return;
            }

            dropped++;
            var k = Random.Range(0, 4);
            // k drives value, size, mass and colour together: k = 3 gives 16, size 0.91 and mass
            // 4.
            var value = 2 << k;
            var ball = new GameObject($"Ball {value}");
            var size = 0.55f + 0.12f * k;
            // The margin is a whole ball width, not half, so a ball starts clear of the walls: at
            // size 0.91 its centre stays within 1.69 of the middle.
            ball.Transform.Position = new Vector3(Random.Range(-FieldHalfWidth + size, FieldHalfWidth - size), 4.5f, 0);
            ball.Transform.LocalScale = new Vector3(size, size, 1);
            var body = ball.AddComponent<Rigidbody2D>();
            body.Mass = 1f + k;
            ball.AddComponent<CircleCollider2D>().Radius = 0.5f;
            var sprite = ball.AddComponent<SpriteRenderer>();
            sprite.Sprite = Disc;
            sprite.Color = Palette[k];
            var text = new GameObject("Value", ball.Transform).AddComponent<TextMesh>();
            text.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            text.CharacterSize = 0.45f;
            text.SortingOrder = 1;
            // Dark digits on light balls and white on dark ones keep the value readable.
            text.Color = Palette[k].Luminance > 0.5f ? Color.FromHex("#1B1B2F") : Color.White;
        }
    }
}
