namespace Tazzle.Engine;

/// <summary>
/// An object's components in the order they were added, held in the object itself instead of a list of its own:
/// a ball is eight objects, and every object saves the list's allocation.
/// </summary>
internal struct ComponentList
{
    private Component[]? items;

    public int Count { get; private set; }

    public readonly Component this[int index] => AsSpan()[index];

    public void Add(Component c)
    {
        if (items == null || Count == items.Length)
        {
            // Room for three at first: most objects are a transform with one or two components.
            Array.Resize(ref items, items == null ? 3 : items.Length * 2);
        }

        items[Count++] = c;
    }

    /// <summary>Removes <paramref name="c"/>, keeping the others' order; false when it is not here.</summary>
    public bool Remove(Component c)
    {
        var i = items == null ? -1 : Array.IndexOf(items, c, 0, Count);
        if (items == null || i < 0)
        {
            return false;
        }

        Count--;
        Array.Copy(items, i + 1, items, i, Count - i);
        items[Count] = null!;
        return true;
    }

    public readonly ReadOnlySpan<Component> AsSpan() => items.AsSpan(0, Count);

    public readonly ReadOnlySpan<Component>.Enumerator GetEnumerator() => AsSpan().GetEnumerator();

    public readonly Component[] ToArray() => AsSpan().ToArray();
}
