using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tazzle.App;
using Tazzle.PublishingSdk;
using Tazzle.Qzsdk;

namespace Tazzle.Replay;

/// <summary>The run's settings and the state it started from: the first line of a recording.</summary>
public sealed record RecordingHeader
{
    /// <summary>Requests of a replay are never sent, so they are signed with a stand-in instead of the real secret.</summary>
    public const string ReplaySecret = "replay";

    public int Seed { get; init; }

    public int? Autoplay { get; init; }

    public double? Think { get; init; }

    public int? PlayLevel { get; init; }

    public double? PlayLevelSeconds { get; init; }

    public MainManagerSwitches Switches { get; init; } = new();

    public string RewardServiceUrl { get; init; } = "";

    public bool Signed { get; init; }

    public PublishingSettings Publishing { get; init; } = PublishingSettings.Default;

    /// <summary>The device's time zone, as the reward SDK's local dates saw it.</summary>
    public string TimeZone { get; init; } = TimeZoneInfo.Utc.ToSerializedString();

    public IReadOnlyDictionary<string, PrefValue> Prefs { get; init; } = new Dictionary<string, PrefValue>();

    /// <summary>Errors the host had logged before the game booted; a replay's host starts without them.</summary>
    public int ErrorsAtBoot { get; init; }

    /// <summary>Files of the data folder the game reads, by name.</summary>
    public IReadOnlyDictionary<string, string> Files { get; init; } = new Dictionary<string, string>();

    public static RecordingHeader Of(GameBootOptions boot, IReadOnlyDictionary<string, PrefValue> prefs, IReadOnlyDictionary<string, string> files) => new()
    {
        Seed = boot.Seed ?? 0,
        Autoplay = boot.Autoplay,
        Think = boot.Think,
        PlayLevel = boot.PlayLevel,
        PlayLevelSeconds = boot.PlayLevelSeconds,
        Switches = boot.Switches,
        RewardServiceUrl = boot.RewardService.BaseUrl,
        Signed = boot.RewardService.Secret.Length > 0,
        Publishing = boot.Publishing,
        TimeZone = QzBase.TimeZone.ToSerializedString(),
        Prefs = prefs,
        ErrorsAtBoot = Log.ErrorCount,
        Files = files,
    };

    /// <summary>
    /// The options the recorded run booted with, in <paramref name="environment"/>; recordings come from the executable,
    /// which always watches the layout.
    /// </summary>
    public GameBootOptions BootOptions(IRunEnvironment environment) => new()
    {
        Environment = environment,
        CheckLayout = true,
        Seed = Seed,
        Autoplay = Autoplay,
        Think = Think,
        PlayLevel = PlayLevel,
        PlayLevelSeconds = PlayLevelSeconds,
        Switches = Switches,
        RewardService = new QzSettings(RewardServiceUrl, Signed ? ReplaySecret : ""),
        Publishing = Publishing,
    };

    internal void WriteTo(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("recording", Recording.Marker);
        w.WriteNumber("format", Recording.Format);
        w.WriteString("build", Recording.Build);
        w.WriteNumber("seed", Seed);
        WriteOptional(w, "autoplay", Autoplay);
        WriteOptional(w, "think", Think);
        WriteOptional(w, "playLevel", PlayLevel);
        WriteOptional(w, "playLevelSeconds", PlayLevelSeconds);
        w.WritePropertyName("switches");
        JsonSerializer.Serialize(w, Switches);
        w.WriteString("rewardService", RewardServiceUrl);
        w.WriteBoolean("signed", Signed);
        w.WritePropertyName("publishing");
        Publishing.WriteTo(w);
        w.WriteString("timeZone", TimeZone);
        w.WriteNumber("errorsAtBoot", ErrorsAtBoot);
        w.WriteStartObject("prefs");
        foreach (var (key, value) in Prefs.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            w.WriteStartObject(key);
            switch (value.Kind)
            {
                case PrefKind.Int:
                    w.WriteNumber("int", value.Int);
                    break;
                case PrefKind.Float:
                    w.WriteNumber("float", value.Float);
                    break;
                default:
                    w.WriteString("text", value.Text);
                    break;
            }

            w.WriteEndObject();
        }

        w.WriteEndObject();
        w.WriteStartObject("files");
        foreach (var (name, text) in Files)
        {
            w.WriteString(name, text);
        }

        w.WriteEndObject();
        w.WriteEndObject();
    }

