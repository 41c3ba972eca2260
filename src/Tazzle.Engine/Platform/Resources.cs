using System.Reflection;

namespace Tazzle.Engine;

/// <summary>
/// Text resources embedded from <c>content/Resources/</c> of registered assemblies, and data assets
/// registered by content code. Paths are relative to that folder, with '/' between folders and no extension.
/// </summary>
public static class Resources
{
    private const string Folder = "content.Resources.";
    private static readonly HashSet<Assembly> Registered = [];
    private static readonly Dictionary<string, (Assembly Assembly, string Name)> Texts = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object> Assets = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<object>> Factories = new(StringComparer.Ordinal);

    /// <summary>
    /// Indexes the embedded resources of <paramref name="assembly"/> whose names run through
    /// <c>content/Resources/</c>, as a logical name or the default manifest name (RootNamespace.content.Resources.…).
    /// </summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        if (!Registered.Add(assembly))
        {
            return;
        }

        foreach (var name in assembly.GetManifestResourceNames())
        {
            if (KeyOf(name) is { } key)
            {
                Texts.TryAdd(key, (assembly, name));
            }
        }
    }

    /// <summary>The text of the resource at <paramref name="path"/> ("LevelData" for content/Resources/LevelData.json); null if none.</summary>
    public static string? LoadText(string path)
    {
        if (!Texts.TryGetValue(Normalize(path).Replace('/', '.'), out var entry))
        {
            Log.Error($"Resources: no text resource at '{path}'.");
            return null;
        }

        using var stream = entry.Assembly.GetManifestResourceStream(entry.Name)!;
        using var reader = new StreamReader(stream, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public static void Register<T>(string path, T asset) where T : class
    {
        var key = Normalize(path);
        Factories.Remove(key);
        Assets[key] = asset;
    }

    /// <summary>Registers an asset built on its first load; later loads return the same instance.</summary>
    public static void Register<T>(string path, Func<T> factory) where T : class
    {
        var key = Normalize(path);
        Assets.Remove(key);
        Factories[key] = factory;
    }

    /// <summary>The data asset at <paramref name="path"/>; null, with a logged error, when it is missing or of another type.</summary>
    public static T? Load<T>(string path) where T : class
    {
        var key = Normalize(path);
        if (!Assets.TryGetValue(key, out var asset) && Factories.Remove(key, out var factory))
        {
            try
            {
                asset = factory();
                Assets[key] = asset;
            }
            catch (Exception e)
            {
                Log.Error($"Resources: building asset '{path}' failed: {e}");
                return null;
            }
        }

        switch (asset)
        {
            case T typed:
                return typed;
            case null:
                Log.Error($"Resources: no asset at '{path}'.");
                return null;
            default:
                Log.Error($"Resources: asset at '{path}' is a {asset.GetType().Name}, not a {typeof(T).Name}.");
                return null;
        }
    }

    /// <summary>Forgets every registered assembly and asset: a boot registers its content anew, so no run gets another's assets.</summary>
    internal static void Reset()
    {
        Registered.Clear();
        Texts.Clear();
        Assets.Clear();
        Factories.Clear();
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    private static string? KeyOf(string resourceName)
    {
        var name = resourceName.Replace('\\', '.').Replace('/', '.');
        var at = name.IndexOf(Folder, StringComparison.Ordinal);
        while (at > 0 && name[at - 1] != '.')
        {
            at = name.IndexOf(Folder, at + 1, StringComparison.Ordinal);
        }

        if (at < 0)
        {
            return null;
        }

        var rest = name[(at + Folder.Length)..];
        var dot = rest.LastIndexOf('.');
        return dot > 0 ? rest[..dot] : rest;
    }
}
