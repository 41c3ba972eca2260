using System.Numerics;

namespace Tazzle.Engine;

/// <summary>Builders for the usual UI elements, in reference units of their canvas.</summary>
public static class UiKit
{
    /// <summary>A root canvas with a scaler at the default reference resolution.</summary>
    public static RectTransform Canvas(string name, int sortingOrder)
    {
        var go = GameObject.Create<RectTransform>(name);
        go.AddComponent<Canvas>().SortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        return (RectTransform)go.Transform;
    }

    /// <summary>A root canvas with a <typeparamref name="TFitter"/> added after the scaler, so it finds the scaler when it wakes and can retune it.</summary>
    public static RectTransform Canvas<TFitter>(string name, int sortingOrder) where TFitter : Component, new()
    {
        var canvas = Canvas(name, sortingOrder);
        canvas.GameObject.AddComponent<TFitter>();
        return canvas;
    }

    /// <summary>An element of <paramref name="size"/> whose pivot sits at <paramref name="position"/> from the anchor point.</summary>
    public static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position = default) =>
        Element(name, parent, anchor, anchor, size, position);

    /// <summary>An element between two anchors, <paramref name="size"/> beyond their span.</summary>
    public static RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position)
    {
        var rect = (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>An element covering its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Stretched(string name, Transform parent, float inset = 0f) =>
        Element(name, parent, Vector2.Zero, Vector2.One, new Vector2(-2f * inset), Vector2.Zero);

    /// <summary>A sprite, or a plain rect of <paramref name="color"/> without one; a simple sprite keeps its aspect.</summary>
    public static Image Picture(RectTransform rect, Sprite? sprite, Color color, bool sliced = false)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.ImageType = sliced ? ImageType.Sliced : ImageType.Simple;
        image.PreserveAspect = !sliced && sprite != null;
        return image;
    }

    /// <summary>Text that takes no presses, so it never hides the button under it.</summary>
    public static Text Label(RectTransform rect, string content, int fontSize, Color color, bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter, Color? outline = null)
    {
        var text = rect.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = alignment;
        text.Outline = outline;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A button on <paramref name="face"/>'s object that runs <paramref name="onClick"/>.</summary>
    public static Button Button(Image face, Action onClick)
    {
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(onClick);
        return button;
    }
}
