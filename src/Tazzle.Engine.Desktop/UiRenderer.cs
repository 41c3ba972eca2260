/*
 * Draws the visible UI graphics in two steps, and Prepare must run before Draw in each frame.
 * Prepare gathers the graphics bottom first, walks them from the top down to find what opaque
 * images hide, and hands the rest to the batch order with their painted rect and what they are
 * drawn from. Draw follows that order and sends each graphic to DrawImage or DrawText. Placement
 * and Layout decide where a graphic goes and whether it draws at all, and both steps use them, so
 * the culling tests the same rects that are later painted.
 */
using System.Runtime.CompilerServices;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Tazzle.Engine.Desktop;

/// <summary>Draws every active canvas's images and texts over the world, canvases bottom first.</summary>
internal sealed class UiRenderer(GraphicsDevice device, TextureCache textures, FontLibrary fonts, TextureRegion white) : IDisposable
{
    /// <summary>Triangles of a full radial fill; a fuller circle keeps the rect's corners close.</summary>
    private const int RadialSegments = 96;

    /// <summary>UI units are reference pixels; a sprite's border pixels are scaled by its pixels-per-unit against this.</summary>
    private const float ReferencePixelsPerUnit = 100f;

    /// <summary>
    /// Bottom first; hidden and paints run parallel to this list, so one index means the same
    /// graphic in all three until Draw clears this one.
    /// </summary>
    private readonly List<Graphic> graphics = [];
    private readonly List<bool> hidden = [];
    private readonly List<RectangleF> paints = [];
    /// <summary>
    /// Indices into graphics of those that are not hidden. Entries are added in step with batches,
    /// so an index from the batch order points into this list, not into graphics.
    /// </summary>
    private readonly List<int> shown = [];
    private readonly BatchOrder batches = new();
    private readonly UiCover cover = new();
    private readonly OutlinedTexts outlined = new(device);
    /// <summary>
    /// Keyed weakly by the text object, so a cached entry does not keep a discarded text alive and
    /// needs no removal.
    /// </summary>
    private readonly ConditionalWeakTable<Text, WrappedText> wrapped = [];
    /// <summary>
    /// Reused by each radial fill, with three vertices per segment. DrawRadial only gets here with
    /// a fill below 1, so it needs at most RadialSegments triangles.
    /// </summary>
    private readonly VertexPositionColorTexture[] fan = new VertexPositionColorTexture[RadialSegments * 3];
    private BasicEffect? fanEffect;

    /// <summary>Whether an opaque image covers the whole screen this frame, so the world under the canvases does not show.</summary>
    public bool WorldHidden { get; private set; }

    /// <summary>
    /// Collects this frame's graphics, bottom first, marks those wholly under an opaque image drawn after them, and
    /// brings the textures of the outlined texts that show up to date. Runs before the frame is drawn, as that switches
    /// render targets, and waits for those textures, so the frame that samples them is not made to wait half-way through.
    /// </summary>
    public void Prepare(SpriteBatch batch)
    {
        graphics.Clear();
        var canvases = Canvas.Active;
        for (var i = 0; i < canvases.Count; i++)
        {
            canvases[i].CollectGraphics(graphics);
        }

        hidden.Clear();
        paints.Clear();
        cover.Clear();
        // Fills both lists to full length first, because the next loop runs backwards and writes
        // by index.
        for (var i = 0; i < graphics.Count; i++)
        {
            hidden.Add(false);
            paints.Add(default);
        }

        // Going from the top down means cover holds only images drawn after graphic i when i is
        // tested; an image below must not hide one above it.
        for (var i = graphics.Count - 1; i >= 0; i--)
        {
            var bounds = Bounds(graphics[i]);
            // A graphic without bounds paints nothing and counts as hidden, so it reaches neither
            // the batch order nor Draw.
            hidden[i] = bounds is not { } b || cover.Hides(b);
            paints[i] = bounds ?? default;
            // A hidden image is not added: it lies wholly inside a cover already listed, so its
            // own opaque part could hide nothing more.
            if (!hidden[i] && graphics[i] is Image image && OpaquePart(image) is { } opaque)
            {
                cover.Add(opaque);
            }
        }

        // One single cover has to contain the whole screen. Two opaque images that each fill half
        // of it leave WorldHidden false, and the world is then just drawn needlessly.
        WorldHidden = cover.Hides(new RectangleF(0, 0, Screen.Width, Screen.Height));
        var redrawn = outlined.Redrawn;
        for (var i = 0; i < graphics.Count; i++)
        {
            if (!hidden[i] && graphics[i] is Text text && Outlined(text) is { } o)
            {
                outlined.Get(batch, o.Text, o.Font, o.RasterSize, o.Lines, o.H, o.Fill, o.Outline);
            }
        }

        // Compared with the value from before the loop, so a frame in which no outlined texture
        // was redrawn skips the wait.
        if (outlined.Redrawn != redrawn)
        {
            GpuWait.Finish();
        }

        shown.Clear();
        batches.Clear();
        for (var i = 0; i < graphics.Count; i++)
        {
            if (!hidden[i])
            {
                shown.Add(i);
                // The key from DrawnFrom must match what DrawImage or DrawText really draws from,
                // or graphics grouped as one texture would still switch textures.
                batches.Add(paints[i], DrawnFrom(graphics[i]));
            }
        }

        batches.Sort();
    }

