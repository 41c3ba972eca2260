using System.Numerics;

namespace Tazzle.Engine;

/// <summary>A named factory that builds a fresh object tree: the engine's template.</summary>
public sealed class Prefab(string name, Func<GameObject> build)
{
    public string Name { get; } = name;

    internal GameObject Build() => build();
}

public static class Objects
{
    public static GameObject Instantiate(Prefab prefab, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null)
    {
        World.BeginBuild();
        GameObject root;
        try
        {
            root = prefab.Build();
            if (parent != null)
            {
                root.Transform.SetParent(parent, false);
            }

            if (position is { } p)
            {
                root.Transform.Position = p;
            }

            if (rotation is { } r)
            {
                root.Transform.Rotation = r;
            }
        }
        finally
        {
            World.EndBuild();
        }

        return root;
    }

    /// <summary>Marks the object (and its subtree) destroyed at once; teardown runs at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj != null)
        {
            World.Destroy(obj);
        }
    }

    public static void Destroy(Component? component)
    {
        if (component != null)
        {
            World.Destroy(component);
        }
    }

    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform;
        while (root.Parent != null)
        {
            root = root.Parent;
        }

        root.GameObject.KeepAcrossLoads = true;
    }

    public static T? FindFirst<T>() where T : class => World.FindFirst<T>();

    /// <summary>Every component of type <typeparamref name="T"/> on active objects, in creation order; for tests and tools.</summary>
    public static List<T> FindAll<T>() where T : class => World.FindAll<T>();

    /// <summary>Runs <paramref name="build"/> with Awake/OnEnable held back until the whole tree exists.</summary>
    public static T Build<T>(Func<T> build)
    {
        World.BeginBuild();
        try
        {
            return build();
        }
        finally
        {
            World.EndBuild();
        }
    }
}
