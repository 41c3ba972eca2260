using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tazzle.App;
using Tazzle.PublishingSdk;
using Tazzle.Qzsdk;

namespace Tazzle.Replay;

/// <summary>
/// Plays a run in the live environment it wraps and writes it down as it goes: the header once the boot begins the
/// run, then each frame's time and input as they pass to the engine, the screen size when it changes, each clock the
/// first time a frame reads it (later reads in that frame see the same time), every request and the frame its reply
/// lands on, and every answer of the publishing SDK. <see cref="Finish"/> ends the file with the run's report.
/// </summary>
public sealed class Recorder : IRunEnvironment, IRunClock, IQzWire, IDisposable
{
    private readonly IRunEnvironment live;
    private readonly Stream stream;
    private readonly Utf8JsonWriter writer;
    private readonly object gate = new();
    private float lastFrameTime = float.NaN;
    private (int Width, int Height, Rect SafeArea, bool FullScreen)? lastScreen;
    private bool fullScreen;
    private int realFrame = -1;
    private double real;
    private int utcFrame = -1;
    private DateTime utc;

    private Recorder(IRunEnvironment live, Stream stream)
    {
        this.live = live;
        this.stream = stream;
        writer = new Utf8JsonWriter(stream, new JsonWriterOptions { SkipValidation = true });
    }

    public bool Ended => live.Ended;

    public IRunClock Clock => this;

    public IQzWire RewardService => this;

    public string DataFolder => live.DataFolder;

    public RunScreen Screen => live.Screen;

    public TimeZoneInfo TimeZone => live.Clock.TimeZone;

    /// <summary>The live clock's, which the recorded UTC reads carry.</summary>
    public TimeSpan? Correction => live.Clock.Correction;

    public DateTime UtcNow
    {
        get
        {
            lock (gate)
            {
                if (utcFrame != Time.FrameCount)
                {
                    utcFrame = Time.FrameCount;
                    utc = live.Clock.UtcNow.ToUniversalTime();
                    StartLine(Recording.UtcClock, utcFrame);
                    writer.WriteNumber("t", utc.Ticks);
                    EndLine();
                }

                return utc;
            }
        }
    }

    public double RealtimeSinceStartup
    {
        get
        {
            lock (gate)
            {
                if (realFrame != Time.FrameCount)
                {
                    realFrame = Time.FrameCount;
                    real = live.Clock.RealtimeSinceStartup;
                    StartLine(Recording.RealClock, realFrame);
                    writer.WriteNumber("s", real);
                    EndLine();
                }

                return real;
            }
        }
    }

    public void Correct(TimeSpan by) => live.Clock.Correct(by);

