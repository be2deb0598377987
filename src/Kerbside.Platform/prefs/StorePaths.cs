using System.Runtime.InteropServices;

namespace Kerbside.Platform.Prefs;

/// <summary>A folder for the game's files that cannot be worked out from the environment.</summary>
public sealed class StorePathException(string message) : Exception(message);

/// <summary>
/// Where the game keeps its files on the player's machine. Saved data (the preference store) goes with
/// saved data, not config; the log and screenshots go to the state folder. Every folder is absolute: a
/// relative one would follow the working folder, and two folders would give two saves.
/// </summary>
public static class StorePaths
{
    public const string AppFolder = "kerbside";
    public const string WindowsAppFolder = "Kerbside";
    public const string PrefsFileName = "prefs.json";

    /// <summary>The folder for saved data: <c>$XDG_DATA_HOME/kerbside</c> (default <c>~/.local/share</c>), <c>%APPDATA%\Kerbside</c> on Windows.</summary>
    public static string DataFolder(bool windows, Func<string, string?> env, Func<Environment.SpecialFolder, string> folder)
    {
        if (windows) return Path.Combine(Absolute(folder(Environment.SpecialFolder.ApplicationData), "%APPDATA%", "APPDATA"), WindowsAppFolder);
        var xdg = env("XDG_DATA_HOME");
        var root = IsAbsolute(xdg) ? xdg! : Path.Combine(Home(folder, "XDG_DATA_HOME"), ".local", "share");
        return Path.Combine(root, AppFolder);
    }

    /// <summary>The folder for the log and screenshots: <c>$XDG_STATE_HOME/kerbside</c> (default <c>~/.local/state</c>), <c>%LOCALAPPDATA%\Kerbside</c> on Windows.</summary>
    public static string StateFolder(bool windows, Func<string, string?> env, Func<Environment.SpecialFolder, string> folder)
    {
        if (windows) return Path.Combine(Absolute(folder(Environment.SpecialFolder.LocalApplicationData), "%LOCALAPPDATA%", "LOCALAPPDATA"), WindowsAppFolder);
        var xdg = env("XDG_STATE_HOME");
        var root = IsAbsolute(xdg) ? xdg! : Path.Combine(Home(folder, "XDG_STATE_HOME"), ".local", "state");
        return Path.Combine(root, AppFolder);
    }

    private static string Home(Func<Environment.SpecialFolder, string> folder, string xdgName) =>
        Absolute(folder(Environment.SpecialFolder.UserProfile), "the home folder", $"HOME (or {xdgName})");

    private static string Absolute(string? path, string what, string variable) =>
        IsAbsolute(path) ? path! : throw new StorePathException($"{what} is not an absolute folder ('{path}'); set {variable} to one, or give --prefs PATH");

    // The XDG rules say a relative path in these variables is to be ignored. Both systems' forms are
    // known here, so that either system's folders can be worked out (and tested) on the other.
    private static bool IsAbsolute(string? p) =>
        !string.IsNullOrWhiteSpace(p) &&
        (p[0] == '/' || p.StartsWith(@"\\", StringComparison.Ordinal) || (p.Length >= 3 && char.IsAsciiLetter(p[0]) && p[1] == ':' && p[2] is '\\' or '/'));

    /// <summary>
    /// The system's folders, with one repair: a HOME that is not absolute (the runtime then gives no home
    /// at all) falls back to the account's home folder from the user database, as when HOME is unset.
    /// </summary>
    public static string SystemFolder(Environment.SpecialFolder f)
    {
        var path = Environment.GetFolderPath(f);
        if (f != Environment.SpecialFolder.UserProfile || IsAbsolute(path) || !OperatingSystem.IsLinux()) return path;
        return AccountHome() is { } home && IsAbsolute(home) ? home : path;
    }

    /// <summary>A line for the log when HOME was not used as it is, or nothing.</summary>
    public static string? HomeNote()
    {
        if (OperatingSystem.IsWindows()) return null;
        var home = Environment.GetEnvironmentVariable("HOME");
        if (home is null || IsAbsolute(home)) return null;
        var used = SystemFolder(Environment.SpecialFolder.UserProfile);
        return IsAbsolute(used) ? $"HOME ('{StoreFiles.ShowPath(home)}') is not an absolute folder; the game uses the account's home folder {used}." : null;
    }

    /// <summary>
    /// A line for the log when <paramref name="variable"/> (XDG_DATA_HOME or XDG_STATE_HOME) is set but
    /// not absolute, and so is ignored as the XDG rules ask; nothing otherwise.
    /// </summary>
    public static string? RelativeXdgNote(string variable)
    {
        if (OperatingSystem.IsWindows()) return null;
        var value = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrEmpty(value) || IsAbsolute(value)) return null;
        string used;
        try { used = Path.GetDirectoryName(variable == "XDG_STATE_HOME" ? StateFolder() : DataFolder())!; }
        catch (StorePathException) { return null; } // no home either: that is said on its own
        return $"{variable} ('{StoreFiles.ShowPath(value)}') is not an absolute folder, so the game ignores it (as the XDG rules ask) and uses {StoreFiles.ShowPath(used)}.";
    }

    public static string DataFolder() => DataFolder(OperatingSystem.IsWindows(), Environment.GetEnvironmentVariable, SystemFolder);
    public static string StateFolder() => StateFolder(OperatingSystem.IsWindows(), Environment.GetEnvironmentVariable, SystemFolder);
    public static string DefaultPrefsPath() => Path.Combine(DataFolder(), PrefsFileName);

    /// <summary>The home folder the user database gives the account running the game (Linux).</summary>
    private static string? AccountHome()
    {
        try
        {
            var pw = getpwuid(getuid());
            if (pw == IntPtr.Zero) return null;
            // struct passwd: name, password, uid, gid, gecos, dir, shell — dir follows four pointers' worth.
            int dirOffset = IntPtr.Size == 8 ? 32 : 20;
            return Marshal.PtrToStringUTF8(Marshal.ReadIntPtr(pw, dirOffset));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    [DllImport("libc")]
    private static extern uint getuid();

    [DllImport("libc")]
    private static extern IntPtr getpwuid(uint uid);
}
