namespace Tazzle.UI.Gameplay;

/// <summary>Sits on the toast; the end of its "Start" animation hides it again.</summary>
public sealed class QuickMessageText : Component
{
    public void Disable() => GameObject.SetActive(false);
}
