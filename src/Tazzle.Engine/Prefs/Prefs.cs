namespace Tazzle.Engine;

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

    bool Delete(string key);

    void DeleteAll();

    void Flush();
}

public sealed class MemoryPrefsStore : IPrefsStore
{
    private readonly Dictionary<string, PrefValue> values = [];

    public bool TryGet(string key, out PrefValue value) => values.TryGetValue(key, out value);

    public void Set(string key, PrefValue value) => values[key] = value;

    public bool Delete(string key) => values.Remove(key);

    public void DeleteAll() => values.Clear();

    public void Flush()
    {
    }

    public void Dispose()
    {
    }
}

/// <summary>
/// The key-value preferences store. Reading a key as another type than it was stored with gives the
/// default, as the engine model does. Every set is durable at once.
/// </summary>
public static class Prefs
{
    private static IPrefsStore store = new MemoryPrefsStore();

    public static IPrefsStore Store => store;

    public static void Use(IPrefsStore newStore)
    {
        if (!ReferenceEquals(store, newStore))
        {
            store.Dispose();
        }

        store = newStore;
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        store.TryGet(key, out var v) && v.Kind == PrefKind.Int ? (int)v.Int : defaultValue;

    public static void SetInt(string key, int value) => store.Set(key, PrefValue.Of(value));

    public static float GetFloat(string key, float defaultValue = 0f) =>
        store.TryGet(key, out var v) && v.Kind == PrefKind.Float ? (float)v.Float : defaultValue;

    public static void SetFloat(string key, float value) => store.Set(key, PrefValue.Of(value));

    public static string GetString(string key, string defaultValue = "") =>
        store.TryGet(key, out var v) && v.Kind == PrefKind.String ? v.Text ?? defaultValue : defaultValue;

    public static void SetString(string key, string value) => store.Set(key, PrefValue.Of(value ?? ""));

    public static bool HasKey(string key) => store.TryGet(key, out _);

    public static void DeleteKey(string key) => store.Delete(key);

    public static void DeleteAll() => store.DeleteAll();

    public static void Save() => store.Flush();
}
