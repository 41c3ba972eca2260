/*
 * Fetches the rule configuration and reports it through a single callback. Init posts the request;
 * a reply that parses is cached and reported, while a failed request or an unreadable reply goes
 * to LoadFromFile. Only when the cache gives nothing either does LoadFailAndTryAgain wait and
 * start LoadConfig again, and once the tries are used up it reports null. The remaining tries are
 * the only state that changes and are not refilled, so each fetch needs its own instance.
 */
using System.Collections;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Tazzle.Qzsdk;

/// <summary>
/// One rule fetch: up to three requests ten seconds apart, the cached reply after any failure,
/// and exactly one call of the outcome.
/// </summary>
public sealed class QzConfigManager
{
    public const string fileName = "qz_config.dat";

    private const int Attempts = 3;
    private const int WaitSeconds = 10;

    private readonly Component runner;
    private readonly InitInfo initInfo;
    private readonly LoadConfigFinish loadConfigFinish;
    /// <summary>
    /// Counts the first request as well, so three tries mean two waits.
    /// </summary>
    private int tryTimes = Attempts;

    public QzConfigManager(Component runner, LoadConfigFinish loadConfigFinish, InitInfo initInfo)
    {
        this.runner = runner;
        this.loadConfigFinish = loadConfigFinish;
        this.initInfo = initInfo;
    }

    public delegate void LoadConfigFinish(QzConfig? qzConfig);

    public void Init() => LoadConfig();

    public void LoadConfig()
    {
        var body = RuleRequest(initInfo);
        QzBase.Log("ready to send " + QzSdk.RUlE_URL + " " + body);
        QzBase.HttpPostJson(runner, QzSdk.RUlE_URL, body, QzSdk.SECRET, LoadHttpSuccess, LoadHttpFail);
    }

    public void LoadHttpSuccess(string result)
    {
        // Parsed before saving, so an unreadable reply can't replace a usable cache.
        var config = QzConfig.Parse(result);
        if (config == null)
        {
            QzBase.LogAlways("rule reply refused, not a rule list: " + Excerpt(result));
            LoadFromFile();
            return;
        }

        QzBase.Log("save config to file " + fileName);
        // The raw text is stored, which lets LoadFromFile use the same parser. SaveFile logs a
        // write error instead of throwing it, so the fetched configuration is still reported.
        QzBase.SaveFile(fileName, result);
        loadConfigFinish(config);
    }

    public void LoadHttpFail(long code, string errorMsg)
    {
        QzBase.LogAlways("rule request failed: " + code + " " + errorMsg);
        LoadFromFile();
    }

    /// <summary>
    /// A cache that parses ends the fetch at once, even after the first failed request; retries
    /// happen only when the file is missing, unreadable or not a configuration.
    /// </summary>
    public void LoadFromFile()
    {
        QzBase.Log("load config from file " + fileName);
        var text = QzBase.LoadFile(fileName);
        if (text == null)
        {
            QzBase.Log("load from file error");
            LoadFailAndTryAgain();
            return;
        }

        var config = QzConfig.Parse(text);
        if (config == null)
        {
            QzBase.Log("parse file error");
            LoadFailAndTryAgain();
            return;
        }

        QzBase.Log("load from file success");
        loadConfigFinish(config);
    }

    public void LoadFailAndTryAgain()
    {
        // Counts down from 3: the first failure leaves 2 and the second leaves 1, each followed by
        // a wait and a new request; the third leaves 0 and reports null.
        tryTimes--;
        QzBase.Log("wait " + WaitSeconds + " seconds and try again. try times " + tryTimes);
        if (tryTimes >= 1)
        {
            runner.StartRoutine(WaitAndRun());
            return;
        }

        QzBase.Log("load config fail with try all times");
        loadConfigFinish(null);
    }

    // Real time, so a paused game still retries.
    public IEnumerator WaitAndRun()
    {
        yield return new WaitForSecondsRealtime(WaitSeconds);
        LoadConfig();
    }

    /// <summary>The start of a reply, fit for one log line: control characters show as '?'.</summary>
    private static string Excerpt(string text)
    {
        // A longer text keeps its first 120 characters plus the ellipsis, 121 in all.
        var head = text.Length <= 120 ? text : text[..120] + "…";
        return string.Create(head.Length, head, static (span, source) =>
        {
            for (var i = 0; i < source.Length; i++)
            {
                // Line breaks count as control characters, so a reply can't spread over several
                // log lines.
                span[i] = char.IsControl(source[i]) ? '?' : source[i];
            }
        });
    }

    /// <summary>The rule request body, keys in wire order.</summary>
    public static string RuleRequest(InitInfo info) => QzJson.Write(w =>
    {
        w.WriteStartObject();
        w.WriteString("puid", info.puid);
        w.WriteString("idfa", info.idfa);
        w.WriteString("isVPN", "false");
        w.WriteString("timezone", QzBase.GetTimeZone());
        w.WriteString("channel", info.channel);
        w.WriteStartObject("device_info");
        w.WriteString("country", Country());
        w.WriteString("language", Language());
        w.WriteString("brand", "");
        w.WriteString("model", "Desktop " + RuntimeInformation.OSArchitecture);
        w.WriteString("system", info.system);
        w.WriteString("system_ver", RuntimeInformation.OSDescription);
        w.WriteEndObject();
        w.WriteStartObject("package_info");
        w.WriteString("pn", Application.Identifier);
        w.WriteString("game_version", info.gameVersion);
        w.WriteString("game_id", info.gameId);
        w.WriteEndObject();
        w.WriteString("sdk_version", QzSdk.QZ_SDK_VERSION);
        // Sent as a string of UTC milliseconds, unlike the whole seconds of QzBase.ToTimestamp. It
        // comes from the replaceable SDK clock, as the offset above does.
        w.WriteString("timestamp", QzBase.ToMilliseconds(QzBase.UtcNow()).ToString(CultureInfo.InvariantCulture));
        w.WriteEndObject();
    });

    private static string Country()
    {
        try
        {
            return RegionInfo.CurrentRegion.Name;
        }
        catch (ArgumentException)
        {
            // A failed region lookup gives an empty country, so the request can still be sent.
            return "";
        }
    }

    private static string Language()
    {
        var culture = CultureInfo.CurrentUICulture;
        // Climbs from a regional culture to its language: "en-US" moves to "en" and yields
        // "English" without the country. The second test stops below the invariant culture, whose
        // name is not a language.
        while (!culture.IsNeutralCulture && !Equals(culture.Parent, CultureInfo.InvariantCulture))
        {
            culture = culture.Parent;
        }

        return culture.EnglishName;
    }
}
