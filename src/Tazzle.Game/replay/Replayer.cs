using System.Collections.Frozen;
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Tazzle.App;
using Tazzle.Qzsdk;

namespace Tazzle.Replay;

/// <summary>
/// Plays a recording back: the recorded preferences, and the recorded files in a data folder of the replay's own,
/// the recorded frame times, screens (the window shows them too) and input in place of the host's, the recorded
/// clocks and time zone, and each recorded reply landing on the frame it landed on, with no request sent. The
/// publishing SDK stand-in runs again. Each frame's requests (their bodies by hash) and SDK answers are checked as the
/// frame ends: at the first the replay has and the recorded run did not, or the other way round, the replay stops and
/// says in which frame, what was expected and what came.
/// </summary>
public sealed class Replayer(Recording recording, string dataFolder) : IRunEnvironment, IRunClock, IQzWire
{
    /// <summary>Report figures that measure the machine rather than the game; a replay need not match them.</summary>
    public static readonly IReadOnlySet<string> CostFigures = FrozenSet.Create(
        "frameUsMedian", "frameUsP99", "allocBytesPerFrameMedian", "gcCollections", "framesLate", "framesShown", "drawUsMedian",
        ScreenSprites.GameplayMedianKey, ScreenSprites.GameplayMaxKey, ScreenSprites.CashoutListMaxKey);

    private const string ErrorsKey = "errors";

    private readonly Dictionary<int, List<Action>> due = [];
    private float frameTime = 1f / 60f;
    private double lastReal;
    private DateTime lastUtc;
    private int answersHeard;
    private int requestsMade;
    private int errorsAtBoot;
    private RecordedScreen? shown = recording.Screens.Count == 0 ? null : recording.Screens.MinBy(s => s.Key).Value;

    public Recording Recording { get; } = recording;

    /// <summary>The first difference from the recorded run, once there is one: its frame, what was expected and what came.</summary>
    public string? Divergence { get; private set; }

    /// <summary>
    /// True once the recording's frames have all run, or the replay went another way. The host asks after every frame,
    /// so each frame is checked here for what the recorded run had from outside by its end.
    /// </summary>
    public bool Ended
    {
        get
        {
            if (Divergence == null && Time.FrameCount < Recording.Frames)
            {
                Expect(Time.FrameCount);
            }

            return Divergence != null || Time.FrameCount >= Recording.Frames;
        }
    }

    /// <summary>The recorded window of the frame fed last, so the window shows the picture the recorded run showed.</summary>
    public WindowShape? Window => shown?.Window;

    public IRunClock Clock => this;

    public IQzWire RewardService => this;

    public string DataFolder { get; } = dataFolder;

    /// <summary>The screen the recorded run started with; a recording without one starts on the engine's own.</summary>
    public RunScreen Screen => shown is { } first ? Shown(first) : RunScreen.Default;

    public TimeZoneInfo TimeZone { get; } = TimeZoneInfo.FromSerializedString(recording.Header.TimeZone);

    /// <summary>The game's corrections, added up as the recorded run's clock did; the recorded UTC reads already carry them.</summary>
    public TimeSpan? Correction { get; private set; }

    public DateTime UtcNow
    {
        get
        {
            if (Recording.UtcTicks.TryGetValue(Time.FrameCount, out var ticks))
            {
                lastUtc = new DateTime(ticks, DateTimeKind.Utc);
            }
            else
            {
                Diverge("no reading of the UTC clock in this frame", "a reading");
            }

            return lastUtc;
        }
    }

    public double RealtimeSinceStartup
    {
        get
        {
            if (Recording.RealSeconds.TryGetValue(Time.FrameCount, out var seconds))
            {
                lastReal = seconds;
            }
            else
            {
                Diverge("no reading of the real-time clock in this frame", "a reading");
            }

            return lastReal;
        }
    }

    public void Correct(TimeSpan by) => Correction = (Correction ?? TimeSpan.Zero) + by;

    public IPrefsStore OpenPrefs() => new MemoryPrefsStore(Recording.Header.Prefs);

    /// <summary>No device address: the requests it would go with are never sent.</summary>
    public IPAddress[] HostAddresses() => [];

    /// <summary>The replay's screen is the recorded one, whatever the window does.</summary>
    public void Resize(int width, int height, bool fullScreen)
    {
    }

    /// <summary>Puts the recorded files in the data folder, and counts the errors the replay's host logged before the boot.</summary>
    public void Begin(GameBootOptions boot)
    {
        errorsAtBoot = Log.ErrorCount;
        Directory.CreateDirectory(DataFolder);
        foreach (var (name, text) in Recording.Header.Files)
        {
            File.WriteAllText(Path.Combine(DataFolder, Path.GetFileName(name)), text);
        }
    }

    public float Next(float hostSeconds, IReadOnlyList<InputEvent> hostInput)
    {
        var frame = Time.FrameCount + 1;
        if (Recording.FrameTimes.TryGetValue(frame, out var dt))
        {
            frameTime = dt;
        }

        if (Recording.Screens.TryGetValue(frame, out var changed))
        {
            shown = changed;
            Shown(changed).Show();
        }

        if (Recording.Inputs.TryGetValue(frame, out var input))
        {
            foreach (var e in input)
            {
                e.Feed();
            }
        }

        if (due.Remove(frame, out var lands))
        {
            foreach (var land in lands)
            {
                MainThread.Post(land);
            }
        }

        return frameTime;
    }