    internal static RecordingHeader Read(JsonElement e)
    {
        var prefs = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        foreach (var p in e.GetProperty("prefs").EnumerateObject())
        {
            prefs[p.Name] = p.Value.TryGetProperty("int", out var i) ? new PrefValue(PrefKind.Int, i.GetInt64(), 0, null)
                : p.Value.TryGetProperty("float", out var f) ? new PrefValue(PrefKind.Float, 0, f.GetDouble(), null)
                : new PrefValue(PrefKind.String, 0, 0, p.Value.GetProperty("text").GetString());
        }

        var files = new Dictionary<string, string>();
        foreach (var p in e.GetProperty("files").EnumerateObject())
        {
            files[p.Name] = p.Value.GetString()!;
        }

        return new RecordingHeader
        {
            Seed = e.GetProperty("seed").GetInt32(),
            Autoplay = Optional(e, "autoplay"),
            Think = OptionalSeconds(e, "think"),
            PlayLevel = Optional(e, "playLevel"),
            PlayLevelSeconds = OptionalSeconds(e, "playLevelSeconds"),
            Switches = e.GetProperty("switches").Deserialize<MainManagerSwitches>() ?? new(),
            RewardServiceUrl = e.GetProperty("rewardService").GetString()!,
            Signed = e.GetProperty("signed").GetBoolean(),
            Publishing = PublishingSettings.FromJson(e.GetProperty("publishing")),
            TimeZone = e.GetProperty("timeZone").GetString()!,
            ErrorsAtBoot = e.GetProperty("errorsAtBoot").GetInt32(),
            Prefs = prefs,
            Files = files,
        };
    }

    private static void WriteOptional(Utf8JsonWriter w, string name, int? value)
    {
        if (value is { } v)
        {
            w.WriteNumber(name, v);
        }
    }

    private static void WriteOptional(Utf8JsonWriter w, string name, double? value)
    {
        if (value is { } v)
        {
            w.WriteNumber(name, v);
        }
    }

    private static int? Optional(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : null;

    private static double? OptionalSeconds(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : null;
}

/// <summary>
/// A recorded run, read back: its header and, by frame, everything that came from outside the game. One JSON object a
/// line: the header first, then events in the order they happened, each with its kind ("k") and frame ("f"), and last
/// the end of the run with its report.
/// </summary>
public sealed class Recording
{
    public const string Marker = "tazzle";
    public const int Format = 1;

    internal const string FrameTime = "dt";
    internal const string ScreenSize = "screen";
    internal const string InputKind = "input";
    internal const string UtcClock = "utc";
    internal const string RealClock = "real";
    internal const string Request = "request";
    internal const string Reply = "reply";
    internal const string SdkAnswer = "sdk";
    internal const string End = "end";

    private Recording(RecordingHeader header) => Header = header;

    /// <summary>
    /// The build a recording came from: a hash of the module ids of the engine, the game and the publishing SDK, which
    /// a deterministic compiler changes exactly when their code or content does.
    /// </summary>
    public static string Build { get; } = ComputeBuild();

    public RecordingHeader Header { get; }

    /// <summary>Frames the recorded run stepped.</summary>
    public int Frames { get; private set; }

    /// <summary>The report the recorded run ended with.</summary>
    public JsonObject Report { get; private set; } = [];

    internal Dictionary<int, float> FrameTimes { get; } = [];

    internal Dictionary<int, (int Width, int Height, Rect SafeArea)> Screens { get; } = [];

    internal Dictionary<int, List<InputEvent>> Inputs { get; } = [];

    internal Dictionary<int, long> UtcTicks { get; } = [];

    internal Dictionary<int, double> RealSeconds { get; } = [];

    internal List<(int Frame, string Method, string Url)> Requests { get; } = [];

    internal Dictionary<int, (int Frame, QzReply Reply)> Replies { get; } = [];

    internal List<(int Frame, string Answer)> Answers { get; } = [];

    /// <summary>Reads a recording this build can replay exactly; anything else throws a <see cref="RecordingException"/> that says why.</summary>
    public static Recording Load(string path)
    {
        IEnumerator<string> lines;
        try
        {
            lines = File.ReadLines(path).GetEnumerator();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"cannot read the recording {path}: {e.Message}", e);
        }

        using (lines)
        {
            var number = 1;
            try
            {
                if (!lines.MoveNext())
                {
                    throw new RecordingException($"{path} is empty, not a recording.");
                }

                var recording = new Recording(ReadHeader(path, lines.Current));
                var ended = false;
                while (lines.MoveNext())
                {
                    number++;
                    if (ended)
                    {
                        throw new RecordingException($"{path} line {number}: nothing may follow the end of the run.");
                    }

                    using var doc = JsonDocument.Parse(lines.Current);
                    ended = recording.Add(doc.RootElement);
                }

                return ended ? recording
                    : throw new RecordingException($"{path} has no end of the run: the recording was cut short and cannot be replayed exactly.");
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or InvalidDataException)
            {
                throw new RecordingException($"{path} line {number} is not a line of a recording: {e.Message}", e);
            }
            catch (IOException e)
            {
                throw new RecordingException($"cannot read the recording {path}: {e.Message}", e);
            }
        }
    }

    internal static void WriteInput(Utf8JsonWriter w, InputEvent e)
    {
        w.WriteString("e", e.Kind.ToString());
        switch (e.Kind)
        {
            case InputEventKind.Key:
                w.WriteString("key", e.Key.ToString());
                break;
            case InputEventKind.Text:
                w.WriteString("c", e.Character.ToString());
                break;
            default:
                w.WriteNumber("x", e.Position.X);
                w.WriteNumber("y", e.Position.Y);
                break;
        }
    }

    private static RecordingHeader ReadHeader(string path, string line)
    {
        JsonElement e;
        try
        {
            using var doc = JsonDocument.Parse(line);
            e = doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            throw new RecordingException($"{path} is not a recording: its first line is not JSON.");
        }

        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("recording", out var marker) || marker.ValueKind != JsonValueKind.String || marker.GetString() != Marker)
        {
            throw new RecordingException($"{path} is not a recording: its first line is no recording header.");
        }

        if (!e.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || format.GetInt32() != Format)
        {
            throw new RecordingException($"{path} is in recording format {(e.TryGetProperty("format", out var f) ? f.ToString() : "?")}; this build reads format {Format} only.");
        }

        var build = e.TryGetProperty("build", out var b) && b.ValueKind == JsonValueKind.String ? b.GetString() : null;
        if (build != Build)
        {
            throw new RecordingException(
                $"{path} was recorded by another build of the game ({build ?? "unknown"}; this one is {Build}). " +
                "Another build may play the same moves differently, so it is not replayed.");
        }

        return RecordingHeader.Read(e);
    }

