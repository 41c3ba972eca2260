using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tazzle.BareWindow;

/// <summary>
/// The least a MonoGame window does. As the start-up peer it opens at the game's size, clears, draws one sprite,
/// presents, says so on standard output and closes. As the pacing peer it runs for a number of seconds as the game's
/// window runs (60 frames a second on a fixed step, synchronised with the display, not slowed down without the focus)
/// and draws a given number of sprites a frame in one batch: a background over the whole window, a quarter of the rest
/// ball-sized and the others glyph-sized, all blended. It then prints its frames, the frames presented more than 20 ms
/// after the one before, and the median time from the start of drawing to the end of the present, counted as the game
/// counts them.
/// </summary>
internal sealed class BareWindowGame : Game
{
    public const string ShownLine = "frame shown";

    private const int Width = 540;
    private const int Height = 960;
    private const int BallPixels = 64;
    private const int GlyphPixels = 18;
    private static readonly TimeSpan LateAfter = TimeSpan.FromMilliseconds(20);

    private readonly double? seconds;
    private readonly int sprites;
    private readonly List<double> drawMicros = [];
    private SpriteBatch? batch;
    private Texture2D? dot;
    private Texture2D? disc;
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
        disc = Disc(BallPixels);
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
        disc?.Dispose();
        batch?.Dispose();
        base.UnloadContent();
    }

    /// <summary>The background, then the balls and glyphs drifting a little each frame so nothing is drawn twice alike.</summary>
    private void DrawSprites(double time)
    {
        batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend);
        batch.Draw(dot, new Rectangle(0, 0, Width, Height), new Color(40, 90, 160));
        var balls = (sprites - 1) / 4;
        var drift = (float)Math.Sin(time) * 8f;
        for (var i = 1; i < sprites; i++)
        {
            var ball = i <= balls;
            var size = ball ? BallPixels : GlyphPixels;
            var x = (i * 97 % (Width - size)) + drift;
            var y = i * 61 % (Height - size);
            batch.Draw(
                ball ? disc : dot,
                new Rectangle((int)x, y, size, ball ? size : size + 6),
                ball ? new Color(230, 120, 60) : new Color(255, 255, 255, 220));
        }

        batch.End();
    }

    private Texture2D Disc(int pixels)
    {
        var data = new Color[pixels * pixels];
        var r = pixels / 2f;
        for (var y = 0; y < pixels; y++)
        {
            for (var x = 0; x < pixels; x++)
            {
                var dx = x + 0.5f - r;
                var dy = y + 0.5f - r;
                var a = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                data[y * pixels + x] = new Color(a, a, a, a);
            }
        }

        var texture = new Texture2D(GraphicsDevice, pixels, pixels);
        texture.SetData(data);
        return texture;
    }
}
