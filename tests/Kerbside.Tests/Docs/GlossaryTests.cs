using System.Text.RegularExpressions;

namespace Kerbside.Tests.Docs;

/// <summary>
/// The glossary lists the names the game's design gave, which must never be respelt. Each name of its
/// tables is held to the file the table says it lives in: a name "fixed" away, or a file moved without
/// the page, fails here.
/// </summary>
public class GlossaryTests
{
    private static readonly string Game = Path.Combine(RepoPaths.Root, "src", "Kerbside.Game");

    public static TheoryData<string, string> Rows()
    {
        var rows = new TheoryData<string, string>();
        foreach (var line in File.ReadLines(Path.Combine(RepoPaths.Root, "docs", "glossary.md")))
        {
            if (!line.StartsWith("| ", StringComparison.Ordinal) || line.StartsWith("| name ", StringComparison.Ordinal) || line.StartsWith("| line ", StringComparison.Ordinal)) continue;
            var cells = line.Trim().Trim('|').Split('|');
            rows.Add(cells[0].Trim(), cells[^1].Trim());
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_name_of_the_glossary_is_in_the_file_it_names(string names, string where)
    {
        var files = Regex.Matches(where, "`([^`]+)`").Select(m => m.Groups[1].Value)
            .SelectMany(f => f.EndsWith('/') ? Directory.EnumerateFiles(Path.Combine(Game, f), "*.cs") : [Path.Combine(Game, f)])
            .ToList();
        Assert.NotEmpty(files);
        Assert.All(files, f => Assert.True(File.Exists(f), $"{where}: no file {f}"));
        var text = string.Concat(files.Select(File.ReadAllText));
        var listed = Regex.Matches(names, "`([^`]+)`|\"([^\"]+)\"").Select(m => m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value).ToList();
        Assert.NotEmpty(listed);
        foreach (var name in listed)
        {
            // A code name stands as a whole word; a quoted text as a literal.
            bool found = names.Contains('`' + name + '`')
                ? Regex.IsMatch(text, $@"(?<![\w]){Regex.Escape(name)}(?![\w])")
                : text.Contains('"' + name + '"', StringComparison.Ordinal);
            Assert.True(found, $"'{name}' is not in {where}");
        }
    }
}
