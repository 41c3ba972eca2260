using System.Numerics;
using Tazzle.Content.Art;
using static Tazzle.Content.Art.Shapes;

namespace Tazzle.UI.Sound;

/// <summary>The on/off button for effect sounds: a speaker with waves while effects are on, crossed out while off; every such button follows every switch.</summary>
public sealed class SfxButton : Component
{
    public const float DefaultSize = 76f;

    [KeptAcrossResets("pictures drawn once per process; every run draws the same")]
    private static readonly Lazy<Sprite> OnSprite = new(() => Draw("icon-sfx-on", MenuArt.IconPixels, p => Speaker(p, on: true)));
    [KeptAcrossResets("pictures drawn once per process; every run draws the same")]
    private static readonly Lazy<Sprite> OffSprite = new(() => Draw("icon-sfx-off", MenuArt.IconPixels, p => Speaker(p, on: false)));

    /// <summary>The two icons, for making them ahead.</summary>
    internal static IReadOnlyList<Sprite> Icons => [OnSprite.Value, OffSprite.Value];

    public GameObject? SfxOn;
    public GameObject? SfxOff;

    /// <summary>A round button of <paramref name="size"/> under <paramref name="parent"/>, anchored at <paramref name="anchor"/>; place it with the returned rect.</summary>
    public static SfxButton Create(Transform parent, Vector2 anchor, float size = DefaultSize) => Objects.Build(() =>
    {
        var rect = UiKit.Element("SfxButton", parent, anchor, new Vector2(size));
        var face = UiKit.Picture(rect, MenuArt.Button, Palette.Menu.ButtonViolet, sliced: true);
        var button = rect.GameObject.AddComponent<SfxButton>();
        UiKit.Button(face, button.OnButtonClick);
        button.SfxOn = Icon("On", rect, OnSprite.Value);
        button.SfxOff = Icon("Off", rect, OffSprite.Value);
        return button;
    });

    public void OnButtonClick()
    {
        SoundManager.IsSfx = !SoundManager.IsSfx;
        SoundPlayer.PlayClickSound();
    }

    // Another button (the menu's and the options panel's) may switch effects while this one is on screen.
    protected override void OnEnable()
    {
        SoundManager.SfxChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable() => SoundManager.SfxChanged -= Refresh;

    private void Refresh()
    {
        var on = SoundManager.IsSfx;
        SfxOn?.SetActive(on);
        SfxOff?.SetActive(!on);
    }

    private static GameObject Icon(string name, RectTransform button, Sprite sprite)
    {
        var rect = UiKit.Stretched(name, button, button.SizeDelta.X * 0.18f);
        UiKit.Picture(rect, sprite, Color.White);
        return rect.GameObject;
    }

    private static Color Speaker(Vector2 p, bool on)
    {
        var box = RoundBox(p, new Vector2(-26, 0), new Vector2(8, 11), 2f);
        var cone = Polygon(p, new Vector2(-20, -11), new Vector2(-2, -28), new Vector2(-2, 28), new Vector2(-20, 11)) - 1f;
        var body = MathF.Min(box, cone);
        var marks = on
            ? MathF.Min(Arc(p, new Vector2(-4, 0), 16f, 6f, 0.9f), Arc(p, new Vector2(-4, 0), 30f, 6f, 0.9f))
            : MathF.Min(Segment(p, new Vector2(10, -14), new Vector2(36, 14), 7f), Segment(p, new Vector2(10, 14), new Vector2(36, -14), 7f));
        return Color.White.WithAlpha(Coverage(MathF.Min(body, marks)));
    }
}
