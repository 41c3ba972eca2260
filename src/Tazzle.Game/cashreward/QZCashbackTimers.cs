using System.Collections;
using System.Globalization;
using System.Text.Json;
using Tazzle.App;
using Tazzle.Qzsdk;
using EngineLog = Tazzle.Engine.Log;

namespace Tazzle.CashReward;

/// <summary>
/// The reward service's clock, fetched once per run after the reward SDK opened, and the cash-out timers
/// measured on it. After the fetch the clock advances with the engine's real-time clock, which tests seek.
/// </summary>
public static class QZCashbackTimers
{
    public const string DateTimeFormat = TimeUtil.DateStringFormat;
    public const string TimerKeyPrefix = "QzTimers_";

    /// <summary>
    /// Real seconds after which a fetch that has not been answered counts as failed, so a time reply that
    /// never comes (or cannot be read) cannot hold the splash screen for ever.
    /// </summary>
    public const float FetchTimeoutSeconds = 15f;

    private static readonly DateTime NoTime = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);

    public static bool IsServerTimeReady { get; private set; }

    public static DateTime ServerTimeAtLaunch { get; private set; } = NoTime;

    /// <summary><see cref="Time.RealtimeSinceStartup"/> when the server time arrived.</summary>
    public static float TimeAtServerTimeFetch { get; private set; }

    /// <summary>
    /// Fetches the server time, keeps it, and raises <c>OnPPResultReceived</c> whether or not it arrived.
    /// The task ends after the event.
    /// </summary>
    public static Task GetServerTime()
    {
        var done = new TaskCompletionSource();
        Fetch(time =>
        {
            if (time == DateTime.MinValue)
            {
                Logger.LogError("Could not fetch server time");
            }
            else
            {
                TimeAtServerTimeFetch = Time.RealtimeSinceStartup;
                ServerTimeAtLaunch = time;
                IsServerTimeReady = true;
            }

            GameEvents.OnPPResultReceived?.Invoke();
            done.SetResult();
        });
        return done.Task;
    }

    /// <summary>The server time in UTC, or <see cref="DateTime.MinValue"/> when it could not be fetched.</summary>
    public static Task<DateTime> LoadServerTime()
    {
        var done = new TaskCompletionSource<DateTime>();
        Fetch(done.SetResult);
        return done.Task;
    }

    /// <summary>The server's current time; <see cref="DateTime.MinValue"/> while it is not known, so no timer starts on a made-up clock.</summary>
    public static DateTime GetCurrentTime() =>
        IsServerTimeReady ? ServerTimeAtLaunch.AddSeconds(Time.RealtimeSinceStartup - TimeAtServerTimeFetch) : NoTime;

    /// <summary>Starts a timer at the current server time and stores it; none while the server time is not known.</summary>
    public static TimerObject? StartTimer(string id, string email, CashBackRewardStatus status, int duration)
    {
        var now = GetCurrentTime();
        if (now == DateTime.MinValue)
        {
            return null;
        }

        var timer = new TimerObject
        {
            Id = id,
            Email = email,
            rewardStatus = status,
            Duration = duration,
            StartTime = now.ToString(DateTimeFormat, CultureInfo.InvariantCulture),
        };
        Prefs.SetString(TimerKeyPrefix + id, JsonSerializer.Serialize(timer, GameJson.Default.TimerObject));
        return timer;
    }

    /// <summary>Forgets the fetched time (a fresh run in tests).</summary>
    internal static void Reset()
    {
        IsServerTimeReady = false;
        ServerTimeAtLaunch = NoTime;
        TimeAtServerTimeFetch = 0;
    }

    /// <summary>Asks the SDK for the time and hands <paramref name="done"/> the result, or the minimum value, exactly once.</summary>
    private static void Fetch(Action<DateTime> done)
    {
        if (QzSdk.instance is not { } runner || !runner.Exists())
        {
            EngineLog.Info("get server time failed");
            done(DateTime.MinValue);
            return;
        }

        var answer = new Answer();
        QzSdk.GetServerTimeUTC(
            ms =>
            {
                var time = DateTime.UnixEpoch.AddMilliseconds(ms);
                Logger.Log("Server Time: " + time.ToString(DateTimeFormat, CultureInfo.InvariantCulture), LogColor.Cyan);
                answer.Fetched = true;
                answer.Success = MainManager.instance is not { ForceFakeTimerError: true };
                answer.Time = time;
            },
            (code, errMsg) =>
            {
                EngineLog.Info("get server time failed");
                answer.Fetched = true;
            });
        runner.StartRoutine(WaitForAnswer(answer, done));
    }

    private static IEnumerator WaitForAnswer(Answer answer, Action<DateTime> done)
    {
        var deadline = Time.RealtimeSinceStartup + FetchTimeoutSeconds;
        while (!answer.Fetched && Time.RealtimeSinceStartup < deadline)
        {
            yield return null;
        }

        if (!answer.Fetched)
        {
            EngineLog.Info("get server time failed: no answer within " + FetchTimeoutSeconds.ToString(CultureInfo.InvariantCulture) + " s");
        }

        // Read once here: an answer arriving after the time-out changes nothing.
        done(answer.Fetched && answer.Success ? answer.Time : DateTime.MinValue);
    }

    private sealed class Answer
    {
        public bool Fetched;
        public bool Success;
        public DateTime Time;
    }
}
