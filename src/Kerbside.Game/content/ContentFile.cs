using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Kerbside.Platform.Prefs;

namespace Kerbside.Game.Content;

/// <summary>A content file that cannot be used: the message names the file, what is wrong and where.</summary>
public sealed class ContentException(string message) : Exception(message);

/// <summary>
/// Reads the game's content files (JSON under <c>content/</c>, copied beside the executable) into
/// records. A broken file fails here with one clear line naming the file, what is wrong and where,
/// before any scene starts with it.
/// </summary>
public static class ContentFile
{
    private static readonly JsonSerializerOptions options = new()
    {
        // Designers may write "name" or "Name"; unknown members are still refused, so typos show.
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        // A piece's "kind" may come anywhere in its object.
        AllowOutOfOrderMetadataProperties = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    private static readonly AsyncLocal<string?> rootHere = new();

    /// <summary>The content folder: <c>KERBSIDE_CONTENT</c> when set, else <c>content/</c> beside the executable.</summary>
    public static string DefaultRoot { get; } =
        Environment.GetEnvironmentVariable("KERBSIDE_CONTENT") is { Length: > 0 } env ? env : Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The content folder in use here: <see cref="DefaultRoot"/> unless <see cref="UseRoot"/> chose another for this flow.</summary>
    public static string Root => rootHere.Value ?? DefaultRoot;

    /// <summary>Reads content from another folder for the rest of this async flow (a content check of a copy); dispose to go back.</summary>
    public static IDisposable UseRoot(string folder)
    {
        var previous = rootHere.Value;
        rootHere.Value = folder;
        return new Restore(previous);
    }

    private sealed class Restore(string? previous) : IDisposable
    {
        public void Dispose()
        {
            // The copy's texts, kept for the lines of later messages, go with it.
            var prefix = Key("");
            foreach (var key in texts.Keys)
                if (key.StartsWith(prefix, StringComparison.Ordinal)) texts.TryRemove(key, out _);
            rootHere.Value = previous;
        }
    }

    public static string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>Reads <paramref name="relative"/> (for example "cars.json") into a <typeparamref name="T"/>.</summary>
    public static T Load<T>(string relative) where T : class => Parse<T>(ReadText(relative), relative);

    /// <summary>Largest content file, bytes: the largest level is a few dozen kilobytes.</summary>
    public const int MaxFileBytes = 8 << 20;

    /// <summary>
    /// The text of the content file <paramref name="relative"/>. A content file is a regular file inside
    /// the content folder: a link that leads out of it is not followed, and a device or FIFO is not
    /// opened, so no message ever quotes a byte of a file that is not content.
    /// </summary>
    public static string ReadText(string relative)
    {
        var bytes = ReadBytes(relative);
        try
        {
            var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
        }
        catch (DecoderFallbackException) { throw new ContentException($"{relative}: is not UTF-8 text"); }
    }

    /// <summary>The bytes of the content file <paramref name="relative"/>, checked as <see cref="ReadText"/> checks them.</summary>
    public static byte[] ReadBytes(string relative)
    {
        var path = PathOf(relative);
        var kind = StoreFiles.KindOf(path);
        if (kind == PathKind.Missing) throw new ContentException($"{relative}: cannot be read (there is no such file in {StoreFiles.ShowPath(Root)})");
        if (kind != PathKind.RegularFile) throw new ContentException($"{relative}: is {StoreFiles.Describe(kind)}, not a content file");
        if (!Inside(StoreFiles.RealPath(path), StoreFiles.RealPath(Root)))
            throw new ContentException($"{relative}: leads (through a link) to a file outside the content folder; content files must lie inside it");
        try { return StoreFiles.ReadRegular(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{relative}: cannot be read ({StoreFiles.Brief(e.Message)})");
        }
    }

    private static bool Inside(string path, string folder)
    {
        var f = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        return path.StartsWith(f, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    /// <summary>Parses content text; <paramref name="name"/> is the file name used in messages.</summary>
    public static T Parse<T>(string text, string name) where T : class
    {
        texts[Key(name)] = new KeptText(text);
        EmptyEntries(text, name);
        try
        {
            return JsonSerializer.Deserialize<T>(text, options) ?? throw new ContentException($"{name}: the file is empty (null)");
        }
        catch (JsonException e)
        {
            var where = e.Path is { Length: > 0 } p ? $" at {p}" : "";
            // A value the reader cannot read is on the reader's own line; a value of the wrong kind is
            // named by the line its member starts on (the reader may have gone past it).
            bool unreadable = IsReaderError(e);
            var line = e.LineNumber is { } l ? $" (line {(unreadable ? l + 1 : LineIn(text, e.Path) ?? l + 1)})" : "";
            var what = unreadable && NotFinite(text, e) is { } word ? $"{word} is not a number a content file may hold (every number must be finite)" : Describe(e);
            throw new ContentException($"{name}: {what}{where}{line}");
        }
        catch (NotSupportedException e) when (e.Message.Contains("type discriminator", StringComparison.Ordinal))
        {
            // A piece without its "kind": the reader names the place in its own words.
            var m = Regex.Match(e.Message, @"Path: (\S+) \| LineNumber: (\d+)");
            var where = m.Success ? $" at {m.Groups[1].Value} (line {int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) + 1})" : "";
            throw new ContentException($"{name}: a piece has no \"kind\" (one of {string.Join(", ", PieceKinds)}){where}");
        }
    }

    /// <summary>The kinds a piece may have, as a level file writes them.</summary>
    public static IReadOnlyList<string> PieceKinds { get; } = typeof(Piece).GetCustomAttributes<JsonDerivedTypeAttribute>()
        .Select(a => (string)a.TypeDiscriminator!).ToList();

    private static readonly ConcurrentDictionary<string, KeptText> texts = new(StringComparer.Ordinal);

    /// <summary>
    /// A file's text as it was read, and the line of every member in it, found in one walk the first
    /// time a line is asked for: a level names the line of each of its pieces, and walking the file
    /// again for every piece made building a large level slow. Reading the file again keeps a new one.
    /// </summary>
    private sealed class KeptText(string text)
    {
        public string Text { get; } = text;

        private readonly Lazy<Dictionary<string, int>> lines = new(() =>
        {
            // Paths match as the walk's search did: ignoring case, the first member of a path winning.
            var map = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
            Walk(text, (path, _, _, line) =>
            {
                map.TryAdd(path, line);
                return false;
            });
            return map;
        });

        public int? LineOf(string? jsonPath)
        {
            if (string.IsNullOrEmpty(jsonPath)) return null;
            var wanted = jsonPath.StartsWith('$') ? jsonPath : "$." + jsonPath;
            return lines.Value.TryGetValue(wanted, out var line) ? line : null;
        }
    }

    private static string Key(string name) => Root + "|" + name;

    /// <summary>
    /// The line of the file on which the member at <paramref name="jsonPath"/> ("$.pieces[3]", or
    /// "pieces[3].at") starts, for messages made after the file was read; nothing when it cannot be told.
    /// </summary>
    public static int? LineOf(string file, string jsonPath) =>
        texts.TryGetValue(Key(file), out var kept) ? kept.LineOf(jsonPath) : null;

    private static int? LineIn(string text, string? jsonPath)
    {
        if (string.IsNullOrEmpty(jsonPath)) return null;
        var wanted = jsonPath.StartsWith('$') ? jsonPath : "$." + jsonPath;
        int? line = null;
        Walk(text, (path, _, _, at) =>
        {
            if (!string.Equals(path, wanted, StringComparison.OrdinalIgnoreCase)) return false;
            line = at;
            return true;
        });
        return line;
    }

    /// <summary>
    /// Fails on an empty entry (null) in any list: the records' lists hold no empty entries, and the
    /// reader would let one through to fail later as an exception without a place.
    /// </summary>
    private static void EmptyEntries(string text, string name) =>
        Walk(text, (path, token, inList, line) =>
            token == JsonTokenType.Null && inList
                ? throw new ContentException($"{name}: an empty entry (null) in a list at {path} (line {line})")
                : false);

    /// <summary>
    /// Visits every value of the text with its path ("$.pieces[3].at"), its token, whether it is an
    /// entry of a list, and its line, until the visitor says stop. Broken text ends the walk quietly:
    /// describing it is the deserializer's.
    /// </summary>
    private static void Walk(string text, Func<string, JsonTokenType, bool, int, bool> visit)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // One frame per open container: its path, and the next entry's index (lists) or the last name (objects).
        var frames = new List<(string Path, int Next, string Name)>();
        int line = 1, counted = 0;
        try
        {
            while (reader.Read())
            {
                var token = reader.TokenType;
                if (token == JsonTokenType.PropertyName)
                {
                    frames[^1] = frames[^1] with { Name = reader.GetString()! };
                    continue;
                }
                if (token is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    frames.RemoveAt(frames.Count - 1);
                    continue;
                }
                for (int end = (int)reader.TokenStartIndex; counted < end; counted++) if (bytes[counted] == '\n') line++;
                bool inList = frames.Count > 0 && frames[^1].Next >= 0;
                string path = frames.Count == 0 ? "$" : inList ? $"{frames[^1].Path}[{frames[^1].Next}]" : $"{frames[^1].Path}.{frames[^1].Name}";
                if (inList) frames[^1] = frames[^1] with { Next = frames[^1].Next + 1 };
                if (visit(path, token, inList, line)) return;
                if (token is JsonTokenType.StartObject or JsonTokenType.StartArray)
                    frames.Add((path, token == JsonTokenType.StartArray ? 0 : -1, ""));
            }
        }
        catch (JsonException) { }
    }

    /// <summary>True for text the JSON reader cannot read (as against a value the records cannot take).</summary>
    private static bool IsReaderError(JsonException e) =>
        e.GetType().Name == "JsonReaderException" || e.InnerException?.GetType().Name == "JsonReaderException";

    /// <summary>The word "NaN", "Infinity" or "-Infinity" where the reader stopped, or nothing.</summary>
    private static string? NotFinite(string text, JsonException e)
    {
        if (e.LineNumber is not { } l || e.BytePositionInLine is not { } b) return null;
        var lines = text.Split('\n');
        if (l >= lines.Length) return null;
        var rest = Encoding.UTF8.GetBytes(lines[l]).AsSpan((int)Math.Min(b, Encoding.UTF8.GetByteCount(lines[l])));
        foreach (var word in (string[])["NaN", "-Infinity", "Infinity"])
            if (rest.StartsWith(Encoding.ASCII.GetBytes(word))) return word;
        return null;
    }

    private static string Describe(JsonException e)
    {
        var m = e.Message;
        // The reader names the record it was filling; a designer needs to hear that the value is of the wrong kind.
        if (m.Contains("Expected depth to be zero", StringComparison.Ordinal) || m.Contains("is an invalid end of", StringComparison.Ordinal))
            return "the file ends before its last bracket is closed (is it cut short?)";
        if (m.Contains("could not be converted to", StringComparison.Ordinal)) return "a value of the wrong type (a number, text, list or object where another is expected)";
        int cut = m.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? m[..cut] : m;
    }

    /// <summary>Fails with a clear line unless <paramref name="ok"/>; used by content records to check themselves.</summary>
    public static void Require(bool ok, string file, string what)
    {
        if (!ok) throw new ContentException($"{file}: {what}");
    }
}
