/*
 * Records game events twice: in a list kept as long as the log itself, and as one JSON object per
 * line appended to a file. Both public entry points build an event and hand it to Record, which
 * adds it to the list before it tries the disk, so a failed write costs only the file copy. Line
 * makes the text and stamps the time of writing, which the event in memory does not carry.
 */
using System.Collections.Frozen;
using System.Text;
using System.Text.Json;
using Tazzle.Engine;

namespace Tazzle.PublishingSdk;

public enum AnalyticsKind
{
    Custom,
    StartLevel,
}

/// <summary>One recorded event; a level start carries the level name in <see cref="Name"/> and no data.</summary>
public sealed record AnalyticsEvent(AnalyticsKind Kind, string Name, IReadOnlyDictionary<string, string> Data);

/// <summary>Appends events as JSON lines to <c>analytics.jsonl</c> and keeps them in memory.</summary>
internal sealed class AnalyticsLog(string path)
{
    public const string FileName = "analytics.jsonl";

    private static readonly IReadOnlyDictionary<string, string> NoData = FrozenDictionary<string, string>.Empty;

    private readonly List<AnalyticsEvent> events = [];
    private bool writeFailed;

    /// <summary>
    /// A live view, not a snapshot: it grows as later events are recorded.
    /// </summary>
    public IReadOnlyList<AnalyticsEvent> Events => events;

    /// <summary>
    /// The data is copied, so a caller may reuse or change its dictionary afterwards without
    /// altering the recorded event.
    /// </summary>
    public void Custom(string name, IReadOnlyDictionary<string, string>? data) =>
        Record(new AnalyticsEvent(AnalyticsKind.Custom, name, data == null ? NoData : new Dictionary<string, string>(data)));

    public void StartLevel(string levelName) => Record(new AnalyticsEvent(AnalyticsKind.StartLevel, levelName, NoData));

    private void Record(AnalyticsEvent e)
    {
        events.Add(e);
        try
        {
            // The path is made full first because a bare file name has no folder part to create.
            PrivateFile.MakeFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
            PrivateFile.AppendText(path, Line(e) + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Analytics must never stop play; say so once and keep recording in memory.
            if (!writeFailed)
            {
                // Never cleared, so only the first failure is logged, though each later event
                // still tries the file.
                writeFailed = true;
                Log.Error($"Analytics could not be written to {path}: {ex.Message}");
            }
        }
    }

    private static string Line(AnalyticsEvent e)
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the last bytes into the
        // buffer, which must happen before the buffer is read below.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow);
            if (e.Kind == AnalyticsKind.StartLevel)
            {
                w.WriteString("event", "startLevel");
                w.WriteString("level", e.Name);
            }
            else
            {
                w.WriteString("event", "custom");
                w.WriteString("name", e.Name);
                w.WriteStartObject("data");
                foreach (var (k, v) in e.Data)
                {
                    w.WriteString(k, v);
                }

                w.WriteEndObject();
            }

            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
