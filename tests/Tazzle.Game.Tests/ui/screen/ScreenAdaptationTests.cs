/*
 * Checks how the UI fits itself to window size, shape and safe area, and how buttons slide in.
 * Tests set the window through Env, build a small canvas with the component under test, step
 * frames where a change has to be noticed, and compare the result with exact numbers. ScaleCanvas
 * tunes the canvas scaler, SetScaleObject applies a stored layout per screen class, and
 * PinToSafeArea and FillWindow fit a rect to the safe area or the whole window. The Build helpers
 * at the end supply the authored starting values that the assertions refer back to.
 */
using System.Numerics;
using Tazzle.Engine;
using Tazzle.UI.Screen;
using EngineScreen = Tazzle.Engine.Screen;

namespace Tazzle.Game.Tests.UI.Screen;

public sealed class ScreenAdaptationTests : UiTest
{
    /// <summary>
    /// The size canvases are authored for; the Normal and IphoneX classes are expected to keep it,
    /// while Ipad replaces it.
    /// </summary>
    private static readonly Vector2 AuthoredReference = new(1080, 1920);

    /// <summary>
    /// Height over width decides the class, and two components work it out separately. 1500/1000 is
    /// exactly 1.5, where the canvas says Ipad but the element says Normal; 1499 is Ipad for both.
    /// 1800/1000 is still Normal for both, and 1801 tips over to IphoneX.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, "Normal", ScreenCodes.Normal)]
    [InlineData(1080, 2340, "IphoneX", ScreenCodes.IphoneX)]
    [InlineData(1536, 2048, "Ipad", ScreenCodes.Ipad)]
    [InlineData(1000, 1500, "Ipad", ScreenCodes.Normal)]
    [InlineData(1000, 1800, "Normal", ScreenCodes.Normal)]
    [InlineData(1000, 1801, "IphoneX", ScreenCodes.IphoneX)]
    [InlineData(1000, 1499, "Ipad", ScreenCodes.Ipad)]
    public void ScreenClasses_AgreeExceptAtExactlyOnePointFive(int width, int height, string canvasLabel, ScreenCodes code)
    {
        Env.Resize(width, height);

        var scaler = BuildScaledCanvas(out var scaleCanvas);
        var element = BuildScaledElement(out _);

        Assert.Equal(canvasLabel, scaleCanvas.CurrentDetectedDevice);
        // Tuning expected of the canvas, chosen by its own label and not by the element's code,
        // since the two differ at 1.5.
        var expected = canvasLabel switch
        {
            "Ipad" => (new Vector2(800, 1400), ScreenMatchMode.MatchWidthOrHeight, 1f),
            "IphoneX" => (AuthoredReference, ScreenMatchMode.Expand, 0.181f),
            _ => (AuthoredReference, ScreenMatchMode.Expand, 0.5f),
        };
        Assert.Equal(expected, (scaler.ReferenceResolution, scaler.ScreenMatchMode, scaler.MatchWidthOrHeight));
        Assert.Equal(Layout(code).Scale, element.LocalScale);
        Assert.Equal(code, element.GetComponent<SetScaleObject>()!.GetCurrentScreenType());
    }

    [Fact]
    public void ScaleCanvas_FollowsTheWindowToAnotherClassAndBack_FromTheAuthoredValues()
    {
        Env.Resize(1080, 1920);
        var scaler = BuildScaledCanvas(out var scaleCanvas);
        var canvas = scaler.GetComponent<Canvas>()!;

        Env.Resize(1536, 2048);
        Frames(1);
        // This class overwrites all three scaler values, so the later steps show whether the
        // authored ones were remembered.
        Assert.Equal(("Ipad", new Vector2(800, 1400), ScreenMatchMode.MatchWidthOrHeight, 1f), Tuning());

        Env.Resize(1920, 1080);
        Frames(1);
        // A wide window is narrowed to three quarters of its height: 1080 * 0.75 = 810, centred at
        // (1920 - 810) / 2 = 555.
        Assert.Equal(new Rect(555, 0, 810, 1080), canvas.ScreenArea);

        Env.Resize(1080, 2340);
        Frames(1);
        Assert.Equal(("IphoneX", AuthoredReference, ScreenMatchMode.Expand, 0.181f), Tuning());

        Env.Resize(1080, 1920);
        Frames(1);
        // Expand and 0.5 are the values BuildScaledCanvas authored, so they have to come back
        // after two other classes.
        Assert.Equal(("Normal", AuthoredReference, ScreenMatchMode.Expand, 0.5f), Tuning());
        Assert.Equal(new Rect(0, 0, 1080, 1920), canvas.ScreenArea);

        (string, Vector2, ScreenMatchMode, float) Tuning() =>
            (scaleCanvas.CurrentDetectedDevice, scaler.ReferenceResolution, scaler.ScreenMatchMode, scaler.MatchWidthOrHeight);
    }

