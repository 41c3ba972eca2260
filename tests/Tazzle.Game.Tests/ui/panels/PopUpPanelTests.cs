/*
 * Checks how pop-up panels animate in and out: background shade, group alpha, scale, activation
 * and the log lines they write. Most tests build an inactive ExamplePanel, call Show or Hide, step
 * a fixed number of frames and compare values at the start, just before the end and after it.
 * Others call PopUpAnimationManager or PopUpAnimationExecutor directly to pin down durations,
 * start values and callbacks. The frame counts rest on the half-second default duration, so
 * changing that default means changing both constants.
 */
using System.Numerics;
using Tazzle.Engine;
using Tazzle.UI.Panels;

namespace Tazzle.Game.Tests.UI.Panels;

public sealed class PopUpPanelTests : UiTest
{
    // Frames of 1/60 s: one frame short of the 0.5 s animations, and safely past their end.
    private const int JustBeforeEnd = 29;
    /// <summary>
    /// At 60 frames a second, 29 frames are 0.483 s and 31 are 0.517 s. Stepping PastEnd -
    /// JustBeforeEnd after the first check runs the two frames that cross the end.
    /// </summary>
    private const int PastEnd = 31;

    /// <summary>
    /// The test framework creates a new instance of the class for each test, so panels of different
    /// tests never share a canvas.
    /// </summary>
    private readonly GameObject canvas = BuildCanvas(new Vector2(1080, 1920));