    public void Send(int number, HttpRequestMessage request, TimeSpan timeout, Action<QzReply> land)
    {
        using (request)
        {
            Answer(number, new RecordedRequest(Time.FrameCount, request.Method.Method, request.RequestUri?.ToString() ?? "", Recording.BodyHash(request)), land);
        }
    }

    public void SdkAnswered(string answer)
    {
        var heard = answersHeard++;
        if (heard >= Recording.Answers.Count)
        {
            Diverge("no further SDK answer", $"the SDK answer \"{answer}\"");
            return;
        }

        var (frame, recorded) = Recording.Answers[heard];
        if (frame != Time.FrameCount)
        {
            Diverge($"no SDK answer in this frame (the next, \"{recorded}\", came in frame {frame})", $"the SDK answer \"{answer}\"");
        }
        else if (recorded != answer)
        {
            Diverge($"the SDK answer \"{recorded}\"", $"the SDK answer \"{answer}\"");
        }
    }

    /// <summary>
    /// After the run: where it went another way than the recorded one (the first difference, the frames it stopped
    /// short of, or the report figures other than the machine's costs), or null when it ended as the recording did.
    /// </summary>
    public string? Compare(JsonObject report)
    {
        // What the recorded run had in its last frame, its quitting included, has come by now.
        if (Divergence == null)
        {
            Expect(Math.Min(Time.FrameCount, Recording.Frames));
        }

        if (Divergence != null)
        {
            return Divergence;
        }

        if (Time.FrameCount != Recording.Frames)
        {
            return $"after {Time.FrameCount} of its {Recording.Frames} frames: the replay stopped there";
        }

        // Errors of the hosts' own start-up are not the game's.
        var replayed = report.DeepClone().AsObject();
        if (replayed[ErrorsKey] is JsonValue value && long.TryParse(value.ToJsonString(), CultureInfo.InvariantCulture, out var errors))
        {
            replayed[ErrorsKey] = errors - errorsAtBoot + Recording.Header.ErrorsAtBoot;
        }

        var differences = Recording.Report.Select(p => p.Key).Union(replayed.Select(p => p.Key))
            .Where(key => !CostFigures.Contains(key))
            .Select(key => (Key: key, Recorded: Recording.Report[key]?.ToJsonString() ?? "none", Replayed: replayed[key]?.ToJsonString() ?? "none"))
            .Where(d => d.Recorded != d.Replayed)
            .Select(d => $"{d.Key} {d.Replayed} (recorded {d.Recorded})")
            .ToList();
        return differences.Count == 0 ? null : "in its report: " + string.Join(", ", differences);
    }

    /// <summary>The first request or SDK answer that the recorded run had by the end of <paramref name="frame"/> and the replay has not.</summary>
    private void Expect(int frame)
    {
        if (requestsMade < Recording.Requests.Count && Recording.Requests[requestsMade] is { } request && request.Frame <= frame)
        {
            Diverge(request.Frame, $"request {requestsMade} {request}", "none");
        }
        else if (answersHeard < Recording.Answers.Count && Recording.Answers[answersHeard] is var (answerFrame, answer) && answerFrame <= frame)
        {
            Diverge(answerFrame, $"the SDK answer \"{answer}\"", "none");
        }
    }

    private void Diverge(string expected, string came) => Diverge(Time.FrameCount, expected, came);

    private void Diverge(int frame, string expected, string came)
    {
        if (Divergence == null)
        {
            Divergence = $"at frame {frame}: expected {expected}; came {came}";
            Application.Quit();
        }
    }

    private void Answer(int number, RecordedRequest sent, Action<QzReply> land)
    {
        requestsMade = number + 1;
        if (number >= Recording.Requests.Count)
        {
            Diverge("no further request", $"request {number} {sent}");
            return;
        }

        var recorded = Recording.Requests[number];
        if (recorded.Frame != sent.Frame)
        {
            Diverge($"no request in this frame (request {number} went out in frame {recorded.Frame})", $"request {number} {sent}");
            return;
        }

        if (recorded != sent)
        {
            Diverge($"request {number} {recorded}", $"request {number} {sent}");
            return;
        }

        // A reply the recorded run never saw land never lands here either.
        if (Recording.Replies.TryGetValue(number, out var reply))
        {
            // Landed in the frame it went out in: it went out before that frame's queued work ran, as it does now.
            if (reply.Frame == Time.FrameCount)
            {
                MainThread.Post(() => land(reply.Reply));
                return;
            }

            if (!due.TryGetValue(reply.Frame, out var list))
            {
                due[reply.Frame] = list = [];
            }

            list.Add(() => land(reply.Reply));
        }
    }

    private static RunScreen Shown(RecordedScreen recorded) =>
        new(recorded.Window.Width, recorded.Window.Height) { SafeArea = recorded.SafeArea };
}