    /// <summary>
    /// The frame is at most three quarters as wide as the safe area is high, and y counts from the
    /// bottom. At 1280x720 that gives 540, starting at 370. At 540x960 with insets 44 and 34 the
    /// height is 882, whose limit of 661.5 exceeds 540, so the width stays. With left 100 and top
    /// 20 the area is 1180x700, the width 525, and the start 100 + 327.5, expected as 427 in whole
    /// pixels.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0, 0, 0, 0, 0, 0, 1080, 1920)]
    [InlineData(1536, 2048, 0, 0, 0, 0, 0, 0, 1536, 2048)]
    [InlineData(1280, 720, 0, 0, 0, 0, 370, 0, 540, 720)]
    [InlineData(900, 600, 0, 0, 0, 0, 225, 0, 450, 600)]
    [InlineData(540, 960, 0, 44, 0, 34, 0, 34, 540, 882)]
    [InlineData(1280, 720, 100, 20, 0, 0, 427, 0, 525, 700)]
    public void TheFrame_IsTheSafeArea_NarrowedToAnUprightTabletAndCentred(int w, int h, int left, int top, int right, int bottom, float x, float y, float fw, float fh)
    {
        Env.Resize(w, h);
        Env.SetSafeInsets(left, top, right, bottom);

        Assert.Equal(new Rect(x, y, fw, fh), ScreenFrame.Current);
    }

    [Fact]
    public void OnAFramedCanvas_APinnedElementNeedsNoInsets_AndAFilledOneReachesTheWindowsEdges()
    {
        Env.Resize(1280, 720);
        Env.SetSafeInsets(0, 40, 0, 0);
        var (pinned, filled) = Objects.Build(() =>
        {
            var canvas = BuildCanvas(new Vector2(540, 960));
            canvas.GetComponent<CanvasScaler>()!.ScreenMatchMode = ScreenMatchMode.Expand;
            canvas.AddComponent<ScaleCanvas>();
            var p = Stretched("Safe", canvas.Transform);
            p.AddComponent<PinToSafeArea>();
            var f = Stretched("Shade", canvas.Transform);
            f.AddComponent<FillWindow>();
            return (p, f);
        });
        Frames(1);
        // The top inset leaves 680 of 720 pixels, so the frame is 680 * 0.75 = 510 wide and starts
        // at (1280 - 510) / 2 = 385.
        Assert.Equal(new Rect(385, 0, 510, 680), pinned.ScreenRect);
        AssertRectClose(new Rect(0, 0, 1280, 720), filled.ScreenRect);

        Env.Resize(540, 960);
        Frames(1);
        // The inset of 40 stays in force through the resize: 960 - 40 = 920. The width limit of
        // 690 is now wider than the window, so nothing is cut from the sides.
        Assert.Equal(new Rect(0, 0, 540, 920), pinned.ScreenRect);
        AssertRectClose(new Rect(0, 0, 540, 960), filled.ScreenRect);
    }

