using Tazzle.Engine;

namespace Tazzle.Desktop;

/// <summary>
/// Files and folders a run writes where the command line says (report, screenshot, recording, balance report),
/// checked before the run starts, so a run never plays to its end to lose what it made.
/// </summary>
public static class OutputPath
{
    /// <summary>
    /// Refuses a file <paramref name="option"/> names that could not be written: empty, a folder, or a file or folder
    /// this user cannot write. A device or FIFO named (standard output, a pipe) is taken as it is.
    /// </summary>
    public static void Check(string option, string? path)
    {
        if (path == null)
        {
            return;
        }

        var full = Full(option, path, "a file");
        var kind = FileKinds.Of(full, followLinks: true);
        if (kind == FileKind.Folder)
        {
            throw new LaunchException($"{option} {path} is a folder; give the name of a file in it.");
        }

        var folder = Path.GetDirectoryName(full)!;
        if (kind == FileKind.Missing && !Directory.Exists(folder))
        {
            throw new LaunchException($"{option} {path}: the folder {folder} does not exist.");
        }

        if (kind is FileKind.Missing or FileKind.Regular && CannotWrite(kind == FileKind.Missing ? null : full, folder) is { } why)
        {
            throw new LaunchException($"{option} {path} cannot be written: {why}");
        }
    }

    /// <summary>Makes the folder <paramref name="option"/> names when it is missing; refuses one that cannot be made or written in.</summary>
    public static string MakeFolder(string option, string path)
    {
        var full = Full(option, path, "a folder");
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LaunchException($"{option} {path} cannot be used as a folder: {e.Message}", e);
        }

        return CannotWrite(null, full) is { } why ? throw new LaunchException($"{option} {path} cannot be written in: {why}") : full;
    }

    private static string Full(string option, string path, string what)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            throw new LaunchException($"{option} needs {what}; the value given is empty.");
        }

        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new LaunchException($"{option} {path} is not a usable path: {e.Message}", e);
        }
    }

    /// <summary>
    /// Why the regular file <paramref name="file"/>, or a new file in <paramref name="folder"/>, could not be written,
    /// found by trying as the write will (a read-only disk and the user's rights included); null when it can be. The
    /// file is opened without being changed, and the new one is gone once tried.
    /// </summary>
    private static string? CannotWrite(string? file, string folder)
    {
        try
        {
            if (file != null)
            {
                using var existing = new FileStream(file, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            }
            else
            {
                var probe = Path.Combine(folder, $".tazzle-{Environment.ProcessId}.probe");
                using var created = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return file != null ? $"the file cannot be opened for writing ({e.Message})" : $"no file can be made in the folder {folder}.";
        }
    }
}
