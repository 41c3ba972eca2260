using Tazzle.Engine;

namespace Tazzle.PublishingSdk;

/// <summary>The SDK's own canvases, which sit above every canvas of the game.</summary>
internal static class SdkUi
{
    public const int BannerSortingOrder = 30000;
    public const int AdSortingOrder = 31000;

    /// <summary>A root canvas kept across scene loads.</summary>
    public static RectTransform Canvas(string name, int sortingOrder)
    {
        var canvas = UiKit.Canvas(name, sortingOrder);
        Objects.DontDestroyOnLoad(canvas.GameObject);
        var scaler = canvas.GameObject.GetComponent<CanvasScaler>()!;
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        scaler.KeepTextReadable = true;
        return canvas;
    }
}