    [Fact]
    public void FittersInactiveThroughAResize_FitTheMomentTheyBecomeActive()
    {
        // Height over width is 1.78 here, the Normal class, so the move to Ipad below is a real
        // change for the hidden objects.
        Env.Resize(540, 960);
        var (canvas, pinned, filled, scaled) = Objects.Build(() =>
        {
            var c = BuildCanvas(new Vector2(540, 960));
            c.GetComponent<CanvasScaler>()!.ScreenMatchMode = ScreenMatchMode.Expand;
            c.AddComponent<ScaleCanvas>();
            var p = Stretched("Safe", c.Transform);
            p.AddComponent<PinToSafeArea>();
            var f = Stretched("Shade", c.Transform);
            f.AddComponent<FillWindow>();
            var s = (RectTransform)GameObject.Create<RectTransform>("Element", c.Transform).Transform;
            var so = s.AddComponent<SetScaleObject>();
            so.iPad = Layout(ScreenCodes.Ipad);
            so.normal = Layout(ScreenCodes.Normal);
            return (c, p, f, s);
        });
        var other = BuildScaledCanvas(out var otherFit);
        // Lets the fitters settle at the first size, so what they hold while hidden is out of date
        // after the resize.
        Frames(1);
        GameObject[] hidden = [pinned.GameObject, filled.GameObject, scaled.GameObject, other.GameObject];
        foreach (var go in hidden)
        {
            go.SetActive(false);
        }

        Env.Resize(1280, 720);
        Env.SetSafeInsets(0, 40, 0, 0);
        Frames(1);
        // The canvas that stayed active has followed the resize, so only the hidden objects are
        // behind.
        Assert.Equal(new Rect(385, 0, 510, 680), canvas.GetComponent<Canvas>()!.ScreenArea);
        foreach (var go in hidden)
        {
            go.SetActive(true);
        }

        // No frame is stepped after the activation: a fit that waited for the next update would
        // fail here, and a player would see one wrong frame.
        Assert.Equal(new Rect(385, 0, 510, 680), pinned.ScreenRect);
        AssertRectClose(new Rect(0, 0, 1280, 720), filled.ScreenRect);
        Assert.Equal(Layout(ScreenCodes.Ipad).Scale, scaled.LocalScale);
        Assert.Equal("Ipad", otherFit.CurrentDetectedDevice);
    }

    [Fact]
    public void SetScaleObject_AppliesEveryRecordField()
    {
        Env.Resize(1080, 2340);

        // No frame is stepped and Apply is not called, so the layout has to be in place as soon as
        // the element is built.
        var element = BuildScaledElement(out _);

        var record = Layout(ScreenCodes.IphoneX);
        Assert.Equal(record.Scale, element.LocalScale);
        Assert.Equal(record.Pivot, element.Pivot);
        Assert.Equal(record.OffsetMin, element.OffsetMin);
        Assert.Equal(record.OffsetMax, element.OffsetMax);
        Assert.Equal(record.AnchorMin, element.AnchorMin);
        Assert.Equal(record.AnchorMax, element.AnchorMax);
        // The anchors, pivot and offsets checked above already settle where the element lies in
        // the plane, so only the depth is compared from the record's position.
        Assert.Equal(record.AnchoredPosition.Z, element.LocalPosition.Z);
    }

    [Fact]
    public void SetScaleObject_FollowsARatioChange_UnlessStopped()
    {
        Env.Resize(1080, 1920);
        var element = BuildScaledElement(out var scaling);
        Frames(1);

        Env.Resize(1536, 2048);
        Frames(1);
        Assert.Equal(Layout(ScreenCodes.Ipad).Scale, element.LocalScale);
        // The division is done in float and then widened. Dividing as doubles would give a
        // slightly different 1.333 and break the exact comparison.
        Assert.Equal((double)(2048f / 1536f), scaling.LastScaleValue);

        scaling.StopRefreshing = true;
        Env.Resize(1080, 2340);
        Frames(1);
        // The window is now in the IphoneX class, which has a record of its own, so keeping the
        // Ipad scale shows that the stop took effect.
        Assert.Equal(Layout(ScreenCodes.Ipad).Scale, element.LocalScale);
    }

