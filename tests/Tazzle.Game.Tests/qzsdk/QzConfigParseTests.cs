/*
 * Pins down how QzConfig.Parse turns a rules reply into rule sets, and which replies it turns down
 * with null. Most tests parse QzSamples.Rules into a JSON tree, change one spot, often through the
 * Rule helper, and parse the text again. Three outcomes are told apart: a full configuration, a
 * configuration with only a code, and null for malformed input. A fresh tree is built for each
 * case, so changes do not leak between tests.
 */
using System.Text.Json.Nodes;
using Tazzle.Qzsdk;

namespace Tazzle.Game.Tests.Qzsdk;

public sealed class QzConfigParseTests : QzTest
{
    [Fact]
    public void ACompleteReplyBecomesTheWholeConfiguration()
    {
        var config = QzSamples.Parsed();
        Assert.True(config.IsOK());
        Assert.Equal("v-test", config.configVersion);
        var rule = config.GetRule("USD")!;
        Assert.Null(config.GetRule("EUR"));
        Assert.Equal("USD", rule.currency);

        Assert.Equal(["g0", "g1", "g2"], rule.items.Select(i => i.name));
        Assert.Equal([100, 500, 1000], rule.items.Select(i => i.value));
        // Compared with a newly built value, so the match is on the contents of the condition and
        // not on identity.
        Assert.Equal(new QzItemCondition("active_day", 3, "cond_day", "moreThan"), rule.items[1].conditions[1]);
        Assert.Empty(rule.items[2].conditions);

        Assert.Equal(5, rule.popRules.Count);
        Assert.Equal(new PopRule("event_with_cooldown", PopStyle.levitate, PickCondition.doubleRule, "45", "Merge", "", ""), rule.popRules[3]);
        Assert.Equal(new PopRule("event_with_interval", PopStyle.direct, PickCondition.nopop, "0", "Sign", "fixed_coin", "10"), rule.popRules[4]);
        // Texts with nothing to say are empty strings here, not null, and callers can rely on
        // that.
        Assert.Equal(new PopRule("global_date_limit", PopStyle.direct, PickCondition.direct, "500", "", "", ""), rule.popRules[0]);

        Assert.Equal("cost_total", rule.cashRule.name);
        Assert.Equal(["0,0.2,0.6", "1,0.1,0.3", "3,0.05,0.2"], rule.cashRule.rules);
        Assert.Equal("Watch videos", rule.textMap.GetText("cond_ad", TextLanguage.en));
        Assert.Equal("看视频", rule.textMap.GetText("cond_ad", TextLanguage.zh));
        Assert.Equal("", rule.textMap.GetText("cond_day", TextLanguage.en));
        // An id that is not in the map gives an empty string too, so a caller needs no null check.
        Assert.Equal("", rule.textMap.GetText("missing", TextLanguage.en));
    }

    /// <summary>
    /// Matching is case-sensitive: "Flying" falls back to direct. Only unknown words fall back; a
    /// null style rejects the whole reply, as BadValueMutations shows.
    /// </summary>
    [Theory]
    [InlineData("levitate", PopStyle.levitate)]
    [InlineData("flying", PopStyle.flying)]
    [InlineData("direct", PopStyle.direct)]
    [InlineData("Flying", PopStyle.direct)]
    [InlineData("", PopStyle.direct)]
    public void StyleWordsMapExactlyElseDirect(string word, PopStyle style) => Assert.Equal(style, QzRule.ParseStyle(word));

    /// <summary>
    /// The reply's word is "double", while the enum member's own name, "doubleRule", is not
    /// recognised and falls back to ad. Parsing by enum name would therefore break this mapping.
    /// </summary>
    [Theory]
    [InlineData("ad", PickCondition.ad)]
    [InlineData("direct", PickCondition.direct)]
    [InlineData("double", PickCondition.doubleRule)]
    [InlineData("nopop", PickCondition.nopop)]
    [InlineData("doubleRule", PickCondition.ad)]
    [InlineData("Direct", PickCondition.ad)]
    public void PickWordsMapExactlyElseAd(string word, PickCondition pick) => Assert.Equal(pick, QzRule.ParsePickCondition(word));

    [Theory]
    [InlineData(1)]
    [InlineData(1001)]
    [InlineData(-7)]
    public void ANonZeroCodeIsAConfigurationWithoutRules(long code)
    {
        // Parse returns an object here, not null: a refusal is a readable reply, and its code has
        // to stay available to the caller.
        var config = QzConfig.Parse(QzSamples.Code(code))!;
        Assert.Equal(code, (long)config.code);
        Assert.False(config.IsOK());
        Assert.Null(config.rules);
        Assert.Null(config.configVersion);
        Assert.Null(config.GetRule("USD"));
    }

