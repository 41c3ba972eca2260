using System.Numerics;

namespace Tazzle.UI.Panels;

/// <summary>
/// Base of every pop-up panel, shown with data of type <typeparamref name="T"/>. The panel's root carries
/// an optional image (its colour's alpha is the background shade) and an optional canvas group (fades the
/// whole panel). Derived panels do their per-show set-up in OnEnable: a hide ends with the panel inactive,
/// so every show activates it afresh.
/// </summary>
public abstract class GamePopUpPanel<T> : Component
{
    /// <summary>The base ignores <paramref name="data"/>; derived panels override to use it.</summary>
    public virtual void Show(T data)
    {
        Logger.Log("Showing " + Name);
        PopUpAnimationManager.ShowPanel(GameObject, true, PopUpAnimationManager.DefaultBackgroundOpacity, 1f);
    }

    public virtual void ShowFullOpacity() => PopUpAnimationManager.ShowPanel(GameObject, true, 1f, 1f);

    /// <summary>A completion the caller adds to the returned animation runs once the panel is inactive.</summary>
    public virtual Tween Hide()
    {
        Logger.Log("Hiding " + Name);
        return PopUpAnimationManager.HidePanel(GameObject, true, true, null);
    }

    /// <summary>Shows the panel at full size and opacity and leaves its entrance to the authored animation state.</summary>
    protected void Enter(string animatorState)
    {
        PanelLayer.Arrive(GameObject);
        GameObject.SetActive(true);
        Transform.LocalScale = Vector3.One;
        if (GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 1f;
        }

        GetComponent<Animator>()?.Play(animatorState);
    }
}
