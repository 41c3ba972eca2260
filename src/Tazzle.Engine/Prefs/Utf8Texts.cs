using System.Text;

namespace Tazzle.Engine;

/// <summary>
/// Texts a store was given as UTF-8 bytes, by key: each keeps its bytes in a buffer it reuses, and makes its string
/// only when it is read, so a text set often and read rarely (a saved board) costs no string per set.
/// </summary>
internal sealed class Utf8Texts
{
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    public IEnumerable<string> Keys => entries.Keys;

    /// <summary>Whether <paramref name="key"/> holds exactly <paramref name="text"/>.</summary>
    public bool Holds(string key, ReadOnlySpan<byte> text) => entries.TryGetValue(key, out var e) && e.Bytes.SequenceEqual(text);

    public bool TryGetBytes(string key, out ReadOnlySpan<byte> text)
    {
        if (entries.TryGetValue(key, out var e))
        {
            text = e.Bytes;
            return true;
        }

        text = default;
        return false;
    }

    public bool TryGet(string key, out PrefValue value)
    {
        if (entries.TryGetValue(key, out var e))
        {
            value = PrefValue.Of(e.Text);
            return true;
        }

        value = default;
        return false;
    }

    public void Set(string key, ReadOnlySpan<byte> text)
    {
        if (!entries.TryGetValue(key, out var e))
        {
            e = new Entry();
            entries[key] = e;
        }

        e.Set(text);
    }

    public bool Remove(string key) => entries.Remove(key);

    public void Clear() => entries.Clear();

    public void CopyTo(Dictionary<string, PrefValue> into)
    {
        foreach (var (key, e) in entries)
        {
            into[key] = PrefValue.Of(e.Text);
        }
    }

    private sealed class Entry
    {
        private byte[] bytes = [];
        private int length;
        private string? text;

        public ReadOnlySpan<byte> Bytes => bytes.AsSpan(0, length);

        public string Text => text ??= Encoding.UTF8.GetString(Bytes);

        public void Set(ReadOnlySpan<byte> value)
        {
            if (bytes.Length < value.Length)
            {
                // Room to grow, so a board a few balls larger fits without a new buffer.
                bytes = new byte[Math.Max(value.Length + value.Length / 4, bytes.Length * 2)];
            }

            value.CopyTo(bytes);
            length = value.Length;
            text = null;
        }
    }
}
