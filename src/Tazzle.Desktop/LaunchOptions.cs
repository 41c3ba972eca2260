using System.Globalization;

namespace Tazzle.Desktop;

/// <summary>A start-up problem of the host itself: reported in one line, exit code 2.</summary>
public sealed class LaunchException(string message, Exception? inner = null) : Exception(message, inner);

public sealed record DeveloperSwitches(bool EditorMode, bool ShortRedeemTimes, bool DisableCash, bool FakeTimerError, bool Reset, bool LogPrefs);

public sealed record LaunchOptions
{
    public static readonly (int Width, int Height) DefaultWindow = (540, 960);

    /// <summary>The smallest and largest side a window may be given.</summary>
    public const int MinWindowSide = 200;
    public const int MaxWindowSide = 8192;

    /// <summary>The longest run asked for: a year of game time, in seconds and in frames of 1/60 s.</summary>
    public const double MaxSeconds = 365 * 24 * 60 * 60;
    public const int MaxFrames = (int)(MaxSeconds * 60);

    public string? DataDir { get; init; }

    public string? RewardServiceUrl { get; init; }

    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public double? Seconds { get; init; }

    public bool Autoplay { get; init; }

    public int? AutoplaySeed { get; init; }

    public int? Seed { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? ReportPath { get; init; }

    /// <summary>Show every log line on the console, not only the errors and the closing line.</summary>
    public bool Verbose { get; init; }

    /// <summary>Append a line to this file at each milestone of the run (first frame, scenes, layouts, report, end).</summary>
    public string? MilestonesPath { get; init; }

    /// <summary>The window size asked for on the command line; none starts at the remembered size.</summary>
    public (int Width, int Height)? Window { get; init; }

    /// <summary>Simulated screen insets in pixels (left, top, right, bottom), as a notch or rounded corners would make.</summary>
    public (int Left, int Top, int Right, int Bottom)? SafeArea { get; init; }

    /// <summary>UI paths clicked in order, each once it shows (developer: reaches a screen without a player).</summary>
    public IReadOnlyList<string> Clicks { get; init; } = [];

    public DeveloperSwitches DeveloperSwitches { get; init; } = new(false, false, false, false, false, false);

    /// <summary>Write the run down to this file as it is played.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Play the run recorded in this file again.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Play this level (one-based) from a fresh start at it, and stop once it is passed.</summary>
    public int? PlayLevel { get; init; }

    /// <summary>With <see cref="PlayLevel"/>: game seconds of the level's own time after which the run stops unpassed.</summary>
    public double? PlayLevelSeconds { get; init; }

    /// <summary>With <see cref="Autoplay"/>: game seconds the bot waits after each tap of a ball.</summary>
    public double? Think { get; init; }

    /// <summary>Watch the layout over the run for the report; benchmarks turn it off, and its figures are then not measured.</summary>
    public bool WatchLayout { get; init; } = true;

    public static bool IsWindowSide(int pixels) => pixels is >= MinWindowSide and <= MaxWindowSide;

    public static (int Width, int Height)? ParseWindow(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && IsWindowSide(w) && IsWindowSide(h))
        {
            return (w, h);
        }

        throw new LaunchException($"--window expects WxH between {MinWindowSide} and {MaxWindowSide} pixels a side, e.g. 540x960 (got '{text}').");
    }

