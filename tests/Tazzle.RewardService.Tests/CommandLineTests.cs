/*
 * Tests how ServiceCommandLine turns arguments, environment variables and a secret file into
 * RewardServiceOptions. Parse returns either options with a null error, or null with a message
 * naming the problem. The tests go through the local Parse helper, which supplies a dictionary in
 * place of the real environment, so variables set on the machine can't change a result. Secret
 * files are written to a temporary folder that is deleted after the test.
 */
namespace Tazzle.RewardService.Tests;

public sealed class CommandLineTests : IDisposable
{
    private readonly string dir = TempDir.Create();
    private readonly Dictionary<string, string> environment = [];

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// GetValueOrDefault serves as the lookup, so a variable that isn't in the dictionary reads as
    /// null.
    /// </summary>
    private RewardServiceOptions? Parse(string[] args, out string? error) =>
        ServiceCommandLine.Parse(args, environment.GetValueOrDefault, out error);

    /// <summary>
    /// Writes a secret file readable by its owner only, unless the test passes another mode. Unix
    /// modes don't exist on Windows, so the mode is set only elsewhere. The random part of the name
    /// keeps files in the folder apart.
    /// </summary>
    private string SecretFile(string text, UnixFileMode mode = UnixFileMode.UserRead | UnixFileMode.UserWrite)
    {
        var path = Path.Combine(dir, "secret-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(path, text);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, mode);
        }

        return path;
    }

    [Fact]
    public void AllOptionsInBothSpellings()
    {
        // Mixes "--name value" with "--name=value" in one call, so both spellings have to work
        // side by side.
        var options = Parse(
            ["--urls", "http://127.0.0.1:5077", "--secret=abc", "--data-dir", "/tmp/d", "--rules=/tmp/r.json"], out var error);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal("http://127.0.0.1:5077", options.Urls);
        Assert.Equal("abc", options.Secret);
        Assert.Equal("/tmp/d", options.DataDir);
        Assert.Null(options.Database);
        Assert.Equal("/tmp/r.json", options.RulesFile);
    }

    [Fact]
    public void UrlsDefaultToAnEphemeralLoopbackPort()
    {
        var options = Parse(["--secret", "s", "--data-dir", "d"], out _);

        // Port 0 lets the operating system choose a free port.
        Assert.Equal("http://127.0.0.1:0", options!.Urls);
        Assert.Null(options.RulesFile);
    }

    [Fact]
    public void ADatabaseTakesThePlaceOfTheDataFolder()
    {
        var options = Parse(["--secret", "s", "--db", "Host=127.0.0.1;Database=rewards"], out var error);

        Assert.Null(error);
        Assert.Equal("Host=127.0.0.1;Database=rewards", options!.Database);
        // Exactly one store may be set, so choosing a database leaves DataDir null.
        Assert.Null(options.DataDir);
    }

    [Theory]
    [InlineData("kqzvhwnbtr", "kqzvhwnbtr")]
    [InlineData("kqzvhwnbtr\n", "kqzvhwnbtr")]
    [InlineData("kqzvhwnbtr\r\n", "kqzvhwnbtr")]
    [InlineData(" with spaces ", " with spaces ")]
    public void TheSecretFileHoldsTheSecretUpToItsLineBreak(string text, string secret)
    {
        // Only the line break at the end is dropped, whether LF or CRLF, as editors often add one.
        // Spaces belong to the secret and are kept.
        var options = Parse(["--secret-file", SecretFile(text), "--data-dir", "d"], out var error);

        Assert.Null(error);
        Assert.Equal(secret, options!.Secret);
    }

    [Fact]
    public void TheEnvironmentGivesTheSecretWhenNoOptionDoes()
    {
        // The variable stays set for all three calls, so the file and the option have to win over
        // it and not merely work in its absence.
        environment[ServiceCommandLine.SecretVariable] = "from-env";

        var fromEnvironment = Parse(["--data-dir", "d"], out _);
        var fromFile = Parse(["--secret-file", SecretFile("from-file"), "--data-dir", "d"], out _);
        var fromOption = Parse(["--secret", "from-option", "--data-dir", "d"], out _);

        Assert.Equal(["from-env", "from-file", "from-option"], new[] { fromEnvironment!.Secret, fromFile!.Secret, fromOption!.Secret });
    }

    [Theory]
    [InlineData("a secret is required", "--data-dir", "d")]
    [InlineData("a secret is required", "--secret=", "--data-dir", "d")]
    [InlineData("give one of --data-dir and --db", "--secret", "s")]
    [InlineData("give one of --data-dir and --db", "--secret", "s", "--data-dir", "d", "--db", "Host=h")]
    [InlineData("--secret needs a value", "--data-dir", "d", "--secret")]
    [InlineData("--secret needs a value", "--secret", "--data-dir", "d")]
    [InlineData("unknown argument '--port'", "--secret", "s", "--data-dir", "d", "--port", "1")]
    [InlineData("unknown argument 'stray'", "stray")]
    [InlineData("--urls is given twice", "--urls", "a", "--urls", "b", "--secret", "s", "--data-dir", "d")]
    [InlineData("give only one of --secret-file and --secret", "--secret", "s", "--secret-file", "f", "--data-dir", "d")]
    [InlineData("cannot read the secret file", "--secret-file", "/nonexistent/secret", "--data-dir", "d")]
    public void UnusableArgumentsNameTheProblem(string expected, params string[] args)
    {
        // An option followed by another option has no value: "--secret --data-dir d" doesn't take
        // "--data-dir" as the secret. "--secret=" does have a value, an empty one, and so counts
        // as no secret at all.
        var options = Parse(args, out var error);

        Assert.Null(options);
        // Only the start is compared, which leaves room for details after it, such as why a file
        // can't be read.
        Assert.StartsWith(expected, error);
    }

    [Theory]
    [InlineData("s3cret", UnixFileMode.UserRead | UnixFileMode.GroupRead, "can be read by others")]
    [InlineData("s3cret", UnixFileMode.UserRead | UnixFileMode.OtherRead, "can be read by others")]
    [InlineData("\n", UnixFileMode.UserRead, "is empty")]
    public void ASecretFileMustBeOwnerOnlyAndHoldASecret(string text, UnixFileMode mode, string problem)
    {
        // The file holding just a line break has an acceptable mode, so it gets as far as its
        // content, which is empty once the break is dropped.
        var options = Parse(["--secret-file", SecretFile(text, mode), "--data-dir", "d"], out var error);

        Assert.Null(options);
        Assert.Contains(problem, error);
        Assert.DoesNotContain("s3cret", error);
    }

    [Fact]
    public void ErrorsNeverRepeatTheSecret()
    {
        // The unknown option comes after the secret, so parsing fails when the secret has already
        // been seen and could slip into the message.
        Parse(["--secret", "hunter2", "--bogus"], out var error);

        Assert.DoesNotContain("hunter2", error);
    }

    [Theory]
    [InlineData(true, "--secret", "s", "--data-dir", "d")]
    [InlineData(true, "--data-dir", "d", "--secret=s")]
    [InlineData(false, "--secret-file", "f", "--data-dir", "d")]
    public void OnlyASecretOnTheCommandLineIsShownInProcessListings(bool shows, params string[] args)
    {
        // The check needs only the arguments; no file "f" is created. "--secret-file" begins with
        // "--secret" but must not match, since it reveals a path and not the secret, whereas
        // "--secret=s" must.
        Assert.Equal(shows, ServiceCommandLine.ShowsSecret(args));
    }
}