    private static InputEvent ReadInput(JsonElement e)
    {
        var kind = Enum.Parse<InputEventKind>(e.GetProperty("e").GetString()!);
        return kind switch
        {
            InputEventKind.Key => InputEvent.Pressed(Enum.Parse<Key>(e.GetProperty("key").GetString()!)),
            InputEventKind.Text => InputEvent.Typed(e.GetProperty("c").GetString()![0]),
            _ => new InputEvent(kind, new Vector2(e.GetProperty("x").GetSingle(), e.GetProperty("y").GetSingle())),
        };
    }

    private static string ComputeBuild()
    {
        var ids = new[] { typeof(EngineLoop), typeof(GameBoot), typeof(LavrelSdk) }
            .Select(t => t.Assembly.ManifestModule.ModuleVersionId.ToString("N"));
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(string.Join(",", ids))).AsSpan(0, 6));
    }

    /// <summary>Adds one event line; true when it was the end of the run.</summary>
    private bool Add(JsonElement e)
    {
        var kind = e.GetProperty("k").GetString();
        var frame = e.GetProperty("f").GetInt32();
        switch (kind)
        {
            case FrameTime:
                FrameTimes[frame] = e.GetProperty("s").GetSingle();
                break;
            case ScreenSize:
                var safe = e.GetProperty("safe");
                Screens[frame] = (e.GetProperty("w").GetInt32(), e.GetProperty("h").GetInt32(),
                    new Rect(safe[0].GetSingle(), safe[1].GetSingle(), safe[2].GetSingle(), safe[3].GetSingle()));
                break;
            case InputKind:
                if (!Inputs.TryGetValue(frame, out var list))
                {
                    Inputs[frame] = list = [];
                }

                list.Add(ReadInput(e));
                break;
            case UtcClock:
                UtcTicks[frame] = e.GetProperty("t").GetInt64();
                break;
            case RealClock:
                RealSeconds[frame] = e.GetProperty("s").GetDouble();
                break;
            case Request:
                Requests.Add((frame, e.GetProperty("method").GetString()!, e.GetProperty("url").GetString()!));
                break;
            case Reply:
                Replies[e.GetProperty("n").GetInt32()] = (frame, new QzReply(
                    e.GetProperty("ok").GetBoolean(), e.GetProperty("code").GetInt64(), e.GetProperty("error").GetString()!,
                    e.GetProperty("body").GetString()!, e.GetProperty("tooLarge").GetBoolean()));
                break;
            case SdkAnswer:
                Answers.Add((frame, e.GetProperty("answer").GetString()!));
                break;
            case End:
                Frames = frame;
                Report = JsonNode.Parse(e.GetProperty("report").GetRawText()) as JsonObject ?? [];
                return true;
            default:
                throw new InvalidDataException($"unknown kind of event \"{kind}\"");
        }

        return false;
    }
}
