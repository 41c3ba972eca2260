using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tazzle.BareWindow;

/// <summary>
/// The least a MonoGame window does. As the start-up peer it opens at the game's size, clears, draws one sprite,
/// presents, says so on standard output and closes. As the pacing peer it runs for a number of seconds as the game's
/// window runs (60 frames a second on a fixed step, synchronised with the display, not slowed down without the focus)
/// and draws a given number of sprites a frame in one batch from one texture, as the game's art is drawn: a background
/// stretched over the whole window from a narrow strip, a quarter of the rest balls drawn at half the size of their
/// picture, the others glyphs drawn from a sheet of them at their own size, all blended. It then prints its frames, the
/// frames presented more than 20 ms after the one before, and the median time from the start of drawing to the end of
/// the present, counted as the game counts them.
/// </summary>
internal sealed class BareWindowGame : Game
{
    public const string ShownLine = "frame shown";

    private const int Width = 540;
    private const int Height = 960;
    private const int SheetPixels = 512;
    private const int BallPixels = 64;
    private const int GlyphWidth = 18;
    private const int GlyphHeight = 24;

    // Where the pictures are on the sheet: the background strip, the ball, and the glyphs in rows below them.
    private static readonly Rectangle Strip = new(0, 0, 4, 128);
    private static readonly Rectangle Ball = new(8, 0, 2 * BallPixels, 2 * BallPixels);
    private const int GlyphsTop = 2 * BallPixels + 8;
    private static readonly TimeSpan LateAfter = TimeSpan.FromMilliseconds(20);

    private readonly double? seconds;
    private readonly int sprites;
    private readonly List<double> drawMicros = [];
    private SpriteBatch? batch;
    private Texture2D? dot;
    private Texture2D? sheet;
    private bool shown;
    private long drawStart;
    private long lastDrawn;
    private int framesLate;
    private double elapsed;

    public BareWindowGame()
    {
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Width,
            PreferredBackBufferHeight = Height,
            SynchronizeWithVerticalRetrace = true,
        };
        Window.Title = "bare window";
    }

    public BareWindowGame(double seconds, int sprites)
        : this()
    {
        this.seconds = seconds;
        this.sprites = Math.Max(1, sprites);
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);
        InactiveSleepTime = TimeSpan.Zero;
    }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        dot = new Texture2D(GraphicsDevice, 1, 1);
        dot.SetData([Color.White]);
        sheet = Sheet();
    }

    protected override void Update(GameTime gameTime)
    {
        elapsed += gameTime.ElapsedGameTime.TotalSeconds;
        if (elapsed >= seconds)
        {
            Exit();
        }

        base.Update(gameTime);
    }

    protected override bool BeginDraw()
    {
        drawStart = Stopwatch.GetTimestamp();
        return base.BeginDraw();
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        if (seconds == null)
        {
            batch!.Begin();
            batch.Draw(dot, new Rectangle(20, 20, 100, 100), Color.Gold);
            batch.End();
        }
        else
        {
            DrawSprites(elapsed);
        }

        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        var now = Stopwatch.GetTimestamp();
        if (seconds == null)
        {
            if (!shown)
            {
                shown = true;
                Console.WriteLine(ShownLine);
                Exit();
            }

            return;
        }

        if (lastDrawn != 0 && Stopwatch.GetElapsedTime(lastDrawn, now) > LateAfter)
        {
            framesLate++;
        }

        lastDrawn = now;
        drawMicros.Add(Stopwatch.GetElapsedTime(drawStart, now).TotalMicroseconds);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (seconds != null)
        {
            drawMicros.Sort();
            var median = drawMicros.Count > 0 ? drawMicros[drawMicros.Count / 2] : 0;
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{{\"framesShown\":{drawMicros.Count},\"framesLate\":{framesLate},\"drawUsMedian\":{median:F1},\"sprites\":{sprites}}}"));
        }

        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        dot?.Dispose();
        sheet?.Dispose();
        batch?.Dispose();
        base.UnloadContent();
    }

    /// <summary>The background, then the balls and glyphs drifting a little each frame so nothing is drawn twice alike.</summary>
    private void DrawSprites(double time)
    {
        batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend);
        batch.Draw(sheet, new Rectangle(0, 0, Width, Height), Strip, Color.White);
        var balls = (sprites - 1) / 4;
        var glyphsPerRow = SheetPixels / GlyphWidth;
        var drift = (float)Math.Sin(time) * 8f;
        for (var i = 1; i < sprites; i++)
        {
            if (i <= balls)
            {
                var at = new Vector2((i * 97 % (Width - BallPixels)) + drift, i * 61 % (Height - BallPixels));
                batch.Draw(sheet, at, Ball, Color.White, 0, Vector2.Zero, 0.5f, SpriteEffects.None, 0);
            }
            else
            {
                var cell = i % (glyphsPerRow * 8);
                var glyph = new Rectangle(cell % glyphsPerRow * GlyphWidth, GlyphsTop + cell / glyphsPerRow * GlyphHeight, GlyphWidth, GlyphHeight);
                var at = new Vector2((i * 37 % (Width - GlyphWidth)) + drift, i * 53 % (Height - GlyphHeight));
                batch.Draw(sheet, at, glyph, Color.White);
            }
        }

        batch.End();
    }

    /// <summary>The one texture: a blue strip, a shaded disc, and rows of glyph-like marks, alpha premultiplied.</summary>
    private Texture2D Sheet()
    {
        var data = new Color[SheetPixels * SheetPixels];
        for (var y = 0; y < Strip.Height; y++)
        {
            for (var x = 0; x < Strip.Width; x++)
            {
                data[y * SheetPixels + x] = new Color(30, 60 + y / 2, 140 + y / 2);
            }
        }

        var r = Ball.Width / 2f;
        for (var y = 0; y < Ball.Height; y++)
        {
            for (var x = 0; x < Ball.Width; x++)
            {
                var dx = x + 0.5f - r;
                var dy = y + 0.5f - r;
                var a = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                var shade = 0.6f + 0.4f * (1 - (dx + dy) / (2 * r));
                data[(Ball.Y + y) * SheetPixels + Ball.X + x] = new Color(a * shade, a * 0.5f * shade, a * 0.25f * shade, a);
            }
        }

        for (var y = GlyphsTop; y < SheetPixels; y++)
        {
            for (var x = 0; x < SheetPixels; x++)
            {
                // Strokes of a few pixels, different in every cell, so glyphs are mostly clear with solid marks.
                var gx = x % GlyphWidth;
                var gy = (y - GlyphsTop) % GlyphHeight;
                var seed = x / GlyphWidth * 7 + (y - GlyphsTop) / GlyphHeight * 13;
                var ink = (gx > 3 && gx < 7) || (gy > 8 + seed % 6 && gy < 12 + seed % 6) ? 1f : 0f;
                data[y * SheetPixels + x] = new Color(ink, ink, ink, ink);
            }
        }

        var texture = new Texture2D(GraphicsDevice, SheetPixels, SheetPixels);
        texture.SetData(data);
        return texture;
    }
}
