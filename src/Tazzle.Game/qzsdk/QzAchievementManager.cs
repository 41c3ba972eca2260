using System.Collections.Immutable;
using System.Globalization;

namespace Tazzle.Qzsdk;

/// <summary>The ledger: named counters in <see cref="QzStore"/>, and the day roll-over on the server's date.</summary>
public sealed class QzAchievementManager
{
    public const string ACTIVE_DAY = "active_day";
    public const string LAST_DATE = "last_date";
    public const string CASH_AMOUNT = "cash_amount";
    public const string RANDOM_CASH_AMOUNT = "random_cash_amount";
    public const string FIX_CASH_AMOUNT = "fix_cash_amount";
    public const string SHOW_AD_NUMBER = "show_ad_number";
    public const string GET_CASH_NUMBER = "get_cash_number";
    public const string TODAY_SHOW_AD_NUMBER = "today_show_ad_number";
    public const string TODAY_GET_CASH_NUMBER = "today_get_cash_number";
    public const string REVIEW_ID = "review_ids";

    /// <summary>
    /// The latest server date ever seen, kept outside the key list (it is the device's, not a counter the service
    /// reads): the daily counters of a currency start over only on a date later than it.
    /// </summary>
    public const string LatestDateKey = QzStore.keyPrefix + "latest_date";

    private const string NoDate = "0000-00-00";
    private const string DateFormat = "yyyy-MM-dd";
    private static readonly ImmutableArray<string> DailyNames = [TODAY_SHOW_AD_NUMBER, TODAY_GET_CASH_NUMBER];

    /// <summary>Creates the ledger and asks the service for the time, which rolls the day over.</summary>
    public QzAchievementManager(Component runner) => CallWorldTime(runner);

    /// <summary>The time request of the start has been answered, well or not.</summary>
    public bool TimeAnswered { get; private set; }

    /// <summary>The stored name of a counter: with "_" + currency unless the currency is null or empty.</summary>
    public static string NameFor(string name, string? currency) =>
        string.IsNullOrEmpty(currency) ? name : name + "_" + currency;

    /// <summary>The full preferences key of a counter.</summary>
    public static string StoredKey(string name, string? currency) => QzStore.keyPrefix + NameFor(name, currency);

    /// <summary>
    /// Returns before the reply arrives, so counters read right after construction may still be
    /// yesterday's. A failed request is only logged and leaves the day as it was.
    /// </summary>
    public void CallWorldTime(Component runner) => QzBase.HttpGET(runner, QzSdk.TIME_UTL, SuccessCall, FailCall);

    public void ActiveDay(string activeDate)
    {
        if (QzStore.GetInt(ACTIVE_DAY) == 0)
        {
            QzStore.SetInt(ACTIVE_DAY, 1);
            QzStore.SetString(LAST_DATE, activeDate);
            Prefs.SetString(LatestDateKey, activeDate);
            Save();
            return;
        }

        var lastDate = QzStore.GetString(LAST_DATE, NoDate);
        if (lastDate == activeDate)
        {
            return;
        }

        QzBase.Log("date has updated and reset some achieve");
        QzStore.AddInt(ACTIVE_DAY, 1);
        QzStore.SetString(LAST_DATE, activeDate);
        foreach (var name in DailyNames)
        {
            QzStore.SetInt(name, 0);
        }

        // Any other date is a new day, an earlier one too (a time zone changed), but a currency's daily counters,
        // which the daily cash limit reads, start over only on a date never reached before: switching zones back
        // and forth does not lift the limit. "yyyy-MM-dd" texts sort as their dates.
        if (string.CompareOrdinal(activeDate, Prefs.GetString(LatestDateKey, lastDate)) > 0)
        {
            Prefs.SetString(LatestDateKey, activeDate);
            ResetDailyCountersOfEachCurrency();
        }

        Save();
    }

