using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kerbside.Desktop.Render;

/// <summary>
/// Waits until the driver has drawn everything asked of it. A software renderer draws in the
/// background while the game goes on, so a clock read without this measures only the asking; the
/// bench calls it between the passes it times, never the game.
/// </summary>
internal static class GlFinish
{
    private delegate void Finish();

    private static readonly Finish? finish = Resolve();

    public static void Wait()
    {
        Rlgl.DrawRenderBatchActive();
        finish?.Invoke();
    }

    private static Finish? Resolve()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out var handle) || !NativeLibrary.TryGetExport(handle, "glFinish", out var fn)) return null;
        return Marshal.GetDelegateForFunctionPointer<Finish>(fn);
    }
}
