/*
 * Pins down when the engine's layout pass runs fitters and in which order. Each test hangs Fitter
 * components on objects, makes one or more changes, steps frames and compares the names in the
 * fits list, which the fitters append to as they run. Because the list keeps call order and
 * repeats, one comparison covers which fitters ran, how often and in what sequence. Tests that
 * step frames before their change clear the list first, so that fits caused by building the scene
 * don't count.
 */
using System.Numerics;
using Tazzle.Engine.Tests.Core;

namespace Tazzle.Engine.Tests.UI;

public sealed class LayoutPassTests : UiTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so the list starts empty every time.
    /// </summary>
    private readonly List<string> fits = [];

    /// <summary>
    /// The flag tells whether the change must cause a fit. Each name needs its own case in the
    /// switch below, which has no default: an unmatched name would change nothing.
    /// </summary>
    public static readonly TheoryData<string, bool> Changes = new()
    {
        { "size", true },
        { "same size", false },
        { "safe area", true },
        { "same safe area", false },
        { "safe insets", true },
        { "canvas area", true },
        { "same canvas area", false },
        { "scaler", true },
        { "canvas built", true },
        { "canvas destroyed", true },
        { "rect moved", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AFitterRuns_InTheFrameOfAChangeOfTheLayout_AndInNoOtherFrame(string change, bool fitted)
    {
        var canvas = MakeCanvas("Main");
        var other = MakeCanvas("Other");
        var element = MakeStretched("Element", canvas.Transform);
        Fitter.On(element.GameObject, fits);
        Frames(3);
        fits.Clear();

        switch (change)
        {
            case "size":
                Screen.SetSize(1280, 720);
                break;
            case "same size":
                Screen.SetSize(540, 960);
                break;
            case "safe area":
                Screen.SafeArea = new Rect(0, 34, 540, 882);
                break;
            case "same safe area":
                Screen.SafeArea = new Rect(0, 0, 540, 960);
                break;
            case "safe insets":
                Screen.SetSafeInsets(0, 44, 0, 34);
                break;
            case "canvas area":
                canvas.ScreenArea = new Rect(0, 0, 540, 480);
                break;
            case "same canvas area":
                // The area was never set on this canvas, so null repeats the value it already has.
                canvas.ScreenArea = null;
                break;
            case "scaler":
                canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 1f;
                break;
            case "canvas built":
                // The new canvas holds no fitter; the one on Main is expected to run all the same.
                MakeCanvas("Late");
                break;
            case "canvas destroyed":
                Objects.Destroy(other.GameObject);
                break;
            case "rect moved":
                element.AnchoredPosition = new Vector2(10, 10);
                break;
        }

        // The same list is expected after 1 frame and after 31, so a fit that came late or was
        // repeated fails the second check.
        string[] once = fitted ? ["Element"] : [];
        Frames(1);
        Assert.Equal(once, fits);

        Frames(30);
        Assert.Equal(once, fits);
    }

    [Fact]
    public void AChangeMadeDuringAFrame_IsFittedBeforeTheFrameEnds()
    {
        var canvas = MakeCanvas("Main");
        Fitter.On(MakeStretched("Element", canvas.Transform).GameObject, fits);
        var resizer = new GameObject("Resizer").AddComponent<Probe>();
        Frames(1);
        fits.Clear();

        // The size changes inside an update, so the pass has to come after the updates of the same
        // frame to catch it.
        resizer.OnUpdate = () => Screen.SetSize(768, 1024);
        Frames(1);

        Assert.Equal(["Element"], fits);
    }

    [Fact]
    public void TheFittersRun_ParentsBeforeChildren_ThenTheOnesOffTheUi_WhateverOrderTheyWereAdded()
    {
        var canvas = MakeCanvas("Main");
        var panel = MakeStretched("Panel", canvas.Transform);
        var inner = MakeStretched("Inner", panel);
        Fitter.On(new GameObject("Field"), fits);
        Fitter.On(inner.GameObject, fits);
        Fitter.On(panel.GameObject, fits);
        Fitter.On(MakeStretched("Sibling", canvas.Transform).GameObject, fits);
        Fitter.On(canvas.GameObject, fits);

        Screen.SetSize(1280, 720);
        Frames(1);

        // Order goes by depth, not branch by branch: Main, then its children Panel and Sibling,
        // then Inner below Panel. Field has no canvas above it and comes last although it was
        // added first.
        Assert.Equal(["Main", "Panel", "Sibling", "Inner", "Field"], fits);
    }

    [Fact]
    public void AnInactiveFitterIsLeftOut_AndAFailingOneIsLoggedWithoutStoppingTheRest()
    {
        var canvas = MakeCanvas("Main");
        var hidden = MakeStretched("Hidden", canvas.Transform);
        Fitter.On(hidden.GameObject, fits);
        Fitter.On(MakeStretched("Broken", canvas.Transform).GameObject, fits).Fails = true;
        Fitter.On(MakeStretched("Sound", canvas.Transform).GameObject, fits);
        hidden.GameObject.SetActive(false);

        Screen.SetSize(1280, 720);
        Frames(1);

        Assert.Equal(["Broken", "Sound"], fits);
        Assert.Single(LogCapture.Errors);

        hidden.GameObject.SetActive(true);
        Screen.SetSize(540, 960);
        Frames(1);
        // The list still holds the first frame's two names. Broken runs again despite its earlier
        // exception, and Hidden now follows its siblings because enabling it registered it anew,
        // behind them.
        Assert.Equal(["Broken", "Sound", "Broken", "Sound", "Hidden"], fits);
    }

    /// <summary>Notes each fit by its object's name; in the pass while active, as a fitter of the game is.</summary>
    private sealed class Fitter : Component, ILayoutFitter
    {
        private List<string> journal = [];

        public bool Fails { get; set; }

        public static Fitter On(GameObject go, List<string> journal)
        {
            var fitter = go.AddComponent<Fitter>();
            fitter.journal = journal;
            return fitter;
        }

        public void Fit()
        {
            // Noted before the throw, so a failing fit still shows in the list.
            journal.Add(Name);
            if (Fails)
            {
                throw new InvalidOperationException("fit failed");
            }
        }

        protected internal override void OnEnable() => Canvas.AddFitter(this);

        protected internal override void OnDisable() => Canvas.RemoveFitter(this);
    }
}
