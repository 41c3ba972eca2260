using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Tazzle.Engine.Desktop;

internal enum MouseChange
{
    Moved,
    Pressed,
    Released,
    Left,
}

/// <summary>
/// The mouse as the SDL library receives it: moves, presses and releases of the left button, and the pointer leaving
/// the window, in order. Polling the state once a frame loses a click shorter than a frame, and on some systems every
/// move made while the button is held. Null where the library does not offer the events.
/// </summary>
internal sealed class MouseEvents : IDisposable
{
    private const int WindowEvent = 0x200;
    private const int MouseMotion = 0x400;
    private const int MouseButtonDown = 0x401;
    private const int MouseButtonUp = 0x402;
    private const byte LeftButton = 1;
    private const byte WindowLeave = 11;

    // Offsets in SDL_MouseMotionEvent and SDL_MouseButtonEvent (type, timestamp, window, which: 4 bytes each; then
    // the button and its state, or the held buttons; then x and y), and of the event code in SDL_WindowEvent.
    private const int ButtonOffset = 16;
    private const int XOffset = 20;
    private const int YOffset = 24;
    private const int WindowEventOffset = 12;

    private readonly ConcurrentQueue<(MouseChange Change, int X, int Y)> pending = new();
    private readonly EventFilter filter;
    private readonly WatchCall remove;

    private MouseEvents(WatchCall add, WatchCall remove)
    {
        // Kept in a field: the library holds only the function pointer, so the delegate must outlive the watch.
        filter = OnEvent;
        this.remove = remove;
        add(filter, IntPtr.Zero);
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WatchCall(EventFilter filter, IntPtr userData);

    public static MouseEvents? Start() =>
        SdlLibrary.Export<WatchCall>("SDL_AddEventWatch") is { } add && SdlLibrary.Export<WatchCall>("SDL_DelEventWatch") is { } remove
            ? new MouseEvents(add, remove)
            : null;

    /// <summary>The next change and where it happened in the window, oldest first.</summary>
    public bool TryTake(out (MouseChange Change, int X, int Y) change) => pending.TryDequeue(out change);

    public void Dispose() => remove(filter, IntPtr.Zero);

    private int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        switch (Marshal.ReadInt32(sdlEvent))
        {
            case MouseMotion:
                pending.Enqueue((MouseChange.Moved, Marshal.ReadInt32(sdlEvent, XOffset), Marshal.ReadInt32(sdlEvent, YOffset)));
                break;
            case MouseButtonDown or MouseButtonUp when Marshal.ReadByte(sdlEvent, ButtonOffset) == LeftButton:
                var change = Marshal.ReadInt32(sdlEvent) == MouseButtonDown ? MouseChange.Pressed : MouseChange.Released;
                pending.Enqueue((change, Marshal.ReadInt32(sdlEvent, XOffset), Marshal.ReadInt32(sdlEvent, YOffset)));
                break;
            case WindowEvent when Marshal.ReadByte(sdlEvent, WindowEventOffset) == WindowLeave:
                pending.Enqueue((MouseChange.Left, 0, 0));
                break;
        }

        return 1;
    }
}
