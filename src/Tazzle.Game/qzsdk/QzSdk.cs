/*
 * Gives the game a static front to the reward SDK, whose state lives in one scene object and a few
 * process-wide fields. Awake claims that object and starts the achievement ledger; Init then
 * stores the caller's callbacks and has QzConfigManager fetch the rules, which come back through
 * LoadConfigFinish. That method settles the status as open or closed and reports to one of the two
 * callbacks. Calls that count, offer or collect are passed to the managers while the status is
 * open; otherwise they do nothing or return a neutral answer.
 */
using System.Collections;

namespace Tazzle.Qzsdk;

/// <summary>
/// A run moves from NOT_INIT to INITING in InnerInit, then to QZ_OPEN or QZ_CLOSE in
/// LoadConfigFinish. Nothing but Reset leads back to NOT_INIT, so a closed SDK stays closed to a
/// further Init.
/// </summary>
public enum QzStatus
{
    NOT_INIT = 0,
    INITING = 1,
    QZ_OPEN = 2,
    QZ_CLOSE = 3,
}

/// <summary>
/// The reward SDK's entry point: one object kept for the whole run. It starts the ledger when created,
/// fetches the rules on <see cref="Init"/>, and answers the game's static calls. Set <see cref="Settings"/>
/// before the object is created; set <see cref="debug"/> inside <see cref="Objects.Build{T}"/> so it is
/// copied at creation.
/// </summary>
public sealed class QzSdk : Component
{
    public const string LEVEL_ACHIEVEMENT = "level_up";
    public const string MISSION_COMPLETE = "mission_complete";
    public const string QZ_SDK_VERSION = "noui-v2.0.5";

    /// <summary>The reply code for a currency the service does not serve.</summary>
    private const long CurrencyNotServed = 1001;

    /// <summary>Longest wait of the first rule request for the service's time.</summary>
    private const double ServiceTimeWaitSeconds = 1;

    /// <summary>
    /// Awake passes this to QzBase once, while UploadLog reads the field itself on each call.
    /// </summary>
    public bool debug;

    public delegate void CollectLog(string eventName, Dictionary<string, string> param);

    public delegate void OpenQzSuccess(QzConfig qzConfig);

    public delegate void OpenQzFail(string msg);

    public delegate void GetTimeSuccess(long timeStamp_ms);

    public delegate void GetTimeFail(long code, string errMsg);

    /// <summary>
    /// Read anew at each use, so a replacement affects the addresses and secret of later requests.
    /// </summary>
    public static QzSettings Settings { get; set; } = new("", "");

    public static string RUlE_URL => BaseUrl + "/v2/rule/get";

    public static string CASH_URL => BaseUrl + "/v2/cash/review";

    public static string TIME_UTL => BaseUrl + "/timestamp";

    public static string SECRET => Settings.Secret;

    public static QzSdk? instance { get; private set; }

    public static QzStatus qzStatus { get; private set; } = QzStatus.NOT_INIT;

    public static string idfa { get; private set; } = "";

    public InitInfo? initInfo { get; private set; }

    public QzConfig? qzConfig { get; private set; }

    public CollectLog? collectLog { get; private set; }

    public QzAchievementManager? achievementManager { get; private set; }

    /// <summary>
    /// Null until OpenQz runs, which happens only after rules that pass have arrived.
    /// </summary>
    public QzCallbackManager? qzCallbackManager { get; private set; }

    public OpenQzSuccess? openQzSuccess { get; private set; }

    public OpenQzFail? openQzFail { get; private set; }

    /// <summary>
    /// Trailing slashes are trimmed because the paths appended above start with one. Reading it
    /// blocks the calling thread while the host's address is still pending.
    /// </summary>
    private static string BaseUrl => Settings.BaseUrl.TrimEnd('/');

    /// <summary>
    /// The null-forgiving calls below rest on this check: Awake has set achievementManager by then,
    /// and LoadConfigFinish creates qzCallbackManager before it sets QZ_OPEN.
    /// </summary>
    private static bool IsOpen => qzStatus == QzStatus.QZ_OPEN && instance != null;

    /// <summary>Builds the facade's object with its debug switch set before it starts.</summary>
    public static QzSdk Create(bool debug = false) => Objects.Build(() =>
    {
        var sdk = new GameObject("QzSdk").AddComponent<QzSdk>();
        sdk.debug = debug;
        return sdk;
    });

