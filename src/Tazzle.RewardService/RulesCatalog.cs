/*
 * Loads the rules once, checks their shape and keeps two views of them: the reply text a rule
 * fetch sends, and a lookup from currency and item name to the value and conditions a review is
 * judged by. Load picks the source text and hands it to Parse, which passes each currency's object
 * through ReadItems and the Check methods and then calls the private constructor. The Check
 * methods return nothing and just throw at the first bad value. JSON and shape errors leave Parse
 * as InvalidDataException naming the source. The instance does not change after construction, so
 * concurrent requests read it without a lock.
 */
using System.Collections.Frozen;
using System.Text.Json;

namespace Tazzle.RewardService;

/// <summary>
/// The rules served by the rule fetch. A rules file holds the reply's "data" object: "totalConfigs" (one rule
/// object per currency) and "globalConfig" with its "config_version". A file the game's reader would reject
/// as a whole is refused here, at start, with the path of the first bad value.
/// </summary>
internal sealed class RulesCatalog
{
    private const string DefaultResource = "Tazzle.RewardService.default-rules.json";

    /// <summary>
    /// Adds comments and trailing commas to what JsonShape.Strict allows; its other settings still
    /// apply.
    /// </summary>
    private static readonly JsonDocumentOptions FileOptions = JsonShape.Strict with
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Rule names whose "param" must be a number, and whose "coin_num" must be one too when
    /// "coin_rule_name" is "fixed_coin".
    /// </summary>
    private static readonly FrozenSet<string> EventKinds = FrozenSet.Create("event_with_interval", "event_with_cooldown", "event_with_rate");

    /// <summary>
    /// Currency first, then item name. Both levels compare ordinally, so "usd" does not find "USD".
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, CashoutItem>> items;

    private RulesCatalog(string reply, Dictionary<string, Dictionary<string, CashoutItem>> items)
    {
        Reply = reply;
        this.items = items;
    }

    /// <summary>The whole rule reply, "state" code 0 included.</summary>
    public string Reply { get; }

