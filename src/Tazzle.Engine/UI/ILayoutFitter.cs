namespace Tazzle.Engine;

/// <summary>
/// A component that fits something to the screen: a canvas's scaling, a UI element's place, or a world object the UI
/// must not cover. It fits itself when it becomes active and adds itself to the canvas's layout pass
/// (<see cref="Canvas.AddFitter"/>), which calls <see cref="Fit"/> after every change of the layout; it removes
/// itself when it becomes inactive.
/// </summary>
public interface ILayoutFitter
{
    /// <summary>The layout changed since the last fit: fit again whatever the change moved.</summary>
    void Fit();
}
