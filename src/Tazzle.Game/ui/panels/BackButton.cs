namespace Tazzle.UI.Panels;

/// <summary>Marks the button of a panel that the Esc key presses: its close, resume or decline.</summary>
public sealed class BackButton : Component
{
    /// <summary>Marks the button on <paramref name="button"/>'s object and returns the button.</summary>
    public static Button On(Button button)
    {
        button.GameObject.AddComponent<BackButton>();
        return button;
    }
}
