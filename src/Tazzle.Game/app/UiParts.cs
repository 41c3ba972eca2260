using System.Numerics;
using Tazzle.UI.Screen;

namespace Tazzle.App;

/// <summary>Small builders for the screens' UI elements, in reference units of a 540×960 canvas.</summary>
public static class UiParts
{
    /// <summary>A screen-space canvas scaled for the reference resolution and the screen class.</summary>
    public static RectTransform Canvas(string name, int sortingOrder)
    {
        var go = GameObject.Create<RectTransform>(name);
        go.AddComponent<Canvas>().SortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        go.AddComponent<ScaleCanvas>();
        return (RectTransform)go.Transform;
    }

    /// <summary>An element of <paramref name="size"/> whose pivot sits at <paramref name="position"/> from the anchor point.</summary>
    public static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var rect = (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>An element covering its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Stretched(string name, Transform parent, float inset = 0f)
    {
        var rect = (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(inset);
        rect.OffsetMax = new Vector2(-inset);
        return rect;
    }

    public static Image Picture(RectTransform rect, Sprite? sprite, Color color, bool sliced = false)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.ImageType = sliced ? ImageType.Sliced : ImageType.Simple;
        image.PreserveAspect = !sliced && sprite != null;
        return image;
    }

    /// <summary>Centred text that takes no presses, so it never hides the button under it.</summary>
    public static Text Label(RectTransform rect, string content, int fontSize, Color color, bool bold = true, Color? outline = null)
    {
        var text = rect.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = TextAnchor.MiddleCenter;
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
