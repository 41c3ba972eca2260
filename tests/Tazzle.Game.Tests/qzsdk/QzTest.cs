using System.Net;
using Tazzle.Engine;
using Tazzle.Qzsdk;

namespace Tazzle.Game.Tests.Qzsdk;

/// <summary>A fresh engine and SDK state per test, a pinned UTC clock and time zone, a private data folder and a captured log.</summary>
public abstract class QzTest : IDisposable
{
    protected const float Frame = 1f / 60f;
    private readonly string previousDataPath = Application.PersistentDataPath;

    protected QzTest()
    {
        Tazzle.Engine.Engine.Reset();
        PinDevice();
        DataDir = Path.Combine(Path.GetTempPath(), "qzsdk-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Application.PersistentDataPath = DataDir;
        Log.AddSink(LogCapture);
    }

    protected DateTime Now { get; set; } = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    protected string DataDir { get; }

    protected CaptureLogSink LogCapture { get; } = new();

    protected IEnumerable<string> Lines => LogCapture.Lines.Select(l => l.Line);

    /// <summary>Pins the SDK's clock, time zone and device address; an engine reset puts the real ones back.</summary>
    protected void PinDevice()
    {
        QzBase.TimeZone = TimeZoneInfo.Utc;
        QzBase.UtcNow = () => Now;
        QzBase.HostAddresses = () => [IPAddress.Parse("10.1.2.3")];
    }

    /// <summary>Installs an in-memory transport answering with <paramref name="answer"/>.</summary>
    protected FakeHttp UseFakeHttp(Func<FakeHttp.Request, FakeHttp.Reply> answer)
    {
        var fake = new FakeHttp(answer);
        QzBase.UseHandler(fake);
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
        Application.PersistentDataPath = previousDataPath;
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }
}
