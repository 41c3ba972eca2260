namespace Tazzle.Core;

/// <summary>Whether the preference wrappers log every access; the main manager points this at its switch.</summary>
public static class PersistenceLog
{
    public static Func<bool> IsEnabled { get; set; } = Off;

    /// <summary>Never logs; where <see cref="IsEnabled"/> starts.</summary>
    public static bool Off() => false;

    internal static void Getting(string key, object value)
    {
        if (IsEnabled())
        {
            Logger.Log("Getting " + key + " to " + value, LogColor.White, LogType.PersistantData);
        }
    }

    internal static void Setting(string key, object value)
    {
        if (IsEnabled())
        {
            Logger.Log("Setting " + key + " to " + value, LogColor.White, LogType.PersistantData);
        }
    }
}
