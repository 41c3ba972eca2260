/*
 * Picks the range of cents for an offer and the amount within it. A cash rule parses its
 * configured rows once, then reads the stored balance at each request and returns the matching
 * range, labelled with its rule name. A coin rule turns that range into a CashValue, and
 * FixedCoinRule depends on the label to decide whether the range applies to it. The random variant
 * changes only the balance key and the labels.
 */
using System.Globalization;

namespace Tazzle.Qzsdk;

/// <summary>Steps the amount range by the total balance: the entry with the highest minimum the balance has reached.</summary>
public class CostTotalCashRule : CashRuleManager
{
    public const string Name = "cost_total";
    private const float CentsPerDollar = 100f;
    private readonly string balanceKey;

    public CostTotalCashRule(CashRule cashRule, string currency)
        : this(cashRule, currency, QzAchievementManager.CASH_AMOUNT)
    {
    }

    protected CostTotalCashRule(CashRule cashRule, string currency, string balanceName)
    {
        this.currency = currency;
        balanceKey = QzAchievementManager.StoredKey(balanceName, currency);
        var entries = new List<CostTotalParam>();
        // A row such as "10,0.5,1" becomes 1000, 50 and 100 cents. A row that can't be parsed is
        // logged and left out while the others stay, in their configured order; pieces after the
        // third are ignored.
        foreach (var text in cashRule.rules)
        {
            try
            {
                var pieces = text.Split(',');
                if (pieces.Length < 3)
                {
                    throw new FormatException("expected three amounts in '" + text + "'");
                }

                entries.Add(new CostTotalParam(Cents(pieces[0]), Cents(pieces[1]), Cents(pieces[2])));
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                QzBase.LogError("parse the cash rule with exception:" + e.Message);
            }
        }

        param = entries;
    }

    public string currency { get; }

    public IReadOnlyList<CostTotalParam> param { get; }

    protected virtual string RuleName => Name;

    protected virtual string LogName => "CostTotalCashRule";

    public virtual ValueLimit? GetNextValueLimit()
    {
        // PickParam indexes the first entry without a check, so an empty list has to stop here;
        // null tells the caller there is no range.
        if (param.Count == 0)
        {
            return null;
        }

        var p = PickParam(QzStore.InnerGetInt(balanceKey));
        if (QzBase.debug)
        {
            QzBase.Log("pick " + LogName + " params amount:" + p.minAmount + "[" + p.randMin + "," + p.randMax + "]");
        }

        return new ValueLimit(RuleName, p.randMin, p.randMax);
    }

    /// <summary>The first entry, stepped forward while the next one's minimum is not above <paramref name="nowValue"/>.</summary>
    public CostTotalParam PickParam(int nowValue)
    {
        // With minimums 0, 1000 and 5000, a balance of 1200 stops at the second entry, and exactly
        // 1000 does too. The walk ends at the first minimum above the balance, so entries must be
        // in ascending order. A balance below the first minimum still gets the first entry.
        var i = 0;
        while (i + 1 < param.Count && param[i + 1].minAmount <= nowValue)
        {
            i++;
        }

        return param[i];
    }

    /// <summary>
    /// Parses with the invariant culture, so a decimal point reads the same on every device. The
    /// cast drops fractions of a cent: "1.255" gives 125.
    /// </summary>
    private static int Cents(string dollars) =>
        (int)(float.Parse(dollars, NumberStyles.Float, CultureInfo.InvariantCulture) * CentsPerDollar);
}

/// <summary>The same steps, by the random part of the balance only.</summary>
public sealed class RandomCostTotalCashRule(CashRule cashRule, string currency)
    : CostTotalCashRule(cashRule, currency, QzAchievementManager.RANDOM_CASH_AMOUNT)
{
    /// <summary>
    /// Differs from the base name on purpose of comparison: FixedCoinRule tests for "cost_total"
    /// only, so ranges from this rule don't cap a fixed amount.
    /// </summary>
    public new const string Name = "random_cost_total";

    protected override string RuleName => Name;

    protected override string LogName => "RandomCostTotalCashRule";
}

/// <summary>An amount drawn from the value limit.</summary>
public sealed class RandCoinRule : CoinRule
{
    public CashValue GetValue(ValueLimit vl) => new(Random.Range(vl.minLimit, vl.maxLimit), CashType.randomType);
}

/// <summary>A fixed amount; under "cost_total" only while it stays below the range's maximum.</summary>
public sealed class FixedCoinRule(int fixedValue) : CoinRule
{
    public const string Name = "fixed_coin";
    /// <summary>
    /// Not above zero, which BaseEventPopManager.CanShowAndCount reads as a refusal.
    /// </summary>
    private const int Blocked = -1;

    public int fixedValue { get; } = fixedValue;

    public CashValue GetValue(ValueLimit vl)
    {
        if (vl.cashRuleName != CostTotalCashRule.Name)
        {
            return new CashValue(fixedValue, CashType.fixType);
        }

        // With a maximum of 50, a fixed 49 is offered and a fixed 50 is blocked. Amounts judged
        // here are tagged randomType although they are fixed.
        return fixedValue < vl.maxLimit ? new CashValue(fixedValue, CashType.randomType) : new CashValue(Blocked, CashType.randomType);
    }
}
