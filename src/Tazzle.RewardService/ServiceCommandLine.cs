/*
 * Turns the stand-alone service's arguments into RewardServiceOptions, or into an error text.
 * Parse collects names and values in a dictionary, settles the secret, requires exactly one place
 * to keep the data, and builds the options last, so a refused command line leaves no half-filled
 * result. SplitInline lets "--urls X" and "--urls=X" share one loop, and ShowsSecret uses it to
 * spot both forms. Secret and ReadSecretFile hand their error text back up through the same out
 * parameter.
 */
using System.Collections.Frozen;

namespace Tazzle.RewardService;

/// <summary>Options of the stand-alone service: --urls, --secret-file or --secret, --data-dir or --db, --rules.</summary>
internal static class ServiceCommandLine
{
    /// <summary>Where the secret comes from when no option names it; a process listing does not show it.</summary>
    public const string SecretVariable = "TAZZLE_REWARD_SECRET";

    public const string Usage =
        "usage: Tazzle.RewardService [--secret-file FILE | --secret SECRET] (--data-dir DIR | --db CONNSTRING) [--urls URL] [--rules FILE]\n" +
        $"  without --secret-file or --secret the secret is read from the environment variable {SecretVariable};\n" +
        "  --secret shows it in every process listing, and --db should name no password (use PGPASSWORD or a pgpass file)";

    private static readonly FrozenSet<string> Names = FrozenSet.Create("--urls", "--secret", "--secret-file", "--data-dir", "--db", "--rules");

    /// <summary>
    /// The options, or null with <paramref name="error"/> set when the arguments are not usable; <paramref name="environment"/>
    /// looks up an environment variable (null when it is not set).
    /// </summary>
    public static RewardServiceOptions? Parse(IReadOnlyList<string> args, Func<string, string?> environment, out string? error)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var (name, value) = SplitInline(args[i]);
            if (!Names.Contains(name))
            {
                error = $"unknown argument '{name}'";
                return null;
            }

            if (value == null)
            {
                // An argument starting with "--" is taken as the next option, so "--rules --db"
                // fails here. A value that really starts with "--" has to be given inline, as in
                // "--rules=--x".
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{name} needs a value";
                    return null;
                }

                // Advancing i consumes the value, or the loop would read it next as an option
                // name.
                value = args[++i];
            }

            // Both forms are stored under the bare name, so "--urls=A --urls B" counts as given
            // twice.
            if (!values.TryAdd(name, value))
            {
                error = $"{name} is given twice";
                return null;
            }
        }

        // Also sets error to null on success, which the final return relies on.
        var secret = Secret(values, environment, out error);
        if (secret == null)
        {
            return null;
        }

        var dataDir = values.GetValueOrDefault("--data-dir");
        var database = values.GetValueOrDefault("--db");
        // The two sides are equal when both are missing or both are given, so just one non-empty
        // value gets through. "--db=" counts as not given.
        if (string.IsNullOrEmpty(dataDir) == string.IsNullOrEmpty(database))
        {
            error = "give one of --data-dir and --db";
            return null;
        }

        var options = new RewardServiceOptions
        {
            Secret = secret,
            DataDir = dataDir,
            Database = database,
            RulesFile = values.GetValueOrDefault("--rules"),
        };
        // Assigned only when given, so the default address of the options class stands otherwise.
        if (values.TryGetValue("--urls", out var urls))
        {
            options.Urls = urls;
        }

        return options;
    }

    /// <summary>Whether the arguments carry the secret itself, for a warning.</summary>
    public static bool ShowsSecret(IReadOnlyList<string> args) =>
        args.Any(a => SplitInline(a).Name == "--secret");

    private static string? Secret(Dictionary<string, string> values, Func<string, string?> environment, out string? error)
    {
        error = null;
        string? secret;
        if (values.TryGetValue("--secret-file", out var file))
        {
            if (values.ContainsKey("--secret"))
            {
                error = "give only one of --secret-file and --secret";
                return null;
            }

            secret = ReadSecretFile(file, out error);
            if (secret == null)
            {
                return null;
            }
        }
        else
        {
            // An explicit "--secret=" is empty text rather than null, so the environment is not
            // asked and the check below refuses it.
            secret = values.GetValueOrDefault("--secret") ?? environment(SecretVariable);
        }

        if (string.IsNullOrEmpty(secret))
        {
            error = $"a secret is required: --secret-file FILE, the environment variable {SecretVariable}, or --secret";
            return null;
        }

        return secret;
    }

    /// <summary>
    /// Either the secret or the error is null on return, not both.
    /// </summary>
    private static string? ReadSecretFile(string path, out string? error)
    {
        try
        {
            // Like a key file: a secret others can read is no secret.
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & (UnixFileMode.GroupRead | UnixFileMode.OtherRead)) != 0)
            {
                error = $"the secret file {path} can be read by others; make it owner-only (chmod 600)";
                return null;
            }

            // Just the line ends at the end of the file are dropped, so an editor's final newline
            // does not change the secret; spaces remain part of it.
            var secret = File.ReadAllText(path).TrimEnd('\r', '\n');
            error = secret.Length == 0 ? $"the secret file {path} is empty" : null;
            return error == null ? secret : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot read the secret file {path}: {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// Splits at the first '=' alone, so "--db=Host=a" gives "--db" and "Host=a". "--db=" gives an
    /// empty value, not null, and so does not swallow the next argument.
    /// </summary>
    private static (string Name, string? Value) SplitInline(string arg)
    {
        var equals = arg.IndexOf('=', StringComparison.Ordinal);
        return arg.StartsWith("--", StringComparison.Ordinal) && equals > 0
            ? (arg[..equals], arg[(equals + 1)..])
            : (arg, null);
    }
}