    /// <summary>
    /// Any type other than randomType goes to the fixed part.
    /// </summary>
    public void AddCash(int cash, string currency, CashType cashType)
    {
        AddAchievement(cashType == CashType.randomType ? RANDOM_CASH_AMOUNT : FIX_CASH_AMOUNT, cash, currency);
        AddAchievement(CASH_AMOUNT, cash, currency);
    }

    /// <summary>Takes cash off the random part first, the rest off the fixed part; neither is kept from going below 0.</summary>
    public void SubCash(int cash, string currency)
    {
        // With 30 random and 100 fixed, taking 50 adds -30 to the random part and 30 - 50 = -20 to
        // the fixed part, leaving 0 and 80; the total falls by 50.
        var r = GetRandomCash(currency);
        if (r >= cash)
        {
            AddAchievement(RANDOM_CASH_AMOUNT, -cash, currency);
        }
        else
        {
            AddAchievement(RANDOM_CASH_AMOUNT, -r, currency);
            AddAchievement(FIX_CASH_AMOUNT, r - cash, currency);
        }

        AddAchievement(CASH_AMOUNT, -cash, currency);
    }

    public int GetCash(string currency) => GetAchievement(CASH_AMOUNT, currency);

    public int GetRandomCash(string currency) => GetAchievement(RANDOM_CASH_AMOUNT, currency);

    public int GetFixCash(string currency) => GetAchievement(FIX_CASH_AMOUNT, currency);

    public void SetAchievement(string name, int value) => SetAchievement(name, value, null);

    public void SetAchievement(string name, int value, string? currency) => QzStore.SetInt(NameFor(name, currency), value);

    public int GetAchievement(string name) => GetAchievement(name, null);

    public int GetAchievement(string name, string? currency) => QzStore.GetInt(NameFor(name, currency));

    public void AddAchievement(string name, int value) => AddAchievement(name, value, null);

    public void AddAchievement(string name, int value, string? currency) => QzStore.AddInt(NameFor(name, currency), value);

    public void SaveReviewID(string reviewID)
    {
        // Ids are joined by commas in order of arrival, repeats included: "a" then "b" gives
        // "a,b".
        var old = QzStore.GetString(REVIEW_ID, "");
        QzStore.SetString(REVIEW_ID, old.Length == 0 ? reviewID : old + "," + reviewID);
    }

    public Dictionary<string, string> GetAllAchievement(string currency) => QzStore.GetAll(currency);

    public Dictionary<string, string> GetAllAchievement() => QzStore.GetAll();

    public void Save() => QzStore.Save();

    /// <summary>The local date of a server time in milliseconds, "yyyy-MM-dd".</summary>
    internal static string LocalDate(long timestampMs)
    {
        // FromTimestamp is given whole seconds, so the milliseconds are cut off first.
        var utc = QzBase.FromTimestamp(timestampMs / 1000);
        return TimeZoneInfo.ConvertTimeFromUtc(utc, QzBase.TimeZone).ToString(DateFormat, CultureInfo.InvariantCulture);
    }

    // Collecting cash and the daily limit use the per-currency counters, so they are zeroed for every currency they
    // were written for.
    private static void ResetDailyCountersOfEachCurrency()
    {
        foreach (var (key, type) in QzStore.Entries().ToList())
        {
            if (type == QzStore.TypeInt && IsDailyPerCurrency(key))
            {
                QzStore.InnerSetInt(key, 0);
            }
        }
    }

    private static bool IsDailyPerCurrency(string key)
    {
        foreach (var name in DailyNames)
        {
            var stem = QzStore.keyPrefix + name + "_";
            // The length test demands at least one character of currency after the underscore.
            if (key.Length > stem.Length && key.StartsWith(stem, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private void SuccessCall(string result)
    {
        TimeAnswered = true;
        if (QzBase.ServiceTime(result) is not { } timestamp)
        {
            return;
        }

        var date = LocalDate(timestamp);
        QzBase.Log("call timestamp succes and get " + date);
        ActiveDay(date);
    }

    private void FailCall(long code, string errorMsg)
    {
        TimeAnswered = true;
        QzBase.Log("cal timestamp error " + code + " " + errorMsg);
    }
}
