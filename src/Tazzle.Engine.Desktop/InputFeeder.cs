using Microsoft.Xna.Framework.Input;
using NVector2 = System.Numerics.Vector2;

namespace Tazzle.Engine.Desktop;

/// <summary>
/// Turns the mouse and the keyboard into engine input events (pointer origin bottom-left). Button presses and keys
/// come as events, so one shorter than a frame still counts; where the library gives no button events, the button
/// state is polled once a frame instead.
/// </summary>
internal sealed class InputFeeder(MouseButtonEvents? buttons)
{
    private static readonly Dictionary<Keys, Key> KeyMap = new()
    {
        [Keys.Escape] = Key.Escape, [Keys.Enter] = Key.Enter, [Keys.Back] = Key.Backspace, [Keys.Delete] = Key.Delete,
        [Keys.Tab] = Key.Tab, [Keys.Space] = Key.Space, [Keys.Left] = Key.Left, [Keys.Right] = Key.Right,
        [Keys.Up] = Key.Up, [Keys.Down] = Key.Down, [Keys.Home] = Key.Home, [Keys.End] = Key.End,
        [Keys.F1] = Key.F1, [Keys.F2] = Key.F2, [Keys.F3] = Key.F3, [Keys.F4] = Key.F4, [Keys.F5] = Key.F5, [Keys.F6] = Key.F6,
        [Keys.F7] = Key.F7, [Keys.F8] = Key.F8, [Keys.F9] = Key.F9, [Keys.F10] = Key.F10, [Keys.F11] = Key.F11, [Keys.F12] = Key.F12,
    };

    private bool wasDown;
    private bool wasInside;
    private NVector2 lastPosition = new(-1, -1);

    public static void FeedKey(Keys key)
    {
        if (KeyMap.TryGetValue(key, out var mapped))
        {
            Input.FeedKey(mapped);
        }
    }

    public static void FeedCharacter(char c)
    {
        if (!char.IsControl(c))
        {
            Input.FeedText(c);
        }
    }

    public void Feed(MouseState mouse, int width, int height)
    {
        var position = ToEngine(mouse.X, mouse.Y, height);
        var inside = Inside(mouse.X, mouse.Y, width, height);
        if (position != lastPosition || (inside && !wasInside))
        {
            lastPosition = position;
            Input.FeedPointerMove(position);
        }

        // Outside the window nothing is under the pointer, though a held press still ends where it is let go.
        if (!inside && wasInside && !wasDown)
        {
            Input.FeedPointerLeft();
        }

        wasInside = inside;
        if (buttons == null)
        {
            Button(mouse.LeftButton == ButtonState.Pressed, mouse.X, mouse.Y, width, height);
            return;
        }

        while (buttons.TryTake(out var change))
        {
            Button(change.Down, change.X, change.Y, width, height);
        }
    }

    // Pixel centres, flipped so y grows upwards like the engine's screen space.
    private static NVector2 ToEngine(int x, int y, int height) => new(x + 0.5f, height - y - 0.5f);

    private static bool Inside(int x, int y, int width, int height) => x >= 0 && y >= 0 && x < width && y < height;

    private void Button(bool down, int x, int y, int width, int height)
    {
        if (down && !wasDown && Inside(x, y, width, height))
        {
            Input.FeedPointerDown(ToEngine(x, y, height));
            wasDown = true;
        }
        else if (!down && wasDown)
        {
            Input.FeedPointerUp(ToEngine(x, y, height));
            wasDown = false;
        }
    }
}
