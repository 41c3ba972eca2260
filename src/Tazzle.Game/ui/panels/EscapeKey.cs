namespace Tazzle.UI.Panels;

/// <summary>
/// The Esc key: it presses the back button of the top-most open panel (<see cref="BackButton"/>), and with no
/// panel open it presses <see cref="Otherwise"/> (the gameplay screen's pause button) if that can be pressed.
/// A panel on top without a back button takes the key and nothing happens.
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
                if (g.GetComponent<BackButton>() is { IsActiveAndEnabled: true } && g.GetComponent<Button>() is { } back)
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
