using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Tazzle.Engine.Desktop;

/// <summary>
/// The window: feeds mouse, keys and typed text to the engine, steps it once per frame drawn and draws
/// the world and then the UI canvases. Records each step's time and allocations for reports. The window starts
/// at the size asked for, made smaller in the same shape if the display's usable area cannot hold it; it can be
/// resized at will, and F11 switches it to full screen and back. Every change of size goes to the feed, which sets
/// the engine's screen, before the next step. A feed that decides the window (a replay) has each frame shown in the
/// window it asks for instead, and the player's resizes and F11 are not taken.
/// </summary>
public sealed class DesktopHost : Game
{
    /// <summary>Longest step handed to the engine, so a stall does not become one huge frame.</summary>
    public const float MaxStepSeconds = 0.1f;

    /// <summary>A frame that follows the one before by more than this came late (a 60 Hz frame is 16.7 ms).</summary>
    public static readonly TimeSpan LateAfter = TimeSpan.FromMilliseconds(20);

    private readonly GraphicsDeviceManager graphics;

    // MonoGame's pause between frames while the window lacks the focus.
    private readonly TimeSpan inactiveSleep;

    // Given by Run before MonoGame calls anything below; the options are waited for as it initialises.
    private Task<DesktopHostOptions> optionsComing = null!;
    private (int Width, int Height) size;
    private DesktopHostOptions options = null!;
    private List<double> frameMicros = [];
    private List<long> frameBytes = [];
    private List<double> drawMicros = [];
    private InputFeeder input = new(null);
    private MouseEvents? mouseEvents;

    // Opened on workers while the graphics device is made, the first thing a run does: a window made and then let go
    // opens no sound device.
    private Task<(IAudioBackend Backend, string? Silence)> audioOpening = null!;
    private Task<FontLibrary> fontsLoading = null!;
    private SpriteBatch? batch;
    private TextureCache? textures;
    private FontLibrary? fonts;
    private WorldRenderer? world;
    private UiRenderer? ui;
    private IAudioBackend? audio;
    private double seconds;
    private bool finishing;
    private bool screenshotTaken;
    private long lastDrawn;
    private long drawStart;
    private bool applyingChanges;
    private bool fullScreenKeyHeld;
    private bool fullScreenAsked;
    private (int Width, int Height) windowed;
    private (int Width, int Height) shown;
    private bool stepUndrawn;
    private double passedOver;
    private bool shownFullScreen;
    private WindowShape? asked;
    private (int Frame, int Width, int Height)? drawnAhead;

