namespace Tazzle.Engine;

/// <summary>
/// Runs <see cref="OnClick"/> when a press lands on its object or a child graphic and it is interactable.
/// Feedback is a tint of <see cref="TargetGraphic"/> (the graphic on its own object when unset):
/// pressed for a moment after a click, dimmed while not interactable.
/// </summary>
public sealed class Button : Component
{
    public const float PressedFeedbackSeconds = 0.1f;
    public static readonly Color DefaultPressedColor = new(0.78f, 0.78f, 0.78f);
    public static readonly Color DefaultDisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    private double pressedAt = double.NegativeInfinity;

    public bool Interactable { get; set; } = true;

    public UiEvent OnClick { get; } = new();

    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = DefaultPressedColor;

    public Color DisabledColor { get; set; } = DefaultDisabledColor;

    public bool IsPressed => Time.UnscaledNow - pressedAt < PressedFeedbackSeconds;

    /// <summary>Interactable, active, enabled, and no canvas group above turns interaction off.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.LetsInteract(Transform);

    internal void Press()
    {
        pressedAt = Time.UnscaledNow;
        ApplyTint();
        OnClick.Invoke();
    }

    protected internal override void Update() => ApplyTint();

    protected internal override void OnDisable()
    {
        pressedAt = double.NegativeInfinity;
        if (Graphic() is { } g)
        {
            g.Tint = NormalColor;
        }
    }

    private Graphic? Graphic() => TargetGraphic ?? GetComponent<Graphic>();

    private void ApplyTint()
    {
        if (Graphic() is not { } g)
        {
            return;
        }

        g.Tint = !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : NormalColor;
    }
}
