namespace Tazzle.Desktop;

/// <summary>Where the game keeps prefs, caches, settings, analytics and logs.</summary>
public static class DataFolder
{
    public static string Resolve(string? explicitDir)
    {
        string dir;
        if (!string.IsNullOrWhiteSpace(explicitDir))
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
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LaunchException($"cannot use data folder {dir}: {e.Message}", e);
        }

        return dir;
    }
}
