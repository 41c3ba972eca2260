using System.Globalization;
using System.Text.Json.Nodes;
using Tazzle.App;
using Tazzle.PublishingSdk;
using Tazzle.Qzsdk;

namespace Tazzle.Replay;

/// <summary>
/// Plays a recording back: the recorded state and files in place of the data folder's, the recorded frame times,
/// screen sizes and input in place of the host's, the recorded clocks, and each recorded reply landing on the frame
/// it landed on, with no request sent. The publishing SDK stand-in runs again and its answers are checked against
/// the recorded ones. At the first thing the game does that the recorded run did not, the replay stops and says where.
/// </summary>
public sealed class Replayer(Recording recording) : IRunTape
{
    /// <summary>Report figures that measure the machine rather than the game; a replay need not match them.</summary>
    public static readonly IReadOnlySet<string> CostFigures = new HashSet<string>
    {
        "frameUsMedian", "frameUsP99", "allocBytesPerFrameMedian", "gcCollections", "framesLate", "framesShown", "drawUsMedian",
        ScreenSprites.GameplayMedianKey, ScreenSprites.GameplayMaxKey, ScreenSprites.CashoutListMaxKey,
    };

    private const string ErrorsKey = "errors";

    private readonly Dictionary<int, List<Action>> due = [];
    private float frameTime = 1f / 60f;
    private (int Width, int Height, Rect SafeArea)? screen;
    private double lastReal;
    private DateTime lastUtc;
    private int answersHeard;
    private int requestsMade;
    private int errorsAtBoot;

    public Recording Recording { get; } = recording;

    /// <summary>The first difference from the recorded run, once there is one.</summary>
    public string? Divergence { get; private set; }

    public bool Ended => Divergence != null || Time.FrameCount >= Recording.Frames;

    /// <summary>The screen size the recorded run started with.</summary>
    public (int Width, int Height)? FirstScreen
    {
        get
        {
            if (Recording.Screens.Count == 0)
            {
                return null;
            }

            var first = Recording.Screens.MinBy(s => s.Key).Value;
            return (first.Width, first.Height);
        }
    }

    /// <summary>Puts the recorded preferences and files in place; call before the boot, with the data folder already set.</summary>
    public void Restore()
    {
        Prefs.Use(new MemoryPrefsStore(Recording.Header.Prefs));
        Directory.CreateDirectory(Application.PersistentDataPath);
        foreach (var (name, text) in Recording.Header.Files)
        {
            File.WriteAllText(Path.Combine(Application.PersistentDataPath, Path.GetFileName(name)), text);
        }
    }

    public void Install(GameBootOptions boot)
    {
        errorsAtBoot = Log.ErrorCount;
        Time.SetRealtimeSource(Real);
        TimeUtil.Clock = Utc;
        QzBase.UtcNow = Utc;
        QzBase.TimeZone = TimeZoneInfo.FromSerializedString(Recording.Header.TimeZone);
        QzBase.Wire = this;
        LavrelSdk.GetInstance().Answered = Answered;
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
            screen = changed;
        }

        // Every frame: a window host sets its own size before each frame.
        if (screen is { } s)
        {
            Screen.SetSize(s.Width, s.Height);
            Screen.SafeArea = s.SafeArea;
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

    public bool Answer(int number, string method, string url, Action<QzReply> land)
    {
        requestsMade = number + 1;
        if (number >= Recording.Requests.Count)
        {
            Diverge($"the game sent a request the recorded run did not send ({method} {url})");
            return true;
        }

        var (frame, recordedMethod, recordedUrl) = Recording.Requests[number];
        if (frame != Time.FrameCount || recordedMethod != method || recordedUrl != url)
        {
            Diverge($"request {number} is {method} {url}; the recorded run sent {recordedMethod} {recordedUrl} in frame {frame}");
            return true;
        }

        // A reply the recorded run never saw land never lands here either.
        if (Recording.Replies.TryGetValue(number, out var reply))
        {
            if (reply.Frame < Time.FrameCount)
            {
                Diverge($"request {number} went out after the frame its recorded reply landed in ({reply.Frame})");
                return true;
            }

            // Landed in the frame it went out in: it went out before that frame's queued work ran, as it does now.
            if (reply.Frame == Time.FrameCount)
            {
                MainThread.Post(() => land(reply.Reply));
                return true;
            }

            if (!due.TryGetValue(reply.Frame, out var list))
            {
                due[reply.Frame] = list = [];
            }

            list.Add(() => land(reply.Reply));
        }

        return true;
    }

    public void Landed(int number, QzReply reply)
    {
    }

    /// <summary>
    /// After the run: what differs from the recorded run (a divergence, answers or requests left over, or report
    /// figures other than the machine's costs), or null when the replay ended as the recording did.
    /// </summary>
    public string? Compare(JsonObject report)
    {
        if (Divergence != null)
        {
            return Divergence;
        }

        if (Time.FrameCount != Recording.Frames)
        {
            return $"the replay stopped after {Time.FrameCount} of the recording's {Recording.Frames} frames";
        }

        if (requestsMade != Recording.Requests.Count || answersHeard != Recording.Answers.Count)
        {
            return $"the replay made {requestsMade} requests and heard {answersHeard} SDK answers; the recorded run {Recording.Requests.Count} and {Recording.Answers.Count}";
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
        return differences.Count == 0 ? null : "the report differs from the recorded one: " + string.Join(", ", differences);
    }

    private void Diverge(string what)
    {
        if (Divergence == null)
        {
            Divergence = $"frame {Time.FrameCount}: {what}";
            Application.Quit();
        }
    }

    private void Answered(string answer)
    {
        var heard = answersHeard++;
        if (heard >= Recording.Answers.Count)
        {
            Diverge($"the publishing SDK answered \"{answer}\", which the recorded run never heard");
            return;
        }

        var (frame, recorded) = Recording.Answers[heard];
        if (frame != Time.FrameCount || recorded != answer)
        {
            Diverge($"the publishing SDK answered \"{answer}\"; the recorded run heard \"{recorded}\" in frame {frame}");
        }
    }

    private double Real()
    {
        if (Recording.RealSeconds.TryGetValue(Time.FrameCount, out var seconds))
        {
            lastReal = seconds;
        }
        else
        {
            Diverge("the game read the real-time clock, which the recorded run did not read in this frame");
        }

        return lastReal;
    }

    private DateTime Utc()
    {
        if (Recording.UtcTicks.TryGetValue(Time.FrameCount, out var ticks))
        {
            lastUtc = new DateTime(ticks, DateTimeKind.Utc);
        }
        else
        {
            Diverge("the game read the UTC clock, which the recorded run did not read in this frame");
        }

        return lastUtc;
    }
}
