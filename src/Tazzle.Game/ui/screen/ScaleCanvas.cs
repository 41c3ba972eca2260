using System.Numerics;

namespace Tazzle.UI.Screen;

/// <summary>
/// Retunes the canvas scaler of its object for the screen class when created; build it after the scaler,
/// inside one build, so the authored values are in place.
/// </summary>
public sealed class ScaleCanvas : Component
{
    public const string IpadLabel = "Ipad";
    public const string NormalLabel = "Normal";
    public const string IphoneXLabel = "IphoneX";

    public string CurrentDetectedDevice = "";

    public float IPhoneXMatchValue = 0.181f;

    public float IPadMatchValue = 1f;

    public Vector2 IPAdReferenceResolution = new(800, 1400);

    public void Apply()
    {
        var ratio = ScreenUtil.Ratio;
        var scaler = GetComponent<CanvasScaler>();
        if (scaler == null)
        {
            Logger.LogError("ScaleCanvas on " + Name + " has no CanvasScaler", LogColor.Red, LogType.ScreenScale);
            return;
        }

        if (ratio <= ScreenRatios.WideLimit)
        {
            CurrentDetectedDevice = IpadLabel;
            scaler.ReferenceResolution = IPAdReferenceResolution;
            scaler.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
            scaler.MatchWidthOrHeight = IPadMatchValue;
        }
        else if (ratio <= ScreenRatios.TallLimit)
        {
            CurrentDetectedDevice = NormalLabel;
        }
        else
        {
            CurrentDetectedDevice = IphoneXLabel;
            scaler.MatchWidthOrHeight = IPhoneXMatchValue;
        }
    }

    protected override void Awake() => Apply();
}