    [Fact]
    public void SetScaleObject_AbsentOrUninitialisedRecord_LeavesTheElementAsAuthored()
    {
        Env.Resize(1536, 2048);
        // The iPhoneX record stays in place, so the untouched position also shows that it is not
        // used as a stand-by for the missing one.
        var element = BuildScaledElement(out var scaling, s =>
        {
            s.iPad = null;
            s.normal = null;
        });
        Assert.Equal(new Vector2(7, 7), element.AnchoredPosition);

        scaling.iPad = Layout(ScreenCodes.Ipad);
        // A record that exists but is not marked initialised has to be passed over, just like a
        // missing one.
        scaling.iPad.IsInitialised = false;
        scaling.Apply();
        Assert.Equal(new Vector2(7, 7), element.AnchoredPosition);
        // A missing record is an accepted state, so it must not be logged as an error.
        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void SetScaleObject_SaveCapturesTheLayoutForTheCurrentClass()
    {
        Env.Resize(1080, 1920);
        // With no record for the current class, building leaves the element alone and Save has to
        // create the record itself.
        var element = BuildScaledElement(out var scaling, s => s.normal = null);
        element.Pivot = new Vector2(0.2f, 0.8f);
        element.AnchorMin = new Vector2(0.1f, 0.1f);
        element.AnchorMax = new Vector2(0.9f, 0.5f);
        element.OffsetMin = new Vector2(3, 4);
        element.OffsetMax = new Vector2(-5, -6);
        element.LocalScale = new Vector3(0.9f, 0.9f, 1);

        scaling.Save();
        // Moves the element away from the saved layout, so that the values checked below can only
        // come from Apply.
        element.AnchorMin = element.AnchorMax = new Vector2(0.5f, 0.5f);
        element.OffsetMin = element.OffsetMax = Vector2.Zero;
        element.LocalScale = Vector3.One;
        scaling.Apply();

        Assert.NotNull(scaling.normal);
        Assert.True(scaling.normal.IsInitialised);
        AssertClose(new Vector2(3, 4), element.OffsetMin);
        AssertClose(new Vector2(-5, -6), element.OffsetMax);
        Assert.Equal((new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.5f)), (element.AnchorMin, element.AnchorMax));
        Assert.Equal(new Vector3(0.9f, 0.9f, 1), element.LocalScale);
        // Saving writes the current class only; the Ipad record has to keep its values.
        Assert.Equal(Layout(ScreenCodes.Ipad).Scale, scaling.iPad!.Scale);
    }

    [Fact]
    public void ScaleCanvas_WithoutScaler_LogsAndChangesNothing()
    {
        Env.Resize(1536, 2048);
        var canvas = GameObject.Create<RectTransform>("Bare");

        // The object has no CanvasScaler. The component has to report that once and carry on
        // without throwing.
        var scaleCanvas = canvas.AddComponent<ScaleCanvas>();

        Assert.Equal("", scaleCanvas.CurrentDetectedDevice);
        Assert.Single(LogCapture.Errors);
    }

    [Fact]
    public void ButtonRow_WithIndexDelay_ThirdButtonSlidesAfterPointThreeSeconds_OnUnscaledTime()
    {
        var canvas = BuildCanvas(AuthoredReference);
        // Stops scaled time, so buttons that move at all must be running on unscaled time.
        Time.TimeScale = 0f;
        var buttons = Objects.Build(() =>
        {
            var row = GameObject.Create<RectTransform>("Row", canvas.Transform);
            return Enumerable.Range(0, 3).Select(i =>
            {
                var rect = (RectTransform)GameObject.Create<RectTransform>("Button" + i, row.Transform).Transform;
                rect.AnchoredPosition = new Vector2(100 * i, 50);
                var anim = rect.AddComponent<ButtonAnimation>();
                anim.InitialDelta = new Vector3(0, -400, 0);
                // Takes the delay from the button's place in the row: the third, at index 2, is
                // expected to get 0.1.
                anim.useIndexforDelay = true;
                return anim;
            }).ToArray();
        });
        var third = (RectTransform)buttons[2].Transform;

        Assert.Equal(0.1f, buttons[2].delay, 5);
        // The start is the authored place plus the delta: (200, 50) + (0, -400) = (200, -350).
        Assert.Equal(new Vector3(200, -350, 0), buttons[2].InitialPosition);
        Assert.Equal(new Vector2(200, -350), third.AnchoredPosition);

        // The third button is still at its start after 17 frames and has left it by the 19th,
        // while the first is already moving. These counts pin the moment the slide begins, so a
        // change of delay or frame length upsets them.
        Frames(17);
        Assert.Equal(new Vector2(200, -350), third.AnchoredPosition);
        Assert.NotEqual(new Vector2(0, -350), ((RectTransform)buttons[0].Transform).AnchoredPosition);

        Frames(2);
        Assert.True(third.AnchoredPosition.Y > -350);

        Frames(30);
        // The slide has to end exactly on the authored place, not merely close to it.
        Assert.Equal(new Vector2(200, 50), third.AnchoredPosition);
    }

