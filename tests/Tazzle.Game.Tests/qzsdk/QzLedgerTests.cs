/*
 * Checks how the stored counters of QzStore and QzAchievementManager behave: the list of known
 * keys, the split of cash into a random and a fixed part, snapshots per currency, and the change
 * of day. Many tests call the ledger directly and read the results back from QzStore or Prefs.
 * Others start QzSdk against a fake service whose time reply sets the date, restarting the engine
 * with preferences kept to imitate a later launch. The date drives the daily counters, and these
 * in turn decide whether QzPopManager may offer cash.
 */
using Tazzle.Engine;
using Tazzle.Qzsdk;

namespace Tazzle.Game.Tests.Qzsdk;

public sealed class QzLedgerTests : QzTest
{
    /// <summary>
    /// 2024-05-01 12:00 UTC in Unix milliseconds, the unit of the service's time reply. QzBase
    /// timestamps are in seconds.
    /// </summary>
    private const long May1Noon = 1714564800000;
    private const long DayMs = 24 * 60 * 60 * 1000;

    [Fact]
    public void KeyListRecordsEachKeyOnceInOrderOfFirstWrite()
    {
        QzStore.SetInt("active_day", 1);
        QzStore.SetString("last_date", "2024-05-01");
        QzStore.SetInt("active_day", 2);
        QzStore.AddInt("active_day", 1);
        // Each entry is the prefixed key, a dash and a type mark, 1 for an int and 2 for a string,
        // followed by a comma. Later writes to active_day change its value, not the list.
        Assert.Equal("QZ_SDK_active_day-1,QZ_SDK_last_date-2,", Prefs.GetString(QzStore.ALL_KEYS));
        Assert.Equal(3, Prefs.GetInt("QZ_SDK_active_day"));
    }

    [Fact]
    public void AKeyEndingInAnotherKeysTextIsStillRecorded()
    {
        // The first entry, "QZ_SDK_x_QZ_SDK_a-1,", contains the whole entry for "a". A plain
        // substring search of the list would take "a" as already recorded and leave it out.
        QzStore.SetInt("x_QZ_SDK_a", 1);
        QzStore.SetInt("a", 2);
        Assert.Equal(2, QzStore.Entries().Count());
    }

    [Fact]
    public void AddIntIsAlwaysLogged()
    {
        QzStore.AddInt("n", 7);
        Assert.Contains("qz:add int 7", Lines);
    }

    [Fact]
    public void CashGoesToItsPartAndComesOffTheRandomPartFirst()
    {
        var ledger = Ledger();
        ledger.AddCash(100, "USD", CashType.randomType);
        ledger.AddCash(50, "USD", CashType.fixType);
        Assert.Equal((100, 50, 150), Balance());

        // Taking 120 uses up the random 100 first and the remaining 20 comes off the fixed 50,
        // which leaves 30.
        ledger.SubCash(120, "USD");
        Assert.Equal((0, 30, 30), Balance());
    }

    [Fact]
    public void SubCashWithinTheRandomPartLeavesTheFixedPart()
    {
        var ledger = Ledger();
        ledger.AddCash(100, "USD", CashType.randomType);
        ledger.AddCash(20, "USD", CashType.fixType);
        ledger.SubCash(40, "USD");
        Assert.Equal((60, 20, 80), Balance());

        // Nothing stops an overdraft: 200 takes the random 60 to 0 and the other 140 off the fixed
        // 20, giving -120. Only the fixed part goes negative, and the total stays the sum of both
        // parts.
        ledger.SubCash(200, "USD");
        Assert.Equal((0, -120, -120), Balance());
    }

    [Fact]
    public void ReviewIdsAreJoinedByCommas()
    {
        var ledger = Ledger();
        ledger.SaveReviewID("a1");
        Assert.Equal("a1", QzStore.GetString("review_ids", ""));
        ledger.SaveReviewID("b2");
        Assert.Equal("a1,b2", QzStore.GetString("review_ids", ""));
    }

    [Fact]
    public void SnapshotsNameTheCurrencysOwnCountersBare()
    {
        var ledger = Ledger();
        ledger.SetAchievement("cash_amount", 150, "USD");
        ledger.SetAchievement("cash_amount", 20, "EUR");
        ledger.SetAchievement("active_day", 3);
        QzStore.SetString("last_date", "2024-05-01");
        // Appends an entry with an unknown type mark and one with no mark at all. Both snapshots
        // must skip them and still return the valid entries.
        Prefs.SetString(QzStore.ALL_KEYS, Prefs.GetString(QzStore.ALL_KEYS) + "QZ_SDK_odd-9,broken,");

        // Asking for USD strips that currency's suffix, so cash_amount_USD becomes cash_amount,
        // while the EUR counter keeps its suffix. Without a currency, the names are the raw list
        // entries, including prefix and type mark.
        Assert.Equal(
            new Dictionary<string, string> { ["cash_amount"] = "150", ["cash_amount_EUR"] = "20", ["active_day"] = "3", ["last_date"] = "2024-05-01" },
            ledger.GetAllAchievement("USD"));
        Assert.Equal(
            new Dictionary<string, string>
            {
                ["QZ_SDK_cash_amount_USD-1"] = "150",
                ["QZ_SDK_cash_amount_EUR-1"] = "20",
                ["QZ_SDK_active_day-1"] = "3",
                ["QZ_SDK_last_date-2"] = "2024-05-01",
            },
            ledger.GetAllAchievement());
    }

