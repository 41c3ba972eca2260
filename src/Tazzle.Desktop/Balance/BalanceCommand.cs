/*
 * Turns the command line of tazzle balance into checked options and starts the run with them.
 * Create declares the options and an action that calls ParseLevels, builds a BalanceOptions, calls
 * Validate and passes it to BalanceRun. Bad values come back as a LaunchException, which the
 * action turns into a message on the error stream and exit code 2. The record checks nothing when
 * it is built, so a caller must call Validate itself.
 */
using System.CommandLine;
using System.Globalization;

namespace Tazzle.Desktop.Balance;

/// <summary>What <c>tazzle balance</c> was asked to play.</summary>
public sealed record BalanceOptions(int FirstLevel, int LastLevel, int Runs, string OutDir, double Seconds, int Jobs)
{
    public const double DefaultSeconds = 900;

    /// <summary>
    /// "1-40" gives (1, 40). "7" gives (7, 7), as the first and last part are then the same. "0",
    /// "5-3" and "1-2-3" throw. NumberStyles.None allows digits only, so spaces and signs are
    /// refused too.
    /// </summary>
    public static (int First, int Last) ParseLevels(string text)
    {
        var parts = text.Split('-');
        if (parts.Length is 1 or 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var first)
            && int.TryParse(parts[^1], NumberStyles.None, CultureInfo.InvariantCulture, out var last)
            && first >= 1 && last >= first)
        {
            return (first, last);
        }

        throw new LaunchException($"--levels expects A-B with 1 <= A <= B, or one level, e.g. 1-40 (got '{text}').");
    }

    /// <summary>
    /// Covers the three numbers only: the level range is checked in ParseLevels, and OutDir is not
    /// looked at here.
    /// </summary>
    public void Validate()
    {
        if (Runs <= 0)
        {
            throw new LaunchException("--runs must be a positive number of runs per level.");
        }

        // Written as a negation so that NaN, which fails every comparison, is refused as well.
        // Infinity is greater than 0 and needs its own test.
        if (!(Seconds > 0) || double.IsInfinity(Seconds))
        {
            throw new LaunchException("--seconds must be a positive number of game seconds per run.");
        }

        if (Jobs <= 0)
        {
            throw new LaunchException("--jobs must be a positive number of runs at a time.");
        }
    }
}

/// <summary>The command line of <c>tazzle balance</c>.</summary>
public static class BalanceCommand
{
    public static Command Create()
    {
        var levels = new Option<string>("--levels") { Description = "Levels to play, A-B (one-based, as shown in the game)", Required = true };
        var runs = new Option<int>("--runs") { Description = "Runs per level, each with its own seed (1, 2, ...)", DefaultValueFactory = _ => 10 };
        var outDir = new Option<string>("--out") { Description = "Folder for levels.csv and levels.png", Required = true };
        var seconds = new Option<double>("--seconds") { Description = "Game seconds after which a run that has not passed its level stops", DefaultValueFactory = _ => BalanceOptions.DefaultSeconds };
        var jobs = new Option<int>("--jobs") { Description = "Runs at a time (default: one per core)", DefaultValueFactory = _ => Environment.ProcessorCount };
        var command = new Command("balance", "Play each level with the bot from a fresh start and report how long it takes: levels.csv and levels.png")
        {
            levels, runs, outDir, seconds, jobs,
        };
        command.SetAction(parsed =>
        {
            try
            {
                // The option is Required, so a command line without it is turned down by the
                // parser and the value is not null here; the same goes for --out.
                var (first, last) = BalanceOptions.ParseLevels(parsed.GetValue(levels)!);
                var options = new BalanceOptions(first, last, parsed.GetValue(runs), parsed.GetValue(outDir)!, parsed.GetValue(seconds), parsed.GetValue(jobs));
                options.Validate();
                // Inside the try, so a LaunchException from the run itself also ends in a message
                // and exit code 2. Other exceptions pass through.
                return BalanceRun.Run(options, Console.Out);
            }
            catch (LaunchException e)
            {
                Console.Error.WriteLine($"tazzle balance: {e.Message}");
                return 2;
            }
        });
        return command;
    }
}
