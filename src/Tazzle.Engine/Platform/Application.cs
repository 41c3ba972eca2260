namespace Tazzle.Engine;

public static class Application
{
    public static string Version { get; set; } = "1.0.0";

    public static string Identifier { get; set; } = "com.tazzle.game";

    public static string PersistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "tazzle");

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

    /// <summary>The part of the screen free of notches and bars; the whole screen unless a host or test sets it.</summary>
    public static Rect SafeArea
    {
        get => safeArea ?? new Rect(0, 0, Width, Height);
        set => safeArea = value;
    }

    /// <summary>-1 keeps the display awake, as the engine model's "never sleep".</summary>
    public static int SleepTimeout { get; set; } = -2;

    public const int NeverSleep = -1;

    internal static void Reset()
    {
        Width = 540;
        Height = 960;
        safeArea = null;
        SleepTimeout = -2;
    }

    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
