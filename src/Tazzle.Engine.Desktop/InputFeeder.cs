using Microsoft.Xna.Framework.Input;
using NVector2 = System.Numerics.Vector2;

namespace Tazzle.Engine.Desktop;

/// <summary>
/// Turns MonoGame's mouse and keyboard state and the window's typed text into engine input events (pointer origin
/// bottom-left), gathered for the next frame.
/// </summary>
internal sealed class InputFeeder
{
    private static readonly (Keys From, Key To)[] KeyMap =
    [
        (Keys.Escape, Key.Escape), (Keys.Enter, Key.Enter), (Keys.Back, Key.Backspace), (Keys.Delete, Key.Delete),
        (Keys.Tab, Key.Tab), (Keys.Space, Key.Space), (Keys.Left, Key.Left), (Keys.Right, Key.Right),
        (Keys.Up, Key.Up), (Keys.Down, Key.Down), (Keys.Home, Key.Home), (Keys.End, Key.End),
        (Keys.F1, Key.F1), (Keys.F2, Key.F2), (Keys.F3, Key.F3), (Keys.F4, Key.F4), (Keys.F5, Key.F5), (Keys.F6, Key.F6),
        (Keys.F7, Key.F7), (Keys.F8, Key.F8), (Keys.F9, Key.F9), (Keys.F10, Key.F10), (Keys.F11, Key.F11), (Keys.F12, Key.F12),
    ];

    private readonly List<InputEvent> events = [];
    private bool wasDown;
    private NVector2 lastPosition = new(-1, -1);
    private KeyboardState lastKeys;

    /// <summary>The events since the last call, from the devices' state now and the text typed since; valid until the next call.</summary>
    public IReadOnlyList<InputEvent> Take(MouseState mouse, KeyboardState keys, int width, int height)
    {
        // Pixel centres, flipped so y grows upwards like the engine's screen space.
        var position = new NVector2(mouse.X + 0.5f, height - mouse.Y - 0.5f);
        var inside = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < width && mouse.Y < height;
        if (position != lastPosition)
        {
            lastPosition = position;
            events.Add(InputEvent.Move(position));
        }

        var down = mouse.LeftButton == ButtonState.Pressed;
        if (down && !wasDown && inside)
        {
            events.Add(InputEvent.Down(position));
            wasDown = true;
        }
        else if (!down && wasDown)
        {
            events.Add(InputEvent.Up(position));
            wasDown = false;
        }

        foreach (var (from, to) in KeyMap)
        {
            if (keys.IsKeyDown(from) && !lastKeys.IsKeyDown(from))
            {
                events.Add(InputEvent.Pressed(to));
            }
        }

        lastKeys = keys;
        return events;
    }

    /// <summary>Text arrives from the window's own events between frames; it joins the next frame's events.</summary>
    public void Typed(char c)
    {
        if (!char.IsControl(c))
        {
            events.Add(InputEvent.Typed(c));
        }
    }

    /// <summary>Starts the next frame's list; the caller is done with the last one.</summary>
    public void Clear() => events.Clear();
}
