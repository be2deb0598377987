using System.Diagnostics;

namespace Kerbside.Desktop;

/// <summary>Opens an http or https address in the system's browser, without a shell in between.</summary>
internal static class PageOpener
{
    public static bool Open(Uri uri)
    {
        var (program, args) = Command(uri);
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Console.Error.WriteLine($"Kerbside: could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>The program and arguments that open <paramref name="uri"/> on this system.</summary>
    internal static (string Program, string[] Args) Command(Uri uri, bool? windows = null, bool? mac = null)
    {
        if (windows ?? OperatingSystem.IsWindows()) return ("rundll32.exe", ["url.dll,FileProtocolHandler", uri.AbsoluteUri]);
        if (mac ?? OperatingSystem.IsMacOS()) return ("open", [uri.AbsoluteUri]);
        return ("xdg-open", [uri.AbsoluteUri]);
    }
}
