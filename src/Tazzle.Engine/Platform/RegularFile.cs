namespace Tazzle.Engine;

/// <summary>
/// Opens a file for reading only when it is a regular file: opening a FIFO waits for something to write to it, a
/// device such as /dev/zero never ends, and a directory holds no text. The kind of file is asked of the system before
/// anything is opened.
/// </summary>
public static class RegularFile
{
    /// <summary>Opens <paramref name="path"/> to read; anything but a regular file (or a link to one) throws an <see cref="IOException"/> naming what it is.</summary>
    public static FileStream OpenRead(string path, int bufferSize = 1 << 16) => OpenRead(path, path, bufferSize);

    /// <summary>As <see cref="OpenRead(string, int)"/>, the refusal calling the file <paramref name="called"/> ("it" where the caller names it).</summary>
    internal static FileStream OpenRead(string path, string called, int bufferSize)
    {
        var kind = FileKinds.Of(path, followLinks: true);
        if (kind is not (FileKind.Regular or FileKind.Missing))
        {
            throw new IOException($"{called} is {FileKinds.Describe(kind)}, not a regular file");
        }

        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize);
    }
}
