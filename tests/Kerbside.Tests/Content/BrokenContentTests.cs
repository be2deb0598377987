using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Kerbside.Game.Content;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes;

namespace Kerbside.Tests.Content;

/// <summary>
/// Every content file, spoilt in each of the ways a hand edit spoils files — cut short, a value of the
/// wrong type, an entry gone from a list, a tag misspelt — is checked by building the scenes that read
/// it from a spoilt copy of the content folder. Each problem must come as one clear line naming the
/// file, and nothing may crash.
/// </summary>
public class BrokenContentTests
{
    public enum Spoil { CutShort, WrongType, MissingEntry, UnknownTag }

    internal static string ContentDir => Path.Combine(RepoPaths.Root, "content");

    public static TheoryData<string, Spoil> Cases()
    {
        var data = new TheoryData<string, Spoil>();
        foreach (var f in Directory.EnumerateFiles(ContentDir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(ContentDir, f).Replace('\\', '/');
            foreach (var s in Enum.GetValues<Spoil>())
                if (s != Spoil.UnknownTag || TagPattern.IsMatch(File.ReadAllText(f))) data.Add(rel, s);
        }
        return data;
    }

    private static readonly Regex TagPattern = new("\"tag\"\\s*:\\s*\"[^\"]+\"", RegexOptions.IgnoreCase);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_spoilt_file_gives_clear_lines_and_no_crash(string file, Spoil spoil)
    {
        using var dir = new TempDir();
        CopyTree(ContentDir, dir.Path);
        var path = Path.Combine(dir.Path, file);
        var text = File.ReadAllText(path);
        File.WriteAllText(path, Apply(spoil, text));

        List<string> problems;
        using (ContentFile.UseRoot(dir.Path))
            problems = ContentCheck.Run(ScenesReading(file), out _);

        foreach (var p in problems)
        {
            Assert.DoesNotContain("\n", p);
            Assert.DoesNotContain(" at Kerbside.", p);
            Assert.DoesNotMatch(@"(NullReference|IndexOutOfRange|ArgumentOutOfRange|InvalidCast|KeyNotFound)Exception", p);
        }
        // A file cut short, a misspelt tag or a wrong type must be named; an entry gone may still be a sound file.
        if (spoil != Spoil.MissingEntry)
            Assert.Contains(problems, p => p.Contains(Path.GetFileName(file)));
    }

    private static string Apply(Spoil spoil, string text) => spoil switch
    {
        Spoil.CutShort => text[..(text.Length / 2)],
        Spoil.WrongType => WrongType(text),
        Spoil.UnknownTag => TagPattern.Replace(text, "\"tag\": \"no_such_tag\"", 1),
        _ => DropAnEntry(text),
    };

    /// <summary>The first number given to a key becomes a word; in a file without numbers, the first text becomes a number.</summary>
    private static string WrongType(string text)
    {
        // A key may be dotted ("menu.play" in a language table).
        var number = new Regex(@"(""[\w.]+""\s*:\s*)-?\d+(\.\d+)?");
        if (number.IsMatch(text)) return number.Replace(text, "$1\"lots\"", 1);
        return new Regex(@"(""[\w.]+""\s*:\s*)""[^""]*""").Replace(text, "${1}42", 1);
    }

    /// <summary>Removes the last entry of the first list of objects in the file.</summary>
    private static string DropAnEntry(string text)
    {
        var root = JsonNode.Parse(text, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var list = Lists(root).FirstOrDefault(a => a.Count > 0 && a[0] is JsonObject);
        list?.RemoveAt(list.Count - 1);
        return root.ToJsonString();
    }

    private static IEnumerable<JsonArray> Lists(JsonNode? n)
    {
        switch (n)
        {
            case JsonArray a:
                yield return a;
                foreach (var x in a) foreach (var l in Lists(x)) yield return l;
                break;
            case JsonObject o:
                foreach (var (_, v) in o) foreach (var l in Lists(v)) yield return l;
                break;
        }
    }

    /// <summary>The scenes (and levels) that read a content file.</summary>
    internal static IEnumerable<(string, LevelFamily?, int)> ScenesReading(string file)
    {
        var digits = Regex.Match(Path.GetFileNameWithoutExtension(file), @"\d+$");
        int n = digits.Success ? int.Parse(digits.Value) : 0;
        string folder = Path.GetDirectoryName(file)!.Replace('\\', '/');
        return folder switch
        {
            "driving" => [(SceneNames.Gameplay, LevelFamily.Drive, n)],
            "parking" => [(SceneNames.CarParking, LevelFamily.Drive, n)],
            "drift" => [(SceneNames.CarDrifting, LevelFamily.Drift, n)],
            // The car list and the build settings are read by the menu, and the cars by every mode.
            _ => ContentCheck.Everything().Where(r => r.Level == 0).Select(r => (r.Scene, r.Family, r.Level)),
        };
    }

    internal static void CopyTree(string from, string to)
    {
        foreach (var d in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        foreach (var f in Directory.EnumerateFiles(from, "*.json", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
