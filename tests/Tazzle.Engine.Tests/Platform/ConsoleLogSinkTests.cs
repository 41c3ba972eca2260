/*
 * Checks how the console sink turns colour tags in a log line into terminal escape codes or
 * removes them, and which of its two writers a line goes to. The sink gets string writers and
 * explicit colour flags, so no real terminal is involved.
 */
namespace Tazzle.Engine.Tests.Platform;

public sealed class ConsoleLogSinkTests
{
    /// <summary>
    /// The start of an ANSI escape sequence; the expected strings add the colour number and "m".
    /// </summary>
    private const string Esc = "\u001b[";

    /// <summary>
    /// A tag takes the one space after it along, and names match in any case. Closing the inner tag
    /// of the nested row brings back the outer colour (31) instead of resetting. An unknown name
    /// gives a reset code, an unclosed tag is reset at the end of the line, and a closing tag
    /// without an opening one stays as text.
    /// </summary>
    [Theory]
    [InlineData("<color=Yellow> Checking</color>", "Checking", Esc + "33mChecking" + Esc + "0m")]
    [InlineData("<color=yellow> Checking Result</Color>", "Checking Result", Esc + "33mChecking Result" + Esc + "0m")]
    [InlineData("plain line", "plain line", "plain line")]
    [InlineData("a < b and </color> stay", "a < b and </color> stay", "a < b and </color> stay")]
    [InlineData("<color=Red> outer <color=Cyan> inner</color> back</color>", "outer inner back", Esc + "31mouter " + Esc + "36minner" + Esc + "31m back" + Esc + "0m")]
    [InlineData("<color=Mauve> unknown name</color>", "unknown name", Esc + "0munknown name" + Esc + "0m")]
    [InlineData("<color=Green> never closed", "never closed", Esc + "32mnever closed" + Esc + "0m")]
    public void ColourTagsBecomeTerminalColoursOrGoAway(string line, string plain, string coloured)
    {
        Assert.Equal(plain, ConsoleLogSink.Render(line, colours: false));
        Assert.Equal(coloured, ConsoleLogSink.Render(line, colours: true));
    }

    [Fact]
    public void EachStreamIsColouredOnlyWhenItIsATerminal()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The flags differ, so one sink must colour its output and strip the tags from its errors.
        var sink = new ConsoleLogSink(output, error, outputColours: true, errorColours: false);

        sink.Write(LogLevel.Info, "<color=Grey> info</color>");
        sink.Write(LogLevel.Error, "<color=Red> failed</color>");

        Assert.Equal(Esc + "90minfo" + Esc + "0m" + Environment.NewLine, output.ToString());
        Assert.Equal("failed" + Environment.NewLine, error.ToString());
    }

    [Theory]
    [InlineData(ConsoleInfoLines.Hidden, "", "failed")]
    [InlineData(ConsoleInfoLines.StandardOutput, "info", "failed")]
    [InlineData(ConsoleInfoLines.StandardError, "", "info failed")]
    public void InfoLinesGoWhereTheSinkIsToldAndErrorsAlwaysShow(ConsoleInfoLines infoLines, string shownOnOutput, string shownOnError)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var sink = new ConsoleLogSink(output, error, outputColours: false, errorColours: false, infoLines);

        sink.Write(LogLevel.Info, "<color=Grey> info</color>");
        sink.Write(LogLevel.Error, "<color=Red> failed</color>");

        // Line breaks become spaces, so two lines on one writer read as "info failed" and an
        // unused writer reads as empty.
        Assert.Equal(shownOnOutput, output.ToString().ReplaceLineEndings(" ").Trim());
        Assert.Equal(shownOnError, error.ToString().ReplaceLineEndings(" ").Trim());
    }
}
