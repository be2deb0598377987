using System.Collections.Concurrent;
using Kerbside.Game.Content;

namespace Kerbside.Game.Lang;

/// <summary>
/// The languages shipped in <c>content/lang/</c>: English (en.json), the table the game is written in,
/// and each other table that matches it key for key. A table with a key English lacks, without a key
/// English has, or with other placeholders than English's text, is a content problem named by its
/// file and key, and is not offered: the game stays in English rather than show half a language.
/// </summary>
public sealed class Languages
{
    public const string Folder = "lang";
    public const string EnglishCode = "en";

    private static readonly ConcurrentDictionary<string, Lazy<Languages>> byRoot = new(StringComparer.Ordinal);

    private Languages(StringTable english, IReadOnlyList<StringTable> offered, IReadOnlyList<string> problems)
    {
        English = english;
        Offered = offered;
        Problems = problems;
    }

    /// <summary>The tables of the content folder in use (read once per folder).</summary>
    public static Languages Current => For(ContentFile.Root);

    public static Languages For(string root) => byRoot.GetOrAdd(root, r => new Lazy<Languages>(() => Read(r))).Value;

    /// <summary>Forgets what was read from <paramref name="root"/>, so a changed folder (a test's copy) is read again.</summary>
    public static void Forget(string root) => byRoot.TryRemove(root, out _);

    public StringTable English { get; }

    /// <summary>The languages the player may choose: English first, then the others by code.</summary>
    public IReadOnlyList<StringTable> Offered { get; }

    /// <summary>Every problem found in the tables, one line each, naming the file and the key.</summary>
    public IReadOnlyList<string> Problems { get; }

    public StringTable? Find(string code) => Offered.FirstOrDefault(t => t.Code == code);

    /// <summary>A table's file name is its language's code: two or three small letters.</summary>
    public static bool IsCode(string code) => code.Length is 2 or 3 && code.All(char.IsAsciiLetterLower);

    private static Languages Read(string root)
    {
        var problems = new List<string>();
        var folder = Path.Combine(root, Folder);
        var english = ReadTable(folder, EnglishCode, problems) ?? new StringTableFile.Reading([], [], []);
        var offered = new List<StringTable> { new(EnglishCode, english.Texts) };
        string[] files;
        try { files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { files = []; }
        foreach (var path in files.OrderBy(f => f, StringComparer.Ordinal))
        {
            var code = Path.GetFileNameWithoutExtension(path);
            if (code == EnglishCode) continue;
            if (!IsCode(code))
            {
                problems.Add($"{Folder}/{Path.GetFileName(path)}: a table is named by its language's code in two or three small letters (de.json, es.json)");
                continue;
            }
            int before = problems.Count;
            var table = ReadTable(folder, code, problems);
            if (table is null) continue;
            Compare(english, table, StringTable.FileOf(code), problems);
            if (problems.Count == before) offered.Add(new StringTable(code, table.Texts));
        }
        return new Languages(offered[0], offered, problems);
    }

    private static StringTableFile.Reading? ReadTable(string folder, string code, List<string> problems)
    {
        var file = StringTable.FileOf(code);
        string text;
        try { text = File.ReadAllText(Path.Combine(folder, code + ".json")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{file}: cannot be read ({e.Message})");
            return null;
        }
        var reading = StringTableFile.Read(text, file);
        problems.AddRange(reading.Problems);
        return reading;
    }

    /// <summary>Holds a translation to English: the same keys, and in each text the same placeholders.</summary>
    private static void Compare(StringTableFile.Reading english, StringTableFile.Reading table, string file, List<string> problems)
    {
        foreach (var (key, text) in english.Texts)
        {
            if (!table.Texts.TryGetValue(key, out var translated))
            {
                // A key the reading refused is reported already.
                if (!table.Lines.ContainsKey(key)) problems.Add($"{file}: no text for \"{key}\" (English: \"{text}\")");
                continue;
            }
            var want = Placeholders.Names(text);
            var have = Placeholders.Names(translated);
            if (!want.SetEquals(have))
                problems.Add($"{file}: \"{key}\" (line {table.Lines[key]}) has {List(have)} where English has {List(want)}");
        }
        foreach (var (key, line) in table.Lines)
            if (!english.Lines.ContainsKey(key)) problems.Add($"{file}: \"{key}\" (line {line}) is not a key of {StringTable.FileOf(EnglishCode)}");
    }

    private static string List(SortedSet<string> names) =>
        names.Count == 0 ? "no placeholder" : string.Join(" ", names.Select(n => "{" + n + "}"));
}