    /// <summary>Opens <paramref name="path"/> for a new recording of a run in <paramref name="live"/>, replacing any file there.</summary>
    public static Recorder Create(string path, IRunEnvironment live)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.Read, BufferSize = 1 << 16 };
        if (!OperatingSystem.IsWindows())
        {
            // A recording holds the run's preferences and player id.
            options.UnixCreateMode = PrivateFile.OwnerOnly;
        }

        var stream = new FileStream(path, options);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(stream.SafeFileHandle, PrivateFile.OwnerOnly);
        }

        return new Recorder(live, stream);
    }

    public IPrefsStore OpenPrefs() => live.OpenPrefs();

    public IPAddress[] HostAddresses() => live.RewardService.HostAddresses();

    public void Resize(int width, int height, bool fullScreen)
    {
        lock (gate)
        {
            this.fullScreen = fullScreen;
        }

        live.Resize(width, height, fullScreen);
    }

    public void Begin(GameBootOptions boot)
    {
        live.Begin(boot);
        var sdk = LavrelSdk.GetInstance();

        // The player id is made on first use; made now, it is part of the state the run starts from.
        sdk.GetPuid();
        var files = new Dictionary<string, string>();
        foreach (var name in Recording.DataFiles)
        {
            var path = Path.Combine(Application.PersistentDataPath, name);
            try
            {
                files[name] = PrivateFile.ReadText(path, name == LavrelSdk.PlayerIdFileName ? LavrelSdk.PlayerIdMaxBytes : QzBase.MaxFileBytes);
            }
            catch (IOException)
            {
                // Missing, too large or not a file: the run goes on as without it, and says so when it reads it.
            }
        }

        lock (gate)
        {
            RecordingHeader.Of(boot, Prefs.Store.Snapshot(), files).WriteTo(writer);
            EndLine();
        }
    }

    public float Next(float hostSeconds, IReadOnlyList<InputEvent> hostInput)
    {
        var frame = Time.FrameCount + 1;
        lock (gate)
        {
            if (hostSeconds != lastFrameTime)
            {
                lastFrameTime = hostSeconds;
                StartLine(Recording.FrameTime, frame);
                writer.WriteNumber("s", hostSeconds);
                EndLine();
            }

            var screen = (Tazzle.Engine.Screen.Width, Tazzle.Engine.Screen.Height, Tazzle.Engine.Screen.SafeArea, FullScreen: fullScreen);
            if (screen != lastScreen)
            {
                lastScreen = screen;
                StartLine(Recording.ScreenSize, frame);
                writer.WriteNumber("w", screen.Width);
                writer.WriteNumber("h", screen.Height);
                writer.WriteStartArray("safe");
                writer.WriteNumberValue(screen.SafeArea.X);
                writer.WriteNumberValue(screen.SafeArea.Y);
                writer.WriteNumberValue(screen.SafeArea.Width);
                writer.WriteNumberValue(screen.SafeArea.Height);
                writer.WriteEndArray();
                writer.WriteBoolean("full", screen.FullScreen);
                EndLine();
            }

            for (var i = 0; i < hostInput.Count; i++)
            {
                StartLine(Recording.InputKind, frame);
                Recording.WriteInput(writer, hostInput[i]);
                EndLine();
            }
        }

        return live.Next(hostSeconds, hostInput);
    }

    public void Send(int number, HttpRequestMessage request, TimeSpan timeout, Action<QzReply> land)
    {
        lock (gate)
        {
            StartLine(Recording.Request, Time.FrameCount);
            writer.WriteNumber("n", number);
            writer.WriteString("method", request.Method.Method);
            writer.WriteString("url", request.RequestUri?.ToString() ?? "");
            writer.WriteString("bodyHash", Recording.BodyHash(request));
            EndLine();
        }

        live.RewardService.Send(number, request, timeout, reply =>
        {
            Landed(number, reply);
            land(reply);
        });
    }

    public void SdkAnswered(string answer)
    {
        lock (gate)
        {
            StartLine(Recording.SdkAnswer, Time.FrameCount);
            writer.WriteString("answer", answer);
            EndLine();
        }

        live.SdkAnswered(answer);
    }

    /// <summary>Ends the file with the frame count and <paramref name="report"/>, the figures a replay must end with.</summary>
    public void Finish(JsonObject report)
    {
        lock (gate)
        {
            StartLine(Recording.End, Time.FrameCount);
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
            // The writer goes first, as its disposal may still write to the stream.
            writer.Dispose();
            stream.Dispose();
        }
    }

    private void Landed(int number, QzReply reply)
    {
        lock (gate)
        {
            StartLine(Recording.Reply, Time.FrameCount);
            writer.WriteNumber("n", number);
            writer.WriteBoolean("ok", reply.Ok);
            writer.WriteNumber("code", reply.Code);
            writer.WriteString("error", reply.Error);
            writer.WriteString("body", reply.Body);
            writer.WriteBoolean("tooLarge", reply.TooLarge);
            EndLine();
        }
    }

    private void StartLine(string kind, int frame)
    {
        writer.WriteStartObject();
        writer.WriteString("k", kind);
        writer.WriteNumber("f", frame);
    }

    private void EndLine()
    {
        // A line opened by Begin is at depth 1 and needs its closing brace; a value that is
        // already complete, at depth 0, gets none.
        if (writer.CurrentDepth > 0)
        {
            writer.WriteEndObject();
        }

        // The order matters: the JSON must leave the writer's buffer before the newline goes
        // straight to the stream, and Reset then lets the next line start as a new root value.
        writer.Flush();
        stream.WriteByte((byte)'\n');
        writer.Reset();
    }
}
