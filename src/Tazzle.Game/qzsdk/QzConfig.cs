/*
 * Turns the JSON text of a rule reply, fresh or cached, into rule sets looked up by currency.
 * Parse is the only way to get an instance, and its result has three forms: null for unreadable
 * text, a configuration without rules for a code other than pass, and a full one. Callers tell the
 * last two apart with IsOK, while GetRule answers null for both a missing currency and missing
 * rules.
 */
using System.Text.Json;

namespace Tazzle.Qzsdk;

/// <summary>The parsed rule reply: its code and, when the code is 0, one rule set per currency.</summary>
public sealed class QzConfig
{
    private QzConfig(QzConfigCode code, string? configVersion, IReadOnlyDictionary<string, QzRule>? rules)
    {
        this.code = code;
        this.configVersion = configVersion;
        this.rules = rules;
    }

    public QzConfigCode code { get; }

    public string? configVersion { get; }

    public IReadOnlyDictionary<string, QzRule>? rules { get; }

    /// <summary>A whole configuration, or null for anything that is not one; never throws.</summary>
    public static QzConfig? Parse(string? jsonStr)
    {
        QzBase.Log("ready to parse " + jsonStr);
        try
        {
            // Null text becomes "", which the parser rejects, so it ends in the catch below like
            // other malformed input.
            using var document = JsonDocument.Parse(jsonStr ?? "");
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                QzBase.Log("parse json error " + jsonStr);
                return null;
            }

            var root = document.RootElement;
            var code = (QzConfigCode)QzJson.Integer(QzJson.Object(root, "state"), "code");
            // A readable refusal is returned as an object, not null, so QzConfigManager reports it
            // instead of turning to the cache or retrying.
            if (code != QzConfigCode.pass)
            {
                QzBase.Log("get config but code is 1");
                return new QzConfig(code, null, null);
            }

            var data = QzJson.Object(root, "data");
            var rules = new Dictionary<string, QzRule>();
            foreach (var element in QzJson.Array(data, "totalConfigs").EnumerateArray())
            {
                var rule = QzRule.Parse(element);
                // If a currency appears twice, the later entry replaces the earlier one.
                rules[rule.currency] = rule;
            }

            var version = QzJson.String(QzJson.Object(data, "globalConfig"), "config_version");
            var config = new QzConfig(code, version, rules);
            QzBase.Log("get api correct and parse finish " + config);
            return config;
        }
        catch (Exception e)
        {
            // One entry that throws discards the whole reply, so callers don't see a partial set
            // of rules.
            QzBase.LogException("parse json error " + jsonStr, e);
            return null;
        }
    }

    public bool IsOK() => code == QzConfigCode.pass;

    public QzRule? GetRule(string currency) =>
        rules != null && rules.TryGetValue(currency, out var rule) ? rule : null;

    public override string ToString() =>
        "QzConfig(code " + (long)code + ", version " + configVersion + ", currencies " + string.Join(",", rules?.Keys ?? []) + ")";
}
