using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Tazzle.Engine.Desktop;

/// <summary>
/// Draws the enabled sprites, text meshes and particle systems through the main camera, in the engine's draw order,
/// except that those on one texture go together where nothing between them overlaps them: a ball's number would
/// otherwise switch from the sprites' texture to the font's and back for every ball.
/// </summary>
internal sealed class WorldRenderer(TextureCache textures, FontLibrary fonts, TextureRegion dot)
{
    private const float Deg2Rad = MathF.PI / 180f;

    private readonly List<Renderer> drawn = [];
    private readonly List<Placement> placed = [];
    private readonly BatchOrder batches = new();

    public void Draw(SpriteBatch batch, Camera camera)
    {
        RenderLists.InDrawOrder(drawn);
        var view = new View(camera, Screen.Height / (2f * camera.OrthographicSize));
        placed.Clear();
        batches.Clear();
        foreach (var r in drawn)
        {
            var placement = r switch
            {
                SpriteRenderer s => Place(view, s),
                TextMesh t => Place(view, t),
                ParticleSystem ps => Place(view, ps),
                _ => null,
            };
            if (placement is { } placing)
            {
                batches.Add(placing.Paints, placing.Key);
                placed.Add(placing);
            }
        }

        if (placed.Count == 0)
        {
            return;
        }

        batches.Sort();
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        var order = batches.Order;
        for (var k = 0; k < order.Count; k++)
        {
            var p = placed[order[k]];
            switch (p.Renderer)
            {
                case ParticleSystem ps:
                    DrawParticles(batch, view, ps, p.Region);
                    break;
                case TextMesh t:
                    p.Font!.DrawText(batch, t.Text, p.At, p.Color, p.Rotation, p.Origin, p.Scale);
                    break;
                default:
                    batch.Draw(p.Region.Texture, p.At, p.Region.Bounds, p.Color, p.Rotation, p.Origin, p.Scale, p.Effects, 0);
                    break;
            }
        }

        batch.End();
        placed.Clear();
    }

    private Placement? Place(View view, SpriteRenderer r)
    {
        if (r.Sprite is not { } sprite || r.Color.A <= 0f)
        {
            return null;
        }

        var t = r.Transform;
        var s = t.LossyScale;
        var k = view.PixelsPerUnit / sprite.PixelsPerUnit;
        var scale = new XnaVector2(s.X * k, s.Y * k);
        var flipX = r.FlipX ^ (scale.X < 0);
        var flipY = r.FlipY ^ (scale.Y < 0);
        var effects = (flipX ? SpriteEffects.FlipHorizontally : 0) | (flipY ? SpriteEffects.FlipVertically : 0);

        // The batch mirrors the picture inside its box; mirroring the origin too keeps the pivot in place.
        var ox = sprite.Pivot.X * sprite.Width;
        var oy = (1 - sprite.Pivot.Y) * sprite.Height;
        var origin = new XnaVector2(flipX ? sprite.Width - ox : ox, flipY ? sprite.Height - oy : oy);
        var region = textures.Get(sprite);
        var at = view.ToScreen(t.Position);
        var rotation = -t.EulerAngles.Z * Deg2Rad;
        var size = new XnaVector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var paints = Box(at, rotation, -origin.X * size.X, -origin.Y * size.Y, (sprite.Width - origin.X) * size.X, (sprite.Height - origin.Y) * size.Y);
        return new Placement(r, region.Texture, paints, region, null, at, XnaColors.Premultiplied(r.Color), rotation, origin, size, effects);
    }

    private Placement? Place(View view, TextMesh m)
    {
        if (m.Text.Length == 0 || m.Color.A <= 0f)
        {
            return null;
        }

        var t = m.Transform;
        var s = t.LossyScale;
        var pixelSize = m.CharacterSize * MathF.Abs(s.Y) * view.PixelsPerUnit;
        if (pixelSize < 1f)
        {
            return null;
        }

        var (font, scale) = fonts.Get(pixelSize, m.Bold);
        var aspect = s.Y == 0 ? 1 : MathF.Abs(s.X / s.Y);
        var (origin, ink) = TextOrigin(font, m.Text, m.Anchor);
        var size = new XnaVector2(scale * aspect, scale);
        var at = view.ToScreen(t.Position);
        var rotation = -t.EulerAngles.Z * Deg2Rad;
        var paints = Box(at, rotation, (ink.Left - origin.X) * size.X, (ink.Top - origin.Y) * size.Y, (ink.Right - origin.X) * size.X, (ink.Bottom - origin.Y) * size.Y);
        return new Placement(m, fonts.Glyphs(m.Bold), paints, default, font, at, XnaColors.Premultiplied(m.Color), rotation, origin, size, SpriteEffects.None);
    }

