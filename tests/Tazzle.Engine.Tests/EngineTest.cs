namespace Tazzle.Engine.Tests;

/// <summary>Gives each test a fresh engine with in-memory prefs and a captured log.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        Engine.Reset();
        Log.AddSink(LogCapture);
    }

    protected CaptureLogSink LogCapture { get; } = new();

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds.</summary>
    protected static void Frames(int frames, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            EngineLoop.Step(dt);
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(LogCapture);
        GC.SuppressFinalize(this);
    }
}
