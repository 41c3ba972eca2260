using Tazzle.App;
using Tazzle.CashReward;
using Tazzle.CashReward.Panels;
using Tazzle.Engine;
using Tazzle.Game.Tests.Core;
using Tazzle.Game.Tests.Harness;
using Tazzle.Publishing;
using Tazzle.Qzsdk;
using Tazzle.UI.Sound;

namespace Tazzle.Game.Tests.AppShell;

/// <summary>
/// A fresh engine as <see cref="CoreTest"/> gives. An engine reset drops objects without tearing them down,
/// so afterwards every object (kept ones too) is destroyed and torn down, and the shell's and the sound's
/// process-wide slots are emptied: no singleton of the real scenes outlives its test.
/// </summary>
public abstract class ShellTest : CoreTest, IDisposable
{
    protected const float Frame = 1f / 60f;

    private readonly Action<int> increaseAchievements = LavrelAds.IncreaseAchievements;
    private readonly Action? onInitialised = LavrelManager.OnInitialised;
    private GameHarness? harness;

    protected ShellTest() => ClearSlots();

    protected static SilentAudioBackend Speakers => (SilentAudioBackend)Audio.Backend;

    protected static void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            EngineLoop.Step(Frame);
        }
    }

    /// <summary>Steps 1/60 s frames until <paramref name="seconds"/> more of game time have passed.</summary>
    protected static void Seconds(double seconds)
    {
        var until = Time.Now + seconds - 1e-6;
        while (Time.Now < until)
        {
            EngineLoop.Step(Frame);
        }
    }

    /// <summary>A main manager built as the splash scene builds it, with <paramref name="switches"/>.</summary>
    protected static MainManager CreateMainManager(MainManagerSwitches? switches = null) =>
        Objects.Build(() =>
        {
            var manager = new GameObject("MainManager").AddComponent<MainManager>();
            manager.Apply(switches ?? new MainManagerSwitches());
            return manager;
        });

    /// <summary>Takes the harness over: it is disposed after the test, once the scene has been torn down.</summary>
    protected GameHarness Own(GameHarness game) => harness = game;

    void IDisposable.Dispose()
    {
        foreach (var transform in Objects.FindAll<Transform>())
        {
            if (transform.Parent == null)
            {
                Objects.Destroy(transform.GameObject);
            }
        }

        EngineLoop.Step(Frame);
        harness?.Dispose();
        ClearSlots();
        LavrelAds.IncreaseAchievements = increaseAchievements;
        LavrelManager.OnInitialised = onInitialised;
        Dispose();
    }

    /// <summary>The slots the shell's scenes fill: the shell's own, and those of the start-up chain it runs.</summary>
    private static void ClearSlots()
    {
        QzSdk.Reset();
        QzBase.Reset();
        QZCashbackTimers.Reset();
        PPConstants.IsLavrelInitialised = false;
        PPConstants.IsLavrelLoggedIn = false;
        PPPanels.instance = null;
        ArePPPanelsActive.instance = null;
        MainManager.instance = null;
        MainManager.LaunchSwitches = new MainManagerSwitches();
        SoundManager.instance = null;
        SceneLoader.IsLoadingScene = false;
        Vibrate.Device = null;
    }
}