    /// <summary>
    /// Opens SDL and makes the window, still hidden; it shows at its size once <see cref="Run(int, int, Task{DesktopHostOptions})"/>
    /// gives it, so the caller can work its options out while this runs.
    /// </summary>
    public DesktopHost()
    {
        graphics = new GraphicsDeviceManager(this) { SynchronizeWithVerticalRetrace = true };
        Window.AllowUserResizing = true;
        IsMouseVisible = true;
        // The first frame is drawn as soon as the window is open, neither waiting for a step's time to come nor catching up
        // the start in steps; the fixed step follows from the second frame on.
        IsFixedTimeStep = false;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);
        inactiveSleep = InactiveSleepTime;
    }

    /// <summary>Frames stepped so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Microseconds each EngineLoop.Step took, one entry a frame.</summary>
    public IReadOnlyList<double> FrameMicros => frameMicros;

    /// <summary>Bytes allocated on the main thread during each step, one entry a frame.</summary>
    public IReadOnlyList<long> FrameBytes => frameBytes;

    /// <summary>Frames drawn more than <see cref="LateAfter"/> after the frame before them.</summary>
    public int FramesLate { get; private set; }

    /// <summary>Frames drawn and presented.</summary>
    public int FramesShown { get; private set; }

    /// <summary>Microseconds from the start of each frame's drawing to the end of its present, one entry a frame shown.</summary>
    public IReadOnlyList<double> DrawMicros => drawMicros;

    /// <summary>The window's size when not full screen: the one to start with next time.</summary>
    public (int Width, int Height) WindowedSize => graphics.IsFullScreen ? windowed : (Window.ClientBounds.Width, Window.ClientBounds.Height);

    /// <summary>
    /// Runs the window at <paramref name="width"/> × <paramref name="height"/> until it closes. The graphics device is
    /// made at once, while the caller is still working out the rest of <paramref name="options"/>; the run waits for
    /// them once the device is there, before anything else.
    /// </summary>
    public void Run(int width, int height, Task<DesktopHostOptions> options)
    {
        audioOpening = Task.Run(MonoGameAudioBackend.CreateOrSilent);
        fontsLoading = Task.Run(() => new FontLibrary());
        optionsComing = options;
        size = (width, height);
        graphics.PreferredBackBufferWidth = width;
        graphics.PreferredBackBufferHeight = height;
        Run();
    }

    protected override void Initialize()
    {
        options = optionsComing.GetAwaiter().GetResult();
        var expected = Math.Clamp(options.Frames ?? options.ScreenshotAfterFrames ?? 3600, 1, 1 << 20);
        frameMicros = new List<double>(expected);
        frameBytes = new List<long>(expected);
        drawMicros = new List<double>(expected);
        Window.Title = options.Title;
        Window.TextInput += (_, e) => input.Typed(e.Character);
        Window.KeyDown += (_, e) => OnKeyDown(e.Key);
        Window.KeyUp += (_, e) => fullScreenKeyHeld &= e.Key != Keys.F11;
        mouseEvents = MouseEvents.Start();
        input = new InputFeeder(mouseEvents);
        Window.ClientSizeChanged += (_, _) => OnResize();
        (audio, var silence) = audioOpening.GetAwaiter().GetResult();

        // Said here: the device may answer before the run's logs are open.
        if (silence != null)
        {
            Log.Info(silence);
        }

        base.Initialize();
        RefuseWindowsThatDoNotFit();
        FitToDisplay();
        SyncScreen();
    }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        textures = new TextureCache(GraphicsDevice);
        fonts = fontsLoading.GetAwaiter().GetResult();
        world = new WorldRenderer(textures, fonts, textures.Get(ParticleDot()));
        ui = new UiRenderer(GraphicsDevice, textures, fonts, textures.Get(Sprite.Solid("white", 1, 1)));
        options.Starting?.Invoke();

        // After the start: a game's boot resets the engine, its audio backend with it.
        Audio.Backend = audio!;
    }

    protected override void Update(GameTime gameTime)
    {
        if (finishing)
        {
            return;
        }

        // A slow frame is caught up with several updates before one draw. The engine steps once a frame drawn, so every
        // step is presented, as every headless step is and a replay's frames are as its recording's were; the time
        // passed over goes into the next step.
        if (stepUndrawn)
        {
            passedOver += gameTime.ElapsedGameTime.TotalSeconds;
            return;
        }

        SyncScreen();

        // A game that runs in the background is not slowed down while another window has the focus.
        InactiveSleepTime = Application.RunInBackground ? TimeSpan.Zero : inactiveSleep;
        if (Application.TargetFrameRate > 0)
        {
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / Application.TargetFrameRate);
        }

        // A feed that decides the window (a replay) switches full screen itself.
        if (fullScreenAsked)
        {
            fullScreenAsked = false;
            if (options.Feed.Window == null)
            {
                ToggleFullScreen();
            }
        }

        var events = input.Take(Mouse.GetState(Window), shown.Width, shown.Height);
        var dt = options.Feed.Next((float)Math.Min(gameTime.ElapsedGameTime.TotalSeconds + passedOver, MaxStepSeconds), events);
        passedOver = 0;
        input.Clear();
        if (options.Feed.Window is { } window && window != asked)
        {
            asked = window;
            Show(window);
        }

        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        EngineLoop.Step(dt);
        stepUndrawn = true;
        var elapsed = Stopwatch.GetElapsedTime(start);
        frameBytes.Add(GC.GetAllocatedBytesForCurrentThread() - bytesBefore);
        frameMicros.Add(elapsed.TotalMicroseconds);

        Frames++;
        seconds += dt;
        finishing = Application.QuitRequested
            || Frames >= options.ScreenshotAfterFrames
            || Frames >= options.Frames
            || seconds >= options.Seconds
            || options.Feed.Ended;
        // The framework runs the first update before it shows the window.
        if (Frames == 1)
        {
            DrawFirstFrameAhead();
        }

        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var pp = GraphicsDevice.PresentationParameters;
        if (drawnAhead != (Frames, pp.BackBufferWidth, pp.BackBufferHeight))
        {
            ui!.Prepare(batch!);
            DrawFrame();
        }

        drawnAhead = null;
        if (finishing && options.ScreenshotPath != null && !screenshotTaken)
        {
            screenshotTaken = true;
            SaveBackBuffer(options.ScreenshotPath);
        }

        // The device counts from one present to the next, so this frame's outlined texts drawn anew count too.
        RenderLists.SpritesDrawn = (int)GraphicsDevice.Metrics.SpriteCount;
        base.Draw(gameTime);
        if (finishing)
        {
            Exit();
        }
    }

    /// <summary>
    /// A scene asked for is built and shown at once, as the first one is: the scene on its way out is not drawn
    /// again, and the step that builds the new one does not wait for its time.
    /// </summary>
    protected override bool BeginDraw()
    {
        // Every tick ends here after its updates, drawn or not.
        stepUndrawn = false;
        if (Scenes.LoadPending && !finishing)
        {
            IsFixedTimeStep = false;
            return false;
        }

        drawStart = Stopwatch.GetTimestamp();
        return base.BeginDraw();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        IsFixedTimeStep = true;

        // Counted from one present to the next: a renderer may rasterise in the draw calls or in the present.
        var now = Stopwatch.GetTimestamp();
        if (lastDrawn != 0 && Stopwatch.GetElapsedTime(lastDrawn, now) > LateAfter)
        {
            FramesLate++;
        }

        lastDrawn = now;
        FramesShown++;
        drawMicros.Add(Stopwatch.GetElapsedTime(drawStart, now).TotalMicroseconds);
        Application.NotifyFrameShown();
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (options.ScreenshotPath != null && !screenshotTaken)
        {
            Log.Info($"No screenshot written: the window closed before the run's last frame ({options.ScreenshotPath}).");
        }

        Application.NotifyQuitting();
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        textures?.Dispose();
        fonts?.Dispose();
        batch?.Dispose();
        ui?.Dispose();
        (audio as IDisposable)?.Dispose();
        mouseEvents?.Dispose();
        base.UnloadContent();
    }

    private static Sprite ParticleDot() => Sprite.Generate("particle-dot", 32, 32, (u, v) =>
    {
        var d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2f;
        return new Color(1, 1, 1, Math.Clamp((1f - d) * 3f, 0f, 1f));
    });

    /// <summary>
    /// The first step runs before the window shows, and its frame is drawn then, twice. The first time makes what the
    /// frame needs on the device (textures, glyphs, shaders), which takes longer than a frame, and presents it to the
    /// hidden window: until its first present a driver may keep its buffers at the size the window was made at
    /// (800 × 480), and the present makes it take the window's size. The second is left in the back buffer, and the
    /// first tick presents it as soon as the window is up, unless the window came up at another size. So the window
    /// never shows an empty or part-drawn frame.
    /// </summary>
    private void DrawFirstFrameAhead()
    {
        ui!.Prepare(batch!);
        DrawFrame();
        GraphicsDevice.Present();
        ui.Prepare(batch!);
        DrawFrame();
        var pp = GraphicsDevice.PresentationParameters;
        drawnAhead = (Frames, pp.BackBufferWidth, pp.BackBufferHeight);
    }

    private void DrawFrame()
    {
        var camera = Camera.Main;
        GraphicsDevice.Clear(camera != null ? XnaColors.Opaque(camera.BackgroundColor) : Microsoft.Xna.Framework.Color.Black);
        if (camera != null && !ui!.WorldHidden)
        {
            world!.Draw(batch!, camera);
        }

        ui!.Draw(batch!);
    }

    /// <summary>
    /// Writes the frame as it is about to be presented, read back from the back buffer, so the picture is what the
    /// window shows: a buffer the driver made smaller than the window leaves the rest of the picture black.
    /// </summary>
    private void SaveBackBuffer(string path)
    {
        var pp = GraphicsDevice.PresentationParameters;
        var pixels = new Microsoft.Xna.Framework.Color[pp.BackBufferWidth * pp.BackBufferHeight];
        GraphicsDevice.GetBackBufferData(pixels);

        // The window shows no alpha: what the frame left in the buffer's alpha channel is not part of the picture.
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i].A = 255;
        }

        using var picture = new Texture2D(GraphicsDevice, pp.BackBufferWidth, pp.BackBufferHeight, false, SurfaceFormat.Color);
        picture.SetData(pixels);
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            using var file = File.Create(path);
            picture.SaveAsPng(file, picture.Width, picture.Height);
            Log.Info($"Screenshot written to {path} ({picture.Width}x{picture.Height}).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Cannot write the screenshot {path}: {e.Message}", e);
        }
    }

    /// <summary>F11 switches full screen once per press (the key repeats while held); every key also goes to the engine.</summary>
    private void OnKeyDown(Keys key)
    {
        if (key == Keys.F11 && !fullScreenKeyHeld)
        {
            fullScreenKeyHeld = true;
            fullScreenAsked = true;
        }

        input.KeyDown(key);
    }

    /// <summary>Shrinks the window, keeping its shape, until it and its frame fit the display's usable area, and centres it there.</summary>
    private void FitToDisplay()
    {
        var (room, frame) = Room();
        var (w, h) = DisplayArea.Fit(size.Width, size.Height, room.Width - frame.Width, room.Height - frame.Height);
        if ((w, h) == size)
        {
            return;
        }

        Log.Info($"Window {w}x{h}: {size.Width}x{size.Height} does not fit the display's usable {room.Width}x{room.Height}.");
        SizeAndCentre(w, h);
    }

    /// <summary>
    /// Refuses a display on which a window the feed will ask for does not fit as it is: the picture would not be
    /// the one that window showed.
    /// </summary>
    private void RefuseWindowsThatDoNotFit()
    {
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var (room, frame) = Room();
        var (roomWidth, roomHeight) = (room.Width - frame.Width, room.Height - frame.Height);
        foreach (var (at, window) in options.Windows)
        {
            if (!FillsDisplay(window) && (window.Width > roomWidth || window.Height > roomHeight))
            {
                throw new DisplayTooSmallException(
                    $"the display is too small for the window of frame {at}, {window}: the display is {mode.Width}x{mode.Height}, " +
                    $"and a window on it holds at most {roomWidth}x{roomHeight}");
            }
        }
    }

    /// <summary>
    /// Shows the window the feed asks for: full screen when the display is that size, else a window of that size,
    /// so the picture is the one asked for either way.
    /// </summary>
    private void Show(WindowShape window)
    {
        var fullScreen = FillsDisplay(window);
        if (fullScreen != graphics.IsFullScreen)
        {
            ToggleFullScreen();
        }

        if (!fullScreen && shown != (window.Width, window.Height))
        {
            SizeAndCentre(window.Width, window.Height);
        }

        if (window.FullScreen && !fullScreen)
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            Log.Info($"Full screen of {window.Width}x{window.Height} shown in a window: the display is {mode.Width}x{mode.Height}.");
        }
    }

    private static bool FillsDisplay(WindowShape window)
    {
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        return window.FullScreen && (window.Width, window.Height) == (mode.Width, mode.Height);
    }

    /// <summary>The display's usable area (the whole display where it cannot be told) and the window's frame.</summary>
    private ((int X, int Y, int Width, int Height) Usable, (int Width, int Height, int Top) Frame) Room()
    {
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        return (DisplayArea.Usable(Window.Handle) ?? (0, 0, mode.Width, mode.Height), DisplayArea.Borders(Window.Handle));
    }

    private void SizeAndCentre(int width, int height)
    {
        var (room, frame) = Room();
        graphics.PreferredBackBufferWidth = width;
        graphics.PreferredBackBufferHeight = height;
        ApplyChanges();
        Window.Position = new Point(
            room.X + (room.Width - width - frame.Width) / 2 + frame.Width / 2,
            room.Y + (room.Height - height - frame.Height) / 2 + frame.Top);
    }

    private void ToggleFullScreen()
    {
        if (graphics.IsFullScreen)
        {
            graphics.IsFullScreen = false;
            graphics.PreferredBackBufferWidth = windowed.Width;
            graphics.PreferredBackBufferHeight = windowed.Height;
        }
        else
        {
            windowed = (Window.ClientBounds.Width, Window.ClientBounds.Height);
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;

            // The desktop's own mode: no mode switch, so leaving it is instant and the other windows stay put.
            graphics.HardwareModeSwitch = false;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
            graphics.IsFullScreen = true;
        }

        ApplyChanges();
        Log.Info($"Full screen {(graphics.IsFullScreen ? "on" : "off")}: {shown.Width}x{shown.Height}.");
    }

    /// <summary>Applying a size changes the window, which reports its new size back; that report is this change's own.</summary>
    private void ApplyChanges()
    {
        applyingChanges = true;
        try
        {
            graphics.ApplyChanges();
        }
        finally
        {
            applyingChanges = false;
        }

        SyncScreen();
    }

    /// <summary>The player's new size, unless the feed decides the window: a replay keeps the recorded one.</summary>
    private void OnResize()
    {
        var bounds = Window.ClientBounds;
        if (applyingChanges || options.Feed.Window != null || bounds.Width <= 0 || bounds.Height <= 0)
        {
            return;
        }

        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth != bounds.Width || pp.BackBufferHeight != bounds.Height)
        {
            graphics.PreferredBackBufferWidth = bounds.Width;
            graphics.PreferredBackBufferHeight = bounds.Height;
            ApplyChanges();
        }
    }

    private void SyncScreen()
    {
        var pp = GraphicsDevice.PresentationParameters;
        if ((pp.BackBufferWidth, pp.BackBufferHeight) == shown && graphics.IsFullScreen == shownFullScreen)
        {
            return;
        }

        shown = (pp.BackBufferWidth, pp.BackBufferHeight);
        shownFullScreen = graphics.IsFullScreen;
        options.Feed.Resize(shown.Width, shown.Height, shownFullScreen);
        Log.Info($"Window size {shown.Width}x{shown.Height}.");
    }
}
