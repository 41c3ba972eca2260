using System.Globalization;
using Tazzle.Engine;

namespace Tazzle.Game.Tests.Core;

/// <summary>
/// A fresh engine and game (one reset covers both), a captured log, and afterwards every object torn down
/// (so what it holds is released), a second reset and the culture restored.
/// </summary>
public abstract class CoreTest : IDisposable
{
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    protected CoreTest()
    {
        Tazzle.Engine.Engine.Reset();
        Log.AddSink(LogCapture);
    }

    protected CaptureLogSink LogCapture { get; } = new();

    public void Dispose()
    {
        Log.RemoveSink(LogCapture);
        Tazzle.Engine.Engine.DestroyAll();
        Tazzle.Engine.Engine.Reset();
        CultureInfo.CurrentCulture = culture;
        GC.SuppressFinalize(this);
    }
}
