using Tazzle.App;
using Tazzle.Publishing;
using Tazzle.PublishingSdk;
using Tazzle.Qzsdk;
using EngineLog = Tazzle.Engine.Log;

namespace Tazzle.CashReward;

/// <summary>
/// Joins the game to the reward SDK: creates the SDK's object, starts it once the publishing SDK has delivered
/// the install's attribution data, asks it about cash offers and credits collected cash. Its console lines go
/// to the engine log as they stand, without the logger's colour tag.
/// </summary>
public sealed class QZManager : Component
{
    public const string Currency = "USD";
    public const string CurrencySign = "$";
    public const string GameId = "com.dazadu.tazzle";

    /// <summary>Sent as the channel instead of the attribution source in developer mode.</summary>
    public const string DeveloperChannel = "developer";

    public const float CentsPerDollar = 100f;

    private const string OrganicStatus = "Organic";

    /// <summary>The cash-out row the player chose last; read when a claim starts.</summary>
    public static QzItem? CurrentCashout { get; set; }

    /// <summary>
    /// Called after the publishing SDK's init succeeded: forwards the reward SDK's analytics events to the
    /// publishing SDK's custom-event log and waits for the attribution data.
    /// </summary>
    public static void InitialiseQZ()
    {
        var publishing = LavrelSdk.GetInstance();
        QzSdk.SetCollectLogDelegate((eventName, param) => publishing.LogCustomEvent(eventName, param));
        publishing.SetAFDataUpdatedListener(StartQzInCallback);
    }

    /// <summary>The attribution data arrived: starts the reward SDK with the install's channel.</summary>
    public static void StartQzInCallback(IReadOnlyDictionary<string, string> data)
    {
        try
        {
            Logger.Log("Initialise Qz SDK");
            Logger.Log("get af call back " + QzJson.Write(data), LogColor.Cyan, LogType.QZ);
            var channel = IsEditor ? DeveloperChannel : MediaSource(data);
            var info = new InitInfo(GameId, Application.Version, LavrelSdk.GetInstance().GetPuid(), channel);
            Logger.Log("ready to start qz " + info, LogColor.Cyan, LogType.QZ);
            QzSdk.Init(info, OpenQzSuccess, OpenQzFail);
        }
        catch (Exception e)
        {
            EngineLog.Info("AFDataUpdated Error " + e.Message);
            GameEvents.OnPPResultReceived?.Invoke();
        }
    }

    public static void OpenQzSuccess(QzConfig config)
    {
        var line = "qz is open success with config: " + config.configVersion;
        EngineLog.Info(line);
        Logger.Log(line, LogColor.Cyan, LogType.QZ);
        _ = QZCashbackTimers.GetServerTime();
    }

    public static void OpenQzFail(string message)
    {
        var line = "qz is open fail with msg: " + message;
        EngineLog.Info(line);
        Logger.Log(line, LogColor.Cyan, LogType.QZ);
        GameEvents.OnPPResultReceived?.Invoke();
    }

    /// <summary>Asks whether occasion <paramref name="key"/> may offer cash now; either callback may be absent.</summary>
    public static void CheckForResult(string key, Action<CanShowResult>? onSuccess = null, Action? onFailed = null)
    {
        var result = Check(key);
        if (result.canShow)
        {
            onSuccess?.Invoke(result);
        }
        else
        {
            onFailed?.Invoke();
        }
    }

    /// <summary>The reward SDK's answer for occasion <paramref name="key"/>, with its reason when it refuses; counts as the occasion.</summary>
    public static CanShowResult Check(string key)
    {
        // Asked on every collapse: the lines and the answer's JSON are made only for a log that keeps them.
        var listening = EngineLog.Listening;
        if (listening)
        {
            EngineLog.Info("Cashback: Checking for key " + key);
            EngineLog.Info("<color=yellow> Checking Result</Color>");
        }

        var result = QzSdk.ShowCollectWithEvent(key, Currency);
        if (listening)
        {
            var json = Json(result);
            EngineLog.Info("<color=cyan> " + json + "</Color>");
            EngineLog.Info("Cashback: Checking for key" + key + " RESULT: " + json);
        }

        return result;
    }

    /// <summary>
    /// The answer as the serializer would write it, written field by field: the serializer's first use builds its
    /// converters, which the menu's first frame would wait for.
    /// </summary>
    private static string Json(CanShowResult result) => QzJson.Write(w =>
    {
        w.WriteStartObject();
        w.WriteBoolean(nameof(result.canShow), result.canShow);
        w.WriteString(nameof(result.reason), result.reason);
        w.WriteNumber(nameof(result.pickCondition), (int)result.pickCondition);
        w.WriteNumber(nameof(result.cashType), (int)result.cashType);
        w.WriteNumber(nameof(result.value), result.value);
        w.WriteEndObject();
    });

    /// <summary>The line logged when occasion <paramref name="key"/> may not offer cash.</summary>
    internal static void LogCannotShow(string key) => Logger.Log("Cannot Show PP " + key, LogColor.Red, LogType.QZ);

    /// <summary>Credits <paramref name="value"/> cents to the reward SDK's cash and refreshes every balance display.</summary>
    public static void CollectCash(int value, CashType cashType)
    {
        QzSdk.CollectCash(value, Currency, cashType);
        RunStats.Add(RunStats.CashCollectedCents, value);
        GameEvents.OnPPBalanceChange?.Invoke();
    }

    /// <summary>The cash-out goal in dollars: the first cash-out item's amount; 0 while the SDK holds no rule.</summary>
    public static float GetGoalAmount() =>
        QZCashbackManager.GetRedeemReward(0) is { } item ? item.value / CentsPerDollar : 0f;

    private static bool IsEditor => MainManager.instance is { IsEditor: true };

    /// <summary>"Organic" for an organic install, else the media source; a map without one throws.</summary>
    private static string MediaSource(IReadOnlyDictionary<string, string> data) =>
        data.TryGetValue("af_status", out var status) && status == OrganicStatus ? OrganicStatus : data["media_source"];

    protected override void Awake()
    {
        if (QzSdk.instance == null || !QzSdk.instance.Exists())
        {
            QzSdk.Create(debug: IsEditor);
        }

        LavrelManager.OnInitialised = InitialiseQZ;
        LavrelAds.IncreaseAchievements = QZCashbackManager.IncreaseAchievements;
    }

    protected override void OnDestroy()
    {
        if (LavrelManager.OnInitialised == InitialiseQZ)
        {
            LavrelManager.OnInitialised = null;
        }
    }
}
