/*
 * Feeds RulesCatalog.Parse rule data that differs from the built-in defaults by one edit, and
 * checks whether it is refused or served. Each theory row pairs a string with an action that edits
 * a JSON tree; the test takes a new copy of the defaults, applies the action, serializes the tree
 * and parses it under the name test.json. Refused rows expect the message to hold that name and
 * the row's path, while tolerated rows expect the edited data back in the reply. The rows rely on
 * the contents of the defaults, such as their Merge and Sign pop rules.
 */
using System.Text.Json.Nodes;

namespace Tazzle.RewardService.Tests;

/// <summary>A rules file the game would throw away whole must stop the service at start.</summary>
public sealed class RulesValidationTests
{
    /// <summary>
    /// Must point at the same array index that Config reads, or the expected paths stop matching
    /// the edited config.
    /// </summary>
    private const string Usd = "$.totalConfigs[0]";

    /// <summary>
    /// Parses the reply anew on each call, so one row's edits cannot reach another row. DeepClone
    /// detaches the data from the reply around it.
    /// </summary>
    private static JsonObject DefaultData() =>
        JsonNode.Parse(RulesCatalog.Load(null).Reply)!["data"]!.DeepClone().AsObject();

    private static JsonObject Config(JsonObject data) => data["totalConfigs"]![0]!.AsObject();

    /// <summary>
    /// Single throws when the defaults hold no rule or several rules for the event, so a changed
    /// default breaks the row instead of editing the wrong rule.
    /// </summary>
    private static JsonObject PopRule(JsonObject data, string eventName) => Config(data)["pop_rule"]!.AsArray()
        .Single(r => (string?)r!["event"] == eventName)!.AsObject();

    /// <summary>
    /// Paths are matched as substrings: rows that go through PopRule give only the tail, such as
    /// ".style", because the rule's index is not fixed here. JSON types matter too: an item value
    /// is refused as the number 100, while a condition param is refused as the string "100".
    /// </summary>
    public static TheoryData<string, Action<JsonObject>> Rejected() => new()
    {
        { $"{Usd}.item_config[0].value", d => Config(d)["item_config"]![0]!["value"] = 100 },
        { $"{Usd}.item_config[0].value", d => Config(d)["item_config"]![0]!["value"] = "1.5" },
        { $"{Usd}.item_config[0].value", d => Config(d)["item_config"]![0]!["value"] = "0" },
        { $"{Usd}.item_config[1].name", d => Config(d)["item_config"]![1]!["name"] = "g0" },
        { $"{Usd}.item_config[0].item_conditions[0].param", d => Config(d)["item_config"]![0]!["item_conditions"]![0]!["param"] = "100" },
        { $"{Usd}.item_config[0].item_conditions[0].param", d => Config(d)["item_config"]![0]!["item_conditions"]![0]!["param"] = 1.5 },
        { $"{Usd}.item_config[0].item_conditions", d => Config(d)["item_config"]![0]!.AsObject().Remove("item_conditions") },
        { ".style", d => PopRule(d, "Merge")["style"] = null },
        { ".pick_condition", d => PopRule(d, "Merge").Remove("pick_condition") },
        { ".param", d => PopRule(d, "Merge")["param"] = "often" },
        { ".event", d => PopRule(d, "Merge")["event"] = 3 },
        { ".coin_num", d => PopRule(d, "Sign").Remove("coin_num") },
        { $"{Usd}.pop_rule[0].param", d => Config(d)["pop_rule"]![0]!["param"] = "five dollars" },
        { $"{Usd}.cash_rule.params[1]", d => Config(d)["cash_rule"]!["params"]![1] = 1 },
        { $"{Usd}.cash_rule", d => Config(d).Remove("cash_rule") },
        { $"{Usd}.text_map.cond_ad_times", d => Config(d)["text_map"]!["cond_ad_times"] = "Watch" },
        { "$.totalConfigs[1].currency", d => d["totalConfigs"]!.AsArray().Add(Config(d).DeepClone()) },
        { "$.globalConfig.config_version", d => d["globalConfig"]!.AsObject().Remove("config_version") },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void RulesTheGameWouldRejectAreRefusedWithThePath(string path, Action<JsonObject> spoil)
    {
        var data = DefaultData();
        spoil(data);

        // The edit has already run outside Assert.Throws, so an exception thrown by the row's
        // action cannot pass for a refusal.
        var e = Assert.Throws<InvalidDataException>(() => RulesCatalog.Parse(data.ToJsonString(), "test.json"));

        Assert.Contains("test.json", e.Message);
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void DuplicateKeysAreRefused()
    {
        // A JsonObject cannot hold one key twice, so the duplicate is spliced into the text. The
        // search string has no spaces because ToJsonString writes compact JSON by default.
        var text = DefaultData().ToJsonString().Replace("\"currency\":\"USD\"", "\"currency\":\"USD\",\"currency\":\"EUR\"");

        Assert.Throws<InvalidDataException>(() => RulesCatalog.Parse(text, "test.json"));
    }

    /// <summary>
    /// The string is the reason shown when the row fails, not a path.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>> Accepted() => new()
    {
        { "unknown pop rule kinds are skipped by the game", d => Config(d)["pop_rule"]!.AsArray().Add(new JsonObject
            {
                ["name"] = "event_with_luck", ["style"] = "odd", ["pick_condition"] = "odd", ["param"] = "x",
            }) },
        { "a text map is optional", d => Config(d).Remove("text_map") },
        { "optional pop rule keys may be absent", d => PopRule(d, "Merge").Remove("coin_rule_name") },
        { "cash steps that do not parse are skipped by the game", d => Config(d)["cash_rule"]!["params"]!.AsArray().Add("1,2") },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void RulesTheGameToleratesAreServed(string why, Action<JsonObject> change)
    {
        var data = DefaultData();
        change(data);

        var rules = RulesCatalog.Parse(data.ToJsonString(), "test.json");

        // Tolerated oddities must come back unchanged, not dropped: the added "1,2" cash step has
        // to be in the reply. DeepEquals ignores property order.
        Assert.True(JsonNode.DeepEquals(data, JsonNode.Parse(rules.Reply)!["data"]), why);
    }
}