    public static void Init(InitInfo initInfo, OpenQzSuccess? success, OpenQzFail? fail)
    {
        if (instance == null)
        {
            QzBase.LogError("Init without the SDK object");
            // The status stays NOT_INIT on this path, so Init can be called again once the object
            // exists.
            MainThread.Post(() => fail?.Invoke("did not get the rule config"));
            return;
        }

        // The callbacks are stored before InnerInit because LoadConfigFinish takes them from the
        // instance, however soon it is called.
        instance.openQzSuccess = success;
        instance.openQzFail = fail;
        instance.InnerInit(initInfo);
    }

    public static QzStatus GetQzStatus() => qzStatus;

    public static InitInfo? GetInitInfo() => instance?.initInfo;

    public static QzConfig? GetQzConfig() => instance?.qzConfig;

    public static QzAchievementManager? GetAchievementManager() => instance?.achievementManager;

    public static void AchievementSetValue(string name, int value) => AchievementSetValue(name, value, null);

    /// <summary>
    /// Needs only the object and not the open status, unlike AchievementAddValue, so a value can be
    /// set before the rules arrive.
    /// </summary>
    public static void AchievementSetValue(string name, int value, string? currency) =>
        instance?.achievementManager?.SetAchievement(name, value, currency);

    public static void AchievementAddValue(string name, int value) => AchievementAddValue(name, value, null);

    public static void AchievementAddValue(string name, int value, string? currency)
    {
        if (IsOpen)
        {
            instance!.achievementManager!.AddAchievement(name, value, currency);
        }
    }

    public static int GetAchievement(string name) => GetAchievement(name, null);

    /// <summary>
    /// Returns 0 while not open, which a caller can't tell from a stored 0 without checking the
    /// status.
    /// </summary>
    public static int GetAchievement(string name, string? currency) =>
        IsOpen ? instance!.achievementManager!.GetAchievement(name, currency) : 0;

    public static Dictionary<string, string>? GetAllAchievement() =>
        IsOpen ? instance!.achievementManager!.GetAllAchievement() : null;

    /// <summary>
    /// Asking is not free of effects: CanShow advances the rhythm of the event's manager, so call
    /// it once per real occasion and not to peek. The currency picks the rule, and a refusal
    /// carries its reason in the result.
    /// </summary>
    public static CanShowResult ShowCollectWithEvent(string name, string currency)
    {
        if (!IsOpen)
        {
            return CanShowResult.Fail("qzsdk is not init");
        }

        var rule = instance!.qzConfig?.GetRule(currency);
        return rule == null ? CanShowResult.Fail("Currency is not exists") : rule.qzPopManager.CanShow(name);
    }

    /// <summary>
    /// Dropped without a report while the SDK is not open.
    /// </summary>
    public static void CollectCash(int value, string currency, CashType cashType)
    {
        if (IsOpen)
        {
            instance!.qzCallbackManager!.CollectCash(value, currency, cashType);
        }
    }

    public static void SendReview(string email, string account, QzItem item, string currency, QzBase.SuccessDelegate? uiSuccess, QzBase.FailDelegate? uiFail)
    {
        if (IsOpen)
        {
            instance!.qzCallbackManager!.SendReview(email, account, item, currency, uiSuccess, uiFail);
        }
    }

    public static void SetCollectLogDelegate(CollectLog? collectLog)
    {
        if (instance != null)
        {
            instance.collectLog = collectLog;
        }
    }

    public static void UploadLog(string eventName, Dictionary<string, string> param)
    {
        if (instance == null)
        {
            return;
        }

        // The check keeps the parameters from being written out as JSON when debug is off.
        if (instance.debug)
        {
            QzBase.Log("upload log:" + eventName + " " + QzJson.Write(param));
        }

        instance.collectLog?.Invoke(eventName, param);
    }

    public static void GetServerTime(GetTimeSuccess? success, GetTimeFail? failure)
    {
        if (instance == null)
        {
            QzBase.LogError("GetServerTime without the SDK object");
            MainThread.Post(() => failure?.Invoke(0, "the SDK object does not exist"));
            return;
        }

        QzBase.HttpGET(
            instance,
            TIME_UTL,
            result =>
            {
                if (QzBase.ServiceTime(result) is { } timestamp)
                {
                    success?.Invoke(timestamp);
                }
            },
            (code, errMsg) => failure?.Invoke(code, errMsg));
    }

