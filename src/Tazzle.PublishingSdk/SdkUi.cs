using System.Numerics;
using Tazzle.Engine;

namespace Tazzle.PublishingSdk;

/// <summary>Builds the SDK's own canvases and elements, which sit above every canvas of the game.</summary>
internal static class SdkUi
{
    public const int BannerSortingOrder = 30000;
    public const int AdSortingOrder = 31000;

    /// <summary>A root canvas kept across scene loads.</summary>
    public static RectTransform Canvas(string name, int sortingOrder)
    {
        var go = GameObject.Create<RectTransform>(name);
        Objects.DontDestroyOnLoad(go);
        go.AddComponent<Canvas>().SortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        return (RectTransform)go.Transform;
    }

    public static RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position = default)
    {
        var rect = (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>An element covering its whole parent.</summary>
    public static RectTransform Stretched(string name, Transform parent) => Element(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero);

    public static Image Fill(RectTransform rect, Color color)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text Label(RectTransform rect, string content, int size, Color color, bool bold = false)
    {
        var text = rect.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }
}
