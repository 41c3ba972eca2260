using System.Globalization;

namespace Tazzle.Desktop;

/// <summary>A start-up problem of the host itself: reported in one line, exit code 2.</summary>
public sealed class LaunchException(string message, Exception? inner = null) : Exception(message, inner);

public sealed record DeveloperSwitches(bool EditorMode, bool ShortRedeemTimes, bool DisableCash, bool FakeTimerError, bool Reset, bool LogPrefs);

public sealed record LaunchOptions
{
    private static readonly (int Width, int Height) DefaultWindow = (540, 960);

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

    public (int Width, int Height) Window { get; init; } = DefaultWindow;

    public DeveloperSwitches DeveloperSwitches { get; init; } = new(false, false, false, false, false, false);

    /// <summary>Write the run down to this file as it is played.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Play the run recorded in this file again.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Play this level (one-based) from a fresh start at it, and stop once it is passed.</summary>
    public int? PlayLevel { get; init; }

    public static (int Width, int Height) ParseWindow(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return DefaultWindow;
        }

        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 200 and <= 8192 && h is >= 200 and <= 8192)
        {
            return (w, h);
        }

        throw new LaunchException($"--window expects WxH between 200 and 8192 pixels a side, e.g. 540x960 (got '{text}').");
    }

    public void Validate()
    {
        if (Frames is <= 0)
        {
            throw new LaunchException("--frames must be a positive number of frames.");
        }

        if (Seconds is { } s && (s <= 0 || double.IsNaN(s) || double.IsInfinity(s)))
        {
            throw new LaunchException("--seconds must be a positive number of seconds.");
        }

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
        : Window != DefaultWindow ? "--window"
        : DeveloperSwitches != new DeveloperSwitches(false, false, false, false, false, false) ? "the developer switches"
        : null;
}
