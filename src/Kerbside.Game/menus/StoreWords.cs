using System.Text.RegularExpressions;
using Kerbside.Game.Lang;

namespace Kerbside.Game.Menus;

/// <summary>
/// Why the store cannot be saved, in the player's language. The store says it in English for the log
/// ("/home/p/prefs.json is read-only"); the menu's notice says the same in the table's words, with the
/// path as the store gave it. A reason of another shape (a system's own message) is shown as it is.
/// </summary>
public static partial class StoreWords
{
    private static readonly (Regex Shape, string Key)[] Shapes =
    [
        (ReadOnly(), "store.why.readOnly"),
        (NotWritable(), "store.why.notWritable"),
        (NotWritten(), "store.why.notWritten"),
        (NotAFolder(), "store.why.notAFolder"),
        (NotAFile(), "store.why.notAFile"),
        (LockIs(), "store.why.lockIs"),
        (Unreadable(), "store.why.unreadable"),
    ];

    public static string Say(string why)
    {
        if (why == "another Kerbside is running with this save") return Texts.Get("store.why.anotherGame");
        if (why == "the lock could not be taken") return Texts.Get("store.why.noLock");
        foreach (var (shape, key) in Shapes)
        {
            var m = shape.Match(why);
            if (!m.Success) continue;
            var kind = m.Groups["kind"].Success ? Kind(m.Groups["kind"].Value) : "";
            return Texts.Format(key, ("path", m.Groups["path"].Value), ("kind", kind), ("detail", m.Groups["detail"].Value));
        }
        return why;
    }

    // The store's words for what stands at a path.
    private static string Kind(string english) => Texts.Get(english switch
    {
        "a folder" => "store.kind.folder",
        "a FIFO (named pipe)" => "store.kind.fifo",
        "a device" => "store.kind.device",
        "a disk device" => "store.kind.disk",
        "a socket" => "store.kind.socket",
        "missing" => "store.kind.missing",
        "a file" => "store.kind.file",
        _ => "store.kind.other",
    });

    [GeneratedRegex(@"^(?<path>.+) is read-only$")] private static partial Regex ReadOnly();
    [GeneratedRegex(@"^(?<path>.+) is not writable$")] private static partial Regex NotWritable();
    [GeneratedRegex(@"^(?<path>.+) could not be written \((?<detail>.*)\)$")] private static partial Regex NotWritten();
    [GeneratedRegex(@"^(?<path>.+) is (?<kind>.+), not a folder$")] private static partial Regex NotAFolder();
    [GeneratedRegex(@"^(?<path>.+) is (?<kind>.+), not a file$")] private static partial Regex NotAFile();
    [GeneratedRegex(@"^the lock file (?<path>.+) is (?<kind>.+)$")] private static partial Regex LockIs();
    [GeneratedRegex(@"^(?<path>.+) cannot be read$")] private static partial Regex Unreadable();
}
