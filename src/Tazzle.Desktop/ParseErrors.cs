using System.CommandLine;
using System.CommandLine.Parsing;

namespace Tazzle.Desktop;

/// <summary>What the command line parser found wrong, in words: a value of the wrong kind names the kind asked for, never a type.</summary>
public static class ParseErrors
{
    /// <summary>Writes each error of <paramref name="parsed"/> as one line; true when there was any.</summary>
    public static bool Report(ParseResult parsed, TextWriter error)
    {
        if (parsed.Errors.Count == 0)
        {
            return false;
        }

        var program = parsed.CommandResult.Command is RootCommand ? "tazzle" : "tazzle " + parsed.CommandResult.Command.Name;
        foreach (var e in parsed.Errors)
        {
            error.WriteLine($"{program}: {Describe(e)}");
        }

        return true;
    }

    private static string Describe(ParseError error)
    {
        var option = error.SymbolResult switch
        {
            OptionResult o => o,
            ArgumentResult { Parent: OptionResult o } => o,
            _ => null,
        };
        if (option == null || Kind(option.Option.ValueType) is not { } kind)
        {
            return error.Message;
        }

        var given = string.Join(' ', option.Tokens.Select(t => t.Value));
        return $"{option.Option.Name} expects {kind} (got '{given}').";
    }

    private static string? Kind(Type type) => (Nullable.GetUnderlyingType(type) ?? type) switch
    {
        var t when t == typeof(int) => "a whole number",
        var t when t == typeof(double) => "a number",
        var t when t == typeof(bool) => "true or false",
        _ => null,
    };
}
