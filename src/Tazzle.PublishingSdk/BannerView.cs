using System.Numerics;
using Tazzle.Engine;

namespace Tazzle.PublishingSdk;

/// <summary>
/// A strip across the bottom (or top) of the window while the banner is shown, at the edge of the safe area, so no
/// notch or rounded corner of the device cuts it. It is drawn only and takes no presses, so it never hides the game's
/// own buttons.
/// </summary>
public sealed class BannerView : Component, ILayoutFitter
{
    public const string ObjectName = "PublishingBanner";
    public const float Height = 60;

    private static readonly Color StripColor = new(0.12f, 0.14f, 0.2f, 0.95f);

    private RectTransform strip = null!;
    private BannerPosition position;

    public BannerPosition Position
    {
        get => position;
        internal set
        {
            position = value;
            var y = value == BannerPosition.TopCenter ? 1f : 0f;
            strip.AnchorMin = new Vector2(0, y);
            strip.AnchorMax = new Vector2(1, y);
            strip.Pivot = new Vector2(0.5f, y);
            Fit();
        }
    }

    /// <summary>The strip's rect, for checks of where it is drawn.</summary>
    public RectTransform Strip => strip;

    /// <summary>Moves the strip in from its edge by that edge's safe-area inset.</summary>
    public void Fit()
    {
        if (strip.Parent is not RectTransform canvas)
        {
            return;
        }

        var safe = Screen.SafeArea;
        var k = canvas.UnitsPerPixel.Y;
        var inset = position == BannerPosition.TopCenter ? -(Screen.Height - safe.YMax) : safe.Y;
        strip.AnchoredPosition = new Vector2(0, k * inset);
    }

    internal static BannerView Create(BannerPosition position)
    {
        var root = SdkUi.Canvas(ObjectName, SdkUi.BannerSortingOrder);
        var view = root.GameObject.AddComponent<BannerView>();
        view.strip = UiKit.Element("Strip", root, Vector2.Zero, Vector2.Zero, new Vector2(0, Height), Vector2.Zero);
        UiKit.Picture(view.strip, null, StripColor).RaycastTarget = false;
        UiKit.Label(UiKit.Stretched("Label", view.strip), "Advertisement", 22, Color.White);
        view.Position = position;
        return view;
    }

    protected override void OnEnable() => Canvas.AddFitter(this);

    protected override void OnDisable() => Canvas.RemoveFitter(this);
}
