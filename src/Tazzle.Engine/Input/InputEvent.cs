/*
 * Carries one device event as a plain value, so a host can collect input in a list before any of
 * it reaches the static Input class. Each factory sets Kind and only the payload that kind uses;
 * Feed later picks the Input method by Kind. Fed input becomes visible to the frame at the next
 * Input.Latch.
 */
using System.Numerics;

namespace Tazzle.Engine;

public enum InputEventKind
{
    PointerMove,
    PointerDown,
    PointerUp,
    PointerLeft,
    Key,
    Text,
}

/// <summary>One event a host takes from the player's devices, in the form the engine's input is fed with.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, Key Key = Key.None, char Character = '\0')
{
    public static InputEvent Move(Vector2 position) => new(InputEventKind.PointerMove, position);

    public static InputEvent Down(Vector2 position) => new(InputEventKind.PointerDown, position);

    public static InputEvent Up(Vector2 position) => new(InputEventKind.PointerUp, position);

    /// <summary>The pointer left the window: nothing is under it.</summary>
    public static InputEvent Left() => new(InputEventKind.PointerLeft);

    public static InputEvent Pressed(Key key) => new(InputEventKind.Key, Key: key);

    public static InputEvent Typed(char c) => new(InputEventKind.Text, Character: c);

    /// <summary>
    /// Feed events in the order they happened: Input keeps only the latest pending position, so
    /// Move (9, 9) then Move (5, 5) latches (5, 5). A Kind outside the enum feeds nothing.
    /// </summary>
    public void Feed()
    {
        switch (Kind)
        {
            case InputEventKind.PointerMove:
                Input.FeedPointerMove(Position);
                break;
            case InputEventKind.PointerDown:
                Input.FeedPointerDown(Position);
                break;
            case InputEventKind.PointerUp:
                Input.FeedPointerUp(Position);
                break;
            case InputEventKind.PointerLeft:
                Input.FeedPointerLeft();
                break;
            case InputEventKind.Key:
                Input.FeedKey(Key);
                break;
            case InputEventKind.Text:
                Input.FeedText(Character);
                break;
        }
    }
}
