namespace Tazzle.Engine.Desktop;

/// <summary>
/// The order to draw a frame's world renderers or UI graphics in so that those on one texture follow each other, and a
/// batch of sprites stays one draw call: one may go before others due earlier only when it overlaps none of them, so
/// every pixel is still blended in the order given. Each gets a layer one above the highest of the earlier ones it
/// overlaps that are on another texture (the same as theirs when on the same one); they are then drawn layer by layer,
/// a texture's together in the order given.
/// </summary>
internal sealed class BatchOrder
{
    // Overlap is tested on rects grown this much, so rounding at a shared edge never reorders the two.
    private const float Margin = 1f;

    private readonly List<RectangleF> bounds = [];
    private readonly List<int> layers = [];
    private readonly List<int> keyIds = [];
    private readonly List<int> order = [];
    private readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    private readonly Comparer<int> byLayerThenKey;

    public BatchOrder() => byLayerThenKey = Comparer<int>.Create(Compare);

    /// <summary>What was added since <see cref="Clear"/>, by the index it was added with, in the order to draw it.</summary>
    public IReadOnlyList<int> Order => order;

    public void Clear()
    {
        bounds.Clear();
        layers.Clear();
        keyIds.Clear();
        order.Clear();
        ids.Clear();
    }

    /// <summary>Adds the next in the given order: what it may paint, and what it is drawn from (equal keys batch together).</summary>
    public void Add(RectangleF paints, object texture)
    {
        if (!ids.TryGetValue(texture, out var id))
        {
            id = ids.Count;
            ids[texture] = id;
        }

        var layer = 0;
        for (var i = 0; i < bounds.Count; i++)
        {
            if (Overlap(bounds[i], paints))
            {
                layer = Math.Max(layer, keyIds[i] == id ? layers[i] : layers[i] + 1);
            }
        }

        order.Add(bounds.Count);
        bounds.Add(paints);
        layers.Add(layer);
        keyIds.Add(id);
    }

    /// <summary>Sorts <see cref="Order"/>; call once everything is added.</summary>
    public void Sort() => order.Sort(byLayerThenKey);

    private static bool Overlap(RectangleF a, RectangleF b) =>
        a.X < b.Right + Margin && b.X < a.Right + Margin && a.Y < b.Bottom + Margin && b.Y < a.Bottom + Margin;

    private int Compare(int a, int b)
    {
        if (layers[a] != layers[b])
        {
            return layers[a].CompareTo(layers[b]);
        }

        return keyIds[a] != keyIds[b] ? keyIds[a].CompareTo(keyIds[b]) : a.CompareTo(b);
    }
}