    /// <summary>
    /// Each entry puts one unacceptable value into an otherwise good reply, keyed by the name the
    /// test reports. Numbers sent as strings must be plain decimals within 32 bits: "1e3" fails,
    /// and so does 4294967296, which is above 2147483647. Where a number is expected, the string
    /// "100" fails as well, so nothing is converted between the two forms.
    /// </summary>
    private static readonly Dictionary<string, Action<JsonObject>> BadValueMutations = new()
    {
        ["item value as a number"] = r => Rule(r)["item_config"]![0]!["value"] = 100,
        ["item value not decimal"] = r => Rule(r)["item_config"]![1]!["value"] = "1e3",
        ["item value beyond 32 bits"] = r => Rule(r)["item_config"]![1]!["value"] = "4294967296",
        ["condition param as a string"] = r => Rule(r)["item_config"]![0]!["item_conditions"]![0]!["param"] = "100",
        ["condition param fractional"] = r => Rule(r)["item_config"]![0]!["item_conditions"]![0]!["param"] = 1.5,
        ["style null"] = r => Rule(r)["pop_rule"]![0]!["style"] = null,
        ["event as a number"] = r => Rule(r)["pop_rule"]![1]!["event"] = 3,
        ["pop param not decimal"] = r => Rule(r)["pop_rule"]![1]!["param"] = "often",
        ["coin_num not decimal"] = r => Rule(r)["pop_rule"]![4]!["coin_num"] = "ten",
        ["code as a string"] = r => r["state"]!["code"] = "0",
        ["code fractional"] = r => r["state"]!["code"] = 0.5,
        ["text as a number"] = r => Rule(r)["text_map"]!["cond_ad"]!["en"] = 1,
        ["cash params holding a number"] = r => Rule(r)["cash_rule"]!["params"]!.AsArray().Add(1),
        ["totalConfigs as an object"] = r => r["data"]!["totalConfigs"] = new JsonObject(),
    };

    /// <summary>
    /// Hands over only the names, since strings can be listed and run as separate cases while
    /// delegates cannot be serialized. The test looks the mutation up again by name.
    /// </summary>
    public static TheoryData<string> BadValues => new(BadValueMutations.Keys);

    [Theory]
    [MemberData(nameof(BadValues))]
    public void AValueOfAnotherTypeRejectsTheWholeReply(string what)
    {
        var reply = JsonNode.Parse(QzSamples.Rules)!.AsObject();
        BadValueMutations[what](reply);
        // One bad value discards everything, including the parts that were fine; no partial
        // configuration comes back.
        Assert.Null(QzConfig.Parse(reply.ToJsonString()));
    }

    [Theory]
    [InlineData("state")]
    [InlineData("data")]
    [InlineData("currency")]
    [InlineData("item_config")]
    [InlineData("pop_rule")]
    [InlineData("cash_rule")]
    [InlineData("config_version")]
    public void AMissingRequiredKeyRejectsTheWholeReply(string key)
    {
        var reply = JsonNode.Parse(QzSamples.Rules)!.AsObject();
        // Finds the object that holds the key: the root for state and data, globalConfig for the
        // version, and the first rule set for the rest.
        var owner = key switch
        {
            "state" or "data" => reply,
            "config_version" => reply["data"]!["globalConfig"]!.AsObject(),
            _ => Rule(reply),
        };
        // Remove returns false when the key is not there. Without this assertion a misspelt key
        // would leave the reply intact and blur the cause of the failure.
        Assert.True(owner.Remove(key));
        Assert.Null(QzConfig.Parse(reply.ToJsonString()));
    }

    [Fact]
    public void OptionalKeysReadAsEmpty()
    {
        var reply = JsonNode.Parse(QzSamples.Rules)!.AsObject();
        Rule(reply).Remove("text_map");
        // Leaving the event out is allowed, whereas an event of the wrong type rejects the reply.
        Rule(reply)["pop_rule"]![1]!.AsObject().Remove("event");
        var rule = QzConfig.Parse(reply.ToJsonString())!.GetRule("USD")!;
        Assert.Empty(rule.textMap.m);
        Assert.Equal("", rule.popRules[1].eventName);
    }

    /// <summary>
    /// Covers empty text, valid JSON of another kind, JSON that breaks off, and null; none of them
    /// may throw.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"state\":")]
    [InlineData(null)]
    public void TextThatIsNoObjectGivesNothing(string? text) => Assert.Null(QzConfig.Parse(text));

    [Fact]
    public void ALaterRuleSetOfTheSameCurrencyReplacesTheEarlier()
    {
        var reply = JsonNode.Parse(QzSamples.Rules)!.AsObject();
        var configs = reply["data"]!["totalConfigs"]!.AsArray();
        // A JSON node can have only one parent, so adding the first rule set again without cloning
        // it would throw.
        var second = configs[0]!.DeepClone();
        // Dropping g0 from the copy makes the winner visible: the first item is g1 only if the
        // later set was kept.
        second["item_config"]!.AsArray().RemoveAt(0);
        configs.Add(second);
        var rule = QzConfig.Parse(reply.ToJsonString())!.GetRule("USD")!;
        Assert.Equal("g1", rule.items[0].name);
    }

    [Fact]
    public void ItemByIndexFindsItsNameElseTheFirstElseNothing()
    {
        var rule = QzSamples.Parsed().GetRule("USD")!;
        Assert.Equal("g2", rule.GetQzItemByIndex(2)!.Value.name);
        // There is no g9, so the lookup falls back to the first item, g0.
        Assert.Equal("g0", rule.GetQzItemByIndex(9)!.Value.name);

        var reply = JsonNode.Parse(QzSamples.Rules)!.AsObject();
        // With no items there is nothing to fall back to, and the answer is null instead of an
        // index error.
        Rule(reply)["item_config"]!.AsArray().Clear();
        Assert.Null(QzConfig.Parse(reply.ToJsonString())!.GetRule("USD")!.GetQzItemByIndex(0));
    }

    /// <summary>
    /// Returns the live node of the first rule set, so edits made through it change the reply. The
    /// reply must hold at least one set.
    /// </summary>
    private static JsonObject Rule(JsonObject reply) => reply["data"]!["totalConfigs"]![0]!.AsObject();
}