    public static (int Left, int Top, int Right, int Bottom)? ParseSafeArea(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        var parts = text.Split(',');
        var insets = new int[4];
        if (parts.Length == 4 && Enumerable.Range(0, 4).All(i => int.TryParse(parts[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out insets[i]) && insets[i] <= MaxWindowSide))
        {
            return (insets[0], insets[1], insets[2], insets[3]);
        }

        throw new LaunchException($"--safe-area expects four insets in pixels, left,top,right,bottom, e.g. 0,44,0,34 (got '{text}').");
    }

    /// <summary>Refuses insets that leave less than half of a <paramref name="width"/> × <paramref name="height"/> screen's width or height.</summary>
    public static void CheckSafeArea((int Left, int Top, int Right, int Bottom)? insets, int width, int height)
    {
        if (insets is { } i && (2 * (i.Left + i.Right) > width || 2 * (i.Top + i.Bottom) > height))
        {
            throw new LaunchException(
                $"--safe-area {i.Left},{i.Top},{i.Right},{i.Bottom} leaves less than half of the {width}x{height} window's width or height; the insets left and right, and those top and bottom, may take half of it at most.");
        }
    }

    public void Validate()
    {
        if (Frames is <= 0 or > MaxFrames)
        {
            throw new LaunchException($"--frames must be a positive number of frames, at most {MaxFrames} (a year of game time).");
        }

        if (Seconds is { } s && !(s > 0 && s <= MaxSeconds))
        {
            throw new LaunchException($"--seconds must be a positive number of seconds, at most {MaxSeconds} (a year of game time).");
        }

        if (DataDir is { } dir && string.IsNullOrWhiteSpace(dir))
        {
            throw new LaunchException("--data-dir needs a folder; the value given is empty.");
        }

        if (ReplayPath is { Length: 0 })
        {
            throw new LaunchException("--replay needs a file; the value given is empty.");
        }

        if (Clicks.Any(string.IsNullOrWhiteSpace))
        {
            throw new LaunchException("--click needs the path of a UI element; the value given is empty.");
        }

        // Headless or with --window, the screen's size is known now; a window's remembered size is known once the settings are read.
        if (Headless || Window != null)
        {
            CheckSafeArea(SafeArea, (Window ?? DefaultWindow).Width, (Window ?? DefaultWindow).Height);
        }

        OutputPath.Check("--report", ReportPath == "-" ? null : ReportPath);
        OutputPath.Check("--screenshot", ScreenshotPath);
        OutputPath.Check("--record", RecordPath);
        OutputPath.Check("--milestones", MilestonesPath);

        if (RewardServiceUrl != null && (!Uri.TryCreate(RewardServiceUrl, UriKind.Absolute, out var u) || (u.Scheme != "http" && u.Scheme != "https")))
        {
            throw new LaunchException($"--reward-service expects an http(s) URL (got '{RewardServiceUrl}').");
        }

        if (Headless && ScreenshotPath != null)
        {
            throw new LaunchException("--screenshot needs the window; drop --headless.");
        }

        if (PlayLevel is <= 0)
        {
            throw new LaunchException("--play-level must be a level number from 1 on.");
        }

        if (PlayLevelSeconds is { } limit && (!(limit > 0 && limit <= MaxSeconds) || PlayLevel == null))
        {
            throw new LaunchException($"--level-seconds must be a positive number of game seconds, at most {MaxSeconds}, and goes with --play-level.");
        }

        if (Think is { } pause && (!(pause > 0 && pause <= MaxSeconds) || !Autoplay))
        {
            throw new LaunchException($"--think must be a positive number of game seconds, at most {MaxSeconds}, and goes with --autoplay.");
        }

        // A recording's report carries the watch's counts, which its replay compares.
        if (!WatchLayout && RecordPath != null)
        {
            throw new LaunchException("--no-layout-watch does not go with --record: a recording's report carries the layout watch's counts, which its replay compares.");
        }

        if (ReplayPath != null && ReplayConflict() is { } option)
        {
            throw new LaunchException($"a replay takes {option} from its recording; drop {option} (--headless, --report and --screenshot go with --replay).");
        }
    }

    private string? ReplayConflict() =>
        RecordPath != null ? "--record"
        : DataDir != null ? "--data-dir"
        : RewardServiceUrl != null ? "--reward-service"
        : Frames != null ? "--frames"
        : Seconds != null ? "--seconds"
        : Autoplay ? "--autoplay"
        : Seed != null ? "--seed"
        : PlayLevel != null ? "--play-level"
        : PlayLevelSeconds != null ? "--level-seconds"
        : Think != null ? "--think"
        : !WatchLayout ? "--no-layout-watch"
        : Window != null ? "--window"
        : SafeArea != null ? "--safe-area"
        : Clicks.Count > 0 ? "--click"
        : DeveloperSwitches != new DeveloperSwitches(false, false, false, false, false, false) ? "the developer switches"
        : null;
}
