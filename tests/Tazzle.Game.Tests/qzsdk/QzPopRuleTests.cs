/*
 * Checks how a QzPopManager decides whether an event occasion may offer cash, and how much. A cash
 * rule turns the stored balance into a value limit in cents, a coin rule picks a value within it,
 * and the pop rules (daily limit, interval, cooldown, rate) can refuse with a reason text. The
 * tests build managers through the three helpers at the end, drive them with CanShow, and share
 * state through QzStore keys and the pinned clock Now of the base class.
 */
using Tazzle.Qzsdk;

namespace Tazzle.Game.Tests.Qzsdk;

public sealed class QzPopRuleTests : QzTest
{
    /// <summary>
    /// At a balance of 0 this gives 10 to 30 cents, from 500 cents on 5 to 10, so the value step
    /// does not refuse and the pop rules alone decide.
    /// </summary>
    private static readonly CashRule Wide = new("cost_total", ["0,0.1,0.3", "5,0.05,0.1"]);

    [Fact]
    public void IntervalRefusesTheOccasionsAfterEachOffer()
    {
        // With an interval of 2, an offer is followed by two refusals that count down, so
        // occasions 1, 4 and 7 pass.
        var pop = Manager(Wide, Event("event_with_interval", "2"));
        var reasons = Enumerable.Range(0, 7).Select(_ => pop.CanShow("E").reason).ToList();
        Assert.Equal(["", "block by interval 2", "block by interval 1", "", "block by interval 2", "block by interval 1", ""], reasons);
    }

    [Fact]
    public void IntervalOfZeroAllowsEveryOccasion()
    {
        var pop = Manager(Wide, Event("event_with_interval", "0"));
        Assert.All(Enumerable.Range(0, 5), _ => Assert.True(pop.CanShow("E").canShow));
    }

    [Fact]
    public void CoolDownRefusesUntilMoreThanItsSecondsHavePassed()
    {
        // The boundary is strict: 60 seconds after the offer is still refused, 61 passes. That
        // second offer restarts the wait, so 30 seconds later the answer is no again.
        var pop = Manager(Wide, Event("event_with_cooldown", "60"));
        var t = QzBase.ToTimestamp(Now);
        Assert.True(pop.CanShow("E").canShow);

        Now = Now.AddSeconds(60);
        // The reason lists the time of the last offer, the cooldown and the current time, in
        // seconds.
        Assert.Equal("block by time " + t + " 60 " + (t + 60), pop.CanShow("E").reason);
        Now = Now.AddSeconds(1);
        Assert.True(pop.CanShow("E").canShow);
        Now = Now.AddSeconds(30);
        Assert.False(pop.CanShow("E").canShow);
    }

    [Fact]
    public void RateAllowsItsPercentageOfOccasions()
    {
        Assert.All(Enumerable.Range(0, 200), _ => Assert.False(Manager(Wide, Event("event_with_rate", "0")).CanShow("E").canShow));
        var always = Manager(Wide, Event("event_with_rate", "100"));
        Assert.All(Enumerable.Range(0, 200), _ => Assert.True(always.CanShow("E").canShow));

        var some = Manager(Wide, Event("event_with_rate", "30"));
        var allowed = Enumerable.Range(0, 2000).Count(_ => some.CanShow("E").canShow);
        // About 600 of 2000 draws should pass at 30 percent. The standard deviation is near 20, so
        // a margin of 100 keeps this random test from failing by chance.
        Assert.InRange(allowed, 500, 700);
        Assert.StartsWith("block by rate ", Enumerable.Range(0, 50).Select(_ => some.CanShow("E").reason).First(r => r != ""));
    }

    [Theory]
    [InlineData(99, true, "")]
    [InlineData(100, false, "block by GlobalDateLimit todayget:100 limit:100")]
    [InlineData(250, false, "block by GlobalDateLimit todayget:250 limit:100")]
    public void DailyLimitReadsTheCurrencysCentsCollectedToday(int today, bool canShow, string reason)
    {
        // The interval of 0 lets the event rule pass, which leaves the limit as the sole possible
        // refusal. Reaching the limit already refuses: 99 passes, 100 does not.
        var pop = Manager(Wide, Limit("100"), Event("event_with_interval", "0"));
        QzStore.SetInt("today_get_cash_number_USD", today);
        var result = pop.CanShow("E");
        Assert.Equal(canShow, result.canShow);
        Assert.Equal(reason, result.reason);
    }

