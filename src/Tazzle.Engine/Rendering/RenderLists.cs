namespace Tazzle.Engine;

/// <summary>The enabled world renderers, kept up to date on enable and disable so the host walks them without searching.</summary>
public static class RenderLists
{
    private static readonly List<Entry> Entries = [];
    private static readonly EntryOrder Order = new();
    private static long sequence;

    public static RenderList<SpriteRenderer> Sprites { get; } = new();

    public static RenderList<TextMesh> TextMeshes { get; } = new();

    public static RenderList<ParticleSystem> Particles { get; } = new();

    /// <summary>Sprites the window drew for the frame last shown, text glyphs included; 0 headless.</summary>
    public static int SpritesDrawn { get; set; }

    /// <summary>
    /// Fills <paramref name="into"/> with the enabled world renderers in the order they are drawn: by sorting order, then
    /// by when they were enabled, the renderers of a <see cref="SortingGroup"/> together at the group's place.
    /// </summary>
    public static void InDrawOrder(List<Renderer> into)
    {
        Entries.Clear();
        Add(Sprites);
        Add(TextMeshes);
        Add(Particles);
        Entries.Sort(Order);
        into.Clear();
        foreach (var e in Entries)
        {
            into.Add(e.Renderer);
        }

        Entries.Clear();
    }

    internal static long NextSequence() => ++sequence;

    internal static void Reset()
    {
        Sprites.Clear();
        TextMeshes.Clear();
        Particles.Clear();
        SpritesDrawn = 0;
        sequence = 0;
        Entries.Clear();
    }

    private static void Add<T>(RenderList<T> list)
        where T : Renderer
    {
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            Entries.Add(r.GetComponentInParent<SortingGroup>() is { } g
                ? new Entry(g.SortingOrder, g.Sequence, r.SortingOrder, r.Sequence, r)
                : new Entry(r.SortingOrder, r.Sequence, 0, 0, r));
        }
    }

    /// <summary>A renderer's place: its group's (or its own) order and sequence, then its own inside the group.</summary>
    private readonly record struct Entry(int SortingOrder, long Sequence, int InnerOrder, long InnerSequence, Renderer Renderer);

    private sealed class EntryOrder : IComparer<Entry>
    {
        public int Compare(Entry a, Entry b) =>
            a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder)
            : a.Sequence != b.Sequence ? a.Sequence.CompareTo(b.Sequence)
            : a.InnerOrder != b.InnerOrder ? a.InnerOrder.CompareTo(b.InnerOrder)
            : a.InnerSequence.CompareTo(b.InnerSequence);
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
