using System.Collections.Immutable;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Tazzle.Engine.Desktop;

/// <summary>
/// Outlined texts drawn into a texture of their own, at the font's raster size, whenever their lines, font
/// or colours change, and then drawn as one sprite a frame: the outline costs eight more copies of every
/// glyph only on the frame a text changes. Alpha and scale are applied when the texture is drawn, so fades
/// and scale tweens do not redraw it. Textures of texts not drawn for a while are let go.
/// </summary>
internal sealed class OutlinedTexts(GraphicsDevice device) : IDisposable
{
    private const int UnusedFrames = 120;

    /// <summary>Directions of the copies drawn under a text to outline it.</summary>
    private static readonly ImmutableArray<(float X, float Y)> Offsets = [(-1, 0), (1, 0), (0, -1), (0, 1), (-0.7f, -0.7f), (0.7f, -0.7f), (-0.7f, 0.7f), (0.7f, 0.7f)];

    private readonly Dictionary<Text, Entry> entries = [];
    private readonly List<Text> stale = [];
    private int frame;

    /// <summary>Textures redrawn so far, counting up.</summary>
    public long Redrawn { get; private set; }

    /// <summary>Outline width in font units at raster size <paramref name="rasterSize"/>.</summary>
    public static float OutlineWidth(float rasterSize) => Math.Max(1f, rasterSize / 24f);

    /// <summary>
    /// The text's texture, redrawn into when stale (this switches render targets, so it runs before the
    /// frame is drawn), and the outline width it was drawn with.
    /// </summary>
    public Entry Get(SpriteBatch batch, Text text, SpriteFontBase font, int rasterSize, List<string> lines, float h, XnaColor fill, XnaColor outline)
    {
        if (!entries.TryGetValue(text, out var entry))
        {
            entry = new Entry();
            entries[text] = entry;
        }

        entry.UsedAt = frame;
        if (!entry.Matches(font, lines, fill, outline))
        {
            entry.Redraw(device, batch, font, rasterSize, lines, h, fill, outline);
            Redrawn++;
        }

        return entry;
    }

    /// <summary>Ends a frame: textures of texts not drawn lately are released.</summary>
    public void EndFrame()
    {
        frame++;
        foreach (var (text, entry) in entries)
        {
            if (frame - entry.UsedAt > UnusedFrames)
            {
                stale.Add(text);
            }
        }

        foreach (var text in stale)
        {
            entries[text].Dispose();
            entries.Remove(text);
        }

        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            entry.Dispose();
        }

        entries.Clear();
    }

    internal sealed class Entry : IDisposable
    {
        private readonly List<string> lines = [];
        private SpriteFontBase? font;
        private XnaColor fill;
        private XnaColor outline;

        public RenderTarget2D? Texture { get; private set; }

        public int UsedAt { get; set; }

        /// <summary>Width of the widest line, in font units.</summary>
        public float Width { get; private set; }

        public float Pad { get; private set; }

        public bool Matches(SpriteFontBase f, List<string> l, XnaColor fc, XnaColor oc)
        {
            if (Texture == null || f != font || fc != fill || oc != outline || l.Count != lines.Count)
            {
                return false;
            }

            for (var i = 0; i < l.Count; i++)
            {
                if (!string.Equals(l[i], lines[i], StringComparison.Ordinal))
                {
                    return false;
                }
            }

            return true;
        }

        public void Redraw(GraphicsDevice device, SpriteBatch batch, SpriteFontBase f, int rasterSize, List<string> l, float h, XnaColor fc, XnaColor oc)
        {
            font = f;
            fill = fc;
            outline = oc;
            lines.Clear();
            lines.AddRange(l);
            Pad = OutlineWidth(rasterSize);
            Width = 0;
            foreach (var line in lines)
            {
                Width = Math.Max(Width, f.MeasureString(line).X);
            }

            var w = Math.Max(1, (int)MathF.Ceiling(Width + 2 * Pad));
            var height = Math.Max(1, (int)MathF.Ceiling(lines.Count * f.LineHeight + 2 * Pad));
            if (Texture == null || Texture.Width != w || Texture.Height != height)
            {
                Texture?.Dispose();
                Texture = new RenderTarget2D(device, w, height, false, SurfaceFormat.Color, DepthFormat.None);
            }

            device.SetRenderTarget(Texture);
            device.Clear(XnaColor.Transparent);
            batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
            for (var i = 0; i < lines.Count; i++)
            {
                var at = new XnaVector2(Pad + (Width - f.MeasureString(lines[i]).X) * h, Pad + i * f.LineHeight);
                foreach (var (ox, oy) in Offsets)
                {
                    f.DrawText(batch, lines[i], at + new XnaVector2(ox * Pad, oy * Pad), oc);
                }

                f.DrawText(batch, lines[i], at, fc);
            }

            batch.End();
            device.SetRenderTarget(null);
        }

        public void Dispose()
        {
            Texture?.Dispose();
            Texture = null;
        }
    }
}
