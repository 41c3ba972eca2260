namespace Tazzle.Core;

/// <summary>A string bound to a preferences key; every access goes to the store, and reading never creates the key.</summary>
public sealed class PersistantString(string key)
{
    private readonly string key = key;

    public string Value
    {
        get
        {
            var value = Prefs.GetString(key);
            PersistenceLog.Getting(key, value);
            return value;
        }
        set
        {
            PersistenceLog.Setting(key, value);
            Prefs.SetString(key, value);
        }
    }
}
