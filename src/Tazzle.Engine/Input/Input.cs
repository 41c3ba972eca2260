using System.Numerics;
using System.Text;

namespace Tazzle.Engine;

public enum Key
{
    None,
    Escape,
    Enter,
    Backspace,
    Delete,
    Tab,
    Space,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F11,
    F12,
}

/// <summary>
/// Pointer (mouse or touch), keys and typed text of the current frame. Hosts and tests feed events;
/// the loop latches them at the start of each frame, so a press and release between two frames still counts.
/// </summary>
public static class Input
{
    private static readonly HashSet<Key> PendingKeys = [];
    private static readonly HashSet<Key> FrameKeys = [];
    private static readonly StringBuilder PendingText = new();
    private static readonly object Gate = new();
    private static bool pendingPress;
    private static bool pendingRelease;
    private static Vector2 pendingPressPosition;
    private static Vector2 pendingReleasePosition;
    private static Vector2 pendingPosition;
    private static bool pendingPresent;

    public static bool PointerDownThisFrame { get; private set; }

    public static bool PointerUpThisFrame { get; private set; }

    public static bool PointerHeld { get; private set; }

    /// <summary>Screen pixels, origin bottom-left.</summary>
    public static Vector2 PointerPosition { get; private set; }

    /// <summary>Where this frame's release happened; the press and the release of one frame may differ.</summary>
    public static Vector2 PointerUpPosition { get; private set; }

    /// <summary>Whether a pointer is over the window: fed since the start, and not reported gone by the host.</summary>
    public static bool PointerPresent { get; private set; }

    /// <summary>True when this frame's press landed on an interactive UI element.</summary>
    public static bool PointerOverUI { get; internal set; }

    public static string TextTyped { get; private set; } = "";

    public static bool KeyDown(Key key) => FrameKeys.Contains(key);

    public static void FeedPointerMove(Vector2 position)
    {
        lock (Gate)
        {
            pendingPosition = position;
            pendingPresent = true;
        }
    }

    /// <summary>The pointer left the window: nothing is hovered until it moves in again.</summary>
    public static void FeedPointerLeft()
    {
        lock (Gate)
        {
            pendingPresent = false;
        }
    }

    public static void FeedPointerDown(Vector2 position)
    {
        lock (Gate)
        {
            pendingPress = true;
            pendingPressPosition = position;
            pendingPosition = position;
            pendingPresent = true;
        }
    }

    public static void FeedPointerUp(Vector2 position)
    {
        lock (Gate)
        {
            pendingRelease = true;
            pendingReleasePosition = position;
            pendingPosition = position;
            pendingPresent = true;
        }
    }

    public static void FeedKey(Key key)
    {
        lock (Gate)
        {
            PendingKeys.Add(key);
        }
    }

    public static void FeedText(char c)
    {
        lock (Gate)
        {
            PendingText.Append(c);
        }
    }

    internal static void Latch()
    {
        lock (Gate)
        {
            PointerDownThisFrame = pendingPress;
            PointerUpThisFrame = pendingRelease;
            PointerPosition = pendingPress ? pendingPressPosition : pendingPosition;
            PointerPresent = pendingPresent;
            if (pendingRelease)
            {
                PointerUpPosition = pendingReleasePosition;
            }

            // A press and release latched together is a click: down this frame, not held after it.
            if (pendingRelease)
            {
                PointerHeld = false;
            }
            else if (pendingPress)
            {
                PointerHeld = true;
            }

            pendingPress = false;
            pendingRelease = false;
            if (!PointerDownThisFrame)
            {
                PointerOverUI = false;
            }

            FrameKeys.Clear();
            if (PendingKeys.Count > 0)
            {
                FrameKeys.UnionWith(PendingKeys);
                PendingKeys.Clear();
            }

            TextTyped = PendingText.Length == 0 ? "" : PendingText.ToString();
            PendingText.Clear();
        }
    }

    internal static void Reset()
    {
        lock (Gate)
        {
            pendingPress = pendingRelease = pendingPresent = false;
            PointerDownThisFrame = PointerUpThisFrame = PointerHeld = PointerOverUI = PointerPresent = false;
            PointerPosition = PointerUpPosition = pendingPosition = pendingPressPosition = pendingReleasePosition = Vector2.Zero;
            PendingKeys.Clear();
            FrameKeys.Clear();
            PendingText.Clear();
            TextTyped = "";
        }
    }
}
