using Tazzle.App;
using Tazzle.Engine;
using Tazzle.Game.Tests.Core;
using Tazzle.Game.Tests.Harness;

namespace Tazzle.Game.Tests.App;

/// <summary>A fresh engine and game as <see cref="CoreTest"/> gives, frame steppers, and a harness it disposes after the test.</summary>
public abstract class ShellTest : CoreTest, IDisposable
{
    protected const float Frame = 1f / 60f;

    private GameHarness? harness;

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

    /// <summary>Takes the harness over: it is disposed after the test.</summary>
    protected GameHarness Own(GameHarness game) => harness = game;

    void IDisposable.Dispose()
    {
        harness?.Dispose();
        Dispose();
    }
}