    /// <summary>Reads <paramref name="path"/>, or the rules shipped in this assembly when it is null.</summary>
    public static RulesCatalog Load(string? path)
    {
        if (path == null)
        {
            // An unknown resource name gives null here, not an exception, so the missing resource
            // is reported by name before a reader is built on it.
            using var stream = typeof(RulesCatalog).Assembly.GetManifestResourceStream(DefaultResource)
                ?? throw new InvalidOperationException($"the resource {DefaultResource} is missing from the service assembly");
            using var reader = new StreamReader(stream);
            return Parse(reader.ReadToEnd(), "the default rules");
        }

        string text;
        // I/O and access failures become InvalidDataException, the type Parse throws for bad
        // content, so a caller can treat an unusable file as one case.
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"cannot read the rules file {path}: {e.Message}", e);
        }

        return Parse(text, path);
    }

    /// <summary>
    /// The source is just a label for the error message. Paths grow on the way down, so a bad value
    /// in the second item of the first currency is reported as
    /// $.totalConfigs[0].item_config[1].value.
    /// </summary>
    public static RulesCatalog Parse(string json, string source)
    {
        try
        {
            // The document is disposed when this block ends, so nothing that outlives the call may
            // hold a JsonElement: the items are copied out as strings and numbers, and the reply
            // is finished text.
            using var document = JsonDocument.Parse(json, FileOptions);
            var data = document.RootElement;
            JsonShape.RequireKind(data, JsonValueKind.Object, "$");
            var items = new Dictionary<string, Dictionary<string, CashoutItem>>(StringComparer.Ordinal);
            var configs = JsonShape.Array(data, "totalConfigs", "$");
            for (var i = 0; i < configs.GetArrayLength(); i++)
            {
                var path = $"$.totalConfigs[{i}]";
                var config = configs[i];
                JsonShape.RequireKind(config, JsonValueKind.Object, path);
                var currency = JsonShape.String(config, "currency", path);
                // Tested before the assignment below, which would otherwise silently replace the
                // first entry's items with the second's.
                if (items.ContainsKey(currency))
                {
                    throw new JsonShapeException($"{path}.currency", $"repeats the currency \"{currency}\"");
                }

                items[currency] = ReadItems(JsonShape.Array(config, "item_config", path), $"{path}.item_config");
                CheckPopRules(JsonShape.Array(config, "pop_rule", path), $"{path}.pop_rule");
                CheckCashRule(JsonShape.Object(config, "cash_rule", path), $"{path}.cash_rule");
                // A missing text map is accepted, but one that is present must be an object, so an
                // explicit null is refused.
                if (config.TryGetProperty("text_map", out var textMap))
                {
                    CheckTextMap(textMap, $"{path}.text_map");
                }
            }

            // Called for the check alone: the version must be text, and its value is not kept
            // here.
            JsonShape.String(JsonShape.Object(data, "globalConfig", "$"), "config_version", "$.globalConfig");
            return new RulesCatalog(Replies.RulesServed(data), items);
        }
        catch (Exception e) when (e is JsonException or JsonShapeException)
        {
            throw new InvalidDataException($"the rules in {source} are invalid: {e.Message}", e);
        }
    }

    /// <summary>The cash-out item, or null when the currency has no item of that name.</summary>
    public CashoutItem? Item(string currency, string itemName) =>
        items.TryGetValue(currency, out var served) && served.TryGetValue(itemName, out var item) ? item : null;

    /// <summary>
    /// Also true for a currency whose item list is empty, where Item still gives null for any name.
    /// </summary>
    public bool ServesCurrency(string currency) => items.ContainsKey(currency);

    private static Dictionary<string, CashoutItem> ReadItems(JsonElement items, string path)
    {
        var read = new Dictionary<string, CashoutItem>(StringComparer.Ordinal);
        for (var i = 0; i < items.GetArrayLength(); i++)
        {
            var itemPath = $"{path}[{i}]";
            var item = items[i];
            JsonShape.RequireKind(item, JsonValueKind.Object, itemPath);
            var name = JsonShape.String(item, "name", itemPath);
            // The file writes the value as text, so "500" is read as 500 cents; zero and negative
            // amounts are refused next.
            var value = JsonShape.ParseInt32(JsonShape.String(item, "value", itemPath), $"{itemPath}.value");
            if (value <= 0)
            {
                throw new JsonShapeException($"{itemPath}.value", "must be a positive amount of cents");
            }

            // Conditions keep the order of the file. The cast below reduces a param to 32 bits:
            // 4294967301 is kept as 5.
            var conditions = JsonShape.Array(item, "item_conditions", itemPath);
            var itemConditions = new ItemCondition[conditions.GetArrayLength()];
            for (var c = 0; c < conditions.GetArrayLength(); c++)
            {
                var conditionPath = $"{itemPath}.item_conditions[{c}]";
                var condition = conditions[c];
                JsonShape.RequireKind(condition, JsonValueKind.Object, conditionPath);
                var conditionName = JsonShape.String(condition, "name", conditionPath);

                // The game keeps the low 32 bits of the number, so the service judges by the same value.
                var param = unchecked((int)JsonShape.Integer(condition, "param", conditionPath));
                // Required to be text, but not carried into the ItemCondition.
                JsonShape.String(condition, "text_id", conditionPath);
                itemConditions[c] = new ItemCondition(conditionName, JsonShape.String(condition, "op", conditionPath), param);
            }

            // Names must be unique within one currency only, since each currency gets a dictionary
            // of its own.
            if (!read.TryAdd(name, new CashoutItem(value, itemConditions)))
            {
                throw new JsonShapeException($"{itemPath}.name", $"repeats the item \"{name}\"");
            }
        }

        return read;
    }

    private static void CheckPopRules(JsonElement rules, string path)
    {
        for (var i = 0; i < rules.GetArrayLength(); i++)
        {
            var rulePath = $"{path}[{i}]";
            var rule = rules[i];
            JsonShape.RequireKind(rule, JsonValueKind.Object, rulePath);
            var name = JsonShape.String(rule, "name", rulePath);
            JsonShape.String(rule, "style", rulePath);
            JsonShape.String(rule, "pick_condition", rulePath);
            var param = JsonShape.String(rule, "param", rulePath);
            JsonShape.OptionalString(rule, "event", rulePath);
            var coinRule = JsonShape.OptionalString(rule, "coin_rule_name", rulePath);
            var coinNum = JsonShape.OptionalString(rule, "coin_num", rulePath);

            // Kinds the game does not know are skipped there, so only known kinds need numbers.
            var isEvent = EventKinds.Contains(name);
            // "global_date_limit" needs a numeric param like the events do, but is not an event
            // kind, so its coin fields are not parsed.
            if (isEvent || name == "global_date_limit")
            {
                JsonShape.ParseInt32(param, $"{rulePath}.param");
            }

            // "coin_num" is optional elsewhere. Here a missing one goes to the parser as empty
            // text, which is no number, so the error carries the coin_num path.
            if (isEvent && coinRule == "fixed_coin")
            {
                JsonShape.ParseInt32(coinNum ?? "", $"{rulePath}.coin_num");
            }
        }
    }

    /// <summary>
    /// Each entry of "params" must be text; what the text says is not examined, and an empty array
    /// passes.
    /// </summary>
    private static void CheckCashRule(JsonElement cashRule, string path)
    {
        JsonShape.String(cashRule, "name", path);
        var steps = JsonShape.Array(cashRule, "params", path);
        for (var i = 0; i < steps.GetArrayLength(); i++)
        {
            JsonShape.RequireKind(steps[i], JsonValueKind.String, $"{path}.params[{i}]");
        }
    }

    /// <summary>
    /// The map nests twice, from an outer name to an object and from a language to its text. Empty
    /// objects pass at both levels.
    /// </summary>
    private static void CheckTextMap(JsonElement textMap, string path)
    {
        JsonShape.RequireKind(textMap, JsonValueKind.Object, path);
        foreach (var text in textMap.EnumerateObject())
        {
            JsonShape.RequireKind(text.Value, JsonValueKind.Object, $"{path}.{text.Name}");
            foreach (var language in text.Value.EnumerateObject())
            {
                JsonShape.RequireKind(language.Value, JsonValueKind.String, $"{path}.{text.Name}.{language.Name}");
            }
        }
    }
}
