using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Tazzle.Engine.Desktop;

/// <summary>
/// Presses and releases of the left mouse button as the SDL library receives them, so a click shorter than a frame
/// is not lost between two polls of the button state. Null where the library does not offer the events.
/// </summary>
internal sealed class MouseButtonEvents : IDisposable
{
    private const int MouseButtonDown = 0x401;
    private const int MouseButtonUp = 0x402;
    private const byte LeftButton = 1;

    // Offsets in SDL_MouseButtonEvent: type, timestamp, window, which (4 bytes each), button, state, clicks, padding, x, y.
    private const int ButtonOffset = 16;
    private const int XOffset = 20;
    private const int YOffset = 24;

    private readonly ConcurrentQueue<(bool Down, int X, int Y)> pending = new();
    private readonly EventFilter filter;
    private readonly WatchCall remove;

    private MouseButtonEvents(WatchCall add, WatchCall remove)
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

    public static MouseButtonEvents? Start() =>
        SdlLibrary.Export<WatchCall>("SDL_AddEventWatch") is { } add && SdlLibrary.Export<WatchCall>("SDL_DelEventWatch") is { } remove
            ? new MouseButtonEvents(add, remove)
            : null;

    /// <summary>The next press (true) or release (false) and where it happened in the window, oldest first.</summary>
    public bool TryTake(out (bool Down, int X, int Y) change) => pending.TryDequeue(out change);

    public void Dispose() => remove(filter, IntPtr.Zero);

    private int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        var type = Marshal.ReadInt32(sdlEvent);
        if (type is MouseButtonDown or MouseButtonUp && Marshal.ReadByte(sdlEvent, ButtonOffset) == LeftButton)
        {
            pending.Enqueue((type == MouseButtonDown, Marshal.ReadInt32(sdlEvent, XOffset), Marshal.ReadInt32(sdlEvent, YOffset)));
        }

        return 1;
    }
}
