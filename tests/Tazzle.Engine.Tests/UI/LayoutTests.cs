/*
 * Checks how anchors, pivots, offsets and scale turn into screen rectangles, and how canvases
 * scale, sort and collect what they draw. Most tests build a small tree with the UiTest helpers,
 * change a property and compare ScreenRect with numbers worked out by hand. Screen coordinates
 * start at the bottom left with y pointing up, and local units become pixels through the canvas
 * scale factor. Tests that do not set a screen size count on 540 × 960, where that factor is 1.
 */
using System.Numerics;

namespace Tazzle.Engine.Tests.UI;

public sealed class LayoutTests : UiTest
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(540, 1170)]
    [InlineData(768, 1024)]
    public void RectsFollowAnchorsPivotsOffsetsAndScaleOnEachScreen(int w, int h)
    {
        Screen.SetSize(w, h);
        // Match 0.5 is the geometric mean of the width and height ratios.
        var s = MathF.Sqrt(w / 540f * (h / 960f));
        var canvas = MakeCanvas("Main");
        var root = canvas.RectTransform!;

        // Anchor and pivot are both at the top, so the top edge lies 50 units below the screen's
        // and the bottom edge 150 below, hence h - 150 * s.
        var pinnedTop = MakeRect("Top", root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(200, 100));
        var pinnedCorner = MakeRect("Corner", root, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-20, 30), new Vector2(80, 60));
        // The offsets move the corners inwards by 10 and 20 at the bottom left and by 30 and 40 at
        // the top right, which takes 40 units off the width and 60 off the height.
        var inset = MakeStretched("Inset", root, new Vector2(10, 20), new Vector2(-30, -40));
        var band = MakeRect("Band", root, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(-100, 80));
        // With the anchors now spread over the width, the size of -100 means 100 units less than
        // the parent. Position 50 with the pivot at the left leaves 50 units free on both sides.
        band.AnchorMax = new Vector2(1, 0.5f);

        var scaled = MakeRect("Scaled", root, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 400));
        scaled.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // The parent's scale halves this to 50 units. Its top right corner sits on the parent's,
        // 100 units from the screen's centre, so it starts at 50.
        var inScaled = MakeRect("InScaled", scaled, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(100, 100));
        var doubled = MakeStretched("Doubled", inScaled);
        // Doubling 50 units about the centre, which is 75 units out, gives 25 to 125. The scales
        // 0.5 and 2 cancel, so ScreenScale is back to the canvas factor.
        doubled.LocalScale = new Vector3(2, 2, 1);

        Assert.Equal(s, canvas.ScaleFactor, 4);
        AssertRect(new Rect(0, 0, w, h), root.ScreenRect);
        // Rect is in canvas units, so the pixel size is divided by the factor, and it is measured
        // from the pivot in the middle.
        AssertRect(new Rect(-w / s / 2, -h / s / 2, w / s, h / s), root.Rect);
        AssertRect(new Rect(w / 2f - 100 * s, h - 150 * s, 200 * s, 100 * s), pinnedTop.ScreenRect);
        AssertRect(new Rect(w - 100 * s, 30 * s, 80 * s, 60 * s), pinnedCorner.ScreenRect);
        AssertRect(new Rect(10 * s, 20 * s, w - 40 * s, h - 60 * s), inset.ScreenRect);
        AssertRect(new Rect(50 * s, h / 2f - 40 * s, w - 100 * s, 80 * s), band.ScreenRect);
        AssertRect(new Rect(w / 2f - 100 * s, h / 2f - 100 * s, 200 * s, 200 * s), scaled.ScreenRect);
        AssertRect(new Rect(w / 2f + 50 * s, h / 2f + 50 * s, 50 * s, 50 * s), inScaled.ScreenRect);
        AssertRect(new Rect(w / 2f + 25 * s, h / 2f + 25 * s, 100 * s, 100 * s), doubled.ScreenRect);
        Assert.Equal(new Vector2(s, s), doubled.ScreenScale);
    }

    /// <summary>
    /// The ratios are 768 / 540 = 1.4222 and 1024 / 960 = 1.0667. At match 0.25 the result is
    /// 1.4222^0.75 × 1.0667^0.25 = 1.3235, where a plain linear blend would give 1.3333. Expand
    /// takes the smaller ratio and Shrink the larger, whatever the match value.
    /// </summary>
    [Theory]
    [InlineData(0f, ScreenMatchMode.MatchWidthOrHeight, 768 / 540f)]
    [InlineData(1f, ScreenMatchMode.MatchWidthOrHeight, 1024 / 960f)]
    [InlineData(0.25f, ScreenMatchMode.MatchWidthOrHeight, 1.32355f)]
    [InlineData(0f, ScreenMatchMode.Expand, 1024 / 960f)]
    [InlineData(0f, ScreenMatchMode.Shrink, 768 / 540f)]
    public void ScaleFactorBlendsTheRatiosInLogSpace(float match, ScreenMatchMode mode, float expected)
    {
        Screen.SetSize(768, 1024);
        var scaler = MakeCanvas("Main", match: match).GetComponent<CanvasScaler>()!;
        scaler.ScreenMatchMode = mode;

        Assert.Equal(expected, scaler.ScaleFactor, 3);
    }

    [Fact]
    public void AnUnusableReferenceResolutionScalesByOne()
    {
        var scaler = MakeCanvas("Main").GetComponent<CanvasScaler>()!;
        // A zero reference has no usable ratio to the screen, so the factor must fall back to 1
        // instead of becoming infinite.
        scaler.ReferenceResolution = Vector2.Zero;

        Assert.Equal(1f, scaler.ScaleFactor);
    }

    [Fact]
    public void OffsetsAreTheCornersDerivedFromPositionSizeAndPivot()
    {
        var rect = MakeStretched("R", MakeCanvas("Main").RectTransform!);
        rect.Pivot = new Vector2(0.2f, 0.7f);
        rect.AnchoredPosition = new Vector2(5, 6);
        rect.SizeDelta = new Vector2(-10, -20);

        // OffsetMin is position - size × pivot: 5 + 10 × 0.2 = 7 and 6 + 20 × 0.7 = 20. OffsetMax
        // is position + size × (1 - pivot): 5 - 10 × 0.8 = -3 and 6 - 20 × 0.3 = 0.
        AssertVector(new Vector2(7, 20), rect.OffsetMin);
        AssertVector(new Vector2(-3, 0), rect.OffsetMax);

        // Moving one corner leaves the other where it was.
        rect.OffsetMin = new Vector2(10, 20);
        // The width becomes -3 - 10 = -13, and the position has to follow the pivot: 10 - 13 × 0.2
        // = 7.4.
        AssertVector(new Vector2(-13, -20), rect.SizeDelta);
        AssertVector(new Vector2(7.4f, 6), rect.AnchoredPosition);
        AssertVector(new Vector2(-3, 0), rect.OffsetMax);

        rect.OffsetMax = new Vector2(-5, -8);
        AssertVector(new Vector2(10, 20), rect.OffsetMin);
        AssertRect(new Rect(10, 20, 540 - 15, 960 - 28), rect.ScreenRect);
    }

    [Fact]
    public void LocalRectIsMeasuredFromThePivot()
    {
        var rect = MakeRect("R", MakeCanvas("Main").RectTransform!, new Vector2(0.5f), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(200, 100));

        // The pivot is at the middle of the top edge, so the rect reaches from y = -100 up to 0.
        AssertRect(new Rect(-100, -100, 200, 100), rect.Rect);
    }

    [Fact]
    public void CachedPlacementFollowsParentScreenAndScalerChanges()
    {
        var canvas = MakeCanvas("Main", match: 0);
        var parent = MakeRect("Parent", canvas.RectTransform!, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        var child = MakeRect("Child", parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        // Reading the rect before any change lets a cached placement form, so the later asserts
        // would expose a stale one. The changes add up from step to step.
        AssertRect(new Rect(170, 380, 10, 10), child.ScreenRect);

        parent.AnchoredPosition = new Vector2(100, 0);
        AssertRect(new Rect(270, 380, 10, 10), child.ScreenRect);

        Screen.SetSize(1080, 1920);
        // Match 0 scales by width alone, so the factor is 2: x = 540 + (100 - 100) × 2 and y = 960
        // - 100 × 2.
        AssertRect(new Rect(540, 760, 20, 20), child.ScreenRect);

        canvas.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(1080, 1920);
        // The reference now equals the screen, so the factor drops to 1 and the child returns to
        // 10 pixels.
        AssertRect(new Rect(540, 860, 10, 10), child.ScreenRect);

        parent.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // The parent's centre stays at (640, 960) while its half size shrinks to 50, which moves
        // its corner, and the child with it, to (590, 910).
        AssertRect(new Rect(590, 910, 5, 5), child.ScreenRect);
    }

    [Fact]
    public void ACanvasWithAScreenArea_LaysOutAndScalesInIt_AndFollowsItsChanges()
    {
        Screen.SetSize(1280, 720);
        var canvas = MakeCanvas("Main");
        canvas.GetComponent<CanvasScaler>()!.ScreenMatchMode = ScreenMatchMode.Expand;
        var corner = MakeRect("Corner", canvas.RectTransform!, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(100, 50));

        canvas.ScreenArea = new Rect(370, 0, 540, 720);

        // 540 × 720 pixels hold the 540 × 960 reference at 0.75 pixels a unit.
        Assert.Equal(0.75f, canvas.ScaleFactor, 4);
        AssertRect(new Rect(370, 0, 540, 720), canvas.RectTransform!.ScreenRect);
        AssertRect(new Rect(910 - 75, 720 - 37.5f, 75, 37.5f), corner.ScreenRect);

        // Without an area the whole screen counts again. Its height still limits the factor to
        // 0.75, so the move of the corner to the window's right edge is what shows the change.
        canvas.ScreenArea = null;
        Assert.Equal(0.75f, canvas.ScaleFactor, 4);
        AssertRect(new Rect(1280 - 75, 720 - 37.5f, 75, 37.5f), corner.ScreenRect);
    }

    [Fact]
    public void SafeInsets_KeepTheirEdgesThroughAResize_UntilARectIsSet()
    {
        // The insets are given as left, top, right, bottom: the width is 540 - 10 = 530, the
        // height 960 - 44 - 34 = 882, and y starts at 34.
        Screen.SetSafeInsets(0, 44, 10, 34);
        Assert.Equal(new Rect(0, 34, 530, 882), Screen.SafeArea);

        Screen.SetSize(1280, 720);
        Assert.Equal(new Rect(0, 34, 1270, 642), Screen.SafeArea);

        Screen.SafeArea = new Rect(5, 5, 100, 100);
        Assert.Equal(new Rect(5, 5, 100, 100), Screen.SafeArea);
    }

    [Fact]
    public void ARootWithoutACanvasFillsTheScreenUnscaled()
    {
        Screen.SetSize(1080, 1920);
        // A canvas made by the helper would scale by 2 on this screen. Without one, a unit stays a
        // pixel, so the child keeps its 100 × 50.
        var root = (RectTransform)GameObject.Create<RectTransform>("Loose").Transform;
        var child = MakeRect("Child", root, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(100, 50));

        AssertRect(new Rect(0, 0, 1080, 1920), root.ScreenRect);
        AssertRect(new Rect(980, 1870, 100, 50), child.ScreenRect);
    }

    [Fact]
    public void ActiveCanvasesSortByOrderThenCreation()
    {
        var a = MakeCanvas("A", 5);
        var b = MakeCanvas("B", 0);
        var c = MakeCanvas("C", 5);
        // A and C share order 5, so the earlier created A comes first.
        Assert.Equal(["B", "A", "C"], Canvas.Active.Select(x => x.Name));

        a.GameObject.SetActive(false);
        b.SortingOrder = 10;
        Assert.Equal(["C", "B"], Canvas.Active.Select(x => x.Name));

        a.GameObject.SetActive(true);
        Objects.Destroy(c.GameObject);
        Frames(1);
        Assert.Equal(["A", "B"], Canvas.Active.Select(x => x.Name));
    }

    [Fact]
    public void GraphicsAreCollectedInDrawOrderWithoutNestedCanvases()
    {
        var canvas = MakeCanvas("Main");
        var back = MakePanel("Back", canvas.Transform);
        var front = MakePanel("Front", canvas.Transform);
        // Inner is created after Front but belongs to Back, so it is drawn before Front: a parent
        // comes first, then its children, then the next sibling.
        var inner = MakePanel("Inner", back.Transform);
        var hidden = MakePanel("Hidden", front.Transform);
        hidden.GameObject.SetActive(false);
        var disabled = MakePanel("Disabled", front.Transform);
        disabled.Enabled = false;
        var nested = MakePanel("Nested", front.Transform);
        // The canvas added here takes this panel and what is below it out of Main's list. They are
        // collected through the nested canvas instead.
        nested.AddComponent<Canvas>().SortingOrder = 3;
        MakePanel("InNested", nested.Transform);

        var drawn = new List<Graphic>();
        canvas.CollectGraphics(drawn);
        Assert.Equal(["Back", "Inner", "Front"], drawn.Select(g => g.Name));

        drawn.Clear();
        nested.GetComponent<Canvas>()!.CollectGraphics(drawn);
        Assert.Equal(["Nested", "InNested"], drawn.Select(g => g.Name));
    }

    [Fact]
    public void EffectiveAlphaMultipliesEveryEnabledGroupAbove()
    {
        var canvas = MakeCanvas("Main");
        var panel = MakePanel("Panel", canvas.Transform);
        var outer = panel.AddComponent<CanvasGroup>();
        outer.Alpha = 0.5f;
        var inner = MakeStretched("Inner", panel.Transform).GameObject.AddComponent<CanvasGroup>();
        inner.Alpha = 0.5f;
        var image = inner.AddComponent<Image>();
        image.Color = Color.White.WithAlpha(0.8f);
        image.Tint = new Color(0.5f, 1, 1, 0.5f);

        // Both groups and the colour multiply: 0.5 × 0.5 × 0.8 = 0.2. The tint's alpha is left out
        // here and enters in DrawColor, giving 0.1.
        Assert.Equal(0.2f, image.EffectiveAlpha, 4);
        Assert.Equal(new Color(0.5f, 1, 1, 0.1f), image.DrawColor);

        outer.Enabled = false;
        Assert.Equal(0.4f, image.EffectiveAlpha, 4);
    }

    /// <summary>
    /// Compares with a small tolerance, because values such as 7.4 come out of float arithmetic and
    /// need not match exactly.
    /// </summary>
    private static void AssertVector(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
