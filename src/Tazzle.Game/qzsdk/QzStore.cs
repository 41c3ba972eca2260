using System.Globalization;

namespace Tazzle.Qzsdk;

/// <summary>
/// The SDK's keys in the preferences store: every name gets <see cref="keyPrefix"/>, and every key written
/// is recorded once, with its type digit, in the key list under <see cref="ALL_KEYS"/>.
/// </summary>
public static class QzStore
{
    public const string keyPrefix = "QZ_SDK_";
    public const string ALL_KEYS = "QZ_SDK_all_keys";

    internal const char TypeInt = '1';
    private const char TypeString = '2';
    private const char TypeFloat = '3';

    public static void SetInt(string name, int value) => InnerSetInt(keyPrefix + name, value);

    public static void SetString(string name, string value) => InnerSetString(keyPrefix + name, value);

    public static int GetInt(string name) => Prefs.GetInt(keyPrefix + name);

    public static int GetInt(string name, int defaultValue) => Prefs.GetInt(keyPrefix + name, defaultValue);

    public static string GetString(string name, string defaultValue) => Prefs.GetString(keyPrefix + name, defaultValue);

    public static void AddInt(string name, int value)
    {
        var key = keyPrefix + name;
        QzBase.LogAlways("add int " + value);
        InnerSetInt(key, unchecked(Prefs.GetInt(key) + value));
    }

    public static void InnerSetInt(string key, int value)
    {
        Prefs.SetInt(key, value);
        RecordKey(key, TypeInt);
    }

    public static void InnerSetString(string key, string value)
    {
        Prefs.SetString(key, value);
        RecordKey(key, TypeString);
    }

    public static void InnerSetFloat(string key, float value)
    {
        Prefs.SetFloat(key, value);
        RecordKey(key, TypeFloat);
    }

    /// <summary>Reads a full key (prefix included) as an integer, 0 when absent.</summary>
    public static int InnerGetInt(string key) => Prefs.GetInt(key);

    public static void RecordKey(string key, char type)
    {
        QzBase.Log("add key " + key);
        var entry = key + "-" + type + ",";
        var list = Prefs.GetString(ALL_KEYS);
        // Matched at an entry boundary, so a key ending in another key's text is still recorded.
        if (list.StartsWith(entry, StringComparison.Ordinal) || list.Contains("," + entry, StringComparison.Ordinal))
        {
            return;
        }

        list += entry;
        QzBase.Log("save " + ALL_KEYS + " " + list);
        Prefs.SetString(ALL_KEYS, list);
    }

    public static void Save() => Prefs.Save();

    /// <summary>Every recorded value by name: the currency's own counters without their suffix, others as stored.</summary>
    public static Dictionary<string, string> GetAll(string currency)
    {
        var map = new Dictionary<string, string>();
        foreach (var (key, type) in Entries())
        {
            if (Read(key, type) is not { } value)
            {
                continue;
            }

            var suffix = "_" + currency;
            var at = key.IndexOf(suffix, StringComparison.Ordinal);
            var name = at >= 0 && at + suffix.Length == key.Length ? key[..at] : key;
            map[name.Length >= keyPrefix.Length ? name[keyPrefix.Length..] : name] = value;
        }

        return map;
    }

    /// <summary>Every recorded value under its whole list entry (QZ_SDK_active_day-1).</summary>
    public static Dictionary<string, string> GetAll()
    {
        var map = new Dictionary<string, string>();
        foreach (var (key, type) in Entries())
        {
            if (Read(key, type) is { } value)
            {
                map.TryAdd(key + "-" + type, value);
            }
        }

        return map;
    }

    /// <summary>The key list's entries; an entry is split at its last "-" so names may hold one.</summary>
    internal static IEnumerable<(string Key, char Type)> Entries()
    {
        foreach (var entry in Prefs.GetString(ALL_KEYS).Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var dash = entry.LastIndexOf('-');
            if (dash > 0 && dash == entry.Length - 2)
            {
                yield return (entry[..dash], entry[^1]);
            }
        }
    }

    private static string? Read(string key, char type) => type switch
    {
        TypeInt => Prefs.GetInt(key).ToString(CultureInfo.InvariantCulture),
        TypeString => Prefs.GetString(key),
        TypeFloat => Prefs.GetFloat(key).ToString(CultureInfo.InvariantCulture),
        _ => null,
    };
}
