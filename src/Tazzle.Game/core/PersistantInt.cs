namespace Tazzle.Core;

/// <summary>An integer bound to a preferences key; every access goes to the store, and reading never creates the key.</summary>
public sealed class PersistantInt(string key)
{
    private readonly string key = key;

    public int Value
    {
        get
        {
            var value = Prefs.GetInt(key);
            PersistenceLog.Getting(key, value);
            return value;
        }
        set
        {
            PersistenceLog.Setting(key, value);
            Prefs.SetInt(key, value);
        }
    }
}