    /// <summary>
    /// Hands on the same timestamp as GetServerTime. The eight-hour shift appears only in the log:
    /// for 28,800,000 the log shows 0 and the callback receives 28,800,000.
    /// </summary>
    public static void GetServerTimeUTC(GetTimeSuccess? success, GetTimeFail? failure)
    {
        const long eightHoursMs = 8 * 60 * 60 * 1000;
        GetServerTime(
            success == null
                ? null
                : timestamp =>
                {
                    Tazzle.Core.Logger.Log("Time Stamp Minus Eight is " + (timestamp - eightHoursMs), Tazzle.Core.LogColor.Yellow);
                    Tazzle.Core.Logger.Log("Default Time Stamp is " + timestamp, Tazzle.Core.LogColor.Yellow);
                    success(timestamp);
                },
            (code, errMsg) => failure?.Invoke(code, errMsg));
    }

    /// <summary>Stores the advertising identifier, whatever the tracking flag and error say.</summary>
    public void SetAndroidIdfa(string advertisingId, bool trackingEnabled, string errorMsg) => idfa = advertisingId;

    public void InnerInit(InitInfo initInfo)
    {
        // Only the first call gets through, so one run has a single rule fetch.
        if (qzStatus != QzStatus.NOT_INIT)
        {
            return;
        }

        this.initInfo = initInfo;
        QzBase.Log("init the sdk object!");
        // Set before the fetch starts, so an Init made while it is under way stops at the check
        // above.
        qzStatus = QzStatus.INITING;
        var configs = new QzConfigManager(this, LoadConfigFinish, initInfo);
        // With the time request already answered, or no ledger to ask, there is nothing to wait
        // for and the fetch starts at once.
        if (achievementManager is { TimeAnswered: false })
        {
            StartRoutine(InitOnServiceTime(configs));
        }
        else
        {
            configs.Init();
        }
    }

    public void LoadConfigFinish(QzConfig? qzConfig)
    {
        if (qzConfig == null)
        {
            qzStatus = QzStatus.QZ_CLOSE;
            openQzFail?.Invoke("did not get the rule config");
            return;
        }

        // Kept even when the rules refuse, so a non-null config does not mean the SDK is open.
        this.qzConfig = qzConfig;
        UploadLog("qz_open", new Dictionary<string, string> { ["is_open"] = qzConfig.IsOK() ? "1" : "0" });
        if (qzConfig.IsOK())
        {
            // The order matters: the callback manager must exist before the status says open, and
            // the status must say open before the success callback, which may call the gated
            // methods straight away.
            OpenQz();
            qzStatus = QzStatus.QZ_OPEN;
            var snapshot = achievementManager?.GetAllAchievement();
            UploadLog("qz_status", new Dictionary<string, string> { ["archieves"] = snapshot == null ? "" : QzJson.Write(snapshot) });
            openQzSuccess?.Invoke(qzConfig);
            return;
        }

        qzStatus = QzStatus.QZ_CLOSE;
        // The code is compared as a number because QzConfigCode declares no member for 1001.
        openQzFail?.Invoke((long)qzConfig.code == CurrencyNotServed ? "have no the currency" : "did not pass the rule");
    }

    public void OpenQz() => qzCallbackManager = new QzCallbackManager(this);

    /// <summary>
    /// The rule request is stamped and the service refuses a stamp far from its clock, so the first one waits a moment
    /// (real time) for the start's time request, whose reply sets the run's clock to the service's.
    /// </summary>
    private IEnumerator InitOnServiceTime(QzConfigManager configs)
    {
        var until = Time.RealtimeSinceStartup + ServiceTimeWaitSeconds;
        // Checks once per frame. A reply after 0.3 seconds lets the fetch start on the next check;
        // without one it starts on the first check after a full second.
        while (achievementManager is { TimeAnswered: false } && Time.RealtimeSinceStartup < until)
        {
            yield return null;
        }

        configs.Init();
    }

    /// <summary>Drops the process-wide state between engine runs (tests).</summary>
    internal static void Reset()
    {
        // Clearing the instance and status together lets the next object take charge and its Init
        // run.
        instance = null;
        qzStatus = QzStatus.NOT_INIT;
        idfa = "";
        Settings = new QzSettings("", "");
    }

    protected override void Awake()
    {
        // A second facade object leaves the first in charge and starts nothing of its own.
        if (instance != null && instance.Exists())
        {
            QzBase.Log("object exists!");
            Objects.Destroy(GameObject);
            return;
        }

        Objects.DontDestroyOnLoad(GameObject);
        instance = this;
        QzBase.SetDebug(debug);
        // HasAddress counts a pending address as set and does not wait for it, whereas reading
        // BaseUrl here would hold up the start. A missing address is only logged, and setup
        // continues.
        if (!Settings.HasAddress)
        {
            QzBase.LogError("no reward service address is set; every request will fail");
        }

        // The desktop has no advertising-identifier service; a host that has one calls SetAndroidIdfa.
        achievementManager = new QzAchievementManager(this);
    }
}
