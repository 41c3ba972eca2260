namespace Tazzle.UI.Screen;

/// <summary>
/// A fitter that places its own UI element: it needs a RectTransform, places the element when it becomes active,
/// and from the layout pass places it again when what it follows moved.
/// </summary>
public abstract class ElementFitter : Component, ILayoutFitter
{
    protected RectTransform? Element { get; private set; }

    /// <summary>Places the element from where its parent and the window are now.</summary>
    public abstract void Apply();

    public abstract void Fit();

    protected override void Awake()
    {
        Element = Transform as RectTransform;
        if (Element == null)
        {
            Logger.LogError(GetType().Name + " on " + Name + " needs a RectTransform", LogColor.Red, LogType.ScreenScale);
            Enabled = false;
        }
    }

    protected override void OnEnable()
    {
        Apply();
        Canvas.AddFitter(this);
    }

    protected override void OnDisable() => Canvas.RemoveFitter(this);
}
