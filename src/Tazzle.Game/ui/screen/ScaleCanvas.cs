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

        if (GetComponent<Canvas>() is { } canvas)
        {
            canvas.ScreenArea = ScreenFrame.Current;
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
