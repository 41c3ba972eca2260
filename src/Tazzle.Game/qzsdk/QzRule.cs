/*
 * Turns one currency's JSON configuration into typed rules and looks up its cash-out items by
 * number. Parse is the way in: it reads the currency, hands each section to its own parser, builds
 * the QzPopManager from the parsed cash and pop rules, and creates the object last, so a section
 * that throws leaves no half-filled rule behind. Required keys are read through QzJson, while a
 * few optional ones fall back to an empty value.
 */
using System.Globalization;
using System.Text.Json;

namespace Tazzle.Qzsdk;

/// <summary>One currency's rules: cash-out items, pop rules with their deciding objects, the cash rule and texts.</summary>
public sealed class QzRule
{
    private QzRule(
        IReadOnlyList<QzItem> items,
        IReadOnlyList<PopRule> popRules,
        CashRule cashRule,
        TextMap textMap,
        QzPopManager qzPopManager,
        string currency)
    {
        this.items = items;
        this.popRules = popRules;
        this.cashRule = cashRule;
        this.textMap = textMap;
        this.qzPopManager = qzPopManager;
        this.currency = currency;
    }

    public IReadOnlyList<QzItem> items { get; }

    /// <summary>
    /// Holds every parsed rule, including those whose name QzPopManager does not know; it logs and
    /// skips these, so this list can be longer than its set of managers.
    /// </summary>
    public IReadOnlyList<PopRule> popRules { get; }

    public CashRule cashRule { get; }

    public TextMap textMap { get; }

    public QzPopManager qzPopManager { get; }

    public string currency { get; }

    /// <summary>Parses one element of "totalConfigs"; throws <see cref="FormatException"/> (or a parse error) on any bad key.</summary>
    public static QzRule Parse(JsonElement dict)
    {
        var currency = QzJson.String(dict, "currency");
        var items = ParseItems(QzJson.Array(dict, "item_config"));
        var popRules = ParsePopRules(QzJson.Array(dict, "pop_rule"));
        var cashRule = ParseCashRule(QzJson.Object(dict, "cash_rule"));
        // Needs both rule sets parsed first, because its constructor picks the deciding objects by
        // their names.
        var popManager = new QzPopManager(cashRule, popRules, currency);
        // Presence is tested before the read, so only a missing text_map yields TextMap.Empty,
        // whose GetText answers "" for any id.
        var textMap = dict.TryGetProperty("text_map", out _) ? ParseTextMap(QzJson.Object(dict, "text_map")) : TextMap.Empty;
        return new QzRule(items, popRules, cashRule, textMap, popManager, currency);
    }

    public static List<QzItem> ParseItems(JsonElement array)
    {
        var items = new List<QzItem>();
        foreach (var item in array.EnumerateArray())
        {
            var name = QzJson.String(item, "name");
            // The amount arrives as a string of cents, so "500" becomes 500; text that is no
            // integer or exceeds the int range throws and ends the whole parse.
            var value = QzPopManager.ParseInt(QzJson.String(item, "value"));
            var conditions = new List<QzItemCondition>();
            foreach (var c in QzJson.Array(item, "item_conditions").EnumerateArray())
            {
                // Unlike the item's value, param is a JSON integer; the unchecked cast keeps its
                // low 32 bits, so 4294967297 becomes 1 instead of throwing.
                conditions.Add(new QzItemCondition(
                    QzJson.String(c, "name"),
                    unchecked((int)QzJson.Integer(c, "param")),
                    QzJson.String(c, "text_id"),
                    QzJson.String(c, "op")));
            }

            items.Add(new QzItem(name, value, conditions));
        }

        return items;
    }

    public static List<PopRule> ParsePopRules(JsonElement array)
    {
        var rules = new List<PopRule>();
        foreach (var r in array.EnumerateArray())
        {
            // The last three keys may be absent and become ""; ParseCoinRule reads coinNum as a
            // number only for the fixed coin rule.
            rules.Add(new PopRule(
                QzJson.String(r, "name"),
                ParseStyle(QzJson.String(r, "style")),
                ParsePickCondition(QzJson.String(r, "pick_condition")),
                QzJson.String(r, "param"),
                GetValue(r, "event"),
                GetValue(r, "coin_rule_name"),
                GetValue(r, "coin_num")));
        }

        return rules;
    }

    public static PopStyle ParseStyle(string name) => name switch
    {
        "levitate" => PopStyle.levitate,
        "flying" => PopStyle.flying,
        _ => PopStyle.direct,
    };

    /// <summary>
    /// "ad" has no arm of its own: it shares the fallback with every unrecognised name, just as
    /// "direct" does in ParseStyle.
    /// </summary>
    public static PickCondition ParsePickCondition(string name) => name switch
    {
        "direct" => PickCondition.direct,
        "double" => PickCondition.doubleRule,
        "nopop" => PickCondition.nopop,
        _ => PickCondition.ad,
    };

    public static CashRule ParseCashRule(JsonElement obj)
    {
        var rules = new List<string>();
        foreach (var p in QzJson.Array(obj, "params").EnumerateArray())
        {
            // Each entry must be a JSON string, as numbers are not converted; the text inside it
            // is not checked here.
            rules.Add(Expect(p, JsonValueKind.String, "params").GetString()!);
        }

        return new CashRule(QzJson.String(obj, "name"), rules);
    }

    public static TextMap ParseTextMap(JsonElement obj)
    {
        var m = new Dictionary<string, IReadOnlyDictionary<string, string>>();
        foreach (var id in obj.EnumerateObject())
        {
            var texts = new Dictionary<string, string>();
            foreach (var language in Expect(id.Value, JsonValueKind.Object, id.Name).EnumerateObject())
            {
                // A repeated language overwrites the earlier one, so the last in the document
                // wins; the same goes for a repeated text id below.
                texts[language.Name] = Expect(language.Value, JsonValueKind.String, language.Name).GetString()!;
            }

            m[id.Name] = texts;
        }

        return new TextMap(m);
    }

    /// <summary>The string under <paramref name="key"/>, or "" when the key is absent.</summary>
    public static string GetValue(JsonElement temp, string key) => QzJson.OptionalString(temp, key);

    /// <summary>The item named "g" + index, else the first item; null only when there are no items.</summary>
    public QzItem? GetQzItemByIndex(int index)
    {
        // Invariant formatting keeps the name the same in every culture. Index 2 looks for "g2";
        // with only g1 and g3 present, in that order, the answer is g1.
        var name = "g" + index.ToString(CultureInfo.InvariantCulture);
        foreach (var item in items)
        {
            if (item.name == name)
            {
                return item;
            }
        }

        return items.Count > 0 ? items[0] : null;
    }

    private static JsonElement Expect(JsonElement e, JsonValueKind kind, string what) =>
        e.ValueKind == kind ? e : throw new FormatException($"\"{what}\" is {e.ValueKind}, expected {kind}");
}
