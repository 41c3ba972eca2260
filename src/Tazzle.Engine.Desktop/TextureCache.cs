/*
 * Maps sprites to GPU textures: the first Get for a sprite uploads it, later ones return the
 * stored texture, and Dispose releases what was stored.
 */
using Microsoft.Xna.Framework.Graphics;

namespace Tazzle.Engine.Desktop;

/// <summary>Uploads each sprite instance to the GPU once, premultiplying its alpha on the way.</summary>
internal sealed class TextureCache(GraphicsDevice device) : IDisposable
{
    private readonly Dictionary<Sprite, Texture2D> textures = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The cache keeps ownership of the texture, so callers must not dispose it.
    /// </summary>
    public Texture2D Get(Sprite sprite)
    {
        if (!textures.TryGetValue(sprite, out var texture))
        {
            texture = Upload(sprite);
            textures[sprite] = texture;
        }

        return texture;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
        {
            t.Dispose();
        }

        textures.Clear();
    }

    private Texture2D Upload(Sprite sprite)
    {
        var src = sprite.Pixels;
        var px = new byte[src.Length];
        // Four bytes a pixel, alpha last. Adding 127 before dividing rounds to nearest: 201 at
        // alpha 128 gives 25855 / 255 = 101, not 100.
        for (var i = 0; i < src.Length; i += 4)
        {
            var a = src[i + 3];
            px[i] = (byte)((src[i] * a + 127) / 255);
            px[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            px[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            px[i + 3] = a;
        }

        var texture = new Texture2D(device, sprite.Width, sprite.Height, false, SurfaceFormat.Color) { Name = sprite.Name };
        texture.SetData(px);
        return texture;
    }
}
