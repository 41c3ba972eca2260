/*
 * Builds the JSON reply texts: each method hands a callback to Write, which opens the root object,
 * lets the callback fill it and closes it. Replies with a state put it first, with code 0 for
 * success.
 */
using System.Text;
using System.Text.Json;

namespace Tazzle.RewardService;

/// <summary>Reply bodies, written compact with keys in protocol order.</summary>
internal static class Replies
{
    /// <summary>A reply cut off in the middle, for the malformed-reply switch.</summary>
    public const string Malformed = "{\"state\":{\"code\":0},\"data\":{";

    public static string Refused(int code, string? message = null) => Write(w => WriteState(w, code, message));

    public static string ReviewAccepted(string reviewId) => Write(w =>
    {
        WriteState(w, 0, null);
        w.WriteStartObject("data");
        w.WriteString("review_id", reviewId);
        w.WriteEndObject();
    });

    public static string RulesServed(JsonElement data) => Write(w =>
    {
        WriteState(w, 0, null);
        w.WritePropertyName("data");
        data.WriteTo(w);
    });

    public static string Time(long unixMilliseconds) => Write(w => w.WriteNumber("timestamp", unixMilliseconds));

    /// <summary>
    /// Leaves "msg" out when there is no message, so Refused(7) gives {"state":{"code":7}}.
    /// </summary>
    private static void WriteState(Utf8JsonWriter w, int code, string? message)
    {
        w.WriteStartObject("state");
        w.WriteNumber("code", code);
        if (message != null)
        {
            w.WriteString("msg", message);
        }

        w.WriteEndObject();
    }

    private static string Write(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output and flushes it on disposal, so it must be closed before
        // the stream is read below.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
