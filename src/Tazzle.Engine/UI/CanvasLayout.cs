namespace Tazzle.Engine;

/// <summary>
/// The layout pass: the one place the fitters run after the layout changed, that is the screen's size or safe area,
/// a canvas's screen area or scaler, or which canvases exist. The loop runs it after the frame's starts, so the
/// frame's input and updates meet the fitted layout, and after the frame's destruction, so what the frame changed is
/// fitted before it is drawn. Nothing runs in a frame in which nothing changed.
/// </summary>
public sealed partial class Canvas
{
    private static readonly List<Component> Fitters = [];
    private static int layoutVersion;
    private static int fittedVersion;

    /// <summary>Bumped by every change of the layout; the rects' placement cache and the pass both follow it.</summary>
    internal static int LayoutVersion => layoutVersion;

    /// <summary>Adds an active fitter to the pass; adding one twice keeps one.</summary>
    public static void AddFitter<T>(T fitter) where T : Component, ILayoutFitter
    {
        if (!Fitters.Contains(fitter))
        {
            Fitters.Add(fitter);
        }
    }

    public static void RemoveFitter<T>(T fitter) where T : Component, ILayoutFitter => Fitters.Remove(fitter);

    internal static void LayoutChanged() => layoutVersion++;

    internal static void RunLayoutPass()
    {
        if (fittedVersion == layoutVersion)
        {
            return;
        }

        // A UI element fits to its parent's rect, so parents' fitters go first; fitters outside the UI follow what
        // the UI left them, so they go last. Otherwise in the order added. What the fitters change themselves is
        // part of this pass.
        foreach (var fitter in Fitters.OrderBy(UiDepth).ToArray())
        {
            if (fitter.IsActiveAndEnabled)
            {
                World.Guard(fitter, nameof(ILayoutFitter.Fit), ((ILayoutFitter)fitter).Fit);
            }
        }

        fittedVersion = layoutVersion;
    }

    private static void ResetLayout()
    {
        Fitters.Clear();
        layoutVersion = 0;
        fittedVersion = 0;
    }

    private static int UiDepth(Component fitter)
    {
        if (fitter.Transform is not RectTransform rect)
        {
            return int.MaxValue;
        }

        var depth = 0;
        for (var p = rect.Parent; p is RectTransform; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }
}
