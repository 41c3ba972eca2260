using System.Text;

namespace Tazzle.Engine;

/// <summary>
/// The numbers 0, 1 and 2 are written to the database and checked by its table, so reordering these
/// members would misread stored rows.
/// </summary>
public enum PrefKind
{
    Int,
    Float,
    String,
}

/// <summary>One stored preference: a key holds exactly one type.</summary>
public readonly record struct PrefValue(PrefKind Kind, long Int, double Float, string? Text)
{
    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0, null);

    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);

    public static PrefValue Of(string v) => new(PrefKind.String, 0, 0, v);
}

public interface IPrefsStore : IDisposable
{
    bool TryGet(string key, out PrefValue value);

    void Set(string key, PrefValue value);

    /// <summary>
    /// Sets <paramref name="key"/> to the text whose UTF-8 bytes are <paramref name="text"/>, as <see cref="Set"/> with
    /// that text does; a store may keep the bytes and make the string only when the key is read.
    /// </summary>
    void SetUtf8(string key, ReadOnlySpan<byte> text) => Set(key, PrefValue.Of(Encoding.UTF8.GetString(text)));

    bool Delete(string key);

    void DeleteAll();

    void Flush();

    /// <summary>A copy of every stored key and value.</summary>
    IReadOnlyDictionary<string, PrefValue> Snapshot();
}

public sealed class MemoryPrefsStore : IPrefsStore
{
    private readonly Dictionary<string, PrefValue> values;
    private readonly Utf8Texts utf8 = new();

    public MemoryPrefsStore()
    {
        values = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Copies the entries, so later writes do not reach the dictionary passed in.
    /// </summary>
    public MemoryPrefsStore(IReadOnlyDictionary<string, PrefValue> initial)
    {
        values = new(initial, StringComparer.Ordinal);
    }

    public bool TryGet(string key, out PrefValue value) => values.TryGetValue(key, out value) || utf8.TryGet(key, out value);

    public void Set(string key, PrefValue value)
    {
        utf8.Remove(key);
        values[key] = value;
    }

    public void SetUtf8(string key, ReadOnlySpan<byte> text)
    {
        values.Remove(key);
        utf8.Set(key, text);
    }

    public bool Delete(string key) => values.Remove(key) | utf8.Remove(key);

    public void DeleteAll()
    {
        values.Clear();
        utf8.Clear();
    }

    public IReadOnlyDictionary<string, PrefValue> Snapshot()
    {
        var copy = new Dictionary<string, PrefValue>(values, StringComparer.Ordinal);
        utf8.CopyTo(copy);
        return copy;
    }

    public void Flush()
    {
    }

    public void Dispose()
    {
    }
}

/// <summary>
/// The key-value preferences store. Reading a key as another type than it was stored with gives the
/// default, as the engine model does, and logs one error for that key. Every set is durable at once.
/// </summary>
public static class Prefs
{
    private static readonly HashSet<string> MisreadKeys = new(StringComparer.Ordinal);
    private static IPrefsStore store = new MemoryPrefsStore();

    public static IPrefsStore Store => store;

    public static void Use(IPrefsStore newStore)
    {
        // Passing the current store again must not dispose it, as it stays in use.
        if (!ReferenceEquals(store, newStore))
        {
            store.Dispose();
        }

        store = newStore;
        // The new store may hold other kinds under the same keys, so a mismatch is logged afresh.
        MisreadKeys.Clear();
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PrefKind.Int, out var v) ? (int)v.Int : defaultValue;

    public static void SetInt(string key, int value) => store.Set(key, PrefValue.Of(value));

    public static float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PrefKind.Float, out var v) ? (float)v.Float : defaultValue;

    public static void SetFloat(string key, float value) => store.Set(key, PrefValue.Of(value));

    public static string GetString(string key, string defaultValue = "") =>
        TryGet(key, PrefKind.String, out var v) ? v.Text ?? defaultValue : defaultValue;

    public static void SetString(string key, string value) => store.Set(key, PrefValue.Of(value ?? ""));

    /// <summary>Sets a text given as its UTF-8 bytes, without making a string of it; reading it gives the text.</summary>
    public static void SetStringUtf8(string key, ReadOnlySpan<byte> text) => store.SetUtf8(key, text);

    /// <summary>
    /// True for a key of any kind, so GetInt can still give its default for a key that exists.
    /// </summary>
    public static bool HasKey(string key) => store.TryGet(key, out _);

    public static void DeleteKey(string key) => store.Delete(key);

    public static void DeleteAll() => store.DeleteAll();

    public static void Save() => store.Flush();

    private static bool TryGet(string key, PrefKind kind, out PrefValue value)
    {
        if (!store.TryGet(key, out value))
        {
            return false;
        }

        if (value.Kind == kind)
        {
            return true;
        }

        // Once per key: a value of the wrong type is usually read every frame.
        if (MisreadKeys.Add(key))
        {
            Log.Error($"Preferences: key '{key}' holds a {value.Kind} value where {kind} is read; its default is used.");
        }

        // The out value still holds the mismatched entry here, so callers may use it only when the
        // result is true.
        return false;
    }
}
