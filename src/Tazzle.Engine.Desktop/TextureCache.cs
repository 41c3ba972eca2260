using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tazzle.Engine.Desktop;

/// <summary>Where a sprite's pixels are on the GPU: a texture and the rect of them inside it.</summary>
internal readonly record struct TextureRegion(Texture2D Texture, Rectangle Bounds)
{
    public int Width => Bounds.Width;

    public int Height => Bounds.Height;
}

/// <summary>
/// Uploads each sprite instance to the GPU once, premultiplying its alpha on the way. Sprites share a few large
/// textures, packed in rows, so that a batch drawing many of them in turn stays one draw call: every change of
/// texture is another. Each sprite is framed by copies of its edge pixels, so filtering at its border reads what
/// clamping at a texture of its own would. Large sprites keep a texture of their own.
/// </summary>
internal sealed class TextureCache(GraphicsDevice device) : IDisposable
{
    // Small enough that making one, which the first frame waits for, takes a couple of milliseconds.
    private const int PageSize = 1024;
    private const int LargestShared = 512;
    private const int Gutter = 2;

    private readonly Dictionary<Sprite, TextureRegion> regions = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> textures = [];
    private Texture2D? page;
    private int rowX;
    private int rowY;
    private int rowHeight;

    public TextureRegion Get(Sprite sprite)
    {
        if (!regions.TryGetValue(sprite, out var region))
        {
            region = Upload(sprite);
            regions[sprite] = region;
        }

        return region;
    }

    public void Dispose()
    {
        foreach (var t in textures)
        {
            t.Dispose();
        }

        textures.Clear();
        regions.Clear();
        page = null;
    }

    private TextureRegion Upload(Sprite sprite)
    {
        if (sprite.Width > LargestShared || sprite.Height > LargestShared)
        {
            var own = new Texture2D(device, sprite.Width, sprite.Height, false, SurfaceFormat.Color) { Name = sprite.Name };
            own.SetData(Premultiplied(sprite, 0));
            textures.Add(own);
            return new TextureRegion(own, new Rectangle(0, 0, sprite.Width, sprite.Height));
        }

        var w = sprite.Width + 2 * Gutter;
        var h = sprite.Height + 2 * Gutter;
        if (page == null || rowX + w > PageSize)
        {
            rowY += rowHeight;
            rowX = 0;
            rowHeight = 0;
        }

        if (page == null || rowY + h > PageSize)
        {
            page = new Texture2D(device, PageSize, PageSize, false, SurfaceFormat.Color) { Name = $"sprites {textures.Count + 1}" };
            textures.Add(page);
            rowX = rowY = rowHeight = 0;
        }

        page.SetData(0, new Rectangle(rowX, rowY, w, h), Premultiplied(sprite, Gutter), 0, w * h * 4);
        var region = new TextureRegion(page, new Rectangle(rowX + Gutter, rowY + Gutter, sprite.Width, sprite.Height));
        rowX += w;
        rowHeight = Math.Max(rowHeight, h);
        return region;
    }

    /// <summary>The sprite's pixels with alpha premultiplied, framed by <paramref name="gutter"/> copies of its edge pixels.</summary>
    private static byte[] Premultiplied(Sprite sprite, int gutter)
    {
        var src = sprite.Pixels;
        int sw = sprite.Width, sh = sprite.Height;
        int w = sw + 2 * gutter, h = sh + 2 * gutter;
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            var sy = Math.Clamp(y - gutter, 0, sh - 1);
            for (var x = 0; x < w; x++)
            {
                var s = (sy * sw + Math.Clamp(x - gutter, 0, sw - 1)) * 4;
                var d = (y * w + x) * 4;
                var a = src[s + 3];
                px[d] = (byte)((src[s] * a + 127) / 255);
                px[d + 1] = (byte)((src[s + 1] * a + 127) / 255);
                px[d + 2] = (byte)((src[s + 2] * a + 127) / 255);
                px[d + 3] = a;
            }
        }

        return px;
    }
}
