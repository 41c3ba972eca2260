using Tazzle.UI.Screen;

namespace Tazzle.App;

/// <summary>The game's screen canvases: the kit's canvas, also fitted to the screen class.</summary>
public static class UiParts
{
    public static RectTransform Canvas(string name, int sortingOrder)
    {
        var canvas = UiKit.Canvas(name, sortingOrder);
        canvas.GameObject.AddComponent<ScaleCanvas>();
        return canvas;
    }
}
