using System.Runtime.InteropServices;

namespace Tazzle.Desktop;

/// <summary>
/// The process's file-creation mask. Owner-only from the first line of the program on, so every file and folder made
/// for the game is the user's alone, those the runtime and SQLite make for it included (the list of compiled methods,
/// the databases' journals).
/// </summary>
internal static class Umask
{
    private const uint GroupAndOthers = 0b000_111_111;

    public static void OwnerOnly()
    {
        if (!OperatingSystem.IsWindows())
        {
            SetMask(GroupAndOthers);
        }
    }

    [DllImport("libc", EntryPoint = "umask")]
    private static extern uint SetMask(uint mask);
}