    /// <summary>Draws the graphics <see cref="Prepare"/> collected, leaving out the hidden ones, a texture's graphics together where none between overlaps them.</summary>
    public void Draw(SpriteBatch batch)
    {
        if (shown.Count > 0)
        {
            Begin(batch);
            var order = batches.Order;
            for (var k = 0; k < order.Count; k++)
            {
                // Three steps of lookup: the order gives an index into shown, which gives the
                // index into graphics.
                switch (graphics[shown[order[k]]])
                {
                    case Image image:
                        DrawImage(batch, image);
                        break;
                    case Text text:
                        DrawText(batch, text);
                        break;
                }
            }

            batch.End();
        }

        // Drops the references to this frame's graphics. With shown empty too, a second Draw
        // without a new Prepare draws nothing.
        graphics.Clear();
        shown.Clear();
        // Runs even when nothing was shown, so the outlined texts see the end of each drawn frame.
        outlined.EndFrame();
    }

    public void Dispose()
    {
        // The effect exists only once a partial radial fill has been drawn. The textures, fonts
        // and white region were passed in and are left to their owner.
        fanEffect?.Dispose();
        outlined.Dispose();
    }

    /// <summary>
    /// Deferred sorting keeps the order of the draw calls, which the batch order relies on, and
    /// AlphaBlend expects premultiplied colours. DrawRadial calls this again to resume, so both
    /// halves of the frame share the same states.
    /// </summary>
    private static void Begin(SpriteBatch batch) =>
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);

    /// <summary>A rect in the batch's pixels (origin top-left).</summary>
    private static RectangleF ToBatch(Rect r) => new(r.X, Screen.Height - r.YMax, r.Width, r.Height);

    /// <summary>Draws <paramref name="source"/>, in the sprite's own pixels, of <paramref name="region"/> over <paramref name="dest"/>.</summary>
    private static void Stretch(SpriteBatch batch, TextureRegion region, XnaRect source, RectangleF dest, XnaColor color)
    {
        // Empty cells are normal here, such as the middle of a sliced sprite shrunk to its
        // corners. The test also keeps the scale below from dividing by zero.
        if (source.Width <= 0 || source.Height <= 0 || dest.Width <= 0 || dest.Height <= 0)
        {
            return;
        }

        // Moves the source from the sprite's own pixels to where the region lies in its texture.
        // The rectangle is a struct, so the caller's copy stays as it was.
        source.Offset(region.Bounds.X, region.Bounds.Y);
        batch.Draw(region.Texture, new XnaVector2(dest.X, dest.Y), source, color, 0, XnaVector2.Zero,
            new XnaVector2(dest.Width / source.Width, dest.Height / source.Height), SpriteEffects.None, 0);
    }

    private static RectangleF FitAspect(RectangleF box, Sprite sprite)
    {
        // Takes the widest size that fits both ways and centres it. A square sprite in a 200 by
        // 100 box gets w = min(200, 100) = 100 and h = 100, and starts 50 in from the left.
        var aspect = (float)sprite.Width / sprite.Height;
        var w = Math.Min(box.Width, box.Height * aspect);
        var h = w / aspect;
        return new RectangleF(box.X + (box.Width - w) / 2, box.Y + (box.Height - h) / 2, w, h);
    }

    /// <summary>Where an image is drawn and with what, or null when it draws nothing.</summary>
    private (TextureRegion Texture, RectangleF Dest, XnaColor Color)? Placement(Image image)
    {
        var rect = image.RectTransform.ScreenRect;
        var color = XnaColors.Premultiplied(image.DrawColor);
        // Tests the converted colour, not the float alpha, so an image whose alpha comes out as 0
        // there is dropped as well.
        if (rect.Width <= 0 || rect.Height <= 0 || color.A == 0)
        {
            return null;
        }

        var sprite = image.Sprite;
        var texture = sprite != null ? textures.Get(sprite) : white;
        var dest = ToBatch(rect);
        if (image.PreserveAspect && sprite != null && image.ImageType != ImageType.Sliced)
        {
            dest = FitAspect(dest, sprite);
        }

        return (texture, dest, color);
    }

    /// <summary>What a graphic is drawn from, for batching: its texture, the font, or the graphic itself when it draws alone.</summary>
    private object DrawnFrom(Graphic graphic)
    {
        switch (graphic)
        {
            // A partial pie ends the batch and draws its own triangles, so it can share with
            // nothing and is its own key. At a fill of 0 or 1 it draws nothing or a plain stretch,
            // and the next case treats it like other images.
            case Image image when image.ImageType == ImageType.Filled && image.FillMethod == FillMethod.Radial360 && image.FillAmount is > 0 and < 1:
                return image;
            case Image image:
                return Placement(image)?.Texture.Texture ?? (object)image;
            // Mirrors the choice in DrawText: an outlined text has its own texture, but while it
            // shows a caret it is drawn from the font's glyphs.
            case Text text when Outlined(text) != null && !(InputField.Focused is { } field && field.TextComponent == text && field.CaretVisible):
                return text;
            case Text text:
                return fonts.Glyphs(text.Bold);
            default:
                return graphic;
        }
    }

    /// <summary>
    /// A sliced image without a sprite or without borders has nothing to slice, and DrawImage then
    /// stretches it whole through its default case.
    /// </summary>
    private static bool IsSliced(Image image) => image.ImageType == ImageType.Sliced && image.Sprite is { } sprite && sprite.Border != default;

    private void DrawImage(SpriteBatch batch, Image image)
    {
        if (Placement(image) is not var (texture, dest, color))
        {
            return;
        }

        var full = new XnaRect(0, 0, texture.Width, texture.Height);
        switch (image.ImageType)
        {
            case ImageType.Sliced when IsSliced(image):
                DrawSliced(batch, texture, image.Sprite!, dest, image.RectTransform.ScreenScale, color);
                break;
            case ImageType.Filled when image.FillMethod == FillMethod.Radial360:
                DrawRadial(batch, texture, dest, image, color);
                break;
            case ImageType.Filled:
                DrawLinearFill(batch, texture, dest, image, color);
                break;
            default:
                Stretch(batch, texture, full, dest, color);
                break;
        }
    }

    /// <summary>The rect an image paints with full alpha, or null when it paints none: only whole images of full alpha, plain or sliced.</summary>
    private RectangleF? OpaquePart(Image image)
    {
        if (image.ImageType == ImageType.Filled || Placement(image) is not var (_, dest, color) || color.A != 255)
        {
            return null;
        }

        if (image.Sprite is not { } sprite)
        {
            // Without a sprite the white region is stretched over the whole rect, so no inset is
            // taken off.
            return dest;
        }

        var inset = cover.OpaqueInset(sprite);
        if (inset < 0)
        {
            return null;
        }

        float kl, kb, kr, kt;
        if (IsSliced(image))
        {
            // The inset must stay inside the corners, which keep their own scale.
            var (l, b, r, t) = SliceSizes(sprite, dest, image.RectTransform.ScreenScale);
            var border = sprite.Border;
            // OpaqueInset gives at least 1 when it is not -1, so a border of 0 on any side returns
            // here and the divisions below never see a zero border.
            if (inset > border.X || inset > border.Y || inset > border.Z || inset > border.W)
            {
                return null;
            }

            (kl, kb, kr, kt) = (l / border.X, b / border.Y, r / border.Z, t / border.W);
        }
        else
        {
            // Drawn pixels per texel on each side; a sprite of 100 by 100 over a dest of 200 by
            // 200 gives 2 all round.
            kl = kr = dest.Width / sprite.Width;
            kb = kt = dest.Height / sprite.Height;
        }

        // The top uses kt and the bottom kb, as the batch's y grows downwards. With an inset of 3,
        // a scale of 2 and a dest of 200 at 0, the part starts at 6 and is 200 - 6 - 6 = 188 wide.
        var x = dest.X + inset * kl;
        var y = dest.Y + inset * kt;
        return new RectangleF(x, y, dest.Right - inset * kr - x, dest.Bottom - inset * kb - y);
    }

    /// <summary>What a graphic may paint, generously for texts (glyphs reach past their line boxes); null when it paints nothing.</summary>
    private RectangleF? Bounds(Graphic graphic)
    {
        switch (graphic)
        {
            case Image image:
                return Placement(image)?.Dest;
            case Text text when Layout(text) is { } layout:
                var widest = 0f;
                foreach (var line in layout.Lines)
                {
                    // Measured in font units and scaled to pixels, as the lines are when drawn.
                    widest = Math.Max(widest, layout.Font.MeasureString(line).X * layout.Scale);
                }

                var box = layout.Box;
                // The caret starts one caret width past the end of the last line and is one wide,
                // so it reaches two caret widths out; the line height allows for glyphs beyond
                // their boxes.
                var margin = layout.LineHeight + layout.CaretWidth * 2;
                // Lines wider than the box stick out according to the alignment. At H = 0.5, a
                // line of 140 in a box of 100 starts 20 before the box and ends 20 after it.
                var left = Math.Min(box.X, box.X + (box.Width - widest) * layout.H);
                var right = Math.Max(box.Right, left + widest);
                var top = Math.Min(box.Y, layout.Top);
                var bottom = Math.Max(box.Bottom, layout.Top + layout.Lines.Count * layout.LineHeight);
                return new RectangleF(left - margin, top - margin, right - left + 2 * margin, bottom - top + 2 * margin);
            default:
                return null;
        }
    }

    private static void DrawSliced(SpriteBatch batch, TextureRegion texture, Sprite sprite, RectangleF dest, System.Numerics.Vector2 screenScale, XnaColor color)
    {
        var border = sprite.Border;
        var (l, b, r, t) = SliceSizes(sprite, dest, screenScale);
        int sl = (int)border.X, sb = (int)border.Y, sr = (int)border.Z, st = (int)border.W;
        // Four cuts per axis make three columns and three rows. The border is held as left,
        // bottom, right, top, while rows run from the top down, so the y cuts start with the top
        // border.
        ReadOnlySpan<int> sx = [0, sl, texture.Width - sr, texture.Width];
        ReadOnlySpan<int> sy = [0, st, texture.Height - sb, texture.Height];
        ReadOnlySpan<float> dx = [dest.X, dest.X + l, dest.Right - r, dest.Right];
        ReadOnlySpan<float> dy = [dest.Y, dest.Y + t, dest.Bottom - b, dest.Bottom];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var source = new XnaRect(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                var to = new RectangleF(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                Stretch(batch, texture, source, to, color);
            }
        }
    }

    /// <summary>The drawn sizes of a sliced sprite's borders (left, bottom, right, top), in the batch's pixels.</summary>
    private static (float L, float B, float R, float T) SliceSizes(Sprite sprite, RectangleF dest, System.Numerics.Vector2 screenScale)
    {
        var border = sprite.Border;
        // A border of 10 pixels at 200 pixels per unit and a screen scale of 2 is drawn 10 * 2 *
        // 100 / 200 = 10 pixels wide.
        var kx = screenScale.X * ReferencePixelsPerUnit / sprite.PixelsPerUnit;
        var ky = screenScale.Y * ReferencePixelsPerUnit / sprite.PixelsPerUnit;
        float l = border.X * kx, b = border.Y * ky, r = border.Z * kx, t = border.W * ky;

        // A rect smaller than its corners shrinks them in proportion rather than overlapping them.
        if (l + r > dest.Width)
        {
            // With l = 30, r = 10 and a width of 20, f is 0.5 and the corners become 15 and 5,
            // which meet exactly and leave no middle. The height is treated the same way on its
            // own.
            var f = dest.Width / (l + r);
            l *= f;
            r *= f;
        }

        if (t + b > dest.Height)
        {
            var f = dest.Height / (t + b);
            t *= f;
            b *= f;
        }

        return (l, b, r, t);
    }

    private static void DrawLinearFill(SpriteBatch batch, TextureRegion texture, RectangleF dest, Image image, XnaColor color)
    {
        var f = image.FillAmount;
        if (f <= 0)
        {
            return;
        }

        int tw = texture.Width, th = texture.Height;
        if (image.FillMethod == FillMethod.Horizontal)
        {
            var w = dest.Width * f;
            // The source is cut in whole texels while the drawn width stays exact, so the bar
            // grows smoothly. At least one texel is kept: 10 texels at 0.04 round to 0, and
            // Stretch would then skip the sliver.
            var sw = Math.Max(1, (int)MathF.Round(tw * f));
            var fromRight = image.FillOrigin == 1;
            Stretch(batch, texture, new XnaRect(fromRight ? tw - sw : 0, 0, sw, th),
                new RectangleF(fromRight ? dest.Right - w : dest.X, dest.Y, w, dest.Height), color);
        }
        else
        {
            var h = dest.Height * f;
            var sh = Math.Max(1, (int)MathF.Round(th * f));
            // Texture rows count from the top, so a fill rising from the bottom takes the last sh
            // rows and a fill from the top the first.
            var fromTop = image.FillOrigin == 1;
            Stretch(batch, texture, new XnaRect(0, fromTop ? 0 : th - sh, tw, sh),
                new RectangleF(dest.X, fromTop ? dest.Y : dest.Bottom - h, dest.Width, h), color);
        }
    }

    /// <summary>A pie from the rect's centre, as a fan of triangles whose outer points run along the rect's edge.</summary>
    private void DrawRadial(SpriteBatch batch, TextureRegion texture, RectangleF dest, Image image, XnaColor color)
    {
        var f = image.FillAmount;
        if (f <= 0)
        {
            return;
        }

        // A full circle is the whole rect, which the open batch can draw without being
        // interrupted.
        if (f >= 1)
        {
            Stretch(batch, texture, new XnaRect(0, 0, texture.Width, texture.Height), dest, color);
            return;
        }

        // Flushes what was drawn so far. The fan goes straight to the device, so graphics still
        // waiting in the batch would otherwise land on top of it.
        batch.End();
        var centre = new XnaVector2(dest.X + dest.Width / 2, dest.Y + dest.Height / 2);

        // Angles counted anticlockwise from the right, as on paper; Edge turns them into screen points.
        var start = (image.FillOrigin & 3) switch
        {
            0 => -90f,
            1 => 0f,
            2 => 90f,
            _ => 180f,
        } * MathF.PI / 180f;
        // Negative is clockwise, since the angles count anticlockwise. A quarter fill from origin
        // 2 starts at 90 degrees, the top, and clockwise ends at 0, the right.
        var sweep = f * MathF.PI * 2 * (image.FillClockwise ? -1 : 1);
        // Segments follow the fill, so their angle stays about the same: 0.25 gives 24, and a tiny
        // fill still gets 1.
        var segments = Math.Max(1, (int)MathF.Ceiling(RadialSegments * f));
        var previous = Edge(dest, centre, start);
        for (var i = 0; i < segments; i++)
        {
            // Each angle is worked out from the start rather than added up, so no error builds,
            // and neighbouring triangles share the very same edge point and leave no gap.
            var next = Edge(dest, centre, start + sweep * (i + 1) / segments);
            fan[i * 3] = Vertex(centre, dest, texture, color);
            fan[i * 3 + 1] = Vertex(previous, dest, texture, color);
            fan[i * 3 + 2] = Vertex(next, dest, texture, color);
            previous = next;
        }

        var effect = fanEffect ??= new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true };
        // Set on every call because the screen size can change. Bottom is the height and top is 0,
        // which matches the batch's pixels with y downwards.
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, Screen.Width, Screen.Height, 0, 0, 1);
        effect.Texture = texture.Texture;
        device.BlendState = BlendState.AlphaBlend;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        device.RasterizerState = RasterizerState.CullNone;
        device.DepthStencilState = DepthStencilState.None;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            // Draws only the first segments triangles; vertices further on in the array may be
            // left from an earlier, fuller pie.
            device.DrawUserPrimitives(PrimitiveType.TriangleList, fan, 0, segments);
        }

        // The callers expect an open batch, and Draw ends it after the last graphic.
        Begin(batch);
    }

    private static XnaVector2 Edge(RectangleF rect, XnaVector2 centre, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);

        // The batch's y grows downwards.
        var d = new XnaVector2(cos, -sin);
        // The distance at which the ray meets a vertical side, and ty the same for a horizontal
        // one; the nearer is the edge. In a 200 by 100 rect at 45 degrees, tx is about 141 and ty
        // about 71, so the point is 50 right of and 50 above the centre.
        var tx = d.X == 0 ? float.MaxValue : rect.Width / 2 / MathF.Abs(d.X);
        var ty = d.Y == 0 ? float.MaxValue : rect.Height / 2 / MathF.Abs(d.Y);
        return centre + d * Math.Min(tx, ty);
    }

    /// <summary>A fan vertex at <paramref name="p"/> in <paramref name="rect"/>, sampling the same place in the region's rect.</summary>
    private static VertexPositionColorTexture Vertex(XnaVector2 p, RectangleF rect, TextureRegion region, XnaColor color)
    {
        var b = region.Bounds;
        // Goes from a share of the rect to texels in the region to a share of the whole texture.
        // Halfway across a region at x 32, 64 wide, in a texture of 256 gives (32 + 32) / 256 =
        // 0.25.
        var u = (b.X + (p.X - rect.X) / rect.Width * b.Width) / region.Texture.Width;
        var v = (b.Y + (p.Y - rect.Y) / rect.Height * b.Height) / region.Texture.Height;
        return new(new Vector3(p.X, p.Y, 0), color, new XnaVector2(u, v));
    }

    /// <summary>How a text is laid out this frame, or null when it draws nothing.</summary>
    private TextLayout? Layout(Text text)
    {
        var rt = text.RectTransform;
        var rect = rt.ScreenRect;
        var color = XnaColors.Premultiplied(text.DrawColor);
        var pixelSize = text.FontSize * rt.ScreenScale.Y;
        var caret = InputField.Focused is { } field && field.TextComponent == text && field.CaretVisible;
        // An empty text still gets a layout while its input field shows a caret, as the caret is
        // placed from it.
        if (pixelSize < 1f || color.A == 0 || (text.Content.Length == 0 && !caret))
        {
            return null;
        }

        var (font, scale) = fonts.Get(pixelSize, text.Bold);
        var caretWidth = Math.Max(1f, pixelSize / 12f);
        // The wrap width is divided by scale because lines are measured in font units. KeepEnd
        // leaves two caret widths free, the gap and the caret itself, so typing stays inside the
        // rect.
        var lines = Lines(text, font, (rect.Width - (text.Overflow == TextOverflow.KeepEnd ? 2f * caretWidth : 0f)) / scale);
        var lineHeight = font.LineHeight * scale;
        var box = ToBatch(rect);
        var h = text.Alignment.Horizontal();
        // A vertical alignment of 1 puts the block at the top of the box and 0 at the bottom. A
        // block taller than the box makes the difference negative and sticks out accordingly.
        var top = box.Y + (box.Height - lines.Count * lineHeight) * (1 - text.Alignment.Vertical());
        return new TextLayout(font, scale, lines, lineHeight, box, h, top, color, caret, caretWidth);
    }

    private void DrawText(SpriteBatch batch, Text text)
    {
        if (Layout(text) is not var (font, scale, lines, lineHeight, box, h, top, color, caret, caretWidth))
        {
            return;
        }

        if (!caret && Outlined(text) is { } o)
        {
            var entry = outlined.Get(batch, text, o.Font, o.RasterSize, o.Lines, o.H, o.Fill, o.Outline);
            // The texture was made with a fill of full alpha, so the text's alpha is applied here.
            // It goes into all four channels because the pixels are premultiplied.
            var a = text.DrawColor.A;
            // The texture has a pad around the text, which is taken off so that the text and not
            // the pad sits at the aligned place.
            var position = new XnaVector2(box.X + (box.Width - entry.Width * scale) * h - entry.Pad * scale, top - entry.Pad * scale);
            batch.Draw(entry.Texture, position, null, new XnaColor(a, a, a, a), 0, XnaVector2.Zero, scale, SpriteEffects.None, 0);
            return;
        }

        var scaleVector = new XnaVector2(scale);
        var end = new XnaVector2(box.X + box.Width * h, top);
        for (var i = 0; i < lines.Count; i++)
        {
            var width = font.MeasureString(lines[i]).X * scale;
            var at = new XnaVector2(box.X + (box.Width - width) * h, top + i * lineHeight);
            font.DrawText(batch, lines[i], at, color, scale: scaleVector);
            // Ends up behind the last line, where the caret goes. Empty content still yields one
            // empty line, so the caret then stands at the aligned place in the box.
            end = new XnaVector2(at.X + width, at.Y);
        }

        if (caret)
        {
            batch.Draw(white.Texture, new XnaVector2(end.X + caretWidth, end.Y), white.Bounds, color, 0, XnaVector2.Zero, new XnaVector2(caretWidth, lineHeight), SpriteEffects.None, 0);
        }
    }

    /// <summary>What an outlined text is drawn from; null for a text without outline or one not drawn at all.</summary>
    private OutlinedText? Outlined(Text text)
    {
        if (text.Outline is not { } o)
        {
            return null;
        }

        var pixelSize = text.FontSize * text.RectTransform.ScreenScale.Y;
        if (pixelSize < 1f || text.DrawColor.A <= 0 || text.Content.Length == 0)
        {
            return null;
        }

        var (font, scale) = fonts.Get(pixelSize, text.Bold);
        var lines = Lines(text, font, text.RectTransform.ScreenRect.Width / scale);
        // Undoes the font's scale to get the size its glyphs are made at: 30 pixels drawn at a
        // scale of 0.75 give 40.
        return new OutlinedText(text, font, (int)MathF.Round(pixelSize / scale), lines, text.Alignment.Horizontal(),
            XnaColors.Premultiplied(text.DrawColor.WithAlpha(1f)), XnaColors.Premultiplied(o));
    }

    /// <summary>The lines to draw in <paramref name="width"/> font units, cached until the text, font or width changes.</summary>
    private List<string> Lines(Text text, SpriteFontBase font, float width)
    {
        // The list returned is the cached one itself. A later call for the same text may clear and
        // refill it, so callers must neither change it nor keep it.
        var state = wrapped.GetOrCreateValue(text);
        // A hit leaves the stored width alone, so small drifts cannot add up: stored at 100, a
        // width of 100.3 reuses the lines and 100.6 breaks them again.
        if (state.Content == text.Content && state.Font == font && MathF.Abs(state.Width - width) < 0.5f)
        {
            return state.Lines;
        }

        state.Content = text.Content;
        state.Font = font;
        state.Width = width;
        state.Lines.Clear();
        if (text.Overflow == TextOverflow.KeepEnd)
        {
            // Such a text is always a single entry, not split at line breaks.
            state.Lines.Add(Text.VisibleEnd(text.Content, width, s => font.MeasureString(s).X));
            return state.Lines;
        }

        // Empty paragraphs stay as empty lines, so two line breaks in a row leave a blank line.
        foreach (var paragraph in text.Content.Split('\n'))
        {
            BreakParagraph(paragraph, font, width, state.Lines);
        }

        return state.Lines;
    }

    private static void BreakParagraph(string paragraph, SpriteFontBase font, float width, List<string> into)
    {
        // A width of zero or less turns wrapping off rather than putting each word on its own
        // line.
        if (width <= 0 || font.MeasureString(paragraph).X <= width)
        {
            into.Add(paragraph);
            return;
        }

        var words = paragraph.Split(' ');
        var line = "";
        foreach (var word in words)
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            // A line is closed only when it already holds something, so a word wider than the
            // width gets its own line uncut. With room for five equal letters, "aa bb cc" becomes
            // "aa bb" and "cc".
            if (line.Length > 0 && font.MeasureString(candidate).X > width)
            {
                into.Add(line);
                line = word;
            }
            else
            {
                line = candidate;
            }
        }

        into.Add(line);
    }

    private sealed class WrappedText
    {
        public string? Content { get; set; }

        public SpriteFontBase? Font { get; set; }

        /// <summary>
        /// Starts at a value unlike a usual width; together with the null Font it makes the first
        /// lookup miss.
        /// </summary>
        public float Width { get; set; } = -1;

        public List<string> Lines { get; } = [];
    }

    /// <summary>
    /// Lines are in the font's own units, which Scale turns into pixels; LineHeight, Box, Top and
    /// CaretWidth are already in the batch's pixels. H is the share of the free width left of a
    /// line.
    /// </summary>
    private readonly record struct TextLayout(
        SpriteFontBase Font, float Scale, List<string> Lines, float LineHeight, RectangleF Box, float H, float Top, XnaColor Color, bool Caret, float CaretWidth);

    private readonly record struct OutlinedText(Text Text, SpriteFontBase Font, int RasterSize, List<string> Lines, float H, XnaColor Fill, XnaColor Outline);
}