    private Placement? Place(View view, ParticleSystem ps)
    {
        if (ps.ParticleCount == 0)
        {
            return null;
        }

        var texture = ps.Sprite is { } sprite ? textures.Get(sprite) : dot;
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        var unitScale = UnitScale(view, ps);
        var span = Math.Max(texture.Width, texture.Height);
        foreach (ref readonly var p in ps.Particles)
        {
            if (Shown(ps, p, unitScale))
            {
                var at = ParticleAt(view, ps, p);
                var k = ps.SizeOf(p) * unitScale / span;
                left = MathF.Min(left, at.X - texture.Width / 2f * k);
                top = MathF.Min(top, at.Y - texture.Height / 2f * k);
                right = MathF.Max(right, at.X + texture.Width / 2f * k);
                bottom = MathF.Max(bottom, at.Y + texture.Height / 2f * k);
            }
        }

        return left > right
            ? null
            : new Placement(ps, texture.Texture, Grown(left, top, right, bottom), texture, null, default, default, 0, default, default, SpriteEffects.None);
    }

    private static void DrawParticles(SpriteBatch batch, View view, ParticleSystem ps, TextureRegion texture)
    {
        var unitScale = UnitScale(view, ps);
        var origin = new XnaVector2(texture.Width / 2f, texture.Height / 2f);
        var span = Math.Max(texture.Width, texture.Height);
        foreach (ref readonly var p in ps.Particles)
        {
            if (Shown(ps, p, unitScale))
            {
                var k = ps.SizeOf(p) * unitScale / span;
                batch.Draw(texture.Texture, ParticleAt(view, ps, p), texture.Bounds, XnaColors.Premultiplied(ps.ColorOf(p)), 0, origin, k, SpriteEffects.None, 0);
            }
        }
    }

    private static float UnitScale(View view, ParticleSystem ps) => MathF.Abs(ps.Transform.LossyScale.X) * view.PixelsPerUnit;

    private static bool Shown(ParticleSystem ps, in Particle p, float unitScale) => ps.SizeOf(p) * unitScale >= 0.5f && ps.ColorOf(p).A > 0f;

    private static XnaVector2 ParticleAt(View view, ParticleSystem ps, in Particle p) =>
        view.ToScreen(ps.Transform.TransformPoint(new System.Numerics.Vector3(p.Position, 0)));

    /// <summary>
    /// The rect a box of the batch's pixels covers once turned by <paramref name="rotation"/> about <paramref name="at"/>,
    /// the corners given from <paramref name="at"/> before turning, as the batch turns them.
    /// </summary>
    private static RectangleF Box(XnaVector2 at, float rotation, float x0, float y0, float x1, float y1)
    {
        var (sin, cos) = MathF.SinCos(rotation);
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        ReadOnlySpan<float> xs = [x0, x1];
        ReadOnlySpan<float> ys = [y0, y1];
        foreach (var x in xs)
        {
            foreach (var y in ys)
            {
                var px = at.X + x * cos - y * sin;
                var py = at.Y + x * sin + y * cos;
                left = MathF.Min(left, px);
                top = MathF.Min(top, py);
                right = MathF.Max(right, px);
                bottom = MathF.Max(bottom, py);
            }
        }

        return Grown(left, top, right, bottom);
    }

    // A pixel or two past the corners: filtering and rounding never reach further.
    private static RectangleF Grown(float left, float top, float right, float bottom) =>
        new(left - 2, top - 2, right - left + 4, bottom - top + 4);

    /// <summary>
    /// The point of the text (in unscaled font pixels from its top-left) that sits on the anchor, and the box its glyphs
    /// and line box cover in the same pixels.
    /// </summary>
    private static (XnaVector2 Origin, (float Left, float Top, float Right, float Bottom) Covers) TextOrigin(SpriteFontBase font, string text, TextAnchor anchor)
    {
        var h = anchor.Horizontal();
        var v = anchor.Vertical();
        var size = font.MeasureString(text);

        // Asking for the ink makes the glyphs on the font's texture, where they then stay. Asked for here, in the draw
        // order, the glyphs are made in that order and land where they always did, whatever order the batch draws in.
        var ink = font.TextBounds(text, XnaVector2.Zero);
        var x = size.X * h;
        var y = size.Y * (1 - v);

        // Centre on the ink rather than the line box, so digits sit in the middle of a ball.
        if (h == 0.5f)
        {
            x = (ink.X + ink.X2) / 2;
        }

        if (v == 0.5f)
        {
            y = (ink.Y + ink.Y2) / 2;
        }

        return (new XnaVector2(x, y), (MathF.Min(0, ink.X), MathF.Min(0, ink.Y), MathF.Max(size.X, ink.X2), MathF.Max(size.Y, ink.Y2)));
    }

    private readonly record struct Placement(
        Renderer Renderer, object Key, RectangleF Paints, TextureRegion Region, SpriteFontBase? Font, XnaVector2 At, XnaColor Color, float Rotation, XnaVector2 Origin, XnaVector2 Scale, SpriteEffects Effects);

    private readonly struct View(Camera camera, float pixelsPerUnit)
    {
        public float PixelsPerUnit { get; } = pixelsPerUnit;

        /// <summary>World point to the batch's pixels (origin top-left).</summary>
        public XnaVector2 ToScreen(System.Numerics.Vector3 world)
        {
            var p = camera.WorldToScreen(world);
            return new XnaVector2(p.X, Screen.Height - p.Y);
        }
    }
}
