namespace Tazzle.UI.Panels;

/// <summary>
/// Where a panel is drawn among the others. Each panel root is a canvas of its own: while it shows or is shown it
/// is drawn in the order of the canvas it sits in, and on its way out under every pop-up, whatever canvas the one
/// coming in sits in; its buttons then take no presses, while its shade still keeps them from what lies beneath.
/// </summary>
public static class PanelLayer
{
    /// <summary>Under every pop-up canvas (the lowest is at 100), over the board's HUDs and the screen's own buttons.</summary>
    public const int LeavingSortingOrder = 50;

    /// <summary>Makes <paramref name="root"/>, built under a canvas, a panel drawn on its own.</summary>
    public static void Add(RectTransform root) => root.GameObject.AddComponent<Canvas>().SortingOrder = OuterOrder(root);

    /// <summary>A panel that shows: in its canvas's order again, its buttons live.</summary>
    public static void Arrive(GameObject panel) => Set(panel, OuterOrder(panel.Transform), true);

    /// <summary>A panel that hides: under every pop-up, its buttons dead.</summary>
    public static void Leave(GameObject panel) => Set(panel, LeavingSortingOrder, false);

    private static void Set(GameObject panel, int order, bool interactable)
    {
        if (panel.GetComponent<Canvas>() is { } canvas)
        {
            canvas.SortingOrder = order;
        }

        if (panel.GetComponent<CanvasGroup>() is { } group)
        {
            group.Interactable = interactable;
        }
    }

    private static int OuterOrder(Transform panel) => panel.Parent?.GameObject.GetComponentInParent<Canvas>()?.SortingOrder ?? 0;
}
