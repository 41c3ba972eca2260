using System.Numerics;
using EngineScreen = Tazzle.Engine.Screen;

namespace Tazzle.UI.Screen;

/// <summary>
/// Retunes the canvas scaler of its object for the screen class and lays the canvas out in the
/// <see cref="ScreenFrame"/>; again whenever the screen's size or safe area changes, each time from the values
/// the scaler was authored with, so a window that changes class and back ends as it started. Build it after the
/// scaler, inside one build, so the authored values are in place when it wakes. Its texts stay readable however
/// small the window makes them (<see cref="ReadableText"/>).
/// </summary>
public sealed class ScaleCanvas : Component, ILayoutFitter
{
    public const string IpadLabel = "Ipad";
    public const string NormalLabel = "Normal";
    public const string IphoneXLabel = "IphoneX";

    public string CurrentDetectedDevice = "";

    public float IPhoneXMatchValue = 0.181f;

    public float IPadMatchValue = 1f;

    public Vector2 IPAdReferenceResolution = new(800, 1400);

    /// <summary>
    /// A frame too low to show the 540 × 960 layout at this scale gets a compact one: the reference is lowered so the
    /// layout keeps the scale, and its texts the room they have at it, down to <see cref="CompactHeight"/>.
    /// </summary>
    public const float CompactScale = 0.625f;

    /// <summary>The lowest reference height: the tallest pop-up fits in it.</summary>
    public const float CompactHeight = 720f;

    /// <summary>
    /// Reference units a compact layout spreads across where the window has the pixels, as a 400 × 600 window
    /// lays out: room for the top corners' buttons beside a tablet's larger level display.
    /// </summary>
    public const float CompactWidth = 640f;

    private Authored? authored;
    private (int Width, int Height, Rect Safe) appliedFor;

    public void Apply()
    {
        appliedFor = (EngineScreen.Width, EngineScreen.Height, EngineScreen.SafeArea);
        var scaler = GetComponent<CanvasScaler>();
        if (scaler == null)
        {
            Logger.LogError("ScaleCanvas on " + Name + " has no CanvasScaler", LogColor.Red, LogType.ScreenScale);
            return;
        }

        scaler.KeepTextReadable = true;
        var start = authored ??= new Authored(scaler.ReferenceResolution, scaler.ScreenMatchMode, scaler.MatchWidthOrHeight);
        scaler.ReferenceResolution = start.Reference;
        scaler.ScreenMatchMode = start.Mode;
        scaler.MatchWidthOrHeight = start.Match;
        var code = ScreenRatios.ClassWideAtLimit(ScreenUtil.Ratio);
        CurrentDetectedDevice = ScreenRatios.Label(code);
        if (code == ScreenCodes.Ipad)
        {
            scaler.ReferenceResolution = IPAdReferenceResolution;
            scaler.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
            scaler.MatchWidthOrHeight = IPadMatchValue;
        }
        else if (code == ScreenCodes.IphoneX)
        {
            scaler.MatchWidthOrHeight = IPhoneXMatchValue;
        }

        var frame = ScreenFrame.Current;
        var full = scaler.ReferenceResolution;
        var reference = new Vector2(full.X, Math.Clamp(frame.Height / CompactScale, Math.Min(CompactHeight, full.Y), full.Y));
        scaler.ReferenceResolution = reference;
        if (GetComponent<Canvas>() is { } canvas)
        {
            canvas.ScreenArea = reference.Y < full.Y ? ScreenFrame.Widened(CompactWidth * frame.Height / reference.Y) : frame;
        }
    }

    public void Fit()
    {
        if (appliedFor != (EngineScreen.Width, EngineScreen.Height, EngineScreen.SafeArea))
        {
            Apply();
        }
    }

    protected override void Awake() => Apply();

    // Back from inactive, it catches up with what changed meanwhile.
    protected override void OnEnable()
    {
        Fit();
        Canvas.AddFitter(this);
    }

    protected override void OnDisable() => Canvas.RemoveFitter(this);

    private sealed record Authored(Vector2 Reference, ScreenMatchMode Mode, float Match);
}
