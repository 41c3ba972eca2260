/*
 * Checks UiCover in two halves: InsetOf, on sprites generated with a known alpha pattern, and Add,
 * Hides and Clear, on plain rectangles. The sprite tests expect an inset counted in texels from
 * each edge, or -1 when no cover is possible. AllOpaque reads the sprite's alpha bytes itself, so
 * the rounded-corner result is judged independently of InsetOf.
 */
using Tazzle.Engine;
using Tazzle.Engine.Desktop;

namespace Tazzle.Desktop.Tests;

/// <summary>
/// The rule that lets the window skip what an opaque image hides: it must never skip a graphic that shows, so a
/// cover is only the part of an image where every filtered sample is fully opaque, and hides only what lies wholly inside.
/// </summary>
[Collection(EngineInThisProcess.Name)]
public sealed class UiCoverTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(7, 8)]
    public void InsetClearsTheTransparentRimAndOneTexelMoreForFiltering(int rim, int expected)
    {
        // With rim 3, alpha is 1 only for x between 3 and 29 and y between 3 and 21; the expected
        // inset is 3 + 1 = 4.
        var sprite = Sprite.Generate("rim", 32, 24, (u, v) =>
        {
            var (x, y) = (u * 32, v * 24);
            var inside = x > rim && x < 32 - rim && y > rim && y < 24 - rim;
            return new Color(1, 1, 1, inside ? 1f : 0f);
        });

        Assert.Equal(expected, UiCover.InsetOf(sprite));
    }

    [Fact]
    public void RoundedCornersAreClearedWithTheFewestTexels()
    {
        const int size = 64, radius = 20;
        var sprite = Sprite.Generate("rounded", size, size, (u, v) =>
        {
            var (x, y) = (u * size, v * size);
            // Clamping gives the nearest point of the inner square from 20 to 44, so only the
            // corners are cut, each about 20 × (1 − 1/√2) ≈ 5.9 texels deep along its diagonal.
            var cx = Math.Clamp(x, radius, size - radius);
            var cy = Math.Clamp(y, radius, size - radius);
            var inside = (x - cx) * (x - cx) + (y - cy) * (y - cy) <= radius * radius;
            return new Color(1, 1, 1, inside ? 1f : 0f);
        });

        var inset = UiCover.InsetOf(sprite);

        // The lower bound of 2 also keeps inset - 2 from going negative, which would make
        // AllOpaque index outside the pixels.
        Assert.InRange(inset, 2, radius);
        Assert.True(AllOpaque(sprite, inset - 1), "the rect inside the inset has a texel that is not opaque");
        Assert.False(AllOpaque(sprite, inset - 2), "a smaller inset would do");
    }

    [Theory]
    [InlineData(0.99f)]
    [InlineData(0.5f)]
    public void OneTranslucentTexelInTheMiddleLeavesNoCover(float alpha)
    {
        // Even 0.99 fails: 0.99 × 255 is about 252, short of the 255 that counts as opaque.
        var sprite = Sprite.Generate("dent", 16, 16, (u, v) => new Color(1, 1, 1, u is > 0.45f and < 0.55f && v is > 0.45f and < 0.55f ? alpha : 1f));

        Assert.Equal(-1, UiCover.InsetOf(sprite));
    }

    [Fact]
    public void OnlyWhatLiesWhollyInsideOneCoverIsHidden()
    {
        var cover = new UiCover();
        var screen = new RectangleF(0, 0, 540, 960);
        Assert.False(cover.Hides(new RectangleF(10, 10, 5, 5)));

        cover.Add(new RectangleF(20, 100, 500, 720));
        cover.Add(new RectangleF(20, 820, 500, 100));
        // A cover without width must hide nothing.
        cover.Add(new RectangleF(0, 0, 0, 960));

        Assert.True(cover.Hides(new RectangleF(30, 120, 480, 680)));
        Assert.True(cover.Hides(new RectangleF(20, 100, 500, 720)));
        Assert.False(cover.Hides(new RectangleF(19.5f, 120, 480, 680)));
        // Spans y 700 to 900, across the seam at 820: the two covers contain it together, but
        // neither does alone.
        Assert.False(cover.Hides(new RectangleF(30, 700, 100, 200)));
        Assert.False(cover.Hides(screen));

        cover.Add(screen);
        Assert.True(cover.Hides(screen));

        cover.Clear();
        Assert.False(cover.Hides(new RectangleF(30, 120, 480, 680)));
    }

    private static bool AllOpaque(Sprite sprite, int inset)
    {
        for (var y = inset; y < sprite.Height - inset; y++)
        {
            for (var x = inset; x < sprite.Width - inset; x++)
            {
                // Four bytes per pixel with alpha last.
                if (sprite.Pixels[(y * sprite.Width + x) * 4 + 3] != 255)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
