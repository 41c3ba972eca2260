using System.Globalization;
using System.Text;

namespace Tazzle.Engine;

/// <summary>
/// The game's own files in its data folder. Read only when they are regular files, and no further than a bound, so
/// a FIFO, a device or a huge file in a file's place costs neither a hang nor the memory. Written owner-only and never
/// through a symbolic link: a link in a file's place is removed, with one error, and the file written in its stead.
/// The data folder itself may be a link; the names in it are the game's.
/// </summary>
public static class PrivateFile
{
    /// <summary>Owner read and write.</summary>
    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Owner read, write and enter.</summary>
    public const UnixFileMode OwnerOnlyFolder = OwnerOnly | UnixFileMode.UserExecute;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// The text of the regular file at <paramref name="path"/> (a link to one is read), at most
    /// <paramref name="maxBytes"/> long; an <see cref="IOException"/> says why not ("it is a FIFO, …").
    /// </summary>
    public static string ReadText(string path, int maxBytes)
    {
        using var stream = RegularFile.OpenRead(path, "it", bufferSize: 1);
        if (stream.Length > maxBytes)
        {
            throw TooLarge(maxBytes, stream.Length);
        }

        // The file may grow while it is read: one byte past the bound says it did.
        var bytes = new byte[(int)stream.Length + 1];
        var length = 0;
        int read;
        while ((read = stream.Read(bytes, length, bytes.Length - length)) > 0)
        {
            length += read;
            if (length == bytes.Length)
            {
                if (length > maxBytes)
                {
                    throw TooLarge(maxBytes, length);
                }

                Array.Resize(ref bytes, Math.Min(maxBytes + 1, bytes.Length * 2));
            }
        }

        using var reader = new StreamReader(new MemoryStream(bytes, 0, length), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>True when <paramref name="path"/> names a regular file itself, not a link, a FIFO, a device or a folder.</summary>
    public static bool IsRegularFile(string path) => FileKinds.Of(path, followLinks: false) == FileKind.Regular;

    /// <summary>
    /// Makes <paramref name="path"/> ready for a writer that opens it itself (SQLite, the runtime): a link there is
    /// removed with one error, a file there made owner-only; anything else there but a regular file is refused with
    /// an <see cref="IOException"/>. True when a link was removed.
    /// </summary>
    public static bool Claim(string path)
    {
        if (RemoveLink(path))
        {
            return true;
        }

        var kind = FileKinds.Of(path, followLinks: false);
        if (kind == FileKind.Missing)
        {
            return false;
        }

        if (kind != FileKind.Regular)
        {
            throw new IOException($"{path} is {FileKinds.Describe(kind)}, not a regular file");
        }

        if (!OperatingSystem.IsWindows())
        {
            KeepPrivate(path, OwnerOnly);
        }

        return false;
    }

    /// <summary>Opens <paramref name="path"/> for writing once <see cref="Claim"/> made it ready; a new file is owner-only.</summary>
    public static FileStream Open(string path, FileMode mode, FileAccess access = FileAccess.Write, FileShare share = FileShare.Read)
    {
        Claim(path);
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }

        return new FileStream(path, options);
    }

    /// <summary>Appends <paramref name="text"/> (UTF-8, no byte-order mark) to the file at <paramref name="path"/>.</summary>
    public static void AppendText(string path, string text)
    {
        using var stream = Open(path, FileMode.Append);
        stream.Write(Utf8.GetBytes(text));
    }

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="content"/>: written aside and moved over it, so
    /// a crash mid-write never leaves half a file, and whatever was in its place (a link, a FIFO) is replaced, not
    /// written into. <paramref name="durable"/> puts the new file on the disk before it takes the name.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> content, bool durable = false)
    {
        var aside = path + ".tmp";
        try
        {
            // A stale aside file, or a link in its place, is never opened: a new one is made.
            File.Delete(aside);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = OwnerOnly;
            }

            using (var stream = new FileStream(aside, options))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: durable);
            }

            var link = new FileInfo(path).LinkTarget;
            File.Move(aside, path, overwrite: true);
            if (link != null)
            {
                ReportLink(path, link);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(aside);
            throw;
        }
    }

    /// <summary>Replaces the file at <paramref name="path"/> with <paramref name="text"/> in UTF-8, as <see cref="Replace(string, ReadOnlySpan{byte}, bool)"/> does.</summary>
    public static void Replace(string path, string text, bool durable = false) => Replace(path, Utf8.GetBytes(text), durable);

    /// <summary>Makes the folder at <paramref name="path"/> owner-only when it is missing, its parents too; one that is there (or a link to one) is left as it is.</summary>
    public static void MakeFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            Directory.CreateDirectory(path, OwnerOnlyFolder);
        }
    }

    /// <summary>A folder of the game's own inside the data folder: a link in its place is removed with one error, and the folder made, or kept, owner-only.</summary>
    public static void ClaimFolder(string path)
    {
        RemoveLink(path);
        MakeFolder(path);
        if (!OperatingSystem.IsWindows())
        {
            KeepPrivate(path, OwnerOnlyFolder);
        }
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void KeepPrivate(string path, UnixFileMode allowed)
    {
        try
        {
            var mode = File.GetUnixFileMode(path);
            if ((mode & ~allowed) != 0)
            {
                File.SetUnixFileMode(path, mode & allowed);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another user's file or a read-only disk: the write that follows finds out for itself.
        }
    }

    private static bool RemoveLink(string path)
    {
        if (new FileInfo(path).LinkTarget is not { } target)
        {
            return false;
        }

        File.Delete(path);
        ReportLink(path, target);
        return true;
    }

    private static void ReportLink(string path, string target) =>
        Log.Error($"{path} was a symbolic link to {target}; the game never writes through a link, so it removed it and made its own in its place.");

    private static IOException TooLarge(int maxBytes, long length) =>
        new($"it is larger than {Size(maxBytes)} ({length.ToString(CultureInfo.InvariantCulture)} bytes or more)");

    private static string Size(int bytes) =>
        bytes % (1 << 20) == 0 ? $"{bytes >> 20} MiB"
        : bytes % (1 << 10) == 0 ? $"{bytes >> 10} KiB"
        : $"{bytes} bytes";

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the aside copy is left behind; the next write replaces it.
        }
    }
}
