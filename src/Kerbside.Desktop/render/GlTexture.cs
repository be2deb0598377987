using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kerbside.Desktop.Render;

/// <summary>
/// The one OpenGL texture setting raylib does not offer: depth comparison on the shadow map, so that a
/// single filtered fetch gives a soft shadow edge. Called on the GL library of the current context.
/// </summary>
internal static class GlTexture
{
    private const int Texture2D = 0x0DE1, MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601;
    private const int CompareMode = 0x884C, CompareRefToTexture = 0x884E, CompareFunc = 0x884D, LessOrEqual = 0x0203;

    private delegate void TexParameteri(int target, int name, int value);

    public static bool EnableDepthCompare(uint texture)
    {
        var set = Resolve();
        if (set is null) return false;
        Rlgl.EnableTexture(texture);
        set(Texture2D, CompareMode, CompareRefToTexture);
        set(Texture2D, CompareFunc, LessOrEqual);
        set(Texture2D, MinFilter, Linear);
        set(Texture2D, MagFilter, Linear);
        Rlgl.DisableTexture();
        return true;
    }

    private static TexParameteri? Resolve()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out var handle) || !NativeLibrary.TryGetExport(handle, "glTexParameteri", out var fn)) return null;
        return Marshal.GetDelegateForFunctionPointer<TexParameteri>(fn);
    }
}
