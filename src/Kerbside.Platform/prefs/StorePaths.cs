namespace Kerbside.Platform.Prefs;

/// <summary>
/// Where the game keeps its files on the player's machine. Saved data (the preference store) goes with
/// saved data, not config; the log and screenshots go to the state folder.
/// </summary>
public static class StorePaths
{
    public const string AppFolder = "kerbside";
    public const string WindowsAppFolder = "Kerbside";
    public const string PrefsFileName = "prefs.json";

    /// <summary>The folder for saved data: <c>$XDG_DATA_HOME/kerbside</c> (default <c>~/.local/share</c>), <c>%APPDATA%\Kerbside</c> on Windows.</summary>
    public static string DataFolder(bool windows, Func<string, string?> env, Func<Environment.SpecialFolder, string> folder)
    {
        if (windows) return Path.Combine(folder(Environment.SpecialFolder.ApplicationData), WindowsAppFolder);
        var xdg = env("XDG_DATA_HOME");
        var root = IsAbsolute(xdg) ? xdg! : Path.Combine(folder(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, AppFolder);
    }

    /// <summary>The folder for the log and screenshots: <c>$XDG_STATE_HOME/kerbside</c> (default <c>~/.local/state</c>), <c>%LOCALAPPDATA%\Kerbside</c> on Windows.</summary>
    public static string StateFolder(bool windows, Func<string, string?> env, Func<Environment.SpecialFolder, string> folder)
    {
        if (windows) return Path.Combine(folder(Environment.SpecialFolder.LocalApplicationData), WindowsAppFolder);
        var xdg = env("XDG_STATE_HOME");
        var root = IsAbsolute(xdg) ? xdg! : Path.Combine(folder(Environment.SpecialFolder.UserProfile), ".local", "state");
        return Path.Combine(root, AppFolder);
    }

    // The XDG rules say a relative path in these variables is to be ignored.
    private static bool IsAbsolute(string? p) => !string.IsNullOrWhiteSpace(p) && Path.IsPathRooted(p);

    public static string DataFolder() => DataFolder(OperatingSystem.IsWindows(), Environment.GetEnvironmentVariable, Environment.GetFolderPath);
    public static string StateFolder() => StateFolder(OperatingSystem.IsWindows(), Environment.GetEnvironmentVariable, Environment.GetFolderPath);
    public static string DefaultPrefsPath() => Path.Combine(DataFolder(), PrefsFileName);
}
