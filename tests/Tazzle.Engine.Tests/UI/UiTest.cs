/*
 * Fixes the screen at 540 by 960 before a test runs and puts it back on disposal, ahead of the
 * base class's own clean-up. The static builders grow a UI tree from the top: a canvas first, then
 * rects that take its Transform as parent, with buttons and panels built on those rects. Press
 * drives the tree through pointer input and steps a frame, and AssertRect compares the resulting
 * layout.
 */
using System.Numerics;

namespace Tazzle.Engine.Tests.UI;

/// <summary>An engine test on the reference screen, with builders for small UI trees.</summary>
public abstract class UiTest : EngineTest, IDisposable
{
    protected static readonly Vector2 Reference = new(540, 960);

    protected UiTest() => Screen.SetSize(540, 960);

    // The screen size is process-wide and outlives Engine.Reset; leave it as other tests expect it.
    public new void Dispose()
    {
        Screen.SetSize(540, 960);
        base.Dispose();
    }

    protected static Canvas MakeCanvas(string name, int sortingOrder = 0, float match = 0.5f)
    {
        var go = GameObject.Create<RectTransform>(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        // The reference resolution equals the screen size set by the constructor, so the scale is
        // 1 whatever the match value, until a test resizes the screen.
        scaler.ReferenceResolution = Reference;
        scaler.MatchWidthOrHeight = match;
        return canvas;
    }

    /// <summary>A rect pinned to one anchor point.</summary>
    protected static RectTransform MakeRect(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;
        // With both anchors on one point, SizeDelta is the rect's full size, independent of the
        // parent's.
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A rect filling its parent, inset by the given offsets.</summary>
    protected static RectTransform MakeStretched(string name, Transform parent, Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        var rect = (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
        return rect;
    }

    /// <summary>A centred button with an image, counting its clicks.</summary>
    protected static Button MakeButton(string name, Transform parent, Vector2 position, Vector2 size, List<string> clicks)
    {
        var rect = MakeRect(name, parent, new Vector2(0.5f), new Vector2(0.5f), position, size);
        rect.GameObject.AddComponent<Image>();
        var button = rect.GameObject.AddComponent<Button>();
        // The button's name is appended on each click, so one list shared by several buttons also
        // records their order.
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    protected static Image MakePanel(string name, Transform parent)
    {
        var image = MakeStretched(name, parent).GameObject.AddComponent<Image>();
        image.Color = new Color(0, 0, 0, 0.7f);
        return image;
    }

    protected static void Press(Vector2 screenPoint)
    {
        // Both events are fed before the one frame, so that frame sees the whole press and
        // release.
        Input.FeedPointerDown(screenPoint);
        Input.FeedPointerUp(screenPoint);
        Frames(1);
    }

    protected static void AssertRect(Rect expected, Rect actual)
    {
        // The bound is exclusive and applies to each component separately, which absorbs float
        // rounding in the layout.
        const float tolerance = 0.01f;
        Assert.True(
            MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance &&
            MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"expected {expected}, got {actual}");
    }
}
