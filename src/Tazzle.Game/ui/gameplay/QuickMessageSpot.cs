namespace Tazzle.UI.Gameplay;

/// <summary>
/// Marks where a scene wants its toasts while no panel is open: on the gameplay screen the strip between the HUD
/// and the board, so a toast hides no ball and no button.
/// </summary>
public sealed class QuickMessageSpot : Component
{
}
