using System.Runtime.InteropServices;

namespace Tazzle.Engine;

/// <summary>What a path names, as the file system says before anything opens it.</summary>
public enum FileKind
{
    /// <summary>Nothing there, or nothing the system would say: opening it tells why.</summary>
    Missing,
    Regular,
    Folder,
    Link,
    Fifo,
    CharacterDevice,
    BlockDevice,
    Socket,
    Other,
}

/// <summary>
/// Tells a regular file from a FIFO, a device, a socket, a folder or a link without opening it: opening a FIFO waits
/// for its writer and a device may never end, and the runtime's file information does not tell them apart.
/// </summary>
public static class FileKinds
{
    private const int ModeTypeMask = 0xF000;

    // The Linux call whose record has one layout on every architecture.
    private const int CurrentFolder = -100;
    private const int DoNotFollow = 0x100;
    private const uint WantType = 0x1;
    private const int StatxModeOffset = 28;
    private const int StatxSize = 256;

    // macOS, the 64-bit inode form (the only one on arm64, named apart on Intel): st_mode follows a 32-bit st_dev.
    private const int MacModeOffset = 4;
    private const int MacStatSize = 144;

    public static FileKind Of(string path, bool followLinks)
    {
        if (OperatingSystem.IsLinux())
        {
            var record = new byte[StatxSize];
            var failed = Statx(CurrentFolder, path, followLinks ? 0 : DoNotFollow, WantType, record) != 0;
            return failed ? FileKind.Missing : FromMode(BitConverter.ToUInt16(record, StatxModeOffset));
        }

        if (OperatingSystem.IsMacOS())
        {
            var record = new byte[MacStatSize];
            var intel = RuntimeInformation.ProcessArchitecture == Architecture.X64;
            var failed = (followLinks ? (intel ? MacStatIntel(path, record) : MacStat(path, record)) : (intel ? MacLstatIntel(path, record) : MacLstat(path, record))) != 0;
            return failed ? FileKind.Missing : FromMode(BitConverter.ToUInt16(record, MacModeOffset));
        }

        // Windows keeps no FIFOs or device files in a folder.
        var info = new FileInfo(path);
        return !followLinks && info.LinkTarget != null ? FileKind.Link
            : Directory.Exists(path) ? FileKind.Folder
            : File.Exists(path) ? FileKind.Regular
            : FileKind.Missing;
    }

    /// <summary>The kind in words, for a message: "a FIFO", "a folder".</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Folder => "a directory",
        FileKind.Link => "a symbolic link",
        FileKind.Fifo => "a FIFO",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        _ => "not a regular file",
    };

    private static FileKind FromMode(int mode) => (mode & ModeTypeMask) switch
    {
        0x1000 => FileKind.Fifo,
        0x2000 => FileKind.CharacterDevice,
        0x4000 => FileKind.Folder,
        0x6000 => FileKind.BlockDevice,
        0x8000 => FileKind.Regular,
        0xA000 => FileKind.Link,
        0xC000 => FileKind.Socket,
        _ => FileKind.Other,
    };

    [DllImport("libc", EntryPoint = "statx")]
    private static extern int Statx(int folder, string path, int flags, uint mask, byte[] record);

    [DllImport("libc", EntryPoint = "stat")]
    private static extern int MacStat(string path, byte[] record);

    [DllImport("libc", EntryPoint = "lstat")]
    private static extern int MacLstat(string path, byte[] record);

    [DllImport("libc", EntryPoint = "stat$INODE64")]
    private static extern int MacStatIntel(string path, byte[] record);

    [DllImport("libc", EntryPoint = "lstat$INODE64")]
    private static extern int MacLstatIntel(string path, byte[] record);
}
