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
        canvas.GameObject.GetComponent<CanvasScaler>()!.ScreenMatchMode = ScreenMatchMode.Expand;
        return canvas;
    }
}
