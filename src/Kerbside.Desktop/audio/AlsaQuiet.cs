using System.Runtime.InteropServices;

namespace Kerbside.Desktop.Audio;

/// <summary>
/// Keeps the Linux sound library's own complaints off the terminal. On a machine without a sound card
/// it prints a couple of dozen "ALSA lib ..." lines while the audio device is looked for; the game
/// says what matters in one line of its own ("audio: no audio device; the game runs silent").
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool done;

    public static void Install()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        // The handler is variadic in C; one that takes the fixed arguments and ignores the rest is safe
        // to call that way on the platforms the game runs on.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&Ignore);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
