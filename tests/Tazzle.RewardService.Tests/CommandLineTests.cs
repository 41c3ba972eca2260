namespace Tazzle.RewardService.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void AllOptionsInBothSpellings()
    {
        var options = ServiceCommandLine.Parse(
            ["--urls", "http://127.0.0.1:5077", "--secret=abc", "--data-dir", "/tmp/d", "--rules=/tmp/r.json"], out var error);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal("http://127.0.0.1:5077", options.Urls);
        Assert.Equal("abc", options.Secret);
        Assert.Equal("/tmp/d", options.DataDir);
        Assert.Equal("/tmp/r.json", options.RulesFile);
    }

    [Fact]
    public void UrlsDefaultToAnEphemeralLoopbackPort()
    {
        var options = ServiceCommandLine.Parse(["--secret", "s", "--data-dir", "d"], out _);

        Assert.Equal("http://127.0.0.1:0", options!.Urls);
        Assert.Null(options.RulesFile);
    }

    [Theory]
    [InlineData("--secret is required", "--data-dir", "d")]
    [InlineData("--secret is required", "--secret=", "--data-dir", "d")]
    [InlineData("--data-dir is required", "--secret", "s")]
    [InlineData("--secret needs a value", "--data-dir", "d", "--secret")]
    [InlineData("--secret needs a value", "--secret", "--data-dir", "d")]
    [InlineData("unknown argument '--port'", "--secret", "s", "--data-dir", "d", "--port", "1")]
    [InlineData("unknown argument 'stray'", "stray")]
    [InlineData("--urls is given twice", "--urls", "a", "--urls", "b", "--secret", "s", "--data-dir", "d")]
    public void UnusableArgumentsNameTheProblem(string expected, params string[] args)
    {
        var options = ServiceCommandLine.Parse(args, out var error);

        Assert.Null(options);
        Assert.Equal(expected, error);
    }

    [Fact]
    public void ErrorsNeverRepeatTheSecret()
    {
        ServiceCommandLine.Parse(["--secret", "hunter2", "--bogus"], out var error);

        Assert.DoesNotContain("hunter2", error);
    }
}
