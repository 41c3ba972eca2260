using System.Text.Json.Nodes;

namespace Tazzle.Desktop.Tests;

public class SettingsTests
{
    [Fact]
    public void TheSecretIsMadeOnceKeptPrivateAndOtherSectionsSurvive()
    {
        using var dir = new TempDir();
        var first = Settings.Load(dir.Path);
        first.Section("publishing")["videoSeconds"] = 3;
        first.Save();

        var again = Settings.Load(dir.Path);
        var path = Path.Combine(dir.Path, Settings.FileName);

        Assert.Equal(64, first.RewardSecret.Length);
        Assert.Equal(first.RewardSecret, again.RewardSecret);
        Assert.Equal(3, again.Section("publishing")["videoSeconds"]!.GetValue<int>());
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
    }

    [Fact]
    public void DifferentInstallationsGetDifferentSecrets()
    {
        using var a = new TempDir();
        using var b = new TempDir();

        Assert.NotEqual(Settings.Load(a.Path).RewardSecret, Settings.Load(b.Path).RewardSecret);
    }

    [Fact]
    public void BrokenSettingsFileIsReportedNotOverwritten()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, Settings.FileName);
        File.WriteAllText(path, "{ not json");

        var e = Assert.Throws<LaunchException>(() => Settings.Load(dir.Path));

        Assert.Contains(Settings.FileName, e.Message);
        Assert.Equal("{ not json", File.ReadAllText(path));
    }

    [Fact]
    public void ReportCarriesTheGameFigures()
    {
        Tazzle.Engine.Engine.Reset();
        App.RunStats.Set("collapses", 12);
        App.RunStats.Set("ratio", 0.5);

        var o = ReportWriter.Build(new RunFigures(10, 100, 200, 0));

        Assert.Equal(12, o["collapses"]!.GetValue<long>());
        Assert.Equal(0.5, o["ratio"]!.GetValue<double>());
        Assert.Equal(10, o["frames"]!.GetValue<int>());
        Tazzle.Engine.Engine.Reset();
    }
}
