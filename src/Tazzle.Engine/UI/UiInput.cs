using System.Numerics;

namespace Tazzle.Engine;

/// <summary>
/// Routes the pointer to the UI (after Start, before physics): the top-most graphic under the pointer takes a press,
/// and the first button or input field on it or above it handles it. An input field takes focus on the press; a
/// button is held from the press and clicks on a release over it. Between presses the button under the pointer is
/// the hovered one. Then the focused input field takes this frame's keys.
/// </summary>
internal static class UiInput
{
    /// <summary>The button the current press began on, until it is released.</summary>
    internal static Button? Held { get; private set; }

    /// <summary>The first button under the pointer this frame, if the pointer is over the window.</summary>
    internal static Button? Hovered { get; private set; }

    // What the last hover raycast saw; a default value (Taken false) matches no frame.
    private static HoverInputs hoverSeen;

    internal static void Process()
    {
        if (Input.PointerDownThisFrame)
        {
            Press(Input.PointerPosition);
        }

        if (Input.PointerUpThisFrame)
        {
            Release(Input.PointerUpPosition);
        }

        Hover();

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

    /// <summary>A button that goes away is neither held nor hovered any more, so a later release cannot click it.</summary>
    internal static void Forget(Button button)
    {
        if (Held == button)
        {
            Held = null;
        }

        if (Hovered == button)
        {
            Hovered = null;
        }
    }

    internal static void Reset()
    {
        Canvas.ResetAll();
        InputField.ClearFocus();
        Held = null;
        Hovered = null;
        hoverSeen = default;
        UiQuery.ResetChanges();
    }

    /// <summary>
    /// The raycast again only when the pointer or something a raycast sees changed since the last one: at rest the
    /// hovered button stays what a fresh raycast would give without walking the canvases.
    /// </summary>
    private static void Hover()
    {
        var seen = new HoverInputs(Input.PointerPresent, Input.PointerPosition, UiQuery.Changes, World.Changes, Canvas.LayoutVersion, true);
        if (seen == hoverSeen)
        {
            return;
        }

        Hovered = seen.Present ? ButtonAt(seen.Position) : null;
        hoverSeen = seen;
    }

    private static void Press(Vector2 point)
    {
        var hit = UiQuery.Raycast(point);
        Input.PointerOverUI = hit != null;
        var handler = hit == null ? null : HandlerOf(hit.GameObject);
        InputField.Focus(handler is InputField field && field.IsInteractable() ? field : null);
        Held = handler is Button button && button.IsInteractable() ? button : null;
    }

    private static void Release(Vector2 point)
    {
        var button = Held;
        Held = null;
        if (button != null && button.Exists() && button.IsInteractable() && ButtonAt(point) == button)
        {
            button.Click();
        }
    }

    internal static Button? ButtonAt(Vector2 point) => UiQuery.Raycast(point) is { } hit ? HandlerOf(hit.GameObject) as Button : null;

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

    private readonly record struct HoverInputs(bool Present, Vector2 Position, int UiChanges, int WorldChanges, int Layout, bool Taken);
}
