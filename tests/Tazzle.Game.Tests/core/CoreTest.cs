using System.Globalization;
using Tazzle.App;
using Tazzle.Engine;
using Tazzle.Game.Tests.Harness;

namespace Tazzle.Game.Tests.Core;

/// <summary>
/// A fresh engine and game (one reset covers both) in a test environment, a captured log, and afterwards every object
/// torn down (so what it holds is released), a second reset and the culture restored.
/// </summary>
public abstract class CoreTest : IDisposable
{
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    protected CoreTest()
    {
        RunEnvironment.Enter(Env);
        Log.AddSink(LogCapture);
    }

    /// <summary>The run's outside: clocks, transport, data folder and screen, for the test to set.</summary>
    protected TestEnvironment Env { get; } = new();

    protected CaptureLogSink LogCapture { get; } = new();

    public void Dispose()
    {
        Log.RemoveSink(LogCapture);
        Tazzle.Engine.Engine.DestroyAll();
        Tazzle.Engine.Engine.Reset();
        Env.Dispose();
        CultureInfo.CurrentCulture = culture;
        GC.SuppressFinalize(this);
    }
}
