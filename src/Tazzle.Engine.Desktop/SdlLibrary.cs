using System.Runtime.InteropServices;

namespace Tazzle.Engine.Desktop;

/// <summary>The SDL library the framework runs on, for the few calls it does not pass on; the framework's own copy first, as it loads it.</summary>
internal static class SdlLibrary
{
    [KeptAcrossResets("a native library, loaded once per process")]
    private static readonly Lazy<IntPtr> Handle = new(Load);

    /// <summary>The function <paramref name="name"/> as a delegate, or null where the library or the function is missing.</summary>
    public static T? Export<T>(string name) where T : Delegate =>
        Handle.Value != IntPtr.Zero && NativeLibrary.TryGetExport(Handle.Value, name, out var f) ? Marshal.GetDelegateForFunctionPointer<T>(f) : null;

    private static IntPtr Load()
    {
        var (rid, file) = OperatingSystem.IsWindows() ? ("win-x64", "SDL2.dll")
            : OperatingSystem.IsMacOS() ? ("osx", "libSDL2-2.0.0.dylib")
            : ("linux-x64", "libSDL2-2.0.so.0");
        foreach (var candidate in new[] { Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", file), Path.Combine(AppContext.BaseDirectory, file), file })
        {
            if (NativeLibrary.TryLoad(candidate, out var handle))
            {
                return handle;
            }
        }

        return IntPtr.Zero;
    }
}
