using Tazzle.App;
using Tazzle.Engine;
using Tazzle.Game.Tests.Harness;

namespace Tazzle.Game.Tests.Qzsdk;

/// <summary>
/// A fresh engine and SDK state per test in a test environment: a pinned UTC clock (<see cref="Now"/>), time zone and
/// device address, a private data folder, and a captured log.
/// </summary>
public abstract class QzTest : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected QzTest()
    {
        Env.UtcNow = new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        RunEnvironment.Enter(Env);
        Log.AddSink(LogCapture);
    }

    protected TestEnvironment Env { get; } = new();

    protected DateTime Now
    {
        get => Env.UtcNow;
        set => Env.UtcNow = value;
    }

    protected string DataDir => Env.DataFolder;

    protected CaptureLogSink LogCapture { get; } = new();

    protected IEnumerable<string> Lines => LogCapture.Lines.Select(l => l.Line);

    /// <summary>Ends the run and starts another in the same environment, its preferences and files kept.</summary>
    protected void RestartKeepingPrefs() => RunEnvironment.Enter(Env);

    /// <summary>Installs an in-memory transport answering with <paramref name="answer"/>.</summary>
    protected FakeHttp UseFakeHttp(Func<FakeHttp.Request, FakeHttp.Reply> answer)
    {
        var fake = new FakeHttp(answer);
        Env.Http = fake;
        return fake;
    }

    protected static void Frames(int frames, float dt = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            EngineLoop.Step(dt);
        }
    }

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds, each after the requests under way have been answered, so a
    /// reply lands on the frame after its request; fails after <paramref name="maxFrames"/> frames.
    /// </summary>
    protected static void StepUntil(Func<bool> done, int maxFrames = 600, float dt = Frame)
    {
        var host = new HeadlessHost(dt);
        for (var frame = 0; !done(); frame++)
        {
            Assert.True(frame < maxFrames, $"did not happen within {maxFrames} frames");
            host.Step();
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(LogCapture);
        Tazzle.Engine.Engine.DestroyAll();
        Tazzle.Engine.Engine.Reset();
        Env.Dispose();
        GC.SuppressFinalize(this);
    }
}
