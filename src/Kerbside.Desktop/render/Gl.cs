using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kerbside.Desktop.Render;

/// <summary>
/// The few OpenGL calls raylib does not offer, taken from the GL library of the current context: depth
/// comparison on the shadow map (one filtered fetch gives a soft edge), copying depth between maps,
/// handing work to the driver early, and waiting for it to finish (the bench times passes with it).
/// </summary>
internal static unsafe class Gl
{
    private const int Texture2D = 0x0DE1, MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601;
    private const int CompareMode = 0x884C, CompareRefToTexture = 0x884E, CompareFunc = 0x884D, LessOrEqual = 0x0203;
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, DepthBufferBit = 0x0100, Nearest = 0x2600;

    private static readonly IntPtr library = Load();
    private static readonly delegate* unmanaged<int, int, int, void> texParameteri = (delegate* unmanaged<int, int, int, void>)Export("glTexParameteri");
    private static readonly delegate* unmanaged<int, uint, void> bindFramebuffer = (delegate* unmanaged<int, uint, void>)Export("glBindFramebuffer");
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blitFramebuffer =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Export("glBlitFramebuffer");

    /// <summary>True when blocks of depth can be copied between framebuffers (OpenGL 3, exported by the Linux GL library).</summary>
    public static bool CanCopyDepth => bindFramebuffer != null && blitFramebuffer != null;

    /// <summary>Copies a block of depth texels from one framebuffer to another, texel for texel.</summary>
    public static void CopyDepth(uint from, uint to, int srcX, int srcY, int dstX, int dstY, int w, int h)
    {
        if (!CanCopyDepth || w <= 0 || h <= 0) return;
        Rlgl.DrawRenderBatchActive();
        bindFramebuffer(ReadFramebuffer, from);
        bindFramebuffer(DrawFramebuffer, to);
        blitFramebuffer(srcX, srcY, srcX + w, srcY + h, dstX, dstY, dstX + w, dstY + h, DepthBufferBit, Nearest);
        bindFramebuffer(ReadFramebuffer, 0);
        bindFramebuffer(DrawFramebuffer, 0);
    }
    private static readonly delegate* unmanaged<void> finish = (delegate* unmanaged<void>)Export("glFinish");
    private static readonly delegate* unmanaged<void> flush = (delegate* unmanaged<void>)Export("glFlush");

    private static IntPtr Load()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        return NativeLibrary.TryLoad(lib, out var handle) ? handle : IntPtr.Zero;
    }

    private static IntPtr Export(string name)
    {
        if (library == IntPtr.Zero || !NativeLibrary.TryGetExport(library, name, out var fn)) return IntPtr.Zero;
        return fn;
    }

    public static bool EnableDepthCompare(uint texture)
    {
        if (texParameteri == null) return false;
        Rlgl.EnableTexture(texture);
        texParameteri(Texture2D, CompareMode, CompareRefToTexture);
        texParameteri(Texture2D, CompareFunc, LessOrEqual);
        texParameteri(Texture2D, MinFilter, Linear);
        texParameteri(Texture2D, MagFilter, Linear);
        Rlgl.DisableTexture();
        return true;
    }

    /// <summary>
    /// Hands what has been asked so far to the driver without waiting. A software renderer starts drawing
    /// it on its worker threads at once, while the game goes on asking for the rest of the frame.
    /// </summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        if (flush != null) flush();
    }

    /// <summary>Waits until the driver has drawn everything asked of it (a software renderer draws in the background).</summary>
    public static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        if (finish != null) finish();
    }
}
