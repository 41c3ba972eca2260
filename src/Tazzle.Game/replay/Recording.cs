/*
 * Defines how a recorded run is stored, one JSON object a line, and reads it back strictly enough
 * to be replayed. On the writing side, RecordingHeader.Of captures the boot settings, WriteTo
 * writes them, and WriteInput and BodyHash give parts of event lines. On the reading side,
 * Recording.Load takes raw lines from Lines, passes the first to ReadHeader and the rest through
 * Parse to Add, which files each event by frame or by request number. Add carries state from line
 * to line: a request must come before its reply, and the end line closes the run.
 * RecordingHeader.BootOptions then turns the loaded header back into options to boot with.
 */
using System.Collections.Immutable;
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

    /// <summary>
    /// Of stores 0 when the boot options hold no seed, so a run booted without one and a run booted
    /// with 0 get the same header.
    /// </summary>
    public int Seed { get; init; }

    /// <summary>
    /// Null leaves the field out of the line, and Read takes a missing field as null again, so "not
    /// set" and 0 stay apart.
    /// </summary>
    public int? Autoplay { get; init; }

    /// <summary>
    /// Read accepts a finite number above 0 or no field at all; a stored 0 would be refused on
    /// loading.
    /// </summary>
    public double? Think { get; init; }

    /// <summary>
    /// Levels count from 1 when read back: a stored 0 is refused.
    /// </summary>
    public int? PlayLevel { get; init; }

    public double? PlayLevelSeconds { get; init; }

    /// <summary>Whether the first-run hints were on: they build objects of their own, so a replay must show them too.</summary>
    public bool Hints { get; init; }

    public MainManagerSwitches Switches { get; init; } = new();

    /// <summary>
    /// May be empty, and Read allows for that; the time zone, by contrast, must not be.
    /// </summary>
    public string RewardServiceUrl { get; init; } = "";

    /// <summary>
    /// Tells whether the run had a non-empty secret. The secret itself stays out of the file;
    /// BootOptions puts ReplaySecret in its place when this is true and an empty text when it is
    /// false.
    /// </summary>
    public bool Signed { get; init; }

    public PublishingSettings Publishing { get; init; } = PublishingSettings.Default;

    /// <summary>The device's time zone, as the reward SDK's local dates saw it.</summary>
    public string TimeZone { get; init; } = TimeZoneInfo.Utc.ToSerializedString();

    public IReadOnlyDictionary<string, PrefValue> Prefs { get; init; } = new Dictionary<string, PrefValue>();

    /// <summary>Errors the host had logged before the game booted; a replay's host starts without them.</summary>
    public int ErrorsAtBoot { get; init; }

    /// <summary>Files of the data folder the game reads, by name.</summary>
    public IReadOnlyDictionary<string, string> Files { get; init; } = new Dictionary<string, string>();

    /// <summary>
    /// Takes the time zone and the error count from static state at the moment of the call, so it
    /// has to run before the boot for ErrorsAtBoot to mean what it says. The two dictionaries are
    /// kept by reference, so a later change to them would show in the header.
    /// </summary>
    public static RecordingHeader Of(GameBootOptions boot, IReadOnlyDictionary<string, PrefValue> prefs, IReadOnlyDictionary<string, string> files) => new()
    {
        Seed = boot.Seed ?? 0,
        Autoplay = boot.Autoplay,
        Think = boot.Think,
        PlayLevel = boot.PlayLevel,
        PlayLevelSeconds = boot.PlayLevelSeconds,
        Hints = boot.Hints,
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
    /// which watches the layout in every run it records.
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
        Hints = Hints,
        Switches = Switches,
        RewardService = new QzSettings(RewardServiceUrl, Signed ? ReplaySecret : ""),
        Publishing = Publishing,
    };

    /// <summary>
    /// The field names here must match those in Read and in Recording.ReadHeader. The writer must
    /// not indent, because a line feed inside the object would split the header over several lines,
    /// and no line end is written here.
    /// </summary>
    internal void WriteTo(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        // These three fields are what ReadHeader checks before it lets Read look at the others.
        w.WriteString("recording", Recording.Marker);
        w.WriteNumber("format", Recording.Format);
        w.WriteString("build", Recording.Build);
        w.WriteNumber("seed", Seed);
        WriteOptional(w, "autoplay", Autoplay);
        WriteOptional(w, "think", Think);
        WriteOptional(w, "playLevel", PlayLevel);
        WriteOptional(w, "playLevelSeconds", PlayLevelSeconds);
        // Written when true and left out otherwise; Read takes a missing field as false.
        if (Hints)
        {
            w.WriteBoolean("hints", true);
        }

        w.WritePropertyName("switches");
        JsonSerializer.Serialize(w, Switches);
        w.WriteString("rewardService", RewardServiceUrl);
        w.WriteBoolean("signed", Signed);
        w.WritePropertyName("publishing");
        Publishing.WriteTo(w);
        w.WriteString("timeZone", TimeZone);
        w.WriteNumber("errorsAtBoot", ErrorsAtBoot);
        w.WriteStartObject("prefs");
        // Sorted by ordinal key so that equal preferences give equal bytes, whatever order the
        // dictionary yields them in.
        foreach (var (key, value) in Prefs.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            // Each preference is an object whose one field names its kind, so an int 1, {"int":
            // 1}, and a float 1, {"float": 1}, come back as different kinds.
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

    /// <summary>Reads the header's fields; anything missing or out of range is refused naming the field.</summary>
    internal static RecordingHeader Read(RecordingLine line)
    {
        var prefs = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        foreach (var p in line.Field("prefs", JsonValueKind.Object, "an object").EnumerateObject())
        {
            // Goes through the indexer, so if a name occurs twice the last one counts; Add would
            // throw an exception that Load does not turn into a RecordingException.
            prefs[p.Name] = ReadPref(line, p);
        }

        var files = new Dictionary<string, string>();
        foreach (var p in line.Field("files", JsonValueKind.Object, "an object").EnumerateObject())
        {
            if (!Recording.DataFiles.Contains(p.Name))
            {
                throw line.Malformed($"\"files\" holds \"{p.Name}\", which is none of the data folder's files a run reads ({string.Join(", ", Recording.DataFiles)})");
            }

            files[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw line.Malformed($"the file \"{p.Name}\" is not a text");
        }

        var timeZone = line.Text("timeZone");
        try
        {
            // Parsed just to prove that the text is valid; the result is dropped and the header
            // keeps the text. A bad zone is thus refused on loading, not in the middle of a
            // replay.
            TimeZoneInfo.FromSerializedString(timeZone);
        }
        catch (Exception e) when (e is ArgumentException or System.Runtime.Serialization.SerializationException or InvalidTimeZoneException)
        {
            throw line.Malformed($"\"timeZone\" is not a time zone ({e.Message})");
        }

        MainManagerSwitches switches;
        PublishingSettings publishing;
        try
        {
            // Field refuses anything but an object, a JSON null included. Its RecordingException
            // is no JsonException, so it passes the catch below unchanged.
            switches = line.Field("switches", JsonValueKind.Object, "an object").Deserialize<MainManagerSwitches>() ?? new();
        }
        catch (JsonException e)
        {
            throw line.Malformed($"\"switches\" are not the developer switches ({e.Message})");
        }

        try
        {
            publishing = PublishingSettings.FromJson(line.Field("publishing", JsonValueKind.Object, "an object"));
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or InvalidOperationException)
        {
            throw line.Malformed($"\"publishing\" are not publishing settings ({e.Message})");
        }

        // The fields parsed above are checked first, so in a line with several errors a bad
        // "prefs" or "timeZone" is reported before a bad "seed".
        return new RecordingHeader
        {
            Seed = line.Int("seed"),
            Autoplay = line.OptionalInt("autoplay"),
            Think = line.OptionalSeconds("think"),
            PlayLevel = line.OptionalInt("playLevel", min: 1),
            PlayLevelSeconds = line.OptionalSeconds("playLevelSeconds"),
            Hints = line.Has("hints") && line.Bool("hints"),
            Switches = switches,
            RewardServiceUrl = line.Text("rewardService", mayBeEmpty: true),
            Signed = line.Bool("signed"),
            Publishing = publishing,
            TimeZone = timeZone,
            ErrorsAtBoot = line.Int("errorsAtBoot", min: 0),
            Prefs = prefs,
            Files = files,
        };
    }

    private static PrefValue ReadPref(RecordingLine line, JsonProperty p)
    {
        var v = p.Value;
        // Exactly one field is required: {"int": 1, "float": 2} falls through to the refusal at
        // the end, as the kind would be ambiguous.
        if (v.ValueKind == JsonValueKind.Object && v.EnumerateObject().Count() == 1)
        {
            // A number that is not whole or does not fit 64 bits, such as 1.5, fails here, matches
            // no later case and is refused.
            if (v.TryGetProperty("int", out var i) && i.ValueKind == JsonValueKind.Number && i.TryGetInt64(out var n))
            {
                return new PrefValue(PrefKind.Int, n, 0, null);
            }

            if (v.TryGetProperty("float", out var f))
            {
                // The widest bounds let any finite number in. Passing p.Name makes an error name
                // the preference and not "float".
                return new PrefValue(PrefKind.Float, 0, line.Number(f, p.Name, double.MinValue, double.MaxValue), null);
            }

            // An empty text is a valid preference, so this does not go through line.Text, which
            // refuses one by default.
            if (v.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String)
            {
                return new PrefValue(PrefKind.String, 0, 0, t.GetString());
            }
        }

        throw line.Malformed($"the preference \"{p.Name}\" is none of {{\"int\": n}}, {{\"float\": x}} or {{\"text\": s}}");
    }

    /// <summary>
    /// Null writes nothing at all, which is how RecordingLine's optional readers recognise a value
    /// that was not set.
    /// </summary>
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
}


/// <summary>
/// A recorded run, read back: its header and, by frame, everything that came from outside the game. One JSON object a
/// line: the header first, then events in the order they happened, each with its kind ("k") and frame ("f"), and last
/// the end of the run with its report.
/// </summary>
public sealed class Recording
{
    public const string Marker = "tazzle";

    /// <summary>2: a screen says whether it is full screen, and a request carries a hash of its body.</summary>
    public const int Format = 2;

    /// <summary>No line of a recording is longer: the longest, a reply, is at most the live cap and its escapes.</summary>
    public const int MaxLineBytes = 4 << 20;

    /// <summary>
    /// The values of "k" in event lines, on which Add switches. They are part of the format: a
    /// changed text would no longer match lines already written.
    /// </summary>
    internal const string FrameTime = "dt";
    internal const string ScreenSize = "screen";
    internal const string InputKind = "input";
    internal const string UtcClock = "utc";
    internal const string RealClock = "real";
    internal const string Request = "request";
    internal const string Reply = "reply";
    internal const string SdkAnswer = "sdk";
    internal const string End = "end";

    /// <summary>The data folder's files the game reads, which the header carries.</summary>
    internal static readonly ImmutableArray<string> DataFiles = [LavrelSdk.PlayerIdFileName, QzConfigManager.fileName];

    /// <summary>
    /// Bounds window sides and safe areas to 16384. Pointer positions may lie as far below zero as
    /// above, so a pointer outside the window is still accepted.
    /// </summary>
    private const int MaxSide = 16384;
    /// <summary>
    /// The names are listed because Enum.Parse alone would also take numbers such as "1"; OneOf
    /// compares with these lists before anything is parsed.
    /// </summary>
    private static readonly ImmutableArray<string> InputKinds = [.. Enum.GetNames<InputEventKind>()];
    private static readonly ImmutableArray<string> Keys = [.. Enum.GetNames<Key>()];
    private static readonly ImmutableArray<string> Methods = ["GET", "POST"];

    // The event line with the latest frame, to be checked against the end's.
    private (int Frame, int Line) latest;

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

    /// <summary>Each window the recorded run was shown in, with the first frame it showed.</summary>
    public IReadOnlyList<(int Frame, WindowShape Window)> Windows =>
        Screens.OrderBy(s => s.Key).Select(s => (s.Key, s.Value.Window)).DistinctBy(s => s.Window).ToList();

    /// <summary>
    /// Keyed by frame, from 1 up, with at most one entry a frame; Add refuses a second one.
    /// </summary>
    internal Dictionary<int, float> FrameTimes { get; } = [];

    internal Dictionary<int, RecordedScreen> Screens { get; } = [];

    /// <summary>
    /// Keyed by frame; each list keeps the order of the lines, which is the order the events
    /// happened in.
    /// </summary>
    internal Dictionary<int, List<InputEvent>> Inputs { get; } = [];

    /// <summary>
    /// Keyed by frame like the frame times, but frame 0 is allowed, since the boot may read a
    /// clock.
    /// </summary>
    internal Dictionary<int, long> UtcTicks { get; } = [];

    internal Dictionary<int, double> RealSeconds { get; } = [];

    /// <summary>
    /// The index is the request's number: ReadRequest accepts a request only when its "n" equals
    /// the count so far.
    /// </summary>
    internal List<RecordedRequest> Requests { get; } = [];

    /// <summary>
    /// Keyed by request number, not by frame; the frame in the value is the one the reply lands in.
    /// </summary>
    internal Dictionary<int, (int Frame, QzReply Reply)> Replies { get; } = [];

    /// <summary>
    /// A list and not a dictionary, as one frame may hold several answers; they stay in line order.
    /// </summary>
    internal List<(int Frame, string Answer)> Answers { get; } = [];

    /// <summary>
    /// Reads a recording this build can replay exactly; anything else throws a <see cref="RecordingException"/> that
    /// says what is wrong and on which line. Reads are bounded: only a regular file, each line at most
    /// <see cref="MaxLineBytes"/>.
    /// </summary>
    public static Recording Load(string path)
    {
        Recording? recording = null;
        var ended = false;
        var number = 0;
        try
        {
            using var file = RegularFile.OpenRead(path);
            foreach (var bytes in Lines(file, path))
            {
                number++;
                // Checked before parsing, so that whatever follows the end is refused, even a
                // blank line.
                if (ended)
                {
                    throw new RecordingException($"{path} line {number}: nothing may follow the end of the run.");
                }

                if (recording == null)
                {
                    recording = new Recording(ReadHeader(path, bytes));
                    continue;
                }

                // The document reads straight from the buffer that Lines reuses, so it must be
                // disposed before the next line is fetched, and Add must copy out whatever it
                // keeps.
                using var doc = Parse(path, number, bytes);
                ended = recording.Add(new RecordingLine(path, number, doc.RootElement));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new RecordingException($"cannot read the recording \"{path}\": {e.Message}", e);
        }

        if (recording == null)
        {
            throw new RecordingException($"{path} is empty, not a recording.");
        }

        if (!ended)
        {
            throw new RecordingException($"{path} has no end of the run: the recording was cut short and cannot be replayed exactly.");
        }

        // Can be checked only now, because the last line is what gives the number of frames. With
        // an event in frame 120 and an end in frame 100, the message points at the event's line.
        // Without events, latest stays at frame 0 and passes.
        return recording.latest.Frame <= recording.Frames ? recording
            : throw new RecordingException($"{path} line {recording.latest.Line}: frame {recording.latest.Frame} is after the run's last frame, {recording.Frames}.");
    }

    /// <summary>
    /// Adds fields to an object the caller has already started; the caller also writes "k" and "f".
    /// Any change here needs the same change in ReadInput.
    /// </summary>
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
            // Every kind but Key and Text is stored by its position alone, as ReadInput expects.
            default:
                w.WriteNumber("x", e.Position.X);
                w.WriteNumber("y", e.Position.Y);
                break;
        }
    }

    /// <summary>16 hex digits of the request's body (of nothing, for a request without one): a replay's requests must match.</summary>
    internal static string BodyHash(HttpRequestMessage request)
    {
        if (request.Content == null)
        {
            return Convert.ToHexStringLower(SHA256.HashData([]).AsSpan(0, 8));
        }

        using var body = request.Content.ReadAsStream();
        // The first 8 bytes of the hash give 16 lower-case digits, the exact form ReadRequest
        // demands.
        return Convert.ToHexStringLower(SHA256.HashData(body).AsSpan(0, 8));
    }

    /// <summary>The file's lines, each without its line end; one longer than <see cref="MaxLineBytes"/> is refused unread.</summary>
    private static IEnumerable<ReadOnlyMemory<byte>> Lines(Stream file, string path)
    {
        // Gathers a line that may span several chunks. It is reused for every line, so the memory
        // handed out holds good only until the caller asks for the next one.
        var line = new MemoryStream();
        var chunk = new byte[1 << 16];
        // Counted here as well as in Load, because a line that is too long is refused before Load
        // ever receives it.
        var number = 1;
        int read;
        while ((read = file.Read(chunk)) > 0)
        {
            var rest = chunk.AsMemory(0, read);
            while (rest.Length > 0)
            {
                var end = rest.Span.IndexOf((byte)'\n');
                var part = end < 0 ? rest : rest[..end];
                // Tested before the copy, so the buffer never holds more than the limit: a line of
                // exactly 4194304 bytes passes and one more byte is refused.
                if (line.Length + part.Length > MaxLineBytes)
                {
                    throw new RecordingException($"{path} line {number} is longer than {MaxLineBytes >> 20} MiB, which no line of a recording is.");
                }

                line.Write(part.Span);
                // No line end in what is left: the start of the line stays in the buffer and the
                // next chunk continues it.
                if (end < 0)
                {
                    break;
                }

                yield return Trimmed(line);
                // Runs once the caller comes back for another line, so the bytes are not
                // overwritten while it still uses them.
                line.SetLength(0);
                number++;
                // With "ab\ncd" in the chunk, "ab" was handed out and "cd" starts the next line.
                rest = rest[(end + 1)..];
            }
        }

        // A last line without a line end still counts, while a file that ends with one yields no
        // empty line after it.
        if (line.Length > 0)
        {
            yield return Trimmed(line);
        }
    }

    private static ReadOnlyMemory<byte> Trimmed(MemoryStream line)
    {
        // The buffer is usually larger than its content, hence the slice; nothing is copied.
        var bytes = line.GetBuffer().AsMemory(0, (int)line.Length);
        // Drops one carriage return, so files with Windows line ends read the same.
        return bytes.Span.EndsWith("\r"u8) ? bytes[..^1] : bytes;
    }

    /// <summary>
    /// The caller owns the returned document and must dispose it.
    /// </summary>
    private static JsonDocument Parse(string path, int number, ReadOnlyMemory<byte> bytes)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            throw new RecordingException($"{path} line {number} is not JSON: {e.Message}");
        }

        // Fields can be looked up on an object only; on an array or a number, TryGetProperty would
        // throw InvalidOperationException, which Load does not catch.
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            throw new RecordingException($"{path} line {number} is not a JSON object.");
        }

        return doc;
    }

    /// <summary>
    /// Checks the marker, then the format, then the build, and only then the fields, so a file from
    /// elsewhere is told what it is and not that some field is missing. It does its own parsing to
    /// say "not a recording" for a first line that is not JSON.
    /// </summary>
    private static RecordingHeader ReadHeader(string path, ReadOnlyMemory<byte> bytes)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException)
        {
            throw new RecordingException($"{path} is not a recording: its first line is not JSON.");
        }

        using (doc)
        {
            var e = doc.RootElement;
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("recording", out var marker) || marker.ValueKind != JsonValueKind.String || marker.GetString() != Marker)
            {
                throw new RecordingException($"{path} is not a recording: its first line is no recording header.");
            }

            if (!e.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var f) || f != Format)
            {
                throw new RecordingException($"{path} is in recording format {(e.TryGetProperty("format", out var shown) ? shown.GetRawText() : "?")}; this build reads format {Format} only.");
            }

            // A missing build, or one that is not a text, becomes null, which never equals Build,
            // so it is refused and shown as "unknown".
            var build = e.TryGetProperty("build", out var b) && b.ValueKind == JsonValueKind.String ? b.GetString() : null;
            if (build != Build)
            {
                throw new RecordingException(
                    $"{path} was recorded by another build of the game ({build ?? "unknown"}; this one is {Build}). " +
                    "Another build may play the same moves differently, so it is not replayed.");
            }

            return RecordingHeader.Read(new RecordingLine(path, 1, e));
        }
    }

    private static InputEvent ReadInput(RecordingLine line)
    {
        var kind = OneOf(line, "e", InputKinds, "a kind of input");
        // Enum.Parse cannot fail here, as OneOf has matched the name. The pattern [var c] takes
        // exactly one UTF-16 unit, so a character stored as a surrogate pair is refused.
        return Enum.Parse<InputEventKind>(kind) switch
        {
            InputEventKind.Key => InputEvent.Pressed(Enum.Parse<Key>(OneOf(line, "key", Keys, "a key"))),
            InputEventKind.Text => InputEvent.Typed(line.Text("c") is [var c] ? c : throw line.Malformed("\"c\" is not one character")),
            var pointer => new InputEvent(pointer, new Vector2(line.Single("x", -MaxSide, MaxSide), line.Single("y", -MaxSide, MaxSide))),
        };
    }

    /// <summary>A text that must be one of <paramref name="names"/>: the names themselves, not numbers or other spellings.</summary>
    private static string OneOf(RecordingLine line, string field, ImmutableArray<string> names, string what)
    {
        // Lets an empty text through to the comparison, so the message says what was expected
        // instead of just "is empty".
        var text = line.Text(field, mayBeEmpty: true);
        return names.Contains(text) ? text : throw line.Malformed($"\"{field}\" is \"{text}\", not {what}");
    }

    private static string ComputeBuild()
    {
        // The types serve only to find their assemblies. Their order is part of the hash, so
        // reordering them changes Build and makes existing recordings unreadable.
        var ids = new[] { typeof(EngineLoop), typeof(GameBoot), typeof(LavrelSdk) }
            .Select(t => t.Assembly.ManifestModule.ModuleVersionId.ToString("N"));
        // 6 bytes of the hash give 12 hex digits.
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(string.Join(",", ids))).AsSpan(0, 6));
    }

    /// <summary>Adds one event line; true when it was the end of the run.</summary>
    private bool Add(RecordingLine line)
    {
        // A header line has no "k"; without this test it would be reported as a missing field.
        if (!line.Has("k") && line.Has("recording"))
        {
            throw line.Malformed("a second header; a recording has one, its first line");
        }

        var kind = line.Text("k");
        var frame = line.Frame();
        if (frame < 0)
        {
            throw line.Malformed($"frame {frame} is before the run (frames count from 0, the boot)");
        }

        // Handled before latest is updated, because latest stands for events and is compared with
        // this frame in Load.
        if (kind == End)
        {
            Frames = frame;
            // Parsed anew from the raw text, since the line's document is disposed right after Add
            // returns.
            Report = JsonNode.Parse(line.Field("report", JsonValueKind.Object, "an object").GetRawText())!.AsObject();
            return true;
        }

        // Frames are not required to rise from line to line, so the highest is tracked; among
        // equals the first line is kept.
        if (frame > latest.Frame)
        {
            latest = (frame, line.LineNumber);
        }

        switch (kind)
        {
            case FrameTime:
                Once(FrameTimes, HostFrame(line, frame, "a frame time"), line.Single("s", 0f, 1f), line, "frame time");
                break;
            case ScreenSize:
                Once(Screens, HostFrame(line, frame, "a screen"), ReadScreen(line), line, "screen");
                break;
            case InputKind:
                // HostFrame returns the frame it was given, so the lookup and the insert below use
                // the same key.
                if (!Inputs.TryGetValue(HostFrame(line, frame, "input"), out var list))
                {
                    Inputs[frame] = list = [];
                }

                list.Add(ReadInput(line));
                break;
            case UtcClock:
                // The upper bound is the largest tick count a DateTime can hold, so any value
                // accepted here can become one.
                Once(UtcTicks, frame, line.Whole("t", 0, DateTime.MaxValue.Ticks), line, "UTC clock reading");
                break;
            case RealClock:
                // The ceiling of 1e9 seconds is about 31 years.
                Once(RealSeconds, frame, line.Number("s", 0, 1e9), line, "real-time clock reading");
                break;
            case Request:
                Requests.Add(ReadRequest(line, frame));
                break;
            case Reply:
                ReadReply(line, frame);
                break;
            case SdkAnswer:
                Answers.Add((frame, line.Text("answer")));
                break;
            default:
                throw line.Malformed($"\"k\" is \"{kind}\", which is no kind of event");
        }

        return false;
    }

    /// <summary>What the host feeds before a frame starts with frame 1: frame 0 is the boot.</summary>
    private static int HostFrame(RecordingLine line, int frame, string what) =>
        frame >= 1 ? frame : throw line.Malformed($"{what} in frame 0, the boot, which the host feeds nothing");

    /// <summary>
    /// Gives the frame-keyed events their rule of one a frame; TryAdd leaves the first value in
    /// place and the second is refused.
    /// </summary>
    private static void Once<T>(Dictionary<int, T> events, int frame, T value, RecordingLine line, string what)
    {
        if (!events.TryAdd(frame, value))
        {
            throw line.Malformed($"a second {what} in frame {frame}");
        }
    }

    private static RecordedScreen ReadScreen(RecordingLine line)
    {
        var safe = line.Field("safe", JsonValueKind.Array, "[x, y, width, height]");
        // The length is settled first, so the four indexes below exist.
        if (safe.GetArrayLength() != 4)
        {
            throw line.Malformed("\"safe\" is not [x, y, width, height]");
        }

        // Each element is checked by itself: one that is not a number, is negative or is over
        // MaxSide is refused under the name "safe".
        var s = safe.EnumerateArray().Select(v => (float)line.Number(v, "safe", 0, MaxSide)).ToArray();
        var window = new WindowShape(line.Int("w", 1, MaxSide), line.Int("h", 1, MaxSide), line.Bool("full"));
        return new RecordedScreen(window, new Rect(s[0], s[1], s[2], s[3]));
    }

    private RecordedRequest ReadRequest(RecordingLine line, int frame)
    {
        var number = line.Int("n", 0);
        // Numbers must run 0, 1, 2 without gaps: after two requests the count is 2, so the next
        // line must carry "n" 2. Replies find their request by this index.
        if (number != Requests.Count)
        {
            throw line.Malformed($"request {number} where request {Requests.Count} comes next");
        }

        var method = OneOf(line, "method", Methods, "a method the reward SDK sends");
        // Relative when the run had no reward service to send to.
        var url = line.Text("url");
        var hash = line.Text("bodyHash");
        return hash.Length == 16 && hash.All(char.IsAsciiHexDigitLower) ? new RecordedRequest(frame, method, url, hash)
            : throw line.Malformed($"\"bodyHash\" is \"{hash}\", not 16 hex digits");
    }

    private void ReadReply(RecordingLine line, int frame)
    {
        var number = line.Int("n", 0);
        // The request must stand on an earlier line, which also makes the lookup below valid.
        if (number >= Requests.Count)
        {
            throw line.Malformed($"a reply to request {number}, which no earlier line sent");
        }

        // A reply in the same frame as its request is accepted; only an earlier one is refused.
        if (frame < Requests[number].Frame)
        {
            throw line.Malformed($"the reply to request {number} lands in frame {frame}, before the request went out in frame {Requests[number].Frame}");
        }

        var body = line.Text("body", mayBeEmpty: true);
        // Measured in UTF-8 bytes and not in characters, so an "é" counts as 2.
        if (Encoding.UTF8.GetByteCount(body) > QzHttp.MaxReplyBytes)
        {
            throw line.Malformed($"the reply body is {Encoding.UTF8.GetByteCount(body)} bytes, over the {QzHttp.MaxReplyBytes >> 10} KiB a live run takes");
        }

        var reply = new QzReply(line.Bool("ok"), line.Whole("code", 0, 999), line.Text("error", mayBeEmpty: true), body, line.Bool("tooLarge"));
        if (!Replies.TryAdd(number, (frame, reply)))
        {
            throw line.Malformed($"a second reply to request {number}");
        }
    }
}

/// <summary>A screen of the recorded run: its window and safe area.</summary>
internal readonly record struct RecordedScreen(WindowShape Window, Rect SafeArea);

/// <summary>A request of the recorded run: the frame it went out in, and what it was.</summary>
internal readonly record struct RecordedRequest(int Frame, string Method, string Url, string BodyHash)
{
    /// <summary>
    /// Leaves out the frame, so two requests that differ only in when they went out read the same.
    /// </summary>
    public override string ToString() => $"{Method} {Url} (body {BodyHash})";
}
