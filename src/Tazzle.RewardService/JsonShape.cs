/*
 * Checks presence, kind and number form while reading JSON elements, so that callers receive typed
 * values or a JsonShapeException. The keyed look-ups go through Get, which extends the caller's
 * path with the key and lets RequireKind compare the kind. The class does not parse text into
 * documents itself; Strict takes effect only where a caller passes it to the parser.
 */
using System.Globalization;
using System.Text.Json;

namespace Tazzle.RewardService;

/// <summary>Typed look-ups into JSON texts; each failure names the path of the offending value.</summary>
internal static class JsonShape
{
    /// <summary>Duplicate keys are refused so that no two readers of one text can see different values.</summary>
    public static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false, MaxDepth = 32 };

    public static JsonElement Object(JsonElement parent, string key, string path) => Get(parent, key, JsonValueKind.Object, path);

    public static JsonElement Array(JsonElement parent, string key, string path) => Get(parent, key, JsonValueKind.Array, path);

    /// <summary>
    /// GetString cannot return null here, since Get has already established that the value is a
    /// JSON string.
    /// </summary>
    public static string String(JsonElement parent, string key, string path) => Get(parent, key, JsonValueKind.String, path).GetString()!;

    /// <summary>A number written without fraction or exponent, as the client's reader takes for an integer.</summary>
    public static long Integer(JsonElement parent, string key, string path)
    {
        var value = Get(parent, key, JsonValueKind.Number, path);
        var raw = value.GetRawText();
        // 12 passes; 12.0, 1e3 and 9223372036854775808, one above the largest long, are refused.
        if (raw.AsSpan().ContainsAny('.', 'e', 'E') || !value.TryGetInt64(out var number))
        {
            throw new JsonShapeException($"{path}.{key}", "must be an integer");
        }

        return number;
    }

    /// <summary>The string under <paramref name="key"/>, or null when the key is absent.</summary>
    public static string? OptionalString(JsonElement parent, string key, string path) =>
        parent.TryGetProperty(key, out _) ? String(parent, key, path) : null;

    public static void RequireKind(JsonElement value, JsonValueKind kind, string path)
    {
        if (value.ValueKind != kind)
        {
            throw new JsonShapeException(path, $"must be a JSON {KindName(kind)}");
        }
    }

    /// <summary>
    /// A leading sign is allowed but blanks are not: "-5" gives -5, while " 5" and "2147483648" are
    /// refused.
    /// </summary>
    public static int ParseInt32(string text, string path)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
        {
            throw new JsonShapeException(path, $"must hold a 32-bit decimal integer (got \"{text}\")");
        }

        return number;
    }

    /// <summary>
    /// Unlike ParseInt32 it takes no sign, so the result is never negative; "-1", "+1" and an empty
    /// string are refused.
    /// </summary>
    public static long ParseInt64(string text, string path)
    {
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            throw new JsonShapeException(path, $"must hold decimal digits (got \"{text}\")");
        }

        return number;
    }

    /// <summary>
    /// The parent must already be known to be an object, because TryGetProperty throws
    /// InvalidOperationException on other kinds. A key holding JSON null counts as present and
    /// fails the kind check, through OptionalString as well.
    /// </summary>
    private static JsonElement Get(JsonElement parent, string key, JsonValueKind kind, string path)
    {
        if (!parent.TryGetProperty(key, out var value))
        {
            throw new JsonShapeException($"{path}.{key}", "is missing");
        }

        RequireKind(value, kind, $"{path}.{key}");
        return value;
    }

    /// <summary>
    /// Names the four kinds the look-ups ask for; the last arm stands for Number, so another kind
    /// needs its own arm before it is passed to RequireKind.
    /// </summary>
    private static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "object",
        JsonValueKind.Array => "array",
        JsonValueKind.String => "string",
        _ => "number",
    };
}

internal sealed class JsonShapeException(string path, string problem) : Exception($"{path} {problem}");
