using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Tazzle.Engine.Desktop;

/// <summary>Draws the enabled sprites, text meshes and particle systems through the main camera, in the engine's draw order.</summary>
internal sealed class WorldRenderer(TextureCache textures, FontLibrary fonts, TextureRegion dot)
{
    private const float Deg2Rad = MathF.PI / 180f;

    private readonly List<Renderer> drawn = [];

    public void Draw(SpriteBatch batch, Camera camera)
    {
        RenderLists.InDrawOrder(drawn);
        if (drawn.Count == 0)
        {
            return;
        }

        var view = new View(camera, Screen.Height / (2f * camera.OrthographicSize));
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        foreach (var r in drawn)
        {
            switch (r)
            {
                case SpriteRenderer s:
                    DrawSprite(batch, view, s);
                    break;
                case TextMesh t:
                    DrawText(batch, view, t);
                    break;
                case ParticleSystem p:
                    DrawParticles(batch, view, p);
                    break;
            }
        }

        batch.End();
    }

    private void DrawSprite(SpriteBatch batch, View view, SpriteRenderer r)
    {
        if (r.Sprite is not { } sprite || r.Color.A <= 0f)
        {
            return;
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
        batch.Draw(
            region.Texture,
            view.ToScreen(t.Position),
            region.Bounds,
            XnaColors.Premultiplied(r.Color),
            -t.EulerAngles.Z * Deg2Rad,
            origin,
            new XnaVector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)),
            effects,
            0);
    }

    private void DrawText(SpriteBatch batch, View view, TextMesh m)
    {
        if (m.Text.Length == 0 || m.Color.A <= 0f)
        {
            return;
        }

        var t = m.Transform;
        var s = t.LossyScale;
        var pixelSize = m.CharacterSize * MathF.Abs(s.Y) * view.PixelsPerUnit;
        if (pixelSize < 1f)
        {
            return;
        }

        var (font, scale) = fonts.Get(pixelSize, m.Bold);
        var aspect = s.Y == 0 ? 1 : MathF.Abs(s.X / s.Y);
        var origin = TextOrigin(font, m.Text, m.Anchor);
        font.DrawText(
            batch,
            m.Text,
            view.ToScreen(t.Position),
            XnaColors.Premultiplied(m.Color),
            -t.EulerAngles.Z * Deg2Rad,
            origin,
            new XnaVector2(scale * aspect, scale));
    }

    private void DrawParticles(SpriteBatch batch, View view, ParticleSystem ps)
    {
        if (ps.ParticleCount == 0)
        {
            return;
        }

        var t = ps.Transform;
        var unitScale = MathF.Abs(t.LossyScale.X) * view.PixelsPerUnit;
        var texture = ps.Sprite is { } sprite ? textures.Get(sprite) : dot;
        var origin = new XnaVector2(texture.Width / 2f, texture.Height / 2f);
        var span = Math.Max(texture.Width, texture.Height);
        foreach (ref readonly var p in ps.Particles)
        {
            var size = ps.SizeOf(p) * unitScale;
            var color = ps.ColorOf(p);
            if (size < 0.5f || color.A <= 0f)
            {
                continue;
            }

            var at = view.ToScreen(t.TransformPoint(new System.Numerics.Vector3(p.Position, 0)));
            batch.Draw(texture.Texture, at, texture.Bounds, XnaColors.Premultiplied(color), 0, origin, size / span, SpriteEffects.None, 0);
        }
    }

    /// <summary>The point of the text (in unscaled font pixels from its top-left) that sits on the anchor.</summary>
    private static XnaVector2 TextOrigin(SpriteFontBase font, string text, TextAnchor anchor)
    {
        var h = anchor.Horizontal();
        var v = anchor.Vertical();
        var size = font.MeasureString(text);
        var x = size.X * h;
        var y = size.Y * (1 - v);

        // Centre on the ink rather than the line box, so digits sit in the middle of a ball.
        if (h == 0.5f || v == 0.5f)
        {
            var ink = font.TextBounds(text, XnaVector2.Zero);
            if (h == 0.5f)
            {
                x = (ink.X + ink.X2) / 2;
            }

            if (v == 0.5f)
            {
                y = (ink.Y + ink.Y2) / 2;
            }
        }

        return new XnaVector2(x, y);
    }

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
