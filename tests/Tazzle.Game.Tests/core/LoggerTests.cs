/*
 * Checks that Logger wraps each message in a colour tag, passes it on at the right level, and
 * drops nothing because of its category; lines are read from the LogCapture sink.
 */
using Tazzle.Core;
using Tazzle.Engine;

namespace Tazzle.Game.Tests.Core;

public sealed class LoggerTests : CoreTest
{
    [Theory]
    [InlineData(LogColor.Red, "Red")]
    [InlineData(LogColor.Yellow, "Yellow")]
    [InlineData(LogColor.Blue, "Blue")]
    [InlineData(LogColor.Cyan, "Cyan")]
    [InlineData(LogColor.Green, "Green")]
    [InlineData(LogColor.White, "White")]
    [InlineData(LogColor.Grey, "Grey")]
    public void Log_WrapsTheMessageInItsColourTag(LogColor color, string name)
    {
        Logger.Log("x", color);
        Logger.LogError("y", color);

        // The space after the opening tag is part of the format, and the order of the lines
        // matters too.
        Assert.Equal([(LogLevel.Info, "<color=" + name + "> x</color>"), (LogLevel.Error, "<color=" + name + "> y</color>")], LogCapture.Lines);
    }

    [Fact]
    public void Defaults_AreGrey_AndNoCategoryFiltersOrShows()
    {
        Logger.Log("plain");
        foreach (var category in Enum.GetValues<LogType>())
        {
            Logger.Log("m", LogColor.Green, category);
        }

        Assert.Equal("<color=Grey> plain</color>", LogCapture.Infos.First());
        // Counting one green line per LogType member shows that no category is filtered out and
        // none appears in the text.
        Assert.Equal(Enum.GetValues<LogType>().Length, LogCapture.Infos.Count(l => l == "<color=Green> m</color>"));
    }
}
