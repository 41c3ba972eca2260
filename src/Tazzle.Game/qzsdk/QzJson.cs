/*
 * Reads typed values out of JSON and writes request bodies. The typed readers go through Typed, so
 * a reply of the wrong shape fails with one kind of exception instead of yielding defaults; text
 * that isn't JSON fails earlier, in JsonDocument.Parse. Both Write overloads end in the one taking
 * a callback, which owns the stream and the writer. Elements belong to their document, so callers
 * must take values out before disposing it.
 */
using System.Text;
using System.Text.Json;

namespace Tazzle.Qzsdk;

/// <summary>Strict readers over JSON elements: a missing key or a value of another type throws <see cref="FormatException"/>.</summary>
internal static class QzJson
{
    public static JsonElement Object(JsonElement parent, string key) => Typed(parent, key, JsonValueKind.Object);

    public static JsonElement Array(JsonElement parent, string key) => Typed(parent, key, JsonValueKind.Array);

    /// <summary>
    /// GetString can't return null here, because a JSON null has its own kind and Typed rejects it.
    /// </summary>
    public static string String(JsonElement parent, string key) => Typed(parent, key, JsonValueKind.String).GetString()!;

    /// <summary>The string under <paramref name="key"/>, or "" when the key is absent.</summary>
    public static string OptionalString(JsonElement parent, string key) =>
        parent.TryGetProperty(key, out _) ? String(parent, key) : "";

    /// <summary>A number written as an integer that fits 64 bits.</summary>
    public static long Integer(JsonElement parent, string key)
    {
        var e = Typed(parent, key, JsonValueKind.Number);
        // A fraction such as 12.5 or a number beyond 64 bits throws; a quoted "12" is already
        // refused by Typed.
        return e.TryGetInt64(out var value) ? value : throw new FormatException($"\"{key}\" is not an integer");
    }

    public static JsonElement Root(JsonDocument document) =>
        document.RootElement.ValueKind == JsonValueKind.Object ? document.RootElement : throw new FormatException("not a JSON object");

    /// <summary>Reads "timestamp" (milliseconds) of a time reply.</summary>
    public static long Timestamp(string reply)
    {
        using var document = JsonDocument.Parse(reply);
        // Returns a plain number, so nothing refers to the document once it is disposed.
        return Integer(Root(document), "timestamp");
    }

    public static string Write(IReadOnlyDictionary<string, string> map) =>
        Write(w =>
        {
            w.WriteStartObject();
            foreach (var (k, v) in map)
            {
                w.WriteString(k, v);
            }

            w.WriteEndObject();
        });

    public static string Write(Action<Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        // This inner block must close before the stream is read: disposing the writer flushes what
        // it still buffers, and without that the text could be cut short.
        using (var writer = new Utf8JsonWriter(stream))
        {
            write(writer);
        }

        // The buffer may be larger than what was written, so the stream's length bounds the
        // decoding.
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    private static JsonElement Typed(JsonElement parent, string key, JsonValueKind kind)
    {
        // TryGetProperty throws InvalidOperationException on anything but an object; testing first
        // keeps the failure a FormatException.
        if (parent.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"expected an object holding \"{key}\"");
        }

        if (!parent.TryGetProperty(key, out var value))
        {
            throw new FormatException($"\"{key}\" is missing");
        }

        return value.ValueKind == kind ? value : throw new FormatException($"\"{key}\" is {value.ValueKind}, expected {kind}");
    }
}
