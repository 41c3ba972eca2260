using System.Globalization;
using System.Text.Json;

namespace Tazzle.CashReward;

/// <summary>Storage of cash-out claims: one JSON record per item name in the preferences store.</summary>
public static class QZGreenLight
{
    public const string KeyPrefix = "CashbackReward__";

    /// <summary>The stored claim of item <paramref name="id"/>; none when there is none or it cannot be read.</summary>
    public static CashbackReward? GetCashbackReward(string id)
    {
        var key = KeyPrefix + id;
        if (!Prefs.HasKey(key))
        {
            return null;
        }

        var json = Prefs.GetString(key);
        try
        {
            var reward = JsonSerializer.Deserialize(json, GameJson.Default.CashbackReward);
            if (Logger.Listening)
            {
                Logger.Log("Getting Item " + id + " cashback to " + ForLog(reward), LogColor.Cyan, LogType.QZRewards);
            }

            RestartTimerFromTheFuture(id, reward);
            return reward;
        }
        catch (JsonException e)
        {
            Logger.LogError("Stored cashback " + id + " is not readable: " + e.Message, LogColor.Red, LogType.QZRewards);
            return null;
        }
    }

    /// <summary>Stores <paramref name="reward"/> for item <paramref name="id"/>, replacing what was there.</summary>
    public static void SetCashbackReward(string id, CashbackReward reward)
    {
        var json = JsonSerializer.Serialize(reward, GameJson.Default.CashbackReward);
        if (Logger.Listening)
        {
            Logger.Log("Setting Item " + id + " cashback to " + ForLog(reward), LogColor.Cyan, LogType.QZRewards);
        }

        Prefs.SetString(KeyPrefix + id, json);
    }

    /// <summary>
    /// A timer can only start after the server's now when it was started on a clock that has gone back since (the
    /// embedded service keeps the device's time): it is restarted from now and stored, so it neither runs longer than
    /// its length nor waits for the clock to catch up.
    /// </summary>
    private static void RestartTimerFromTheFuture(string id, CashbackReward? reward)
    {
        if (reward?.timerObject is not { } timer || !QZCashbackTimers.IsServerTimeReady)
        {
            return;
        }

        var now = QZCashbackTimers.GetCurrentTime();
        if (TimeUtil.ParseTime(timer.StartTime) <= now)
        {
            return;
        }

        var started = timer.StartTime;
        timer.StartTime = now.ToString(QZCashbackTimers.DateTimeFormat, CultureInfo.InvariantCulture);
        Logger.Log("Cashback " + id + " timer started at " + started + ", after the server's now; restarted from " + timer.StartTime, LogColor.Cyan, LogType.QZRewards);
        SetCashbackReward(id, reward);
    }

    /// <summary>The record as JSON with the player's e-mail address masked: log files are not the place for it.</summary>
    internal static string ForLog(CashbackReward? reward)
    {
        if (reward?.timerObject is not { Email.Length: > 0 } timer)
        {
            return JsonSerializer.Serialize(reward, GameJson.Default.CashbackReward);
        }

        var email = timer.Email;
        timer.Email = MaskEmail(email);
        try
        {
            return JsonSerializer.Serialize(reward, GameJson.Default.CashbackReward);
        }
        finally
        {
            timer.Email = email;
        }
    }

    /// <summary>"jane@example.com" → "j***@example.com".</summary>
    internal static string MaskEmail(string email)
    {
        var at = email.IndexOf('@');
        return at <= 0 ? "***" : email[0] + "***" + email[at..];
    }
}
