using System.Numerics;
using Tazzle.Engine;
using Tazzle.Game.Tests.Core;

namespace Tazzle.Game.Tests.UI;

/// <summary>A fresh engine plus helpers to build a screen-space canvas and step frames.</summary>
public abstract class UiTest : CoreTest
{
    protected const float Frame = 1f / 60f;

    protected static void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            EngineLoop.Step(Frame);
        }
    }

    /// <summary>A root canvas whose scaler follows the width of <paramref name="reference"/>.</summary>
    protected static GameObject BuildCanvas(Vector2 reference)
    {
        var canvas = GameObject.Create<RectTransform>("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = reference;
        return canvas;
    }

    /// <summary>A child rect stretched over its whole parent.</summary>
    protected static RectTransform Stretched(string name, Transform parent)
    {
        var rect = (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }
}
