using System.Globalization;
using Tazzle.Core;
using Tazzle.Engine;

namespace Tazzle.Game.Tests.Core;

/// <summary>A fresh engine with in-memory prefs, empty event slots, a captured log and the real clock and culture restored afterwards.</summary>
public abstract class CoreTest : IDisposable
{
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;
    private readonly Func<DateTime> clock = TimeUtil.Clock;
    private readonly Func<bool> persistenceLog = PersistenceLog.IsEnabled;

    protected CoreTest()
    {
        Tazzle.Engine.Engine.Reset();
        GameEvents.ClearAll();
        Log.AddSink(LogCapture);
    }

    protected CaptureLogSink LogCapture { get; } = new();

    public void Dispose()
    {
        Log.RemoveSink(LogCapture);
        GameEvents.ClearAll();
        CultureInfo.CurrentCulture = culture;
        TimeUtil.Clock = clock;
        PersistenceLog.IsEnabled = persistenceLog;
        GC.SuppressFinalize(this);
    }
}
