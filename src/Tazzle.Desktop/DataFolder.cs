using Tazzle.Engine;

namespace Tazzle.Desktop;

/// <summary>
/// Where the game keeps prefs, caches, settings, analytics and logs; one game at a time holds it. The hold is an OS
/// lock on a file in it, which the system drops when the process ends however it ends, so a crash never locks it out.
/// </summary>
public static class DataFolder
{
    public const string LockFile = "tazzle.lock";

    // The lock error a second open of a held file meets: EWOULDBLOCK (Linux, macOS), a sharing violation (Windows).
    private static readonly int HeldError = OperatingSystem.IsWindows() ? unchecked((int)0x80070020) : OperatingSystem.IsMacOS() ? 35 : 11;

    // Never closed: the lock lasts until the process is gone, past the runtime's last write in the folder.
    private static (string Dir, FileStream? Lock)? hold;

    public static string Resolve(string? explicitDir)
    {
        string dir;
        if (explicitDir != null)
        {
            dir = explicitDir;
        }
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            dir = !string.IsNullOrEmpty(xdg) ? Path.Combine(xdg, "tazzle") : Path.Combine(home, ".local", "share", "tazzle");
        }

        dir = Path.GetFullPath(dir);
        // Only the folder itself must exist: a read-only one still plays, keeping its files as they are.
        try
        {
            PrivateFile.MakeFolder(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LaunchException($"cannot use data folder {dir}: {e.Message}", e);
        }

        return dir;
    }

    /// <summary>Holds <paramref name="dir"/> for this process; false when another process holds it. A process holds one folder.</summary>
    public static bool Hold(string dir)
    {
        if (hold is { } held)
        {
            return held.Dir == dir;
        }

        var path = Path.Combine(dir, LockFile);
        try
        {
            // The file holds nothing, so a link or a FIFO in its place goes without a word.
            if (!PrivateFile.IsRegularFile(path) && !Directory.Exists(path))
            {
                File.Delete(path);
            }

            hold = (dir, PrivateFile.Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            return true;
        }
        catch (IOException e) when (e.HResult == HeldError)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return HoldReadOnly(dir, path);
        }
    }

    /// <summary>
    /// A folder the game cannot write in: the lock file made there before is held as it is; without one there is
    /// nothing to hold, and nothing a second game could lose there either.
    /// </summary>
    private static bool HoldReadOnly(string dir, string path)
    {
        try
        {
            hold = (dir, new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
            return true;
        }
        catch (IOException e) when (e.HResult == HeldError)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            hold = (dir, null);
            return true;
        }
    }
}