    [Fact]
    public void FirstStartSetsDayOneAndTheSameDateChangesNothing()
    {
        var ledger = Ledger();
        ledger.ActiveDay("2024-05-01");
        Assert.Equal(1, QzStore.GetInt("active_day"));
        Assert.Equal("2024-05-01", QzStore.GetString("last_date", ""));

        // A non-zero daily counter makes a wrongly repeated reset visible when the same date is
        // reported again.
        QzStore.SetInt("today_get_cash_number_USD", 40);
        ledger.ActiveDay("2024-05-01");
        Assert.Equal(1, QzStore.GetInt("active_day"));
        Assert.Equal(40, QzStore.GetInt("today_get_cash_number_USD"));
    }

    [Theory]
    [InlineData("2024-05-02", true)]
    [InlineData("2024-04-30", false)]
    public void AnyOtherDateIsANewDay_ButTheDailyCountersOfACurrencyStartOverOnlyOnALaterOne(string next, bool later)
    {
        var ledger = Ledger();
        ledger.ActiveDay("2024-05-01");
        ledger.SetAchievement("today_show_ad_number", 4);
        ledger.SetAchievement("today_show_ad_number", 5, "USD");
        ledger.SetAchievement("today_get_cash_number", 6);
        ledger.SetAchievement("today_get_cash_number", 500, "USD");
        ledger.SetAchievement("today_get_cash_number", 70, "EUR");
        ledger.SetAchievement("get_cash_number", 9, "USD");

        ledger.ActiveDay(next);
        Assert.Equal(2, QzStore.GetInt("active_day"));
        Assert.Equal(next, QzStore.GetString("last_date", ""));
        // On a later date all the daily counters fall to 0. On an earlier one only those without a
        // currency do, so 5, 500 and 70 stay. The lifetime get_cash_number keeps its 9 both ways.
        Assert.Equal(
            later ? [0, 0, 0, 0, 0, 9] : new[] { 0, 5, 0, 500, 70, 9 },
            new[]
            {
                ledger.GetAchievement("today_show_ad_number"), ledger.GetAchievement("today_show_ad_number", "USD"),
                ledger.GetAchievement("today_get_cash_number"), ledger.GetAchievement("today_get_cash_number", "USD"),
                ledger.GetAchievement("today_get_cash_number", "EUR"), ledger.GetAchievement("get_cash_number", "USD"),
            });
        // The latest date reached is stored outside the key list, so it does not turn up in
        // snapshots.
        Assert.DoesNotContain("latest_date", Prefs.GetString(QzStore.ALL_KEYS));
    }

    /// <summary>
    /// Five launches 27 seconds apart at 11:00 UTC, each in another zone: five dates, so five active days, but the day's
    /// cash limit lifts only when a date is reached for the first time (UTC+14, the next day there), never on the way back.
    /// </summary>
    [Fact]
    public void SwitchingTimeZonesBackAndForthDoesNotLiftTheDailyCashLimit()
    {
        const long May1Eleven = May1Noon - (60 * 60 * 1000);
        // At 11:00 UTC these offsets give the local dates May 1, May 2 (01:00), April 30 (23:00),
        // May 1 and May 2. Each differs from the one before, but only the first two are new highs.
        var zones = new[] { 0, 14, -12, 0, 14 };
        var lifted = new List<bool>();
        for (var launch = 0; launch < zones.Length; launch++)
        {
            if (launch > 0)
            {
                RestartEngineKeepingPrefs();
            }

            var hours = zones[launch];
            Env.TimeZone = TimeZoneInfo.CreateCustomTimeZone("UTC" + hours, TimeSpan.FromHours(hours), "UTC" + hours, "UTC" + hours);
            QzSdk.Settings = new QzSettings("http://service.test", QzSamples.Secret);
            var ms = May1Eleven + (launch * 27_000);
            UseFakeHttp(_ => FakeHttp.Ok(QzSamples.Time(ms)));
            QzSdk.Create();
            Frames(2);

            var pop = DailyLimit(100);
            lifted.Add(pop.CanShow("E").canShow);
            // Fills the day's limit after the check, so the next launch can offer cash only if its
            // date change cleared this counter.
            QzStore.SetInt("today_get_cash_number_USD", 100);
        }

        Assert.Equal([true, true, false, false, false], lifted);
        Assert.Equal(5, QzStore.GetInt("active_day"));
        // The highest date stays at May 2 even though launches three and four fell on earlier
        // dates, which is why the last launch lifts nothing.
        Assert.Equal("2024-05-02", Prefs.GetString(QzAchievementManager.LatestDateKey));
    }

