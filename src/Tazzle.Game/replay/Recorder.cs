using System.Collections.Immutable;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tazzle.App;
using Tazzle.PublishingSdk;
using Tazzle.Qzsdk;

namespace Tazzle.Replay;

/// <summary>
/// Writes a run down as it is played: the header once the boot installs it, then each frame's time and input as they
/// pass to the engine, the screen size when it changes, each clock the first time a frame reads it (later reads in
/// that frame see the same time), every request and the frame its reply lands on, and every answer of the publishing
/// SDK. <see cref="Finish"/> ends the file with the run's report.
/// </summary>
public sealed class Recorder : IRunTape, IDisposable
{
    private static readonly ImmutableArray<string> DataFiles = [LavrelSdk.PlayerIdFileName, QzConfigManager.fileName];

    private readonly Stream stream;
    private readonly Utf8JsonWriter writer;
    private readonly object gate = new();
    private float lastFrameTime = float.NaN;
    private (int Width, int Height, Rect SafeArea)? lastScreen;
    private Func<double> liveReal = Time.RealtimeSource;
    private Func<DateTime> liveUtc = TimeUtil.SystemClock;
    private int realFrame = -1;
    private double real;
    private int utcFrame = -1;
    private DateTime utc;

    private Recorder(Stream stream)
    {
        this.stream = stream;
        writer = new Utf8JsonWriter(stream, new JsonWriterOptions { SkipValidation = true });
    }

    public bool Ended => false;

    /// <summary>Opens <paramref name="path"/> for a new recording, replacing any file there.</summary>
    public static Recorder Create(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        return new Recorder(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16));
    }

    public void Install(GameBootOptions boot)
    {
        var sdk = LavrelSdk.GetInstance();

        // The player id is made on first use; made now, it is part of the state the run starts from.
        sdk.GetPuid();
        var files = new Dictionary<string, string>();
        foreach (var name in DataFiles)
        {
            var path = Path.Combine(Application.PersistentDataPath, name);
            if (File.Exists(path))
            {
                files[name] = File.ReadAllText(path);
            }
        }

        lock (gate)
        {
            RecordingHeader.Of(boot, Prefs.Store.Snapshot(), files).WriteTo(writer);
            EndLine();
        }

        liveReal = Time.RealtimeSource;
        liveUtc = TimeUtil.Clock;
        Time.SetRealtimeSource(Real);
        TimeUtil.Clock = Utc;
        QzBase.UtcNow = Utc;
        QzBase.Wire = this;
        sdk.Answered = Answered;
    }

    public float Next(float hostSeconds, IReadOnlyList<InputEvent> hostInput)
    {
        var frame = Time.FrameCount + 1;
        lock (gate)
        {
            if (hostSeconds != lastFrameTime)
            {
                lastFrameTime = hostSeconds;
                Begin(Recording.FrameTime, frame);
                writer.WriteNumber("s", hostSeconds);
                EndLine();
            }

            var screen = (Screen.Width, Screen.Height, Screen.SafeArea);
            if (screen != lastScreen)
            {
                lastScreen = screen;
                Begin(Recording.ScreenSize, frame);
                writer.WriteNumber("w", screen.Width);
                writer.WriteNumber("h", screen.Height);
                writer.WriteStartArray("safe");
                writer.WriteNumberValue(screen.SafeArea.X);
                writer.WriteNumberValue(screen.SafeArea.Y);
                writer.WriteNumberValue(screen.SafeArea.Width);
                writer.WriteNumberValue(screen.SafeArea.Height);
                writer.WriteEndArray();
                EndLine();
            }

            for (var i = 0; i < hostInput.Count; i++)
            {
                var e = hostInput[i];
                Begin(Recording.InputKind, frame);
                Recording.WriteInput(writer, e);
                EndLine();
                e.Feed();
            }
        }

        return hostSeconds;
    }

    public bool Answer(int number, string method, string url, Action<QzReply> land)
    {
        lock (gate)
        {
            Begin(Recording.Request, Time.FrameCount);
            writer.WriteNumber("n", number);
            writer.WriteString("method", method);
            writer.WriteString("url", url);
            EndLine();
        }

        return false;
    }

    public void Landed(int number, QzReply reply)
    {
        lock (gate)
        {
            Begin(Recording.Reply, Time.FrameCount);
            writer.WriteNumber("n", number);
            writer.WriteBoolean("ok", reply.Ok);
            writer.WriteNumber("code", reply.Code);
            writer.WriteString("error", reply.Error);
            writer.WriteString("body", reply.Body);
            writer.WriteBoolean("tooLarge", reply.TooLarge);
            EndLine();
        }
    }

    /// <summary>Ends the file with the frame count and <paramref name="report"/>, the figures a replay must end with.</summary>
    public void Finish(JsonObject report)
    {
        lock (gate)
        {
            Begin(Recording.End, Time.FrameCount);
            writer.WritePropertyName("report");
            report.WriteTo(writer);
            EndLine();
            stream.Flush();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer.Dispose();
            stream.Dispose();
        }
    }

    private void Answered(string answer)
    {
        lock (gate)
        {
            Begin(Recording.SdkAnswer, Time.FrameCount);
            writer.WriteString("answer", answer);
            EndLine();
        }
    }

    private double Real()
    {
        lock (gate)
        {
            if (realFrame != Time.FrameCount)
            {
                realFrame = Time.FrameCount;
                real = liveReal();
                Begin(Recording.RealClock, realFrame);
                writer.WriteNumber("s", real);
                EndLine();
            }

            return real;
        }
    }

    private DateTime Utc()
    {
        lock (gate)
        {
            if (utcFrame != Time.FrameCount)
            {
                utcFrame = Time.FrameCount;
                utc = liveUtc().ToUniversalTime();
                Begin(Recording.UtcClock, utcFrame);
                writer.WriteNumber("t", utc.Ticks);
                EndLine();
            }

            return utc;
        }
    }

    private void Begin(string kind, int frame)
    {
        writer.WriteStartObject();
        writer.WriteString("k", kind);
        writer.WriteNumber("f", frame);
    }

    private void EndLine()
    {
        if (writer.CurrentDepth > 0)
        {
            writer.WriteEndObject();
        }

        writer.Flush();
        stream.WriteByte((byte)'\n');
        writer.Reset();
    }
}