    [Fact]
    public void Button_SlidesAgainOnEveryActivation_AndStaysPutWithoutPlayOnEnable()
    {
        var canvas = BuildCanvas(AuthoredReference);
        var (sliding, still) = Objects.Build(() => (Button("Sliding", true), Button("Still", false)));
        Frames(60);
        Assert.Equal(new Vector2(10, 20), sliding.AnchoredPosition);
        // Without PlayOnEnable the button is still put at its offset start, 20 + 100 = 120, and
        // waits there.
        Assert.Equal(new Vector2(10, 120), still.AnchoredPosition);

        sliding.GameObject.SetActive(false);
        sliding.GameObject.SetActive(true);
        // Activation alone, before any frame, puts the button back at the start. It is 120 again
        // and not 220, so the delta is not added twice.
        Assert.Equal(new Vector2(10, 120), sliding.AnchoredPosition);
        Frames(60);
        Assert.Equal(new Vector2(10, 20), sliding.AnchoredPosition);

        // Sets the fields after adding the component, so it has to be called inside Objects.Build
        // for them to count in the first slide.
        RectTransform Button(string name, bool play)
        {
            var rect = (RectTransform)GameObject.Create<RectTransform>(name, canvas.Transform).Transform;
            rect.AnchoredPosition = new Vector2(10, 20);
            var anim = rect.AddComponent<ButtonAnimation>();
            anim.InitialDelta = new Vector3(0, 100, 0);
            anim.PlayOnEnable = play;
            return rect;
        }
    }

    [Fact]
    public void SafeArea_WithoutNotch_GivesNoInsets()
    {
        Env.Resize(1080, 1920);
        var element = BuildPinned(out _);

        Frames(1);

        Assert.Equal((Vector2.Zero, Vector2.Zero), (element.OffsetMin, element.OffsetMax));
        Assert.Equal(new Rect(0, 0, 1080, 1920), element.ScreenRect);
    }

    [Fact]
    public void SafeArea_WithNotch_InsetsEachEdgeInUiUnits()
    {
        Env.Resize(1080, 2340);
        // Notch at the top, gesture bar at the bottom, rounded corners at the sides.
        Env.SafeArea = new Rect(30, 100, 1020, 2090);
        var element = BuildPinned(out var pin);

        Frames(1);

        // The canvas shows 2160 units across 1080 pixels: two units per pixel.
        Assert.Equal(new Vector2(60, 200), element.OffsetMin);
        // Offsets from the far corner are negative. On the right 1080 - (30 + 1020) = 30 pixels
        // are cut and at the top 2340 - (100 + 2090) = 150, which doubled give 60 and 300.
        Assert.Equal(new Vector2(-60, -300), element.OffsetMax);
        Assert.Equal(EngineScreen.SafeArea, element.ScreenRect);
        Assert.Equal(EngineScreen.SafeArea, pin.lastSafeArea);
    }

