using System.Collections.Immutable;
using FontStashSharp;

namespace Tazzle.Engine.Desktop;

/// <summary>
/// The shipped DejaVu Sans faces. Glyphs are rasterised at a few fixed sizes and scaled to the size asked
/// for, so tweened or zoomed text does not fill the atlas with one glyph set per fractional size.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private static readonly ImmutableArray<int> Sizes = [10, 14, 18, 24, 32, 40, 48, 64, 80, 96, 128];

    private readonly FontSystem regular = Load("Fonts.DejaVuSans.ttf");
    private readonly FontSystem bold = Load("Fonts.DejaVuSans-Bold.ttf");

    /// <summary>The font to draw <paramref name="pixelSize"/> text with, and the scale to draw it at.</summary>
    public (SpriteFontBase Font, float Scale) Get(float pixelSize, bool isBold)
    {
        var size = Sizes[^1];
        foreach (var s in Sizes)
        {
            if (s >= pixelSize)
            {
                size = s;
                break;
            }
        }

        return ((isBold ? bold : regular).GetFont(size), pixelSize / size);
    }

    /// <summary>What a face's glyphs are drawn from, for batching: all its sizes share its font's textures.</summary>
    public object Glyphs(bool isBold) => isBold ? bold : regular;

    public void Dispose()
    {
        regular.Dispose();
        bold.Dispose();
    }

    private static FontSystem Load(string resource)
    {
        using var stream = typeof(FontLibrary).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"Font resource {resource} is missing from {typeof(FontLibrary).Assembly.GetName().Name}.");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        var system = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true });
        system.AddFont(copy.ToArray());
        return system;
    }
}