    [Fact]
    public void ARefusingLimitCountsNothing()
    {
        // Had the refused occasion counted as an offer, the interval of 1 would block the next
        // one, and the last assertion would fail.
        var pop = Manager(Wide, Limit("100"), Event("event_with_interval", "1"));
        QzStore.SetInt("today_get_cash_number_USD", 100);
        pop.CanShow("E");
        QzStore.SetInt("today_get_cash_number_USD", 0);
        Assert.True(pop.CanShow("E").canShow);
    }

    [Fact]
    public void CashRuleTextsBecomeCentEntriesAndSkipBadOnes()
    {
        // Amounts are dollars and become whole cents. 0.29 and 1.15 are there because multiplying
        // them by 100 in binary floating point lands just below 29 and 115, so plain truncation
        // would lose a cent. The entry with a non-number and the one with two fields are each
        // logged and dropped.
        var rule = new CostTotalCashRule(new CashRule("cost_total", ["0,0.1,0.3", "x,1,2", "1,2", "5,0.05,0.1", "10,0.29,1.15"]), "USD");
        Assert.Equal([new CostTotalParam(0, 10, 30), new CostTotalParam(500, 5, 10), new CostTotalParam(1000, 29, 115)], rule.param);
        Assert.Equal(2, Lines.Count(l => l.StartsWith("qz:parse the cash rule with exception:", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(-50, 0)]
    [InlineData(0, 0)]
    [InlineData(499, 0)]
    [InlineData(500, 500)]
    [InlineData(999, 500)]
    [InlineData(1000, 1000)]
    [InlineData(int.MaxValue, 1000)]
    public void PickParamStepsByTheBalance(int balance, int minAmount)
    {
        // The entry with the highest minimum not above the balance wins, so 999 still uses the 500
        // entry. A negative balance falls back to the first entry.
        var rule = new CostTotalCashRule(new CashRule("cost_total", ["0,0.1,0.3", "5,0.05,0.1", "10,0.01,0.02"]), "USD");
        Assert.Equal(minAmount, rule.PickParam(balance).minAmount);
    }

    [Fact]
    public void PickParamTakesTheFirstEntryBelowItsOwnMinimum()
    {
        var rule = new CostTotalCashRule(new CashRule("cost_total", ["1,0.1,0.3", "5,0.05,0.1"]), "USD");
        Assert.Equal(100, rule.PickParam(20).minAmount);
    }

    [Fact]
    public void TheTwoCashRulesStepByTheirOwnBalance()
    {
        QzStore.SetInt("cash_amount_USD", 600);
        QzStore.SetInt("random_cash_amount_USD", 100);
        // 600 reaches the 500-cent step, while the random balance of 100 stays on the first one.
        // The rule name travels in the limit because the fixed coin rule depends on it.
        Assert.Equal(new ValueLimit("cost_total", 5, 10), new CostTotalCashRule(Wide, "USD").GetNextValueLimit());
        Assert.Equal(new ValueLimit("random_cost_total", 10, 30), new RandomCostTotalCashRule(Wide with { name = "random_cost_total" }, "USD").GetNextValueLimit());
    }

    [Theory]
    [InlineData("cost_total", 40, false, -1, CashType.randomType)]
    [InlineData("cost_total", 50, false, -1, CashType.randomType)]
    [InlineData("cost_total", 60, true, 50, CashType.randomType)]
    [InlineData("random_cost_total", 10, true, 50, CashType.fixType)]
    public void FixedCoinUnderEachCashRule(string cashRule, int maxLimit, bool canShow, int value, CashType cashType)
    {
        // Under cost_total the maximum must exceed the coin, so 50 against 50 yields -1. Under
        // random_cost_total the maximum is ignored and the cash type becomes fixType.
        var coin = new FixedCoinRule(50).GetValue(new ValueLimit(cashRule, 0, maxLimit));
        Assert.Equal((value, cashType), (coin.value, coin.cashType));
        // The cents go back to dollar text in the invariant culture, since a decimal comma would
        // split the field in two.
        var pop = Manager(new CashRule(cashRule, ["0,0," + (maxLimit / 100f).ToString(System.Globalization.CultureInfo.InvariantCulture)]), Event("event_with_interval", "0", coin: "fixed_coin", coinNum: "50"));
        var result = pop.CanShow("E");
        Assert.Equal(canShow, result.canShow);
        Assert.Equal(canShow ? "" : "block by value -1", result.reason);
    }

    [Fact]
    public void RandomCoinDrawsFromMinInclusiveToMaxExclusive()
    {
        var coin = new RandCoinRule();
        var draws = Enumerable.Range(0, 2000).Select(_ => coin.GetValue(new ValueLimit("cost_total", 10, 30)).value).ToList();
        Assert.Equal(10, draws.Min());
        Assert.Equal(29, draws.Max());
        Assert.Equal(7, coin.GetValue(new ValueLimit("cost_total", 7, 7)).value);

        // The limit 0 to 1 can only draw 0, and a value of 0 is refused.
        var pop = Manager(new CashRule("cost_total", ["0,0,0.01"]), Event("event_with_interval", "0"));
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(CanShowResult.Fail("block by value 0"), pop.CanShow("E")));
    }

    [Theory]
    [InlineData("0.25", 12)]
    [InlineData("0.01", 0)]
    public void DoubleRuleHalvesTheOffer(string dollars, int value)
    {
        // Equal bounds make the draw certain: 25 cents halve to 12 by integer division. One cent
        // halves to 0 and still succeeds, because the zero check applies to the value before
        // halving.
        var pop = Manager(new CashRule("cost_total", ["0," + dollars + "," + dollars]), Event("event_with_interval", "0", pick: PickCondition.doubleRule));
        Assert.Equal(CanShowResult.Success(PickCondition.doubleRule, value, CashType.randomType), pop.CanShow("E"));
    }

    [Fact]
    public void AnUnknownEventIsRefusedAfterTheValueLimitWasComputed()
    {
        QzBase.SetDebug(true);
        var pop = Manager(Wide, Event("event_with_interval", "0"));
        Assert.Equal(new CanShowResult(false, "not found this event pop manager", PickCondition.direct, CashType.randomType, 0), pop.CanShow("Other"));
        // The log line proves that the limit was picked although the event had no manager.
        Assert.Contains("qz:pick CostTotalCashRule params amount:0[10,30]", Lines);
    }

    [Fact]
    public void UnknownRuleKindsAreIgnoredAndALaterEventManagerReplacesTheEarlier()
    {
        QzBase.SetDebug(true);
        // All three rules name event E. The unknown kind is logged and skipped, and the rate of 0,
        // which would refuse everything, is replaced by the interval rule after it.
        var pop = Manager(Wide, Event("event_with_sparkle", "1"), Event("event_with_rate", "0"), Event("event_with_interval", "0"));
        Assert.Contains("qz:unknow type of manager", Lines);
        Assert.True(pop.CanShow("E").canShow);
    }

    [Theory]
    [InlineData("cost_sum", "not found cash rule manager")]
    [InlineData("cost_total", "not found cash rule params")]
    public void WithoutAUsableCashRuleEveryOccasionIsRefused(string cashRuleName, string reason)
    {
        // An unknown rule name leaves no cash rule at all, while a known name whose texts all fail
        // to parse leaves one without entries. The reasons tell the two apart.
        var pop = Manager(new CashRule(cashRuleName, ["bad"]), Event("event_with_interval", "0"));
        Assert.Equal(CanShowResult.Fail(reason), pop.CanShow("E"));
    }

    private static QzPopManager Manager(CashRule cashRule, params PopRule[] popRules) => new(cashRule, popRules, "USD");

    private static PopRule Limit(string limit) => new("global_date_limit", PopStyle.direct, PickCondition.direct, limit, "", "", "");

    private static PopRule Event(string kind, string param, string coin = "rand_coin", string coinNum = "", PickCondition pick = PickCondition.ad) =>
        new(kind, PopStyle.levitate, pick, param, "E", coin, coinNum);
}
