using System.Runtime.InteropServices;

namespace Kerbside.Desktop;

/// <summary>
/// The player's languages as the system lists them, most wanted first, for a first run in their own
/// language. The runtime is built without its culture data, so the system is asked directly: on
/// Windows the user's display languages, elsewhere the locale variables.
/// </summary>
internal static partial class SystemLanguages
{
    public static IReadOnlyList<string> Preferred()
    {
        if (OperatingSystem.IsWindows())
        {
            try { return Windows(); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return []; }
        }
        return FromEnvironment(Environment.GetEnvironmentVariable);
    }

    /// <summary>
    /// The languages the locale variables name, in the order programs read them: LANGUAGE's list
    /// ("de:en"), then the locale of LC_ALL, LC_MESSAGES or LANG, the first that is set. A C or POSIX
    /// locale asks for no language, and then LANGUAGE is not read either.
    /// </summary>
    public static IReadOnlyList<string> FromEnvironment(Func<string, string?> env)
    {
        var locale = new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.Select(env).FirstOrDefault(v => !string.IsNullOrEmpty(v));
        if (locale is null || IsPlain(locale)) return [];
        var list = new List<string>();
        if (env("LANGUAGE") is { Length: > 0 } languages) list.AddRange(languages.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        list.Add(locale);
        return list;
    }

    private static bool IsPlain(string locale)
    {
        var name = locale.Split('.', '@')[0];
        return name is "C" or "POSIX";
    }

    private static unsafe IReadOnlyList<string> Windows()
    {
        const uint ByName = 0x8; // MUI_LANGUAGE_NAME: "de-DE", not numbers
        uint size = 0;
        if (!GetUserPreferredUILanguages(ByName, out _, null, ref size) || size == 0 || size > 4096) return [];
        var buffer = new char[size];
        fixed (char* p = buffer)
            if (!GetUserPreferredUILanguages(ByName, out _, p, ref size)) return [];
        // A list of names, each ended by a nul, the list by a second one.
        return new string(buffer).Split('\0', StringSplitOptions.RemoveEmptyEntries);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static unsafe partial bool GetUserPreferredUILanguages(uint flags, out uint count, char* buffer, ref uint size);
}
