using System.Numerics;

namespace Tazzle.Engine;

/// <summary>
/// RGBA pixels (row 0 at the top, 4 bytes a pixel, straight alpha) with a pivot and pixels-per-unit.
/// Hosts upload a sprite to the GPU once and key the upload by the instance.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] pixels, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"Sprite '{name}': {pixels.Length} bytes do not make {width}x{height} RGBA pixels.");
        }

        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Pivot in [0, 1] of the sprite's size, from the bottom-left.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Size in pixels of the border kept unscaled when drawn sliced (left, bottom, right, top).</summary>
    public Vector4 Border { get; init; }

    /// <summary>Size in world units when drawn at scale 1.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>A sprite of one colour (tinted at draw time, so white serves most uses).</summary>
    public static Sprite Solid(string name, int width = 4, int height = 4, byte r = 255, byte g = 255, byte b = 255, byte a = 255)
    {
        var px = new byte[width * height * 4];
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = a;
        }

        return new Sprite(name, width, height, px, width);
    }

    /// <summary>Builds a sprite by evaluating <paramref name="shade"/> at each pixel centre (u, v in [0, 1], v up).</summary>
    public static Sprite Generate(string name, int width, int height, Func<float, float, Color> shade, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        var px = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var c = shade((x + 0.5f) / width, 1f - (y + 0.5f) / height);
                var i = (y * width + x) * 4;
                px[i] = ToByte(c.R);
                px[i + 1] = ToByte(c.G);
                px[i + 2] = ToByte(c.B);
                px[i + 3] = ToByte(c.A);
            }
        }

        return new Sprite(name, width, height, px, pixelsPerUnit) { Border = border };
    }

    /// <summary>Decodes a PNG (or any format the decoder knows) into a sprite.</summary>
    public static Sprite FromImage(string name, byte[] encoded, float pixelsPerUnit = 100f)
    {
        var image = StbImageSharp.ImageResult.FromMemory(encoded, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        return new Sprite(name, image.Width, image.Height, image.Data, pixelsPerUnit);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
