namespace Tazzle.Engine;

/// <summary>A scene being built: its name, for builders that serve several.</summary>
public sealed class Scene(string name)
{
    public string Name { get; } = name;
}

/// <summary>Registered scene builders and asynchronous loading by name.</summary>
public static class Scenes
{
    private static readonly Dictionary<string, Action<Scene>> Builders = [];
    private static readonly List<(string Name, Action? Done)> Pending = [];

    public static string? ActiveScene { get; private set; }

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    /// <summary>A load was asked for and completes at the start of the next frame.</summary>
    public static bool LoadPending => Pending.Count > 0;

    public static void Register(string name, Action<Scene> build) => Builders[name] = build;

    /// <summary>
    /// Completes at the start of the next frame: objects not kept across loads are destroyed, the builder
    /// runs, Awake/OnEnable run for the new objects, then <paramref name="onLoaded"/> fires.
    /// </summary>
    public static void LoadAsync(string name, Action? onLoaded = null)
    {
        if (!Builders.ContainsKey(name))
        {
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        }

        Pending.Add((name, onLoaded));
    }

    internal static void FinishPendingLoads()
    {
        if (Pending.Count == 0)
        {
            return;
        }

        var loads = Pending.ToArray();
        Pending.Clear();
        foreach (var (name, done) in loads)
        {
            World.UnloadScene();
            ActiveScene = name;
            try
            {
                Objects.Build(() =>
                {
                    Builders[name](new Scene(name));
                    return 0;
                });
            }
            catch (Exception e)
            {
                // What the builder made before it failed stays; the frame goes on.
                Log.Error($"Scene '{name}' failed to build: {e}");
            }

            try
            {
                done?.Invoke();
            }
            catch (Exception e)
            {
                Log.Error($"Scene '{name}' load callback failed: {e}");
            }
        }
    }

    /// <summary>Drops pending loads and the registered builders: a boot registers its scenes anew.</summary>
    internal static void Reset()
    {
        Pending.Clear();
        Builders.Clear();
        ActiveScene = null;
    }
}
