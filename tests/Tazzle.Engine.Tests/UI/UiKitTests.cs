/*
 * Checks the UiKit helpers that build canvases, elements, pictures, labels and buttons in code.
 * The tests create a small tree through the helpers and then look at the resulting components or
 * press the screen. Expected rectangles assume a 540 × 960 screen at a scale of 1.
 */
using System.Numerics;

namespace Tazzle.Engine.Tests.UI;

public sealed class UiKitTests : UiTest
{
    /// <summary>
    /// Element places the centre, not a corner: TopRight has its centre at (540 - 70, 960 - 44),
    /// and half its size is taken off to get the lower left corner. Strip is centred 80 above the
    /// middle, and its zero width adds nothing to the full span of its anchors.
    /// </summary>
    public static TheoryData<string, Rect> Placements => new()
    {
        { "TopRight", new Rect(540 - 70 - 55, 960 - 44 - 28, 110, 56) },
        { "Strip", new Rect(0, 480 + 80 - 40, 540, 80) },
        { "Inset", new Rect(10, 10, 520, 940) },
        { "Full", new Rect(0, 0, 540, 960) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void ElementsArePlacedByAnchorsSizeAndPosition(string name, Rect expected)
    {
        var canvas = UiKit.Canvas("Main", 0);
        UiKit.Element("TopRight", canvas, Vector2.One, new Vector2(110, 56), new Vector2(-70, -44));
        UiKit.Element("Strip", canvas, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 80), new Vector2(0, 80));
        UiKit.Stretched("Inset", canvas, 10f);
        UiKit.Stretched("Full", canvas);

        AssertRect(expected, UiQuery.Find("Main/" + name)!.GetComponent<RectTransform>()!.ScreenRect);
    }

    [Fact]
    public void ACanvasFitterWakesWithTheScalerAlreadyInPlace()
    {
        // The fitter reads the scaler in Awake, so the helper must add the scaler first or that
        // call would fail on null.
        var canvas = UiKit.Canvas<HalfHeightFitter>("Fitted", 5);

        var scaler = canvas.GameObject.GetComponent<CanvasScaler>()!;
        Assert.Equal(5, canvas.GameObject.GetComponent<Canvas>()!.SortingOrder);
        Assert.NotNull(canvas.GameObject.GetComponent<HalfHeightFitter>());
        Assert.Equal(0.5f, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void OnlyASimplePictureOfASpriteKeepsItsAspect()
    {
        var canvas = UiKit.Canvas("Main", 0);
        var sprite = Sprite.Generate("dot", 4, 2, static (_, _) => Color.White);

        // The aspect is kept when there is a sprite and it is not sliced. The sliced and
        // sprite-less pictures below each break one of these conditions.
        var simple = UiKit.Picture(UiKit.Stretched("Simple", canvas), sprite, Color.Grey);
        var sliced = UiKit.Picture(UiKit.Stretched("Sliced", canvas), sprite, Color.Grey, sliced: true);
        var plain = UiKit.Picture(UiKit.Stretched("Plain", canvas), null, Color.Grey);

        Assert.Equal((ImageType.Simple, true, Color.Grey), (simple.ImageType, simple.PreserveAspect, simple.Color));
        Assert.Equal((ImageType.Sliced, false), (sliced.ImageType, sliced.PreserveAspect));
        Assert.Equal((ImageType.Simple, false), (plain.ImageType, plain.PreserveAspect));
    }

    [Fact]
    public void APressOnAButtonsLabelReachesTheButton()
    {
        var canvas = UiKit.Canvas("Main", 0);
        var clicks = 0;
        var face = UiKit.Picture(UiKit.Element("Play", canvas, new Vector2(0.5f), new Vector2(200, 80)), null, Color.Grey);
        var button = UiKit.Button(face, () => clicks++);
        var label = UiKit.Label(UiKit.Stretched("Label", face.RectTransform), "PLAY", 30, Color.White, bold: true);

        // This is the middle of the screen, where the label is stretched over the face. The press
        // reaches the button because the label is no raycast target.
        Press(new Vector2(270, 480));

        Assert.Equal(1, clicks);
        Assert.Same(face, button.TargetGraphic);
        Assert.False(label.RaycastTarget);
        Assert.Equal(("PLAY", 30, true, TextAnchor.MiddleCenter), (label.Content, label.FontSize, label.Bold, label.Alignment));
    }

    private sealed class HalfHeightFitter : Component
    {
        /// <summary>
        /// Overrides the match as soon as the component wakes, so the test can tell that the scaler
        /// was there and that its value was not overwritten afterwards.
        /// </summary>
        protected internal override void Awake() => GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 0.5f;
    }
}
