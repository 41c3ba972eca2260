using System.Numerics;

namespace Tazzle.Engine;

/// <summary>
/// Routes this frame's pointer press to the UI (after Start, before physics): the top-most graphic under the
/// pointer takes it, and the first button or input field on it or above it handles it. Then the focused
/// input field takes this frame's keys.
/// </summary>
internal static class UiInput
{
    internal static void Process()
    {
        if (Input.PointerDownThisFrame)
        {
            Press(Input.PointerPosition);
        }

        if (InputField.Focused is { } field)
        {
            if (field.IsInteractable())
            {
                field.TakeKeys();
            }
            else
            {
                InputField.Focus(null);
            }
        }
    }

    internal static void Reset()
    {
        Canvas.ResetAll();
        InputField.ClearFocus();
    }

    private static void Press(Vector2 point)
    {
        var hit = UiQuery.Raycast(point);
        Input.PointerOverUI = hit != null;
        var handler = hit == null ? null : HandlerOf(hit.GameObject);
        InputField.Focus(handler is InputField field && field.IsInteractable() ? field : null);
        if (handler is Button button && button.IsInteractable())
        {
            button.Press();
        }
    }

    private static Component? HandlerOf(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is (Button or InputField) and { IsActiveAndEnabled: true })
                {
                    return c;
                }
            }
        }

        return null;
    }
}