    [Fact]
    public void SafeArea_Change_IsFollowedAtFullWidth_UnlessStopped()
    {
        Env.Resize(1080, 2340);
        Env.SafeArea = new Rect(30, 100, 1020, 2090);
        var element = BuildPinned(out var pin);
        Frames(1);

        Env.SafeArea = new Rect(90, 0, 900, 2200);
        Frames(1);
        Assert.Equal(EngineScreen.SafeArea, element.ScreenRect);

        Env.SafeArea = new Rect(0, 0, 1080, 2340);
        Frames(1);
        // A safe area as large as the window has to clear the earlier insets, not leave them
        // behind.
        Assert.Equal((Vector2.Zero, Vector2.Zero), (element.OffsetMin, element.OffsetMax));

        pin.StopRefreshing = true;
        Env.SafeArea = new Rect(0, 50, 1080, 2290);
        Frames(1);
        // The new area cuts 50 pixels at the bottom, so zero offsets show that the stopped
        // component ignored it.
        Assert.Equal((Vector2.Zero, Vector2.Zero), (element.OffsetMin, element.OffsetMax));
    }

    /// <summary>
    /// Allows a hundredth of a pixel, as a rect scaled to canvas units and back need not return to
    /// whole numbers.
    /// </summary>
    private static void AssertRectClose(Rect expected, Rect actual) =>
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");

    private static void AssertClose(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Builds a record whose values grow with the screen code, so applying the wrong class shows up
    /// in the assertions. Adding 1 keeps a code of 0 from giving a zero scale. For n = 2 the scale
    /// is (2, 2, 1), OffsetMin (20, 40) and OffsetMax (-60, -80).
    /// </summary>
    private static ObjectScreenDependentProperties Layout(ScreenCodes code)
    {
        var n = (float)code + 1;
        return new ObjectScreenDependentProperties
        {
            IsInitialised = true,
            Scale = new Vector3(n, n, 1),
            AnchoredPosition = new Vector3(100 * n, 0, n),
            Pivot = new Vector2(0.5f, 0.1f * n),
            AnchorMin = new Vector2(0.1f * n, 0),
            AnchorMax = new Vector2(0.2f * n, 1),
            OffsetMin = new Vector2(10 * n, 20 * n),
            OffsetMax = new Vector2(-30 * n, -40 * n),
        };
    }

    /// <summary>
    /// Gives the scaler its authored mode and match before ScaleCanvas is added, so that these are
    /// the values it finds and later returns to.
    /// </summary>
    private static CanvasScaler BuildScaledCanvas(out ScaleCanvas scaleCanvas)
    {
        var (scaler, sc) = Objects.Build(() =>
        {
            var canvas = BuildCanvas(AuthoredReference);
            var s = canvas.GetComponent<CanvasScaler>()!;
            s.ScreenMatchMode = ScreenMatchMode.Expand;
            s.MatchWidthOrHeight = 0.5f;
            return (s, canvas.AddComponent<ScaleCanvas>());
        });
        scaleCanvas = sc;
        return scaler;
    }

    /// <summary>
    /// Builds an element with a record for each of the three classes. The author callback runs
    /// last, so a test can take records away before the first fit. The position (7, 7) matches none
    /// of the records, so finding it later means no layout was applied.
    /// </summary>
    private static RectTransform BuildScaledElement(out SetScaleObject scaling, Action<SetScaleObject>? author = null)
    {
        var (rect, s) = Objects.Build(() =>
        {
            var canvas = BuildCanvas(AuthoredReference);
            var r = (RectTransform)GameObject.Create<RectTransform>("Element", canvas.Transform).Transform;
            r.AnchoredPosition = new Vector2(7, 7);
            var so = r.AddComponent<SetScaleObject>();
            so.iPad = Layout(ScreenCodes.Ipad);
            so.iPhoneX = Layout(ScreenCodes.IphoneX);
            so.normal = Layout(ScreenCodes.Normal);
            author?.Invoke(so);
            return (r, so);
        });
        scaling = s;
        return rect;
    }

    /// <summary>
    /// The reference is twice 1080x2340, which makes two canvas units per pixel at that window
    /// size. The insets are not read until a frame is stepped, so callers do that before checking.
    /// </summary>
    private static RectTransform BuildPinned(out PinToSafeArea pin)
    {
        var canvas = BuildCanvas(new Vector2(2160, 4680));
        var rect = Stretched("Safe", canvas.Transform);
        pin = rect.AddComponent<PinToSafeArea>();
        return rect;
    }
}
