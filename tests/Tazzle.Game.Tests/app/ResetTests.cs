using System.Reflection;
using Tazzle.Engine;
using Tazzle.Game.Tests.Harness;

namespace Tazzle.Game.Tests.App;

/// <summary>
/// After the engine's reset every static of every assembly of ours that a run loads holds what a fresh load gives it,
/// so no test and no run inherits state from the one before; the statics that survive on purpose say why beside them.
/// </summary>
public sealed class ResetTests
{
    private static readonly string[] RunAssemblies =
        ["Tazzle.Engine", "Tazzle.Engine.Desktop", "Tazzle.Game", "Tazzle.PublishingSdk", "Tazzle.RewardService"];

    [Fact]
    public void AfterAPlayedRunAndAReset_EveryStaticHoldsWhatAFreshLoadGivesIt()
    {
        // Play reaches the statics it happens to use, and fills what they refer to; the check then drives every one.
        using (var game = GameHarness.Boot(autoplay: 2, rewardService: true))
        {
            game.Step(90);
        }

        using var check = new ResetCheck([.. RunAssemblies.Select(Assembly.Load)]);
        var problems = CheckAcrossReset(check);

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void AStaticNobodyResets_FailsTheCheck_AndOneMarkedKeptDoesNot()
    {
        using var check = new ResetCheck([typeof(ResetTests).Assembly], t => t == typeof(Unreset) || t == typeof(Unreset.Kept));
        // Left set, as a run may leave a flag: flipping what it holds would put it back to its fresh value.
        Unreset.Flag = true;

        var problems = CheckAcrossReset(check);

        var prefix = typeof(Unreset).FullName!.Replace('+', '.') + ".";
        var named = problems.Where(p => p.StartsWith(prefix, StringComparison.Ordinal)).Select(p => p[prefix.Length..].Split(':', '.', '[')[0]);
        Assert.Equal(["Backend", "Counter", "Flag", "Hook", "Items", "Lazy", "Settings", "Table", "Unexplained"], named.Order());
    }

    /// <summary>What is wrong after driving every checked static, resetting the engine and comparing: a heading, then a line a field.</summary>
    private static List<string> CheckAcrossReset(ResetCheck check)
    {
        var stuck = check.Drive();
        Tazzle.Engine.Engine.Reset();
        var differing = check.Differences();
        var problems = new List<string>();
        if (stuck.Count > 0)
        {
            problems.Add($"{stuck.Count} of {check.FieldCount} statics could not be driven away from their fresh value:");
            problems.AddRange(stuck);
        }

        if (differing.Count > 0)
        {
            problems.Add($"{differing.Count} of {check.FieldCount} statics differ from a fresh load's after Engine.Reset; reset each with its "
                + "owner (Engine.Reset, or a library's reset hook such as GameState.Reset), or mark it [KeptAcrossResets(\"why\")] if it must survive:");
            problems.AddRange(differing);
        }

        return problems;
    }

    private static class Unreset
    {
        public static bool Flag;
        public static readonly List<int> Items = [];
        public static readonly int[] Table = [1, 2];
        public static IAudioBackend Backend = new SilentAudioBackend();
        public static readonly Settings Settings = new();
        public static readonly Lazy<int> Lazy = new(() => 1);

        public static int Counter { get; set; }

        public static Action? Hook { get; set; }

        [KeptAcrossResets("a fixture: kept on purpose")]
        public static readonly List<int> Cache = [];

        [KeptAcrossResets(" ")]
        public static readonly List<int> Unexplained = [];

        [KeptAcrossResets("a fixture: kept on purpose")]
        public static class Kept
        {
            public static readonly List<int> Items = [];
        }
    }

    private sealed class Settings
    {
        public int Volume { get; set; } = 3;
    }
}
