using System.Runtime.InteropServices;

namespace Tazzle.Engine.Desktop;

/// <summary>
/// A message a player sees without a terminal: SDL's own message box, which needs no window of the game's and no
/// initialised SDL. Waits until the player closes it; where there is no display it does nothing.
/// </summary>
public static class PlayerMessage
{
    private const uint ErrorIcon = 0x10;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ShowSimpleMessageBox(uint flags, IntPtr title, IntPtr message, IntPtr window);

    /// <summary>Shows <paramref name="text"/> under <paramref name="title"/>; false when no box could be shown.</summary>
    public static bool Show(string title, string text)
    {
        if (SdlLibrary.Export<ShowSimpleMessageBox>("SDL_ShowSimpleMessageBox") is not { } show)
        {
            return false;
        }

        var utf8Title = Marshal.StringToCoTaskMemUTF8(title);
        var utf8Text = Marshal.StringToCoTaskMemUTF8(text);
        try
        {
            return show(ErrorIcon, utf8Title, utf8Text, IntPtr.Zero) == 0;
        }
        finally
        {
            Marshal.FreeCoTaskMem(utf8Title);
            Marshal.FreeCoTaskMem(utf8Text);
        }
    }
}
