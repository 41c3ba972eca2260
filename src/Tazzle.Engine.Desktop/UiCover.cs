namespace Tazzle.Engine.Desktop;

/// <summary>
/// The opaque parts of the images drawn so far, walking a frame's UI from the top down: whatever lies wholly
/// inside one of them is hidden, as an image of full alpha replaces every pixel under its opaque part.
/// </summary>
internal sealed class UiCover
{
    private readonly Dictionary<Sprite, int> insets = new(ReferenceEqualityComparer.Instance);
    private readonly List<RectangleF> covers = [];

    public void Clear() => covers.Clear();

    public void Add(RectangleF opaque)
    {
        if (opaque.Width > 0 && opaque.Height > 0)
        {
            covers.Add(opaque);
        }
    }

    /// <summary>Whether <paramref name="bounds"/> lies wholly inside one opaque part added so far.</summary>
    public bool Hides(RectangleF bounds)
    {
        for (var i = 0; i < covers.Count; i++)
        {
            var c = covers[i];
            if (bounds.X >= c.X && bounds.Y >= c.Y && bounds.Right <= c.Right && bounds.Bottom <= c.Bottom)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Texels to take off every side of the sprite for a rect in which a filtered sample is fully opaque (one more
    /// than the rim of texels that are not), or -1 when no such rect exists. Worked out once per sprite.
    /// </summary>
    public int OpaqueInset(Sprite sprite)
    {
        if (!insets.TryGetValue(sprite, out var inset))
        {
            inset = InsetOf(sprite);
            insets[sprite] = inset;
        }

        return inset;
    }

    /// <summary>The smallest opaque inset by bisection: a rect inside an opaque rect is opaque too.</summary>
    internal static int InsetOf(Sprite sprite)
    {
        int low = 0, high = (Math.Min(sprite.Width, sprite.Height) - 1) / 2;
        if (!OpaqueInside(sprite, high))
        {
            return -1;
        }

        while (low < high)
        {
            var mid = (low + high) / 2;
            if (OpaqueInside(sprite, mid))
            {
                high = mid;
            }
            else
            {
                low = mid + 1;
            }
        }

        // Linear filtering at the rim of the opaque texels still blends in their neighbours.
        return low + 1;
    }

    private static bool OpaqueInside(Sprite sprite, int inset)
    {
        var px = sprite.Pixels;
        for (var y = inset; y < sprite.Height - inset; y++)
        {
            var row = y * sprite.Width * 4;
            for (var x = inset; x < sprite.Width - inset; x++)
            {
                if (px[row + x * 4 + 3] != 255)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
