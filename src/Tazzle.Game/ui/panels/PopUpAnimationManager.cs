using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tazzle.UI.Panels;

/// <summary>
/// Shows a panel by popping it out of nothing and hides it by shrinking it back. Shade, group fade and
/// scale run in parallel; the scale animation is returned. A panel on its way out is drawn under the others and
/// takes no presses (<see cref="PanelLayer"/>).
/// </summary>
public static class PopUpAnimationManager
{
    /// <summary>Background shade opacity of a standard show.</summary>
    public const float DefaultBackgroundOpacity = 0.7f;

    /// <summary>The hide currently responsible for each panel; a later show takes that responsibility away.</summary>
    private static readonly ConditionalWeakTable<GameObject, Tween> PendingHides = new();

    /// <summary>A run's pending hides go with its panels.</summary>
    internal static void Reset() => PendingHides.Clear();

    public static Tween ShowPanel(GameObject panel, bool HasBackgroundFade = true, float BackGroundPanelOpacity = DefaultBackgroundOpacity, float customScale = 1f)
    {
        // A show that overlaps a running hide must not be deactivated by that hide's completion.
        PendingHides.Remove(panel);
        const float duration = GameConstants.DefaultPanelShowPopDuration;
        panel.Transform.LocalScale = Vector3.Zero;
        var group = panel.GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.Alpha = 0f;
        }

        PanelLayer.Arrive(panel);
        panel.SetActive(true);
        if (HasBackgroundFade && panel.GetComponent<Image>() is { } image)
        {
            PopUpAnimationExecutor.Shade(image, BackGroundPanelOpacity, duration);
        }

        if (group != null)
        {
            PopUpAnimationExecutor.FadeIn(group, duration);
        }

        return PopUpAnimationExecutor.Scale_FadeIn(panel, duration, customScale);
    }

    /// <summary>
    /// The returned animation first makes the panel inactive (so its next show runs its activation set-up
    /// again), then runs <paramref name="OnComplete"/>; completions a caller adds to it run after both.
    /// </summary>
    public static Tween HidePanel(GameObject panel, bool HasBackgroundFade = true, bool groupFade = true, Action? OnComplete = null)
    {
        const float duration = GameConstants.DefaultPanelShowPopDuration;
        PanelLayer.Leave(panel);
        panel.Transform.LocalScale = Vector3.One;
        var group = panel.GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.Alpha = 1f;
        }

        if (HasBackgroundFade && panel.GetComponent<Image>() is { } image)
        {
            PopUpAnimationExecutor.Shade(image, 0f, duration);
        }

        if (group != null && groupFade)
        {
            PopUpAnimationExecutor.FadeOut(group, duration);
        }

        Tween? hide = null;
        hide = PopUpAnimationExecutor.Scale_FadeOut(panel, duration, () =>
        {
            if (PendingHides.TryGetValue(panel, out var pending) && pending == hide)
            {
                PendingHides.Remove(panel);
                panel.SetActive(false);
            }

            OnComplete?.Invoke();
        });
        PendingHides.AddOrUpdate(panel, hide);
        return hide;
    }

    /// <summary>A negative <paramref name="Duration"/> means the default pop duration.</summary>
    public static Tween BackgroundShade(Image image, float shadeColor, float Duration = -1f) =>
        PopUpAnimationExecutor.Shade(image, shadeColor, OrDefault(Duration));

    public static Tween ShowFade(CanvasGroup group, bool Show, float Duration = -1f) =>
        Show ? PopUpAnimationExecutor.FadeIn(group, OrDefault(Duration)) : PopUpAnimationExecutor.FadeOut(group, OrDefault(Duration));

    /// <summary><paramref name="OnCompleteAction"/> belongs to the shrink only; a pop-in ignores it.</summary>
    public static Tween ShowScale(GameObject panel, bool Show, Action? OnCompleteAction, float Duration = -1f, float customScale = 1f) =>
        Show
            ? PopUpAnimationExecutor.Scale_FadeIn(panel, OrDefault(Duration), customScale)
            : PopUpAnimationExecutor.Scale_FadeOut(panel, OrDefault(Duration), OnCompleteAction);

    private static float OrDefault(float duration) => duration < 0f ? GameConstants.DefaultPanelShowPopDuration : duration;
}
