using System.Runtime.InteropServices;

namespace Tazzle.Engine;

/// <summary>
/// Opens a file for reading only when it is a regular file: opening a FIFO waits for something to write to it, a
/// device such as /dev/zero never ends, and a directory holds no text. The kind of file is asked of the system before
/// anything is opened.
/// </summary>
public static class RegularFile
{
    // The file-type bits of a mode, the same on Linux and macOS.
    private const int TypeMask = 0xF000;
    private const int Regular = 0x8000;

    /// <summary>Opens <paramref name="path"/> to read; anything but a regular file (or a link to one) throws an <see cref="IOException"/> naming what it is.</summary>
    public static FileStream OpenRead(string path, int bufferSize = 1 << 16)
    {
        if (Directory.Exists(path))
        {
            throw new IOException($"{path} is a directory, not a regular file");
        }

        if (Mode(path) is { } mode && (mode & TypeMask) != Regular)
        {
            var kind = (mode & TypeMask) switch
            {
                0x1000 => "a FIFO",
                0x2000 => "a character device",
                0x6000 => "a block device",
                0xC000 => "a socket",
                _ => "no regular file",
            };
            throw new IOException($"{path} is {kind}, not a regular file");
        }

        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize);
    }

    /// <summary>The mode of the file the path leads to, links followed; null where the system cannot say (the open then tells).</summary>
    private static int? Mode(string path)
    {
        // Big enough for either system's answer; the mode sits at a fixed place in each.
        var status = new byte[256];
        if (OperatingSystem.IsLinux())
        {
            const int Here = -100;
            const uint TypeOnly = 1;
            return StatX(Here, path, 0, TypeOnly, status) == 0 ? BitConverter.ToUInt16(status, 28) : null;
        }

        if (OperatingSystem.IsMacOS())
        {
            var found = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? Stat(path, status) : StatIntel(path, status);
            return found == 0 ? BitConverter.ToUInt16(status, 4) : null;
        }

        return null;
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatX(int directory, string path, int flags, uint mask, byte[] status);

    // The 64-bit inode form, whose mode follows the 4-byte device number: the only one on arm64, named apart on Intel.
    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    private static extern int Stat(string path, byte[] status);

    [DllImport("libc", EntryPoint = "stat$INODE64", SetLastError = true)]
    private static extern int StatIntel(string path, byte[] status);
}
