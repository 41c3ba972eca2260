/*
 * Supplies the canned service replies, request paths and start-up values that the SDK tests share.
 * The rule text is parsed by QzConfig or served over the fake transport, and the small builders
 * make replies for a given code, time or review id.
 */
using Tazzle.Qzsdk;

namespace Tazzle.Game.Tests.Qzsdk;

/// <summary>Replies of the reward service as the SDK receives them.</summary>
public static class QzSamples
{
    public const string RulePath = "/v2/rule/get";
    public const string ReviewPath = "/v2/cash/review";
    public const string TimePath = "/timestamp";
    public const string Secret = "abcdefghij";

    /// <summary>A complete code-0 reply with one "USD" rule set.</summary>
    public const string Rules = """
        {"state":{"code":0},"data":{"totalConfigs":[{"currency":"USD",
        "item_config":[
          {"name":"g0","value":"100","item_conditions":[{"name":"ad_times","param":100,"text_id":"cond_ad","op":"moreThan"}]},
          {"name":"g1","value":"500","item_conditions":[{"name":"ad_times","param":500,"text_id":"cond_ad","op":"moreThan"},{"name":"active_day","param":3,"text_id":"cond_day","op":"moreThan"}]},
          {"name":"g2","value":"1000","item_conditions":[]}],
        "pop_rule":[
          {"name":"global_date_limit","style":"direct","pick_condition":"direct","param":"500"},
          {"name":"event_with_rate","event":"FreePP","style":"levitate","pick_condition":"direct","param":"100","coin_rule_name":"rand_coin"},
          {"name":"event_with_interval","event":"PassLevel","style":"flying","pick_condition":"ad","param":"1","coin_rule_name":"rand_coin"},
          {"name":"event_with_cooldown","event":"Merge","style":"levitate","pick_condition":"double","param":"45"},
          {"name":"event_with_interval","event":"Sign","style":"Flying","pick_condition":"nopop","param":"0","coin_rule_name":"fixed_coin","coin_num":"10"}],
        "cash_rule":{"name":"cost_total","params":["0,0.2,0.6","1,0.1,0.3","3,0.05,0.2"]},
        "text_map":{"cond_ad":{"en":"Watch videos","zh":"看视频"},"cond_day":{"zh":"天"}}}],
        "globalConfig":{"config_version":"v-test"}}}
        """;

    /// <summary>
    /// Carries a state and no data, so it suits refusals; with code 0 it would not parse as a rule
    /// set.
    /// </summary>
    public static string Code(long code) => "{\"state\":{\"code\":" + code + "}}";

    public static string Time(long ms) => "{\"timestamp\":" + ms + "}";

    /// <summary>
    /// The id is pasted in unescaped, so it must not contain quotes or backslashes.
    /// </summary>
    public static string ReviewAccepted(string id) => "{\"state\":{\"code\":0},\"data\":{\"review_id\":\"" + id + "\"}}";

    /// <summary>
    /// Throws on a null result, so a broken sample fails here and not in a later assertion.
    /// </summary>
    public static QzConfig Parsed() => QzConfig.Parse(Rules) ?? throw new InvalidOperationException("the sample rules must parse");

    /// <summary>
    /// The request tests compare these values literally, so a change here must be repeated there.
    /// </summary>
    public static InitInfo Info() => new("com.dazadu.tazzle", "1.2.3", "puid-1", "organic");
}
