/*
 * Turns the command line of the balance run into checked options and starts it. The action set in
 * Create parses the two ranges, builds a BalanceOptions, calls Validate and hands over to
 * BalanceRun.Run, whose result becomes the exit code. Bad input is thrown as a LaunchException at
 * whichever step finds it and caught in one place, which prints the message and returns 2.
 */
using System.CommandLine;
using System.Globalization;

namespace Tazzle.Desktop.Balance;

/// <summary>What <c>tazzle balance</c> was asked to play.</summary>
public sealed record BalanceOptions(int FirstLevel, int LastLevel, int FirstSeed, int LastSeed, string OutDir, double Seconds, int Jobs)
{
    public const double DefaultSeconds = 900;

    /// <summary>Game seconds the bot waits after each tap of a ball; none plays at its own pace.</summary>
    public double? Think { get; init; }

    /// <summary>The folder of an earlier report to compare this one with.</summary>
    public string? CompareDir { get; init; }

    /// <summary>
    /// Both ends count, so seeds 1-10 are 10 runs a level and 5-5 is one. Relies on LastSeed being
    /// no lower than FirstSeed, which ParseSeeds ensures.
    /// </summary>
    public int Seeds => LastSeed - FirstSeed + 1;

    /// <summary>
    /// Levels are one-based, so 0 is refused here, while ParseSeeds lets it through.
    /// </summary>
    public static (int First, int Last) ParseLevels(string text) =>
        ParseRange(text, 1) ?? throw new LaunchException($"--levels expects A-B with 1 <= A <= B, or one level, e.g. 1-40 (got '{text}').");

    public static (int First, int Last) ParseSeeds(string text) =>
        ParseRange(text, 0) ?? throw new LaunchException($"--seeds expects A-B with 0 <= A <= B, or one seed, e.g. 1-20 (got '{text}').");

    /// <summary>
    /// Covers the values the option parser takes as they come. The level and seed ranges are not
    /// looked at again, so they must come from ParseLevels and ParseSeeds.
    /// </summary>
    public void Validate()
    {
        // Written as a negated range so that NaN, for which both comparisons are false, is refused
        // too.
        if (!(Seconds > 0 && Seconds <= LaunchOptions.MaxSeconds))
        {
            throw new LaunchException($"--seconds must be a positive number of game seconds of the level's own time per run, at most {LaunchOptions.MaxSeconds}.");
        }

        if (Jobs <= 0)
        {
            throw new LaunchException("--jobs must be a positive number of runs at a time.");
        }

        // Leaving out --think is valid and means the bot's own pace; a given value must be above
        // 0, so 0 is an error and not a way to ask for the default.
        if (Think is { } think && !(think > 0 && think <= LaunchOptions.MaxSeconds))
        {
            throw new LaunchException($"--think must be a positive number of game seconds between taps, at most {LaunchOptions.MaxSeconds}.");
        }

        // A missing --compare is fine, a blank one is not. When both folders are blank, the
        // message names --out.
        if (string.IsNullOrWhiteSpace(OutDir) || CompareDir is { } compare && string.IsNullOrWhiteSpace(compare))
        {
            throw new LaunchException($"{(string.IsNullOrWhiteSpace(OutDir) ? "--out" : "--compare")} needs a folder; the value given is empty.");
        }
    }

    private static (int First, int Last)? ParseRange(string text, int lowest)
    {
        // A single number gives one part, which then serves as both ends: "7" becomes (7, 7) and
        // "3-9" becomes (3, 9). "1-2-3" has three parts and gives null.
        var parts = text.Split('-');
        return parts.Length is 1 or 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var first)
            && int.TryParse(parts[^1], NumberStyles.None, CultureInfo.InvariantCulture, out var last)
            && first >= lowest && last >= first
                ? (first, last)
                : null;
    }
}

/// <summary>The command line of <c>tazzle balance</c>.</summary>
public static class BalanceCommand
{
    /// <summary>
    /// Values are read in the action through these same option objects, so an option has to be both
    /// in the command's list and captured by the action.
    /// </summary>
    public static Command Create()
    {
        var levels = new Option<string>("--levels") { Description = "Levels to play, A-B (one-based, as shown in the game)", Required = true };
        // The default is text and goes through ParseSeeds like a typed value.
        var seeds = new Option<string>("--seeds") { Description = "Seeds to play each level with, A-B: one run per seed", DefaultValueFactory = _ => "1-10" };
        var outDir = new Option<string>("--out") { Description = "Folder for runs.csv, levels.csv and levels.png", Required = true };
        var seconds = new Option<double>("--seconds") { Description = "Game seconds of the level's own time after which a run that has not passed it stops", DefaultValueFactory = _ => BalanceOptions.DefaultSeconds };
        var jobs = new Option<int>("--jobs") { Description = "Runs at a time (default: one per core)", DefaultValueFactory = _ => Environment.ProcessorCount };
        var think = new Option<double?>("--think") { Description = "Game seconds the bot waits after each tap of a ball (human pace; default: the bot's own pace)" };
        var compare = new Option<string?>("--compare") { Description = "Folder of an earlier report: also write compare.csv and compare.png" };

        // Gone in favour of --seeds; kept only to say so.
        var runs = new Option<string?>("--runs") { Hidden = true };
        var command = new Command("balance", "Play each level with the bot from a fresh start and report how long it takes: runs.csv, levels.csv and levels.png")
        {
            levels, seeds, outDir, seconds, jobs, think, compare, runs,
        };
        command.SetAction(parsed =>
        {
            try
            {
                // A result exists only when the option was typed, so this catches --runs whatever
                // its value, before the other options are looked at.
                if (parsed.GetResult(runs) != null)
                {
                    throw new LaunchException("--runs is gone: give the seeds to play instead, --seeds A-B (--seeds 1-N plays what --runs N did).");
                }

                var (first, last) = BalanceOptions.ParseLevels(parsed.GetValue(levels)!);
                var (firstSeed, lastSeed) = BalanceOptions.ParseSeeds(parsed.GetValue(seeds)!);
                var options = new BalanceOptions(first, last, firstSeed, lastSeed, parsed.GetValue(outDir)!, parsed.GetValue(seconds), parsed.GetValue(jobs))
                {
                    Think = parsed.GetValue(think),
                    CompareDir = parsed.GetValue(compare),
                };
                options.Validate();
                // Gives 0 when the reports are written and 1 when a run failed.
                return BalanceRun.Run(options, Console.Out);
            }
            catch (LaunchException e)
            {
                // Also reached by a LaunchException thrown inside BalanceRun.Run.
                Console.Error.WriteLine($"tazzle balance: {e.Message}");
                return 2;
            }
        });
        return command;
    }
}
