/*
 * Checks that clock, time zone, address, prefs and screen are read from the environment a run has
 * entered, and that the device's own clock and zone return afterwards. Two tests enter it through
 * GameHarness.Boot without a first scene. The other two call RunEnvironment.Enter on a
 * LiveEnvironment and resize it. The entered environment is shared static state, so those two must
 * call Engine.Reset in a finally block.
 */
using System.Net;
using Tazzle.App;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Harness;
using Tazzle.PublishingSdk;
using Tazzle.Qzsdk;

namespace Tazzle.Game.Tests.App;

/// <summary>The boot enters the run's environment, and every name the game reads the outside by reads it from there.</summary>
public sealed class RunEnvironmentTests
{
    private static readonly DateTime May1 = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void TheBoot_PutsItsEnvironmentInPlace_AndTheGameReadsTheOutsideThroughIt()
    {
        var prefs = new MemoryPrefsStore(new Dictionary<string, PrefValue> { ["kept"] = PrefValue.Of(7) });
        var environment = new TestEnvironment
        {
            UtcNow = May1,
            RealtimeSinceStartup = 42,
            TimeZone = TimeZoneInfo.CreateCustomTimeZone("east", TimeSpan.FromHours(8), "east", "east"),
            DeviceAddresses = () => [IPAddress.Parse("192.0.2.9")],
            Prefs = prefs,
            Screen = new RunScreen(1080, 2340) { SafeArea = new Rect(0, 100, 1080, 2100) },
        };

        // A block rather than a using declaration, because the run must be disposed before the
        // last two assertions.
        using (GameHarness.Boot(new GameBootOptions { FirstScene = null, Environment = environment }))
        {
            Assert.Equal((May1, May1), (TimeUtil.Now, QzBase.UtcNow()));
            Assert.Equal(42f, Time.RealtimeSinceStartup);
            Assert.Equal("+8", QzBase.GetTimeZone());
            Assert.Equal("192.0.2.9", QzBase.getIp());
            Assert.Same(prefs, Prefs.Store);
            Assert.Equal(7, Prefs.GetInt("kept"));
            Assert.Equal(environment.DataFolder, Application.PersistentDataPath);
            Assert.Equal((1080, 2340, new Rect(0, 100, 1080, 2100)), (Screen.Width, Screen.Height, Screen.SafeArea));

            // Changing the clock after the boot shows that it is read on each call and not copied
            // once at the start.
            environment.UtcNow = May1.AddDays(1);
            Assert.Equal(May1.AddDays(1), QzBase.UtcNow());
        }

        // The run is over: the device again, not the test's clock.
        Assert.InRange(TimeUtil.Now, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
        Assert.Same(TimeZoneInfo.Local, QzBase.TimeZone);
    }

    [Fact]
    public void APublishingSdkAnswer_IsHeardByTheEnvironment_BeforeItsCallbackRuns()
    {
        var environment = new TestEnvironment();
        using var game = GameHarness.Boot(new GameBootOptions { FirstScene = null, Environment = environment });
        var heardAtCallback = new List<string>();

        // The callback copies the answers heard so far at the moment it runs. Reading them after
        // the frame would not prove which came first.
        LavrelSdk.GetInstance().Init(() => heardAtCallback.AddRange(environment.SdkAnswers), _ => { });
        game.Frames(1);

        Assert.Equal(["init"], heardAtCallback);
    }

    [Fact]
    public void ALiveRun_StartsOnTheScreenItsHostLastReported_WithItsSafeInsets()
    {
        using var live = new LiveEnvironment { Screen = new RunScreen(540, 960) { SafeInsets = (0, 40, 0, 0) } };

        // A window reports its size when it opens, before the game boots into it.
        live.Resize(1280, 720, false);
        RunEnvironment.Enter(live);
        try
        {
            // The second inset is the top one: 720 - 40 leaves a height of 680, and Y stays 0
            // because the rectangle is measured from the bottom.
            Assert.Equal((1280, 720, new Rect(0, 0, 1280, 680)), (Screen.Width, Screen.Height, Screen.SafeArea));

            live.Resize(900, 600, false);
            Assert.Equal((900, 600, new Rect(0, 0, 900, 560)), (Screen.Width, Screen.Height, Screen.SafeArea));
        }
        finally
        {
            Tazzle.Engine.Engine.Reset();
        }
    }

    [Fact]
    public void ALiveResize_ThatLeavesLessThanHalfTheWindowInsideTheInsets_MakesThemSmallerInProportion_SayingSoOnceASpell()
    {
        var log = new CaptureLogSink();
        // The insets run left, top, right, bottom, as the uncut rectangle further down shows: X is
        // 30 and Y is 200.
        using var live = new LiveEnvironment { Screen = new RunScreen(540, 960) { SafeInsets = (30, 100, 90, 200) } };
        RunEnvironment.Enter(live);
        Log.AddSink(log);
        try
        {
            live.Resize(200, 500, false);
            // Left and right take 120 of 200 pixels, top and bottom 300 of 500: each pair is cut to half its side.
            var safe = Screen.SafeArea;
            // The pair 30 and 90 shrinks from 120 to 100, so left becomes 25 and the width 100.
            // The pair 100 and 200 shrinks from 300 to 250, so bottom becomes 500/3 and the height
            // 250.
            Assert.Equal([25, 500 / 3.0, 100, 250], new double[] { safe.X, safe.Y, safe.Width, safe.Height }, (a, b) => Math.Abs(a - b) < 1e-3);
            // Still too small, as 120 is over 105 and 300 over 260, so the same spell goes on and
            // no second error is logged.
            live.Resize(210, 520, false);
            Assert.Single(log.Errors);
            Assert.Contains("30,100,90,200", log.Errors.Single());

            // Both pairs fit again, which ends the spell and brings back the full insets: 1280 -
            // 120 is 1160 and 960 - 300 is 660.
            live.Resize(1280, 960, false);
            Assert.Equal(new Rect(30, 200, 1160, 660), Screen.SafeArea);
            // Only the width is too small this time; one side is enough to begin a new spell and
            // log the second error.
            live.Resize(200, 960, false);
            Assert.Equal(2, log.Errors.Count());
        }
        finally
        {
            Log.RemoveSink(log);
            Tazzle.Engine.Engine.Reset();
        }
    }
}
