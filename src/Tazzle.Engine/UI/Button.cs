namespace Tazzle.Engine;

/// <summary>
/// Runs <see cref="OnClick"/> when a press that began on it is released on it while it is interactable; a press
/// dragged off and let go elsewhere does nothing. Feedback is a tint of <see cref="TargetGraphic"/> (the graphic on
/// its own object when unset): highlighted under the pointer, pressed while held over it and for a moment after a
/// click, dimmed while its own <see cref="Interactable"/> is off. A canvas group that turns interaction off (a panel
/// on its way out) takes the presses away but leaves the look alone.
/// </summary>
public sealed class Button : Component
{
    public const float PressedFeedbackSeconds = 0.1f;
    public static readonly Color DefaultHighlightedColor = new(1.12f, 1.12f, 1.12f);
    public static readonly Color DefaultPressedColor = new(0.78f, 0.78f, 0.78f);
    public static readonly Color DefaultDisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    // The canvas groups above, asked every frame by the tint: kept until a component comes or goes or anything is reparented.
    private readonly List<CanvasGroup> groupsAbove = [];
    private (int World, int Reparents)? groupsTakenAt;
    private double clickedAt = double.NegativeInfinity;

    public bool Interactable { get; set; } = true;

    public UiEvent OnClick { get; } = new();

    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    /// <summary>Multiplied in while the pointer is over the button; channels above 1 brighten it.</summary>
    public Color HighlightedColor { get; set; } = DefaultHighlightedColor;

    public Color PressedColor { get; set; } = DefaultPressedColor;

    public Color DisabledColor { get; set; } = DefaultDisabledColor;

    /// <summary>A press began on this button and has not been released yet.</summary>
    public bool IsHeld => UiInput.Held == this;

    /// <summary>The pointer is over this button (it is the first button under the pointer).</summary>
    public bool IsHovered => UiInput.Hovered == this;

    /// <summary>Shown pressed: held with the pointer over it, or just clicked.</summary>
    public bool IsPressed => (IsHeld && IsHovered) || Time.UnscaledNow - clickedAt < PressedFeedbackSeconds;

    /// <summary>Interactable, active, enabled, and no canvas group above turns interaction off.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.LetsInteract(GroupsAbove());

    internal void Click()
    {
        clickedAt = Time.UnscaledNow;
        ApplyTint();
        OnClick.Invoke();
    }

    protected internal override void Update() => ApplyTint();

    protected internal override void OnDisable()
    {
        clickedAt = double.NegativeInfinity;
        UiInput.Forget(this);
        if (Graphic() is { } g)
        {
            g.Tint = NormalColor;
        }
    }

    private List<CanvasGroup> GroupsAbove()
    {
        var now = (World.Changes, Transform.Reparents);
        if (groupsTakenAt != now)
        {
            CanvasGroup.CollectAbove(Transform, groupsAbove);
            groupsTakenAt = now;
        }

        return groupsAbove;
    }

    private Graphic? Graphic() => TargetGraphic ?? GetComponent<Graphic>();

    private void ApplyTint()
    {
        if (Graphic() is not { } g)
        {
            return;
        }

        g.Tint = !Interactable ? DisabledColor
            : !IsInteractable() ? NormalColor
            : IsPressed ? PressedColor
            : IsHovered && UiInput.Held == null ? HighlightedColor
            : NormalColor;
    }
}
