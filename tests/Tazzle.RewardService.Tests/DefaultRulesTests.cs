using System.Globalization;
using System.Text.Json;

namespace Tazzle.RewardService.Tests;

/// <summary>The shipped rules must be served whole by the game's reader and give a playable economy.</summary>
public sealed class DefaultRulesTests
{
    private static readonly string[] Occasions = ["FreePP", "PassLevel", "Merge", "BigNumber", "PPBall", "FlyPP", "Sign"];

    private readonly JsonElement usd;

    public DefaultRulesTests()
    {
        using var reply = JsonDocument.Parse(RulesCatalog.Load(null).Reply);
        usd = reply.RootElement.GetProperty("data").GetProperty("totalConfigs")[0].Clone();
    }

    [Fact]
    public void FileNextToTheAssemblyIsTheEmbeddedOne()
    {
        var copied = RulesCatalog.Load(Path.Combine(AppContext.BaseDirectory, "default-rules.json"));

        Assert.Equal(RulesCatalog.Load(null).Reply, copied.Reply);
    }

    [Fact]
    public void CashOutItemsRiseWithinEachAccountList()
    {
        var values = usd.GetProperty("item_config").EnumerateArray()
            .ToDictionary(i => i.GetProperty("name").GetString()!, i => int.Parse(i.GetProperty("value").GetString()!, CultureInfo.InvariantCulture));

        Assert.Equal(["g0", "g1", "g2", "g3", "g4", "g5", "g6"], values.Keys);
        AssertRising([values["g0"], values["g1"], values["g2"], values["g3"]]);
        AssertRising([values["g4"], values["g5"], values["g6"]]);
    }

    [Fact]
    public void EveryOccasionHasOneRuleAndAllThreeRhythmsAreUsed()
    {
        var events = EventRules().ToList();

        Assert.Equal(Occasions.Order(), events.Select(r => r.GetProperty("event").GetString()).Order());
        Assert.Equal(
            ["event_with_cooldown", "event_with_interval", "event_with_rate"],
            events.Select(r => r.GetProperty("name").GetString()).Distinct().Order());
    }

    [Fact]
    public void FirstCollapseAlwaysOffersCashThatFitsTheDailyLimit()
    {
        var freePP = EventRules().Single(r => r.GetProperty("event").GetString() == "FreePP");
        var steps = CashSteps();

        // Interval and cool-down rhythms allow the first occasion of a run; a rate must be certain.
        Assert.True(freePP.GetProperty("name").GetString() != "event_with_rate" || Param(freePP) == 100);
        Assert.Equal(0, steps[0].MinAmount);
        var limit = Param(PopRules().Single(r => r.GetProperty("name").GetString() == "global_date_limit"));
        Assert.True(limit >= 5 * steps[0].RandMax, $"a daily limit of {limit} cents allows too few offers");
    }

    [Fact]
    public void PlayIsInterruptedAtMostOnceInTwoMinutes_AndNoOfferButTheFirstCollapsesIsCertain()
    {
        // Occasions a minute of a brisk player (the autoplay bot, about 50 collapses a minute): the collapse handler
        // tries Merge or BigNumber on most collapses and PPBall after two others; PassLevel comes with every level
        // and every flying gift.
        var perMinute = new Dictionary<string, double> { ["Merge"] = 13, ["BigNumber"] = 7, ["PPBall"] = 12.5, ["PassLevel"] = 2.6 };
        var offers = 0.0;
        foreach (var (occasion, count) in perMinute)
        {
            var rule = EventRules().Single(r => r.GetProperty("event").GetString() == occasion);

            // Interval and cool-down rhythms allow every run's first occasion, so a run would open with offers in a row.
            Assert.Equal("event_with_rate", rule.GetProperty("name").GetString());
            offers += count * Param(rule) / 100.0;
        }

        Assert.True(offers <= 0.5, $"{offers:F2} offers a minute");
    }

    [Fact]
    public void CashStepsSurviveTheGamesSinglePrecisionConversion()
    {
        var steps = CashSteps();

        Assert.Equal("cost_total", usd.GetProperty("cash_rule").GetProperty("name").GetString());
        Assert.True(steps.Count >= 3);
        AssertRising(steps.Select(s => s.MinAmount).ToList());
        Assert.All(steps, s => Assert.True(s.RandMin > 0 && s.RandMin < s.RandMax, $"step {s}"));
    }

    [Fact]
    public void FixedCoinsStayBelowEveryStepMaximum()
    {
        // Under "cost_total" a fixed amount at or above the step's maximum is never offered.
        var fixedCoins = EventRules().Where(r => r.TryGetProperty("coin_rule_name", out var c) && c.GetString() == "fixed_coin").ToList();

        Assert.NotEmpty(fixedCoins);
        Assert.All(fixedCoins, r => Assert.All(CashSteps(), s =>
            Assert.True(int.Parse(r.GetProperty("coin_num").GetString()!, CultureInfo.InvariantCulture) < s.RandMax)));
    }

    [Fact]
    public void EveryConditionTextHasAnEnglishText()
    {
        var texts = usd.GetProperty("text_map");
        var ids = usd.GetProperty("item_config").EnumerateArray()
            .SelectMany(i => i.GetProperty("item_conditions").EnumerateArray())
            .Select(c => c.GetProperty("text_id").GetString()!)
            .Distinct()
            .ToList();

        Assert.NotEmpty(ids);
        Assert.All(ids, id => Assert.False(string.IsNullOrEmpty(texts.GetProperty(id).GetProperty("en").GetString())));
    }

    private IEnumerable<JsonElement> PopRules() => usd.GetProperty("pop_rule").EnumerateArray();

    private IEnumerable<JsonElement> EventRules() => PopRules().Where(r => r.GetProperty("name").GetString()!.StartsWith("event_", StringComparison.Ordinal));

    private static int Param(JsonElement rule) => int.Parse(rule.GetProperty("param").GetString()!, CultureInfo.InvariantCulture);

    /// <summary>The steps in cents, converted the way the game does; a step that loses a cent on the way fails.</summary>
    private List<Step> CashSteps() => usd.GetProperty("cash_rule").GetProperty("params").EnumerateArray()
        .Select(p =>
        {
            var cents = p.GetString()!.Split(',').Select(piece =>
            {
                var single = float.Parse(piece, CultureInfo.InvariantCulture) * 100f;
                var exact = decimal.Parse(piece, CultureInfo.InvariantCulture) * 100m;
                Assert.Equal(exact, (int)single);
                return (int)single;
            }).ToArray();
            return new Step(cents[0], cents[1], cents[2]);
        })
        .ToList();

    private static void AssertRising(IReadOnlyList<int> values)
    {
        for (var i = 1; i < values.Count; i++)
        {
            Assert.True(values[i - 1] < values[i], $"{string.Join(", ", values)} does not rise");
        }
    }

    private readonly record struct Step(int MinAmount, int RandMin, int RandMax);
}
