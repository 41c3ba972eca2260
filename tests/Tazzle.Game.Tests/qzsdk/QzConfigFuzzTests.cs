/*
 * Stress-tests QzConfig.Parse with damaged copies of the sample rules reply and with random bytes.
 * Each round takes one text from Mutate, parses it, and either counts a rejection or passes the
 * result to AssertWhole. DropKey and ChangeType damage the JSON tree and share the walker Nodes;
 * the other mutations work on characters or bytes. One seeded random source runs through all the
 * helpers, so the order of its calls decides which texts a seed produces.
 */
using System.Text;
using System.Text.Json.Nodes;
using Tazzle.Qzsdk;

namespace Tazzle.Game.Tests.Qzsdk;

/// <summary>Mutated rule replies: every parse ends in a whole configuration or nothing, never in an exception.</summary>
public sealed class QzConfigFuzzTests : QzTest
{
    /// <summary>
    /// Rounds per seed. The closing thresholds derive from it: more than 200 must parse and more
    /// than 1000 must be rejected.
    /// </summary>
    private const int Rounds = 4000;

    [Theory]
    [InlineData(1)]
    [InlineData(20240501)]
    public void MutatedRepliesParseWholeOrNotAtAll(int seed)
    {
        // A fixed seed repeats the same texts on a rerun, and the failure messages carry the text
        // itself.
        var random = new System.Random(seed);
        var parsed = 0;
        var rejected = 0;
        for (var i = 0; i < Rounds; i++)
        {
            var text = Mutate(random);
            QzConfig? config;
            try
            {
                config = QzConfig.Parse(text);
            }
            catch (Exception e)
            {
                Assert.Fail($"round {i} threw {e.GetType().Name} for {text}");
                // Never reached, as Assert.Fail throws, but without it the compiler would report
                // config as unassigned below.
                return;
            }

            if (config == null)
            {
                rejected++;
                continue;
            }

            parsed++;
            AssertWhole(config, text);
        }

        // Both outcomes must actually occur, or the mutations test nothing.
        Assert.True(parsed > Rounds / 20, $"only {parsed} mutated replies parsed");
        // Truncation and random bytes are two of the five equally likely cases, about 1600 of 4000
        // rounds, which leaves room above this limit of 1000.
        Assert.True(rejected > Rounds / 4, $"only {rejected} mutated replies were rejected");
    }

    /// <summary>
    /// Every case starts from the untouched sample or from nothing, so damage does not add up from
    /// round to round.
    /// </summary>
    private static string Mutate(System.Random random)
    {
        switch (random.Next(5))
        {
            case 0:
                {
                    var reply = JsonNode.Parse(QzSamples.Rules)!;
                    DropKey(reply, random);
                    return reply.ToJsonString();
                }

            case 1:
                {
                    var reply = JsonNode.Parse(QzSamples.Rules)!;
                    ChangeType(reply, random);
                    return reply.ToJsonString();
                }

            case 2:
                // Next excludes the full length, so at least the last character is lost; a draw of
                // 0 gives an empty text.
                return QzSamples.Rules[..random.Next(QzSamples.Rules.Length)];
            case 3:
                {
                    var bytes = Encoding.UTF8.GetBytes(QzSamples.Rules);
                    // One to three bytes, as the upper bound 4 is excluded. The same position may
                    // be drawn twice.
                    for (var n = random.Next(1, 4); n > 0; n--)
                    {
                        bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                    }

                    // Broken UTF-8 decodes to replacement characters instead of throwing, so the
                    // damage reaches the parser.
                    return Encoding.UTF8.GetString(bytes);
                }

            default:
                {
                    var bytes = new byte[random.Next(64)];
                    random.NextBytes(bytes);
                    return Encoding.UTF8.GetString(bytes);
                }
        }
    }

    private static void DropKey(JsonNode root, System.Random random)
    {
        // Empty objects are left out because there would be no key to draw. ToList ends the walk
        // before the tree is changed.
        var objects = Nodes(root).OfType<JsonObject>().Where(o => o.Count > 0).ToList();
        var target = objects[random.Next(objects.Count)];
        target.Remove(target.ElementAt(random.Next(target.Count)).Key);
    }

    private static void ChangeType(JsonNode root, System.Random random)
    {
        // The root has no parent to assign through, so it cannot be replaced.
        var values = Nodes(root).Where(n => n.Parent != null).ToList();
        var target = values[random.Next(values.Count)];
        // The new value may have the old one's type, such as a string for a string, so some of
        // these replies can still parse. A C# null is written as JSON null.
        JsonNode? replacement = random.Next(6) switch
        {
            0 => null,
            1 => JsonValue.Create(random.Next(-5, 5)),
            2 => JsonValue.Create("x" + random.Next(10)),
            3 => new JsonArray(),
            4 => new JsonObject(),
            _ => JsonValue.Create(random.NextDouble()),
        };
        switch (target.Parent)
        {
            case JsonObject o:
                // The name is looked up while the target is still attached; a detached node has no
                // property name.
                o[target.GetPropertyName()] = replacement;
                break;
            case JsonArray a:
                a[target.GetElementIndex()] = replacement;
                break;
        }
    }

    /// <summary>
    /// Walks depth first, parent before children. JSON null is a C# null in this tree, so OfType
    /// drops it and such values are never picked as targets.
    /// </summary>
    private static IEnumerable<JsonNode> Nodes(JsonNode node)
    {
        yield return node;
        var children = node switch
        {
            JsonObject o => o.Select(p => p.Value),
            JsonArray a => a.AsEnumerable(),
            _ => Enumerable.Empty<JsonNode?>(),
        };
        foreach (var child in children.OfType<JsonNode>().ToList())
        {
            foreach (var n in Nodes(child))
            {
                yield return n;
            }
        }
    }

    private static void AssertWhole(QzConfig config, string text)
    {
        if (!config.IsOK())
        {
            // A refused reply is whole only when it carries neither rules nor version; a mixture
            // of the two states fails.
            Assert.True(config.rules == null && config.configVersion == null, text);
            return;
        }

        Assert.NotNull(config.configVersion);
        Assert.NotNull(config.rules);
        foreach (var (currency, rule) in config.rules!)
        {
            Assert.Equal(currency, rule.currency);
            Assert.NotNull(rule.qzPopManager);
            Assert.NotNull(rule.textMap);
            Assert.NotNull(rule.cashRule.name);
            // Has to come before the next check, which walks the conditions and would throw on a
            // null list.
            Assert.All(rule.items, i => Assert.True(i.name != null && i.conditions != null, text));
            Assert.All(rule.items.SelectMany(i => i.conditions), c => Assert.True(c.name != null && c.textId != null && c.op != null, text));
            Assert.All(rule.popRules, p => Assert.True(p.name != null && p.param != null && p.eventName != null && p.coinRuleName != null && p.coinNum != null, text));

            // A whole rule set answers occasions without failing.
            var answer = rule.qzPopManager.CanShow("FreePP");
            // Whether the pop may show depends on the mutated values, so only the presence of a
            // reason is asserted.
            Assert.NotNull(answer.reason);
        }
    }
}
