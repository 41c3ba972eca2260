namespace Tazzle.RewardService;

/// <summary>Options of the stand-alone service: --urls, --secret, --data-dir, --rules.</summary>
internal static class ServiceCommandLine
{
    public const string Usage =
        "usage: Tazzle.RewardService --secret SECRET --data-dir DIR [--urls URL] [--rules FILE]";

    /// <summary>The options, or null with <paramref name="error"/> set when the arguments are not usable.</summary>
    public static RewardServiceOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var (name, value) = SplitInline(args[i]);
            if (name is not ("--urls" or "--secret" or "--data-dir" or "--rules"))
            {
                error = $"unknown argument '{name}'";
                return null;
            }

            if (value == null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{name} needs a value";
                    return null;
                }

                value = args[++i];
            }

            if (!values.TryAdd(name, value))
            {
                error = $"{name} is given twice";
                return null;
            }
        }

        foreach (var required in (ReadOnlySpan<string>)["--secret", "--data-dir"])
        {
            if (!values.TryGetValue(required, out var value) || value.Length == 0)
            {
                error = $"{required} is required";
                return null;
            }
        }

        error = null;
        var options = new RewardServiceOptions
        {
            Secret = values["--secret"],
            DataDir = values["--data-dir"],
            RulesFile = values.GetValueOrDefault("--rules"),
        };
        if (values.TryGetValue("--urls", out var urls))
        {
            options.Urls = urls;
        }

        return options;
    }

    private static (string Name, string? Value) SplitInline(string arg)
    {
        var equals = arg.IndexOf('=', StringComparison.Ordinal);
        return arg.StartsWith("--", StringComparison.Ordinal) && equals > 0
            ? (arg[..equals], arg[(equals + 1)..])
            : (arg, null);
    }
}
