using System.Globalization;
using StbImageSharp;
using Tazzle.Core;
using Tazzle.Desktop.Balance;
using Tazzle.Engine;
using Tazzle.Gameplay.Levels;

namespace Tazzle.Desktop.Tests;

[Collection(EngineInThisProcess.Name)]
public class BalanceTests
{
    private const double Limit = 600;

    [Fact]
    public void ABalanceRunOverThreeLevelsAndThreeSeeds_WritesTheTableAndTheChart()
    {
        using var dir = new TempDir();
        var (code, stdout, stderr) = TazzleProcess.Run(
            ["balance", "--levels", "2-4", "--runs", "3", "--out", dir.Path, "--jobs", "3", "--seconds", Limit.ToString(CultureInfo.InvariantCulture)],
            timeoutSeconds: 300);

        Assert.True(code == 0, stderr + stdout);
        Assert.Contains("level 4 (", stdout);
        var lines = File.ReadAllLines(Path.Combine(dir.Path, BalanceRun.CsvName));
        Assert.Equal(LevelRow.CsvHeader, lines[0]);
        Resources.RegisterAssembly(typeof(LevelData).Assembly);
        var list = LevelData.Parse(Resources.LoadText(LevelData.ResourcePath));
        Assert.Equal(4, lines.Length);
        for (var level = 2; level <= 4; level++)
        {
            var cells = lines[level - 1].Split(',');
            var definition = LevelData.LevelAt(list, level - 1);
            Assert.Equal([level.ToString(CultureInfo.InvariantCulture), definition.levelType.ToString(), definition.Target.ToString(CultureInfo.InvariantCulture)], cells[..3]);
            Assert.Equal("3", cells[4]);
            var completed = int.Parse(cells[5], CultureInfo.InvariantCulture);
            Assert.InRange(completed, 1, 3);
            var median = Number(cells[6]);
            Assert.InRange(median, 1, Limit);
            Assert.InRange(Number(cells[7]), median, Limit);
            Assert.InRange(Number(cells[9]), 0, 1);
            Assert.True(Number(cells[10]) > 0, $"no taps at level {level}: {lines[level - 1]}");
            Assert.Equal("0", cells[12]);
        }

        var chart = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(dir.Path, BalanceRun.ChartName)), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((LevelChart.Width, LevelChart.Height), (chart.Width, chart.Height));
    }

    /// <summary>Times are nearest-rank figures over the completed runs only; the rest are shares of all runs.</summary>
    [Fact]
    public void ALevelRow_TakesItsTimesFromCompletedRunsAndItsSharesFromAll()
    {
        var level = new Level { levelType = LevelType.Pop_N_Balls, Target = 35, TargetBallType = POT.P4 };
        LevelRun[] runs =
        [
            new(3, 1, true, 40, 0, 30, 1, 0),
            new(3, 2, true, 10, 1, 20, 0, 0),
            new(3, 3, false, null, 2, 50, 2, 1),
            new(3, 4, true, 25, 0, 40, 1, 0),
        ];

        Assert.Equal("3,Pop_N_Balls,35,4,4,3,25.0,40.0,0.75,0.50,35.0,1.00,1", LevelRow.Of(3, level, runs).CsvLine());
        Assert.Equal("3,Pop_N_Balls,35,4,1,0,,,2.00,1.00,50.0,2.00,1", LevelRow.Of(3, level, runs[2..3]).CsvLine());
    }

    [Theory]
    [InlineData("--levels", "5-2")]
    [InlineData("--runs", "0")]
    public void BadBalanceOptionsFailWithAClearMessage(string option, string value)
    {
        using var dir = new TempDir();
        var options = new Dictionary<string, string> { ["--levels"] = "1-2", ["--out"] = dir.Path, [option] = value };

        var (code, _, stderr) = TazzleProcess.Run(options.SelectMany(o => new[] { o.Key, o.Value }).Prepend("balance"));

        Assert.Equal(2, code);
        Assert.Contains(option, stderr);
    }

    private static double Number(string cell) => double.Parse(cell, CultureInfo.InvariantCulture);
}
