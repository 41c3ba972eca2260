using System.Text.Json;

namespace Tazzle.RewardService;

/// <summary>
/// Finds strings in a request that are not text: lone surrogates and bytes that are not UTF-8, which the JSON
/// reader cannot turn into a string, and NUL characters, which a PostgreSQL text cannot hold. Keys count too.
/// </summary>
internal static class ValidText
{
    /// <summary>The body as JSON, or null when it is not JSON or <paramref name="problem"/> says what in it is not text.</summary>
    public static JsonDocument? Parse(byte[] body, out string? problem)
    {
        problem = null;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(body, JsonShape.Strict);
        }
        catch (JsonException)
        {
            return null;
        }
        catch (InvalidOperationException)
        {
            problem = KeyProblem(body);
            return null;
        }

        problem = Problem(document.RootElement);
        if (problem != null)
        {
            document.Dispose();
            return null;
        }

        return document;
    }

    /// <summary>The duplicate-key check, once the whole text is read, stops at a key that is not text; without it the walk finds which.</summary>
    private static string KeyProblem(byte[] body)
    {
        using var loose = JsonDocument.Parse(body, JsonShape.Strict with { AllowDuplicateProperties = true });
        return Problem(loose.RootElement) ?? "a key is not valid text";
    }

    /// <summary>What is wrong and where, or null when every key and string is text.</summary>
    private static string? Problem(JsonElement value, string path = "$")
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in value.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = property.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        return $"a key in {path} is not valid text (a lone surrogate or bytes that are not UTF-8)";
                    }

                    if (name.Contains('\0', StringComparison.Ordinal))
                    {
                        return $"a key in {path} holds a NUL character";
                    }

                    if (Problem(property.Value, $"{path}.{name}") is { } problem)
                    {
                        return problem;
                    }
                }

                return null;
            case JsonValueKind.Array:
                var index = 0;
                foreach (var item in value.EnumerateArray())
                {
                    if (Problem(item, $"{path}[{index++}]") is { } problem)
                    {
                        return problem;
                    }
                }

                return null;
            case JsonValueKind.String:
                string text;
                try
                {
                    text = value.GetString()!;
                }
                catch (InvalidOperationException)
                {
                    return $"{path} is not valid text (a lone surrogate or bytes that are not UTF-8)";
                }

                return text.Contains('\0', StringComparison.Ordinal) ? $"{path} holds a NUL character" : null;
            default:
                return null;
        }
    }
}
