using System.Diagnostics;

namespace Kerbside.Desktop;

/// <summary>Opens an http or https address in the system's browser, without a shell in between.</summary>
internal static class PageOpener
{
    public static bool Open(Uri uri)
    {
        var (program, args) = Command(uri);
        if (program is null)
        {
            Console.Error.WriteLine($"Kerbside: could not open {Shown(uri.AbsoluteUri)}: no {args[0]} program found on PATH");
            return false;
        }
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Console.Error.WriteLine($"Kerbside: could not open {Shown(uri.AbsoluteUri)}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The program (an absolute path, or nothing when it cannot be found) and arguments that open
    /// <paramref name="uri"/> on this system. When nothing is found, the arguments hold the program's name.
    /// </summary>
    internal static (string? Program, string[] Args) Command(Uri uri, bool? windows = null, bool? mac = null, string? path = null)
    {
        if (windows ?? OperatingSystem.IsWindows())
        {
            var rundll = Path.Combine(Environment.SystemDirectory.Length > 0 ? Environment.SystemDirectory : @"C:\Windows\System32", "rundll32.exe");
            return (rundll, ["url.dll,FileProtocolHandler", uri.AbsoluteUri]);
        }
        var name = mac ?? OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        return ProgramPath.Find(name, path) is { } found ? (found, [uri.AbsoluteUri]) : (null, [name]);
    }

    private static string Shown(string address) => Platform.App.AppServices.Shown(address);
}

/// <summary>
/// Finds a helper program by absolute path in the folders of PATH. Starting a bare name would also
/// look in the game's and the working folder, so a program of that name left in a download folder
/// would run in its place; relative entries of PATH (which mean the working folder) are skipped too.
/// </summary>
internal static class ProgramPath
{
    public static string? Find(string name, string? path = null)
    {
        path ??= Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathFullyQualified(dir)) continue;
            var candidate = Path.Combine(dir, name);
            if (IsExecutable(candidate)) return candidate;
        }
        return null;
    }

    private static bool IsExecutable(string file)
    {
        try
        {
            if (!File.Exists(file)) return false;
            if (OperatingSystem.IsWindows()) return true;
            return (File.GetUnixFileMode(file) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