    [Fact]
    public void Show_PopsInOverHalfASecond_OnUnscaledTime()
    {
        var panel = BuildPanel(withGroup: true);
        // With the time scale at zero, scaled time stands still, so the panel can finish only if
        // its animations use unscaled time. A panel must be able to open while the game is halted.
        Time.TimeScale = 0f;

        panel.Show(7);

        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal(0f, Shade(panel));
        Assert.Equal(0f, panel.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
        Assert.Contains("<color=Grey> Showing Pause</color>", LogCapture.Infos);

        Frames(JustBeforeEnd);
        // One frame before the end the shade is close to 0.7 but not there; a linear fade would
        // stand at 0.7 * 29 / 30 = 0.677. The range leaves room for an eased curve.
        Assert.InRange(Shade(panel), 0.6f, 0.6995f);

        Frames(PastEnd - JustBeforeEnd);
        Assert.Equal(0.7f, Shade(panel), 5);
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
    }

    [Fact]
    public void ShowFullOpacity_ShadesToOne_WithoutLogging()
    {
        var panel = BuildPanel(withGroup: true);

        panel.ShowFullOpacity();
        Assert.Equal(0f, Shade(panel));
        Frames(PastEnd);

        Assert.Equal(1f, Shade(panel));
        Assert.DoesNotContain(LogCapture.Infos, l => l.Contains("Showing"));
    }

    [Fact]
    public void Hide_ShadesFromTheCurrentAlphaToClear_AndEndsInactive()
    {
        var panel = BuildPanel(withGroup: true);
        panel.Show(0);
        Frames(PastEnd);
        var image = panel.GetComponent<Image>()!;
        // The shade is moved away from the 0.7 that Show left, so a hide that started from a fixed
        // value would jump and be caught by the next check.
        image.Color = image.Color.WithAlpha(0.4f);

        panel.Hide();

        Assert.Equal(0.4f, Shade(panel));
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Contains("<color=Grey> Hiding Pause</color>", LogCapture.Infos);
        Frames(JustBeforeEnd);
        // The panel must stay active until the animation is over, or the fade would not be seen.
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.InRange(Shade(panel), 0.0001f, 0.4f);

        Frames(PastEnd - JustBeforeEnd);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(0f, Shade(panel));
        Assert.Equal(0f, panel.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
    }

    [Fact]
    public void PanelWithoutCanvasGroup_PopsInAndOutByScaleAndShadeAlone()
    {
        var panel = BuildPanel(withGroup: false);

        panel.Show(0);
        Frames(PastEnd);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        Assert.Equal(0.7f, Shade(panel), 5);

        panel.Hide();
        Frames(PastEnd);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
        Assert.Equal(0f, Shade(panel));
        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void HideWithCallerAction_RunsItOnceInactive_AndTheNextShowRunsActivationSetUpAgain()
    {
        var panel = BuildPanel(withGroup: true);
        panel.Show(0);
        Frames(PastEnd);
        // Stays null if the action never runs, and Assert.False fails on null as well as on true.
        // The check thus covers both that the action ran and that the panel was inactive by then.
        bool? activeWhenActionRan = null;

        panel.Hide().OnComplete(() => activeWhenActionRan = panel.GameObject.ActiveSelf);
        Frames(PastEnd);
        Assert.False(activeWhenActionRan);

        panel.Show(0);
        // One activation for each Show. Building the panel adds none, because it is switched off
        // inside Objects.Build.
        Assert.Equal(2, panel.Activations);
    }

    [Fact]
    public void ShowDuringAHide_LeavesThePanelShown()
    {
        var panel = BuildPanel(withGroup: true);
        panel.Show(0);
        Frames(PastEnd);
        var hideFinished = false;

        panel.Hide().OnComplete(() => hideFinished = true);
        // Ten frames are 0.167 s, so the hide is still running when Show is called. Show starts
        // again from zero scale, and 62 more frames take both animations past their ends.
        Frames(10);
        panel.Show(0);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
        Frames(2 * PastEnd);

        // The interrupted hide still reports completion to its caller, but it must not deactivate
        // the panel that was shown in the meantime.
        Assert.True(hideFinished);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        Assert.Equal(0.7f, Shade(panel), 5);
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void ShowPanel_CustomScale_SettlesAtThatScaleWithZOne()
    {
        var panel = BuildPanel(withGroup: false);

        PopUpAnimationManager.ShowPanel(panel.GameObject, HasBackgroundFade: false, customScale: 1.2f);
        Frames(PastEnd);

        Assert.Equal(new Vector3(1.2f, 1.2f, 1f), panel.Transform.LocalScale);
        // Without a background fade the image keeps the full alpha it was built with.
        Assert.Equal(1f, Shade(panel));
    }

    /// <summary>
    /// The sign decides, not the value -1: -0.01 also gives the default of 0.5. Zero is a real
    /// duration and is kept.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.5f)]
    [InlineData(-0.01f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0.2f)]
    public void NegativeDurations_MeanHalfASecond(float given, float expected)
    {
        var panel = BuildPanel(withGroup: true);

        Assert.Equal(expected, PopUpAnimationManager.BackgroundShade(panel.GetComponent<Image>()!, 0.7f, given).Duration);
        Assert.Equal(expected, PopUpAnimationManager.ShowFade(panel.GetComponent<CanvasGroup>()!, true, given).Duration);
        Assert.Equal(expected, PopUpAnimationManager.ShowFade(panel.GetComponent<CanvasGroup>()!, false, given).Duration);
        Assert.Equal(expected, PopUpAnimationManager.ShowScale(panel.GameObject, true, null, given).Duration);
        Assert.Equal(expected, PopUpAnimationManager.ShowScale(panel.GameObject, false, null, given).Duration);
    }

    [Fact]
    public void ShowScaleOut_RunsTheActionAtTheEnd_WithoutDeactivating()
    {
        var panel = BuildPanel(withGroup: false);
        // BuildPanel returns the panel inactive, and ShowScale leaves activation to its caller,
        // both before and after the animation.
        panel.GameObject.SetActive(true);
        var ran = 0;

        PopUpAnimationManager.ShowScale(panel.GameObject, false, () => ran++);
        Frames(JustBeforeEnd);
        Assert.Equal(0, ran);
        Frames(PastEnd - JustBeforeEnd);

        Assert.Equal(1, ran);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
        Assert.True(panel.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The target picks the start value: 0.7 and 1 lie above one half and start from 0, while 0.5
    /// itself does not and starts from the current 0.3. A target of 0 also starts from the current
    /// alpha, so fading out does not jump.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 0.3f, 0f)]
    [InlineData(1f, 0.9f, 0f)]
    [InlineData(0.5f, 0.3f, 0.3f)]
    [InlineData(0f, 0.6f, 0.6f)]
    public void Shade_StartsFromClearAboveHalf_ElseFromTheCurrentAlpha_KeepingTheColour(float target, float current, float start)
    {
        var panel = BuildPanel(withGroup: false);
        var image = panel.GetComponent<Image>()!;
        image.Color = new Color(0.2f, 0.4f, 0.6f, current);

        PopUpAnimationExecutor.Shade(image, target, 0.5f);
        Assert.Equal(start, image.Color.A);
        Frames(PastEnd);

        // Red, green and blue must come through unchanged; only alpha is animated.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, target), image.Color);
    }

    [Fact]
    public void DestroyedPanel_StopsItsAnimationsQuietly()
    {
        var panel = BuildPanel(withGroup: true);
        panel.Show(0);
        Frames(5);

        // Five frames in, the shade, fade and scale are still running and lose their target. They
        // must stop without logging an error in the frames that follow.
        Objects.Destroy(panel.GameObject);
        Frames(PastEnd);

        Assert.Empty(LogCapture.Errors);
    }

    private static float Shade(ExamplePanel panel) => panel.GetComponent<Image>()!.Color.A;

    /// <summary>An inactive panel as content builds it: shade image, optional group, the panel component.</summary>
    private ExamplePanel BuildPanel(bool withGroup) => Objects.Build(() =>
    {
        var root = Stretched("Pause", canvas.Transform).GameObject;
        root.AddComponent<Image>().Color = Color.Black;
        if (withGroup)
        {
            root.AddComponent<CanvasGroup>();
        }

        var panel = root.AddComponent<ExamplePanel>();
        // Switched off before Objects.Build returns, so OnEnable first runs when a test shows the
        // panel and Activations starts at zero.
        root.SetActive(false);
        return panel;
    });

    /// <summary>Counts its activations, the way a gameplay panel does its set-up when it becomes active.</summary>
    private sealed class ExamplePanel : GamePopUpPanel<int>
    {
        public int Activations { get; private set; }

        protected override void OnEnable() => Activations++;
    }
}
