using System.Collections.Frozen;
using Microsoft.Xna.Framework.Input;
using NVector2 = System.Numerics.Vector2;

namespace Tazzle.Engine.Desktop;

/// <summary>
/// Turns the mouse and the keyboard into engine input events (pointer origin bottom-left), gathered for the next frame.
/// The mouse and the keys come as events, in order, so a click or a key shorter than a frame still counts and a drag
/// is followed; where the library gives no mouse events, the mouse is polled once a frame instead.
/// </summary>
internal sealed class InputFeeder(MouseEvents? mouseEvents)
{
    private static readonly FrozenDictionary<Keys, Key> KeyMap = new Dictionary<Keys, Key>
    {
        [Keys.Escape] = Key.Escape,
        [Keys.Enter] = Key.Enter,
        [Keys.Back] = Key.Backspace,
        [Keys.Delete] = Key.Delete,
        [Keys.Tab] = Key.Tab,
        [Keys.Space] = Key.Space,
        [Keys.Left] = Key.Left,
        [Keys.Right] = Key.Right,
        [Keys.Up] = Key.Up,
        [Keys.Down] = Key.Down,
        [Keys.Home] = Key.Home,
        [Keys.End] = Key.End,
        [Keys.F1] = Key.F1,
        [Keys.F2] = Key.F2,
        [Keys.F3] = Key.F3,
        [Keys.F4] = Key.F4,
        [Keys.F5] = Key.F5,
        [Keys.F6] = Key.F6,
        [Keys.F7] = Key.F7,
        [Keys.F8] = Key.F8,
        [Keys.F9] = Key.F9,
        [Keys.F10] = Key.F10,
        [Keys.F11] = Key.F11,
        [Keys.F12] = Key.F12,
    }.ToFrozenDictionary();

    private readonly List<InputEvent> events = [];
    private bool wasDown;
    private bool wasInside;
    private NVector2 lastPosition = new(-1, -1);

    /// <summary>A key went down; it joins the next frame's events.</summary>
    public void KeyDown(Keys key)
    {
        if (KeyMap.TryGetValue(key, out var mapped))
        {
            events.Add(InputEvent.Pressed(mapped));
        }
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

    /// <summary>
    /// This frame's events: the keys and text since the last frame, then the queued mouse events, or
    /// <paramref name="polled"/> where there are none to be had. Valid until <see cref="Clear"/>.
    /// </summary>
    public IReadOnlyList<InputEvent> Take(MouseState polled, int width, int height)
    {
        if (mouseEvents == null)
        {
            Move(polled.X, polled.Y, width, height);
            Button(polled.LeftButton == ButtonState.Pressed, polled.X, polled.Y, width, height);
            return events;
        }

        while (mouseEvents.TryTake(out var e))
        {
            switch (e.Change)
            {
                case MouseChange.Moved:
                    Move(e.X, e.Y, width, height);
                    break;
                case MouseChange.Left:
                    Leave();
                    break;
                default:
                    Move(e.X, e.Y, width, height);
                    Button(e.Change == MouseChange.Pressed, e.X, e.Y, width, height);
                    break;
            }
        }

        return events;
    }

    // Pixel centres, flipped so y grows upwards like the engine's screen space.
    private static NVector2 ToEngine(int x, int y, int height) => new(x + 0.5f, height - y - 0.5f);

    private static bool Inside(int x, int y, int width, int height) => x >= 0 && y >= 0 && x < width && y < height;

    private void Move(int x, int y, int width, int height)
    {
        var position = ToEngine(x, y, height);
        var inside = Inside(x, y, width, height);
        if (position != lastPosition || (inside && !wasInside))
        {
            lastPosition = position;
            events.Add(InputEvent.Move(position));
        }

        if (!inside && wasInside)
        {
            Leave();
        }

        wasInside = inside;
    }

    // Outside the window nothing is under the pointer, though a held press still ends where it is let go.
    private void Leave()
    {
        wasInside = false;
        if (!wasDown)
        {
            events.Add(InputEvent.Left());
        }
    }

    private void Button(bool down, int x, int y, int width, int height)
    {
        if (down && !wasDown && Inside(x, y, width, height))
        {
            events.Add(InputEvent.Down(ToEngine(x, y, height)));
            wasDown = true;
        }
        else if (!down && wasDown)
        {
            events.Add(InputEvent.Up(ToEngine(x, y, height)));
            wasDown = false;
        }
    }
}
