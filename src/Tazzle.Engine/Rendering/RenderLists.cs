namespace Tazzle.Engine;

/// <summary>The enabled world renderers, kept up to date on enable and disable so the host walks them without searching.</summary>
public static class RenderLists
{
    private static long sequence;

    public static RenderList<SpriteRenderer> Sprites { get; } = new();

    public static RenderList<TextMesh> TextMeshes { get; } = new();

    public static RenderList<ParticleSystem> Particles { get; } = new();

    /// <summary>Sprites the window drew for the frame last shown, text glyphs included; 0 headless.</summary>
    public static int SpritesDrawn { get; set; }

    internal static long NextSequence() => ++sequence;

    internal static void Reset()
    {
        Sprites.Clear();
        TextMeshes.Clear();
        Particles.Clear();
        SpritesDrawn = 0;
        sequence = 0;
    }
}

/// <summary>An unordered list with O(1) removal; index it with a for loop (no enumerator is allocated).</summary>
public sealed class RenderList<T>
    where T : Renderer
{
    private readonly List<T> items = [];

    public int Count => items.Count;

    public T this[int index] => items[index];

    internal void Add(T item)
    {
        if (item.ListIndex >= 0)
        {
            return;
        }

        item.ListIndex = items.Count;
        item.Sequence = RenderLists.NextSequence();
        items.Add(item);
    }

    internal void Remove(T item)
    {
        var i = item.ListIndex;
        if (i < 0 || i >= items.Count || items[i] != item)
        {
            return;
        }

        var last = items[^1];
        items[i] = last;
        last.ListIndex = i;
        items.RemoveAt(items.Count - 1);
        item.ListIndex = -1;
    }

    // The renderers go with their objects at a reset; their places in the list are never read again.
    internal void Clear() => items.Clear();
}
