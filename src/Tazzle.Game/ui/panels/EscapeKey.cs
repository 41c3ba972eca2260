namespace Tazzle.UI.Panels;

/// <summary>
/// The Esc key: it presses the back button of the top-most open panel (<see cref="BackButton"/>), and with no
/// panel open it presses <see cref="Otherwise"/> (the gameplay screen's pause button) if that can be pressed.
/// A panel on top without a back button, or on its way in or out, takes the key and nothing happens.
/// </summary>
public sealed class EscapeKey : Component
{
    public Button? Otherwise;

    private readonly List<Graphic> scratch = [];

    protected override void Update()
    {
        if (!Input.KeyDown(Key.Escape))
        {
            return;
        }

        var button = TopBackButton(out var panelOpen) ?? (panelOpen ? null : Otherwise);
        if (button != null && button.IsInteractable())
        {
            button.OnClick.Invoke();
        }
    }

    /// <summary>
    /// A panel popping in or shrinking away is not at its full size and opacity; its back button is passed over,
    /// and its shade then takes the key, so a panel that is already closing is not closed twice.
    /// </summary>
    private static bool AtRest(Button button)
    {
        if (button.Transform is not RectTransform rect || button.GetComponentInParent<Canvas>() is not { } canvas)
        {
            return false;
        }

        var face = button.TargetGraphic ?? button.GetComponent<Graphic>();
        var opacity = face == null || face.Color.A <= 0f ? 1f : face.EffectiveAlpha / face.Color.A;
        return MathF.Abs(rect.ScreenScale.X / canvas.ScaleFactor - 1f) < 0.01f && opacity > 0.99f;
    }

    /// <summary>The back button drawn top-most above any panel's shade; whether a shade was met first.</summary>
    private Button? TopBackButton(out bool panelOpen)
    {
        panelOpen = false;
        var canvases = Canvas.Active;
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            scratch.Clear();
            canvases[c].CollectGraphics(scratch);
            for (var i = scratch.Count - 1; i >= 0; i--)
            {
                var g = scratch[i];
                if (g.GetComponent<BackButton>() is { IsActiveAndEnabled: true } && g.GetComponent<Button>() is { } back && AtRest(back))
                {
                    scratch.Clear();
                    return back;
                }

                if (UiQuery.CoversScreen(g))
                {
                    panelOpen = true;
                    scratch.Clear();
                    return null;
                }
            }
        }

        scratch.Clear();
        return null;
    }
}
