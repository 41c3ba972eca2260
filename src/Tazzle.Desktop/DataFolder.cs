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
        try
        {
            Directory.CreateDirectory(dir);
            Directory.CreateDirectory(Path.Combine(dir, "logs"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LaunchException($"cannot use data folder {dir}: {e.Message}", e);
        }

        return dir;
    }
}
