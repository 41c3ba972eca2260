using System.Runtime.InteropServices;

namespace Tazzle.Engine.Desktop;

/// <summary>
/// Where a window may go on its display: the display's usable area (without panels and docks) and the frame
/// the window manager draws around the window, asked of the SDL library the framework already loaded.
/// Answers null where the library or the call is not there, and the caller falls back to the whole display.
/// </summary>
internal static class DisplayArea
{
    [KeptAcrossResets("a native library's functions, looked up once per process")]
    private static readonly Lazy<Functions?> Sdl = new(Load);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int WindowDisplayIndex(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int DisplayUsableBounds(int display, out SdlRect rect);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int WindowBordersSize(IntPtr window, out int top, out int left, out int bottom, out int right);

    /// <summary>The usable area of the display the window is on, in desktop pixels.</summary>
    public static (int X, int Y, int Width, int Height)? Usable(IntPtr window)
    {
        if (Sdl.Value is not { } sdl)
        {
            return null;
        }

        var display = Math.Max(0, sdl.DisplayIndex(window));
        return sdl.UsableBounds(display, out var r) == 0 && r.W > 0 && r.H > 0 ? (r.X, r.Y, r.W, r.H) : null;
    }

    /// <summary>The width and height the window manager's frame adds around the window's client area.</summary>
    public static (int Width, int Height, int Top) Borders(IntPtr window)
    {
        if (Sdl.Value is not { } sdl || sdl.BordersSize(window, out var top, out var left, out var bottom, out var right) != 0)
        {
            return (0, 0, 0);
        }

        return (left + right, top + bottom, top);
    }

    /// <summary>
    /// The largest size of the shape of <paramref name="width"/> × <paramref name="height"/> that fits
    /// <paramref name="roomWidth"/> × <paramref name="roomHeight"/>, or the size itself when it fits.
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, int roomWidth, int roomHeight)
    {
        if (width <= roomWidth && height <= roomHeight)
        {
            return (width, height);
        }

        var k = Math.Min((double)roomWidth / width, (double)roomHeight / height);
        return (Math.Max(1, (int)Math.Floor(width * k)), Math.Max(1, (int)Math.Floor(height * k)));
    }

    private static Functions? Load() =>
        SdlLibrary.Export<WindowDisplayIndex>("SDL_GetWindowDisplayIndex") is { } index
        && SdlLibrary.Export<DisplayUsableBounds>("SDL_GetDisplayUsableBounds") is { } usable
        && SdlLibrary.Export<WindowBordersSize>("SDL_GetWindowBordersSize") is { } borders
            ? new Functions(index, usable, borders)
            : null;

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect
    {
        public int X;
        public int Y;
        public int W;
        public int H;
    }

    private sealed record Functions(WindowDisplayIndex DisplayIndex, DisplayUsableBounds UsableBounds, WindowBordersSize BordersSize);
}
