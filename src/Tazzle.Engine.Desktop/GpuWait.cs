using System.Runtime.InteropServices;

namespace Tazzle.Engine.Desktop;

/// <summary>
/// Waits for the GL commands issued so far to finish. A software renderer rasterises a texture drawn into as soon as a
/// later draw samples it, and everything queued before that draw with it; finishing the texture first keeps that cost
/// out of the frame.
/// </summary>
internal static class GpuWait
{
    [KeptAcrossResets("a native library's functions, looked up once per process")]
    private static readonly Lazy<GlFinish?> FinishCall = new(Load);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void GlFinish();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    public static void Finish() => FinishCall.Value?.Invoke();

    private static GlFinish? Load() =>
        SdlLibrary.Export<GetProcAddress>("SDL_GL_GetProcAddress") is { } lookup && lookup("glFinish") is var f && f != IntPtr.Zero
            ? Marshal.GetDelegateForFunctionPointer<GlFinish>(f)
            : null;
}
