namespace Tazzle.App;

/// <summary>
/// Watches the bot for stretches in which it changed nothing: the screen on top and what its moves achieved stayed
/// the same. The longest stretch and its screen go to the report; the first to pass <see cref="StallSeconds"/> is
/// logged as an error naming the screen, since a bot stuck there measures nothing.
/// </summary>
public sealed class AutoplayWatchdog
{
    public const double StallSeconds = 60;
    public const string LongestIdleSecondsKey = "longestIdleSeconds";
    public const string LongestIdleScreenKey = "longestIdleScreen";

    private string? screen;
    private long progress;
    private double since;
    private bool stallLogged;

    /// <summary>Game seconds of the longest stretch so far.</summary>
    public double LongestIdle { get; private set; }

    public string LongestIdleScreen { get; private set; } = "";

    /// <summary>One look at game time <paramref name="now"/>: what was on top and the bot's progress count.</summary>
    public void Observe(double now, string screen, long progress)
    {
        if (screen != this.screen || progress != this.progress)
        {
            this.screen = screen;
            this.progress = progress;
            since = now;
            return;
        }

        var idle = now - since;
        if (idle > LongestIdle)
        {
            LongestIdle = idle;
            LongestIdleScreen = screen;
        }

        if (idle > StallSeconds && !stallLogged)
        {
            stallLogged = true;
            Logger.LogError("Autoplay changed nothing for " + StallSeconds + " s on " + screen, LogColor.Red);
        }
    }

    public void Report()
    {
        RunStats.Set(LongestIdleSecondsKey, Math.Round(LongestIdle, 1));
        RunStats.SetText(LongestIdleScreenKey, LongestIdleScreen);
    }
}
