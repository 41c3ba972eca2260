namespace Tazzle.Engine;

public static class Application
{
    private const string FirstVersion = "1.0.0";
    private const string GameIdentifier = "com.tazzle.game";
    private static readonly string TempDataPath = Path.Combine(Path.GetTempPath(), "tazzle");

    [KeptAcrossResets("the build's version, which the host sets once as the process starts")]
    private static string version = FirstVersion;

    public static string Version
    {
        get => version;
        set => version = value;
    }

    public static string Identifier { get; set; } = GameIdentifier;

    /// <summary>The data folder: entering a run sets it after the engine reset, which puts it back to one in the temporary folder.</summary>
    public static string PersistentDataPath { get; set; } = TempDataPath;

    public static bool IsEditor { get; set; }

    public static bool IsQuitting { get; private set; }

    public static int TargetFrameRate { get; set; } = 60;

    public static bool RunInBackground { get; set; }

    public static event Action? Quitting;

    /// <summary>A frame's picture has reached the screen: the window raises it once the frame is presented, headless after each step.</summary>
    public static event Action? FrameShown;

    private static volatile bool quitRequested;

    /// <summary>Asks the host to stop after this frame; components get OnApplicationQuit first. Any thread may ask.</summary>
    public static bool QuitRequested => quitRequested;

    public static void Quit() => quitRequested = true;

    /// <summary>Called once by the host when the run ends.</summary>
    public static void NotifyQuitting()
    {
        if (IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        World.NotifyApplicationQuit();
        Quitting?.Invoke();
    }

    public static void NotifyFrameShown() => FrameShown?.Invoke();

    internal static void Reset()
    {
        Identifier = GameIdentifier;
        PersistentDataPath = TempDataPath;
        IsQuitting = false;
        FrameShown = null;
        quitRequested = false;
        Quitting = null;
        TargetFrameRate = 60;
        RunInBackground = false;
        IsEditor = false;
    }
}

public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}

public static class Screen
{
    public static int Width { get; private set; } = 540;

    public static int Height { get; private set; } = 960;

    private static Rect? safeArea;
    private static (float Left, float Top, float Right, float Bottom) safeInsets;

    /// <summary>
    /// The part of the screen free of notches and bars: the rect a host or test set, else the screen less the
    /// safe insets (none unless set).
    /// </summary>
    public static Rect SafeArea
    {
        get
        {
            if (safeArea is { } set)
            {
                return set;
            }

            var (l, t, r, b) = safeInsets;
            return new Rect(l, b, Math.Max(0f, Width - l - r), Math.Max(0f, Height - t - b));
        }

        set
        {
            var before = (Width, Height, SafeArea);
            safeArea = value;
            SignalChange(before);
        }
    }

    /// <summary>-1 keeps the display awake, as the engine model's "never sleep".</summary>
    public static int SleepTimeout { get; set; } = -2;

    public const int NeverSleep = -1;

    /// <summary>Pixels the safe area keeps clear of each edge while no rect is set; unlike a rect, they follow a resize.</summary>
    public static void SetSafeInsets(float left, float top, float right, float bottom)
    {
        var before = (Width, Height, SafeArea);
        safeInsets = (Math.Max(0f, left), Math.Max(0f, top), Math.Max(0f, right), Math.Max(0f, bottom));
        SignalChange(before);
    }

    // Every object goes with a reset, so there is no layout left to tell.
    internal static void Reset()
    {
        Width = 540;
        Height = 960;
        safeArea = null;
        safeInsets = default;
        SleepTimeout = -2;
    }

    public static void SetSize(int width, int height)
    {
        var before = (Width, Height, SafeArea);
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        SignalChange(before);
    }

    // Hosts and replays set the screen every frame; only a real change is a change of the layout.
    private static void SignalChange((int Width, int Height, Rect SafeArea) before)
    {
        if (before != (Width, Height, SafeArea))
        {
            Canvas.LayoutChanged();
        }
    }
}