    [Fact]
    public void TheDailyLimitLiftsOnTheNextDay()
    {
        var ledger = Ledger();
        var pop = DailyLimit(100);
        ledger.ActiveDay("2024-05-01");
        // Reaching the limit exactly, 100 of 100, already blocks the offer.
        ledger.AddAchievement("today_get_cash_number", 100, "USD");
        Assert.False(pop.CanShow("E").canShow);

        ledger.ActiveDay("2024-05-02");
        Assert.True(pop.CanShow("E").canShow);
    }

    [Fact]
    public void TheServerTimeRollsTheDayOverInTheLocalZone()
    {
        QzSdk.Settings = new QzSettings("http://service.test", QzSamples.Secret);
        // Noon UTC is 01:00 on May 2 at UTC+13, so the stored date shows whether the local zone
        // was applied.
        Env.TimeZone = TimeZoneInfo.CreateCustomTimeZone("east", TimeSpan.FromHours(13), "east", "east");
        var http = UseFakeHttp(_ => FakeHttp.Ok(QzSamples.Time(May1Noon)));
        QzSdk.Create();
        Frames(2);
        Assert.Single(http.To(QzSamples.TimePath));
        Assert.Equal("2024-05-02", QzStore.GetString("last_date", ""));
        Assert.Equal(1, QzStore.GetInt("active_day"));
    }

    [Fact]
    public void ANextDaysStartCountsAnotherActiveDay()
    {
        QzSdk.Settings = new QzSettings("http://service.test", QzSamples.Secret);
        UseFakeHttp(_ => FakeHttp.Ok(QzSamples.Time(May1Noon)));
        QzSdk.Create();
        Frames(2);

        RestartEngineKeepingPrefs();
        UseFakeHttp(_ => FakeHttp.Ok(QzSamples.Time(May1Noon + DayMs)));
        QzSdk.Create();
        Frames(2);
        Assert.Equal(2, QzStore.GetInt("active_day"));
        Assert.Equal("2024-05-02", QzStore.GetString("last_date", ""));
    }

    /// <summary>
    /// The cases are a number sent as a string, a fraction, a missing field, a body that is not
    /// JSON, and a long far beyond what a DateTime can hold. Each must end in a logged error with
    /// no day counted, not in an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"timestamp\":\"1714564800000\"}")]
    [InlineData("{\"timestamp\":1.5}")]
    [InlineData("{}")]
    [InlineData("<html>")]
    [InlineData("{\"timestamp\":9223372036854775807}")]
    public void AnUnreadableTimeReplyLeavesTheLedgerAlone(string reply)
    {
        QzSdk.Settings = new QzSettings("http://service.test", QzSamples.Secret);
        UseFakeHttp(_ => FakeHttp.Ok(reply));
        QzSdk.Create();
        Frames(2);
        Assert.Equal(0, QzStore.GetInt("active_day"));
        Assert.Contains(LogCapture.Errors, l => l.StartsWith("qz:time reply is not readable", StringComparison.Ordinal));
    }

    /// <summary>Offers on event "E" every time, up to <paramref name="cents"/> collected a day.</summary>
    private static QzPopManager DailyLimit(int cents) => new(
        new CashRule("cost_total", ["0,0.1,0.3"]),
        [
            new PopRule("global_date_limit", PopStyle.direct, PickCondition.direct, cents.ToString(System.Globalization.CultureInfo.InvariantCulture), "", "", ""),
            new PopRule("event_with_interval", PopStyle.direct, PickCondition.direct, "0", "E", "", ""),
        ],
        "USD");

    private static QzAchievementManager Ledger() => new(new GameObject("runner").AddComponent<Runner>());

    /// <summary>
    /// Reads the stored counters directly instead of asking the ledger, so the tests also pin the
    /// key names. Missing keys read as 0.
    /// </summary>
    private static (int Random, int Fixed, int Total) Balance() =>
        (QzStore.GetInt("random_cash_amount_USD"), QzStore.GetInt("fix_cash_amount_USD"), QzStore.GetInt("cash_amount_USD"));

    /// <summary>
    /// Imitates a new launch: preferences survive and the settings are assigned again. The caller
    /// still has to install a fake service before it calls QzSdk.Create.
    /// </summary>
    private void RestartEngineKeepingPrefs()
    {
        RestartKeepingPrefs();
        QzSdk.Settings = new QzSettings("http://service.test", QzSamples.Secret);
    }

    private sealed class Runner : Component
    {
    }
}
