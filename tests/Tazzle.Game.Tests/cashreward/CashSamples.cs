using Tazzle.Core;

namespace Tazzle.Game.Tests.CashReward;

/// <summary>Rule replies of the reward service for the cash layer's occasions.</summary>
public static class CashSamples
{
    public const int OfferCents = 25;

    public static readonly string[] Occasions =
        [PPKeys.FreePP, PPKeys.PassLevel, PPKeys.Merge, PPKeys.BigNumber, PPKeys.PPBall, PPKeys.FlyPP, PPKeys.Sign];

    /// <summary>
    /// A "USD" rule set that offers <see cref="OfferCents"/> at every occasion except <paramref name="refused"/>,
    /// taken with <paramref name="pick"/>; cash-out items "g0" to "g6" unless <paramref name="items"/> names others.
    /// </summary>
    public static string Rules(string pick = "direct", string[]? refused = null, string? items = null)
    {
        var popRules = Occasions.Select(o =>
            "{\"name\":\"event_with_rate\",\"event\":\"" + o + "\",\"style\":\"levitate\",\"pick_condition\":\"" + pick
            + "\",\"param\":\"" + (refused?.Contains(o) == true ? "0" : "100")
            + "\",\"coin_rule_name\":\"fixed_coin\",\"coin_num\":\"" + OfferCents + "\"}");
        return "{\"state\":{\"code\":0},\"data\":{\"totalConfigs\":[{\"currency\":\"USD\",\"item_config\":[" + (items ?? Items)
            + "],\"pop_rule\":[" + string.Join(",", popRules)
            + "],\"cash_rule\":{\"name\":\"cost_total\",\"params\":[\"0,0.2,0.6\"]},"
            + "\"text_map\":{\"cond_ad\":{\"en\":\"Watch videos\",\"zh\":\"看视频\"},\"cond_day\":{\"zh\":\"天\"}}}],"
            + "\"globalConfig\":{\"config_version\":\"v-cash\"}}}";
    }

    /// <summary>One item object: "g" + index, its value in cents and the given conditions.</summary>
    public static string Item(int index, int cents, string conditions = "") =>
        "{\"name\":\"g" + index + "\",\"value\":\"" + cents + "\",\"item_conditions\":[" + conditions + "]}";

    public static string Condition(string name, int param, string textId, string op) =>
        "{\"name\":\"" + name + "\",\"param\":" + param + ",\"text_id\":\"" + textId + "\",\"op\":\"" + op + "\"}";

    private static string Items => string.Join(",",
        Item(0, 100, Condition("ad_times", 100, "cond_ad", "moreThan")),
        Item(1, 500, Condition("ad_times", 500, "cond_ad", "moreThan") + "," + Condition("active_day", 3, "cond_day", "moreThan")),
        Item(2, 1000),
        Item(3, 2000),
        Item(4, 1000),
        Item(5, 2500),
        Item(6, 5000));
}
