using Microsoft.Xna.Framework.Input;
using NVector2 = System.Numerics.Vector2;

namespace Tazzle.Engine.Desktop;

/// <summary>Turns MonoGame's mouse and keyboard state into engine input events (pointer origin bottom-left).</summary>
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

    private bool wasDown;
    private bool wasInside;
    private NVector2 lastPosition = new(-1, -1);
    private KeyboardState lastKeys;

    public void Feed(MouseState mouse, KeyboardState keys, int width, int height)
    {
        // Pixel centres, flipped so y grows upwards like the engine's screen space.
        var position = new NVector2(mouse.X + 0.5f, height - mouse.Y - 0.5f);
        var inside = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < width && mouse.Y < height;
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

        var down = mouse.LeftButton == ButtonState.Pressed;
        if (down && !wasDown && inside)
        {
            Input.FeedPointerDown(position);
            wasDown = true;
        }
        else if (!down && wasDown)
        {
            Input.FeedPointerUp(position);
            wasDown = false;
        }

        foreach (var (from, to) in KeyMap)
        {
            if (keys.IsKeyDown(from) && !lastKeys.IsKeyDown(from))
            {
                Input.FeedKey(to);
            }
        }

        lastKeys = keys;
    }

    public static void FeedCharacter(char c)
    {
        if (!char.IsControl(c))
        {
            Input.FeedText(c);
        }
    }
}
