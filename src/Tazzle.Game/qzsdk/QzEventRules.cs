/*
 * Decides whether an offer may be shown and for how much. GlobalDateLimit compares today's stored
 * cents with a limit. The event managers share CanShowAndCount, which asks Judge first, then draws
 * an amount from the coin rule, and finally hands the result to Count; subclasses supply only
 * these two steps. Count gets refusals as well as successes, and the interval rule relies on that
 * to run down. Rhythm state lives in the instance, so a new manager starts afresh.
 */
namespace Tazzle.Qzsdk;

/// <summary>Refuses once the cents collected today reach the limit.</summary>
public sealed class GlobalDateLimit : LimitPopManager
{
    private readonly string todayKey;

    public GlobalDateLimit(string currency, PopRule popRule)
    {
        this.currency = currency;
        this.popRule = popRule;
        limit = QzPopManager.ParseInt(popRule.param);
        todayKey = QzAchievementManager.StoredKey(QzAchievementManager.TODAY_GET_CASH_NUMBER, currency);
    }

    public string currency { get; }

    public PopRule popRule { get; }

    public int limit { get; }

    public string? CanShow()
    {
        var a = QzStore.InnerGetInt(todayKey);
        // Null means allowed. With a limit of 500, a total of 499 passes and 500 is refused; the
        // last allowed offer may therefore carry the total past the limit.
        return a < limit ? null : "block by GlobalDateLimit todayget:" + a + " limit:" + limit;
    }
}

/// <summary>An event's rhythm (<see cref="Judge"/>, <see cref="Count"/>) and its amount rule.</summary>
public abstract class BaseEventPopManager : EventPopManager
{
    protected BaseEventPopManager(string currency, PopRule popRule)
    {
        this.currency = currency;
        this.popRule = popRule;
        coinRule = QzPopManager.ParseCoinRule(popRule);
    }

    public string currency { get; }

    public PopRule popRule { get; }

    public CoinRule coinRule { get; }

    public string GetEventName() => popRule.eventName;

    public CanShowResult CanShowAndCount(ValueLimit vl)
    {
        // Judged before the coin rule runs, so a refused occasion draws no amount.
        var reason = Judge();
        CanShowResult result;
        if (reason != null)
        {
            result = CanShowResult.Fail(reason);
        }
        else
        {
            var cash = coinRule.GetValue(vl);
            // Zero or a negative amount, such as the -1 of a blocked FixedCoinRule, becomes a
            // refusal. Count then sees a failure, so it doesn't start an interval or a cool-down.
            result = cash.value > 0 ? AddPickCondition(cash.value, cash.cashType) : CanShowResult.Fail("block by value " + cash.value);
        }

        Count(result);
        return result;
    }

    public CanShowResult AddPickCondition(int value, CashType cashType)
    {
        // Under doubleRule half the amount is offered, and integer division drops an odd cent: 75
        // becomes 37.
        var offered = popRule.pickCondition == PickCondition.doubleRule ? value / 2 : value;
        return CanShowResult.Success(popRule.pickCondition, offered, cashType);
    }

    /// <summary>Null to allow, else the reason to refuse.</summary>
    protected abstract string? Judge();

    protected abstract void Count(CanShowResult result);
}

/// <summary>Allows a percentage of occasions at random.</summary>
public sealed class EventWithRate : BaseEventPopManager
{
    private const int Percent = 100;

    public EventWithRate(string currency, PopRule popRule)
        : base(currency, popRule) => rate = QzPopManager.ParseInt(popRule.param);

    public int rate { get; }

    protected override string? Judge()
    {
        var r = Random.Range(0, Percent);
        // A rate of 30 allows rolls 0 to 29; a rate of 0 refuses every roll, since none is below
        // 0.
        return r < rate ? null : "block by rate " + r + " " + rate;
    }

    protected override void Count(CanShowResult result)
    {
    }
}

/// <summary>Refuses the <c>interval</c> occasions after each one it allowed.</summary>
public sealed class EventWithInterval : BaseEventPopManager
{
    public EventWithInterval(string currency, PopRule popRule)
        : base(currency, popRule) => interval = QzPopManager.ParseInt(popRule.param);

    public int interval { get; }

    public int coolDown { get; private set; }

    protected override string? Judge() => coolDown == 0 ? null : "block by interval " + coolDown;

    protected override void Count(CanShowResult result)
    {
        // With an interval of 2, an allowed occasion sets coolDown to 2; the next two are refused
        // and bring it to 1 and 0, and the one after may pass. An amount refused at 0 leaves it at
        // 0, so the event stays ready.
        if (result.canShow)
        {
            coolDown = interval;
        }
        else if (coolDown >= 1)
        {
            coolDown--;
        }
    }
}

/// <summary>Refuses until more than <c>interval</c> seconds have passed since the last offer it allowed.</summary>
public sealed class EventWithCoolDown : BaseEventPopManager
{
    public EventWithCoolDown(string currency, PopRule popRule)
        : base(currency, popRule) => interval = QzPopManager.ParseInt(popRule.param);

    public int interval { get; }

    public int lastTs { get; private set; }

    protected override string? Judge()
    {
        var now = QzBase.ToTimestamp(QzBase.UtcNow());
        // With lastTs 1000 and interval 60, second 1060 is still refused and 1061 passes. The sum
        // is made in 64 bits so a large interval can't overflow. lastTs starts at 0, which lets a
        // first occasion through under ordinary intervals.
        return (long)interval + lastTs < now ? null : "block by time " + lastTs + " " + interval + " " + now;
    }

    protected override void Count(CanShowResult result)
    {
        // Refusals leave lastTs alone, so repeated attempts don't extend the wait.
        if (result.canShow)
        {
            lastTs = QzBase.ToTimestamp(QzBase.UtcNow());
        }
    }
}
