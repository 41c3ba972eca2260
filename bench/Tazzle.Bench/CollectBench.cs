/*
 * Loads a fixed rule set into a new SDK, makes sure it is open, and then asks about the occasions
 * in rotation. The rules must be loaded before the first question, and a warm-up runs before
 * anything is timed. Calls are timed a batch at a time, and the median of the batch means is
 * printed as one JSON line with the allocation per call and a checksum of the answers.
 */
using System.Diagnostics;
using System.Globalization;
using Tazzle.Core;
using Tazzle.Qzsdk;

namespace Tazzle.Bench;

/// <summary>
/// Cost of one cash-occasion question on an open SDK with the default rules: median microseconds per
/// <see cref="QzSdk.ShowCollectWithEvent"/> over many batches, and bytes allocated per call.
/// </summary>
public static class CollectBench
{
    private const int Warmup = 20_000;
    private const int Batches = 200;
    /// <summary>
    /// A multiple of the eight occasions, so each batch asks about each one 250 times and batches
    /// stay comparable. Adding an occasion breaks that even mix unless this changes too.
    /// </summary>
    private const int CallsPerBatch = 2_000;

    // The occasions the game asks about, so every kind of rule is exercised.
    private static readonly string[] Occasions = [PPKeys.FreePP, PPKeys.Merge, PPKeys.BigNumber, PPKeys.PassLevel, PPKeys.PPBall, PPKeys.FlyPP, PPKeys.Sign, "Unknown"];

    /// <summary>
    /// Seven events have a rule by rate, interval or cooldown, under one global date limit;
    /// "Unknown" has none. The currency must match the "USD" that Ask passes. Editing the rules
    /// changes the work being timed, so figures from before and after no longer compare.
    /// </summary>
    private const string DefaultRules = """
        {"state":{"code":0},"data":{"totalConfigs":[{"currency":"USD",
        "item_config":[
          {"name":"g0","value":"100","item_conditions":[{"name":"ad_times","param":100,"text_id":"cond_ad_times","op":"moreThan"}]},
          {"name":"g1","value":"500","item_conditions":[{"name":"ad_times","param":500,"text_id":"cond_ad_times","op":"moreThan"},{"name":"active_day","param":3,"text_id":"cond_active_day","op":"moreThan"}]},
          {"name":"g2","value":"1000","item_conditions":[{"name":"ad_times","param":1000,"text_id":"cond_ad_times","op":"moreThan"}]},
          {"name":"g3","value":"2000","item_conditions":[{"name":"ad_times","param":2000,"text_id":"cond_ad_times","op":"moreThan"}]}],
        "pop_rule":[
          {"name":"global_date_limit","style":"direct","pick_condition":"direct","param":"500"},
          {"name":"event_with_rate","event":"FreePP","style":"levitate","pick_condition":"direct","param":"100","coin_rule_name":"rand_coin"},
          {"name":"event_with_interval","event":"PassLevel","style":"levitate","pick_condition":"ad","param":"1","coin_rule_name":"rand_coin"},
          {"name":"event_with_cooldown","event":"Merge","style":"levitate","pick_condition":"ad","param":"45","coin_rule_name":"rand_coin"},
          {"name":"event_with_rate","event":"BigNumber","style":"levitate","pick_condition":"double","param":"50","coin_rule_name":"rand_coin"},
          {"name":"event_with_interval","event":"PPBall","style":"flying","pick_condition":"ad","param":"2","coin_rule_name":"rand_coin"},
          {"name":"event_with_cooldown","event":"FlyPP","style":"flying","pick_condition":"ad","param":"30","coin_rule_name":"rand_coin"},
          {"name":"event_with_interval","event":"Sign","style":"direct","pick_condition":"ad","param":"0","coin_rule_name":"fixed_coin","coin_num":"10"}],
        "cash_rule":{"name":"cost_total","params":["0,0.2,0.6","1,0.1,0.3","3,0.05,0.2","10,0.02,0.12"]},
        "text_map":{"cond_ad_times":{"en":"Watch rewarded videos"},"cond_active_day":{"en":"Play on different days"}}}],
        "globalConfig":{"config_version":"default-1"}}}
        """;

    public static void Run()
    {
        Tazzle.Engine.Engine.Reset(seed: 1);
        var sdk = QzSdk.Create();
        sdk.LoadConfigFinish(QzConfig.Parse(DefaultRules) ?? throw new InvalidOperationException("the default rules do not parse"));
        // Stops here rather than timing questions to an SDK that is not open.
        if (QzSdk.GetQzStatus() != QzStatus.QZ_OPEN)
        {
            throw new InvalidOperationException("the SDK did not open with the default rules");
        }

        // Adding up the answers and printing the sum keeps the calls' results in use, so the
        // compiler cannot drop them as dead work.
        var sink = 0;
        for (var i = 0; i < Warmup; i++)
        {
            sink += Ask(i);
        }

        var perCall = new double[Batches];
        // Read after the sample array is created, so that array is not charged to the calls.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var b = 0; b < Batches; b++)
        {
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < CallsPerBatch; i++)
            {
                sink += Ask(i);
            }

            // Dividing the batch time spreads the cost of reading the clock over 2,000 calls. A
            // batch of 500 µs gives 0.25 µs per call.
            perCall[b] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / CallsPerBatch;
        }

        // The cast to double keeps fractions: 600,000 bytes over the 400,000 calls gives 1.5.
        var bytesPerCall = (double)(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / ((long)Batches * CallsPerBatch);
        // Sorted in place for the median; index 100 of 200 is the upper of the two middle samples.
        Array.Sort(perCall);
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"bench\":\"collect\",\"collectUs\":{perCall[Batches / 2]:0.000},\"bytesPerCall\":{bytesPerCall:0.0},\"calls\":{Batches * CallsPerBatch},\"checksum\":{sink}}}"));
    }

    /// <summary>
    /// The remainder wraps the index, so call 7 asks about "Unknown" and call 8 starts again at the
    /// first occasion. The index must not be negative.
    /// </summary>
    private static int Ask(int i) => QzSdk.ShowCollectWithEvent(Occasions[i % Occasions.Length], "USD").value;
}
