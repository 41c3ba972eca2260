using System.Globalization;

namespace Tazzle.Qzsdk;

/// <summary>Which part of the balance a collected amount goes to.</summary>
public enum CashType
{
    randomType = 0,
    fixType = 1,
}

/// <summary>The answer to one cash occasion.</summary>
public readonly record struct CanShowResult(bool canShow, string reason, PickCondition pickCondition, CashType cashType, int value)
{
    public static CanShowResult Fail(string reason) => new(false, reason, PickCondition.direct, CashType.randomType, 0);

    public static CanShowResult Success(PickCondition pickCondition, int value, CashType cashType) => new(true, "", pickCondition, cashType, value);
}

/// <summary>The amount range an offer may draw from, in cents.</summary>
public readonly record struct ValueLimit(string cashRuleName, int minLimit, int maxLimit);

public readonly record struct CostTotalParam(int minAmount, int randMin, int randMax);

public sealed class CashValue(int value, CashType cashType)
{
    public int value { get; } = value;

    public CashType cashType { get; } = cashType;
}

/// <summary>A veto over every occasion.</summary>
public interface LimitPopManager
{
    /// <summary>Null to allow, else the reason to refuse.</summary>
    string? CanShow();
}

public interface EventPopManager
{
    string GetEventName();

    CanShowResult CanShowAndCount(ValueLimit vl);
}

public interface CashRuleManager
{
    /// <summary>Null when the rule has no usable parameters.</summary>
    ValueLimit? GetNextValueLimit();
}

public interface CoinRule
{
    CashValue GetValue(ValueLimit vl);
}

/// <summary>One currency's deciding objects: limits, one manager per event, and the cash rule.</summary>
public sealed class QzPopManager
{
    public const string NoCashRule = "not found cash rule manager";
    public const string NoCashRuleParams = "not found cash rule params";

    private readonly List<LimitPopManager> limitPopManagers = [];
    private readonly Dictionary<string, EventPopManager> eventPopManagers = [];
    private readonly CashRuleManager? cashRuleManager;

    public QzPopManager(CashRule cshRule, IReadOnlyList<PopRule> popRules, string currency)
    {
        this.currency = currency;
        cashRuleManager = ParseCashRule(cshRule, currency);
        foreach (var popRule in popRules)
        {
            switch (ParsePoprule(popRule, currency))
            {
                case LimitPopManager limit:
                    limitPopManagers.Add(limit);
                    break;
                case EventPopManager manager:
                    eventPopManagers[manager.GetEventName()] = manager;
                    break;
                default:
                    QzBase.Log("unknow type of manager");
                    break;
            }
        }

        QzBase.Log("init the popmanager");
    }

    public string currency { get; }

    public static CashRuleManager? ParseCashRule(CashRule cashRule, string currency) => cashRule.name switch
    {
        CostTotalCashRule.Name => new CostTotalCashRule(cashRule, currency),
        RandomCostTotalCashRule.Name => new RandomCostTotalCashRule(cashRule, currency),
        _ => null,
    };

    /// <summary>A <see cref="LimitPopManager"/>, an <see cref="EventPopManager"/>, or null for an unknown kind.</summary>
    public static object? ParsePoprule(PopRule popRule, string currency) => popRule.name switch
    {
        "event_with_interval" => new EventWithInterval(currency, popRule),
        "event_with_cooldown" => new EventWithCoolDown(currency, popRule),
        "event_with_rate" => new EventWithRate(currency, popRule),
        "global_date_limit" => new GlobalDateLimit(currency, popRule),
        _ => null,
    };

    public static CoinRule ParseCoinRule(PopRule popRule) =>
        popRule.coinRuleName == FixedCoinRule.Name ? new FixedCoinRule(ParseInt(popRule.coinNum)) : new RandCoinRule();

    /// <summary>The answer for one occasion; advances the rhythm of its event's manager.</summary>
    public CanShowResult CanShow(string eventName)
    {
        foreach (var limit in limitPopManagers)
        {
            var reason = limit.CanShow();
            if (reason != null)
            {
                return CanShowResult.Fail(reason);
            }
        }

        // Without a cash rule there is no amount range, so nothing can be offered.
        if (cashRuleManager == null)
        {
            return CanShowResult.Fail(NoCashRule);
        }

        var valueLimit = cashRuleManager.GetNextValueLimit();
        if (valueLimit is not { } vl)
        {
            return CanShowResult.Fail(NoCashRuleParams);
        }

        return EventCanShow(eventName, vl);
    }

    public CanShowResult EventCanShow(string eventName, ValueLimit valueLimit) =>
        eventPopManagers.TryGetValue(eventName, out var manager)
            ? manager.CanShowAndCount(valueLimit)
            : CanShowResult.Fail("not found this event pop manager");

    internal static int ParseInt(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
