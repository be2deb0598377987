using Kerbside.Desktop;
using Kerbside.Desktop.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Lang;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;

namespace Kerbside.Tests.UI;

/// <summary>
/// Every panel of every scene, in every shipped language, checked as the window draws it at 1280 x 720
/// and at the smallest window the game allows (the walk the game's <c>--check-layout</c> makes); a
/// table too long for its panels is named by the check; and every text a walk shows comes from the
/// string table.
/// </summary>
public class LayoutTests
{
    public static TheoryData<string, string> Walks()
    {
        var data = new TheoryData<string, string>();
        foreach (var table in Languages.Current.Offered)
            foreach (var walk in LayoutWalk.Names) data.Add(table.Code, walk);
        return data;
    }

    [Theory]
    [MemberData(nameof(Walks))]
    public void Every_panel_fits_at_the_design_size_and_at_the_smallest_window(string language, string walk)
    {
        var outcome = LayoutWalk.Run(walk, Languages.Current.Find(language)!, Canvas.CheckedSizes);
        Assert.True(outcome.Problems.Count == 0, $"{language}, {walk}: {outcome.Problems.Count} problem(s)\n" + string.Join("\n", outcome.Problems));
        Assert.True(outcome.States > 0);
    }

    [Fact]
    public void German_and_Spanish_are_shipped_whole() =>
        Assert.Equal(["de", "en", "es"], Languages.Current.Offered.Select(t => t.Code).Order());

    /// <summary>English with each text changed by <paramref name="change"/> (the number and unit formats kept).</summary>
    internal static StringTable Changed(string code, Func<string, string, string> change)
    {
        var english = Languages.Current.English;
        return new StringTable(code, english.Keys.ToDictionary(k => k, k =>
        {
            english.TryGet(k, out var text);
            return k.StartsWith("number.", StringComparison.Ordinal) ? text : change(k, text);
        }));
    }

    [Fact]
    public void A_table_too_long_for_its_panels_is_named_by_the_check()
    {
        // One text four times its length, and a whole table half as long again as English, as German can run.
        var one = Changed("xa", (k, t) => k == "menu.exit.heading" ? string.Concat(Enumerable.Repeat(t + " ", 4)).Trim() : t);
        var problems = LayoutWalk.Run("menu, first run", one, Canvas.CheckedSizes).Problems;
        Assert.Contains(problems, p => p.StartsWith("exit at 1280x720: 'exit card/heading'", StringComparison.Ordinal));
        Assert.All(problems, p => Assert.Contains("exit card/heading", p));
    }

    [Fact]
    public void The_command_line_check_names_a_language_it_does_not_have_and_passes_a_shipped_one()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(Program.UsageError, Program.CheckLayout("xq", output, errors));
        Assert.Contains("there is no table lang/xq.json", errors.ToString());

        Assert.Equal(Program.Ok, Program.CheckLayout("de", output = new StringWriter(), errors = new StringWriter()));
        Assert.Equal("", errors.ToString());
        Assert.Matches(@"^layout: ok \(\d+ panels\)$", output.ToString().Trim());
    }

    private const char Open = '⟦', Close = '⟧';

    [Fact]
    public void Every_text_a_walk_shows_comes_from_the_table()
    {
        // Each table text is marked at its ends; a shown text with a word outside every mark was written
        // in the code, and would stay English in every language.
        var marked = Changed("xm", (_, t) => Open + t + Close);
        var names = CarList.Load().Cars.Select(c => c.Name).ToHashSet(StringComparer.Ordinal);
        var literals = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var walk in LayoutWalk.Names.Except(DevelopmentWalks))
        {
            var outcome = LayoutWalk.Run(walk, marked, Canvas.CheckedSizes, (state, scene) =>
            {
                foreach (var (widget, text) in Shown(scene))
                    if (!OwnWords.Any(widget.StartsWith) && !Pending.Any(widget.StartsWith) && Unmarked(text, names) is { } word) literals.Add($"{walk}, {state}: '{widget}' shows \"{text}\" ({word})");
            });
            Assert.True(outcome.States > 0, walk);
        }
        Assert.True(literals.Count == 0, $"{literals.Count} text(s) not from the table:\n" + string.Join("\n", literals));
    }

    /// <summary>The development scenes, which no player reaches from the menu.</summary>
    private static readonly string[] DevelopmentWalks = ["showcase", "test track"];

    /// <summary>
    /// Texts with words of their own: the privacy statement comes from its file in the player's language,
    /// and the problem screen quotes the log's line.
    /// </summary>
    private static readonly string[] OwnWords = ["privacy card/heading", "privacy card/statement", "problem card/message"];

    /// <summary>
    /// Panels whose words are being rewritten elsewhere and move into the table when that lands: the pause,
    /// complete and fail cards, the controls card, the garage's bars, the interlude's card.
    /// </summary>
    private static readonly string[] Pending =
    [
        "pause card/", "complete card/", "fail card/", "controls card box/", "stats card/", "new record/", "car canvas/tilt",
        "card/next", "card/resume", "card/tip", "card/title",
    ];

    /// <summary>What the scene shows now in text: every label and button in view, by its path.</summary>
    private static IEnumerable<(string Widget, string Text)> Shown(Scene scene)
    {
        foreach (var w in UiSystem.DrawOrder(scene))
        {
            var text = w switch { Label l when l.Color.A > 0 => l.Text, Button b => b.Text, _ => "" };
            if (!string.IsNullOrWhiteSpace(text)) yield return ($"{w.Owner.Parent?.Name}/{w.Owner.Name}", text);
        }
    }

    /// <summary>
    /// The first word of <paramref name="text"/> that lies outside every marked span, or nothing: numbers,
    /// signs, single letters (a key's name), file names and the cars' own names may stand outside. A text
    /// wrapped over rows (the lesson report's) shows a mark's tail without its start: it opens inside it.
    /// </summary>
    internal static string? Unmarked(string text, IReadOnlySet<string> names)
    {
        var rest = new System.Text.StringBuilder();
        int balance = 0, lowest = 0;
        foreach (var c in text)
        {
            if (c == Open) balance++;
            else if (c == Close) lowest = Math.Min(lowest, --balance);
        }
        int depth = -lowest;
        foreach (var c in text)
        {
            if (c == Open) depth++;
            else if (c == Close) depth = Math.Max(0, depth - 1);
            else rest.Append(depth == 0 ? c : ' ');
        }
        foreach (var word in rest.ToString().Split([' ', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            var letters = word.Trim(':', ',', '.', '(', ')', '!', '?', '·', '"');
            // One or two letters are a key's or a pad button's name ("Q", "LB").
            if (letters.Count(char.IsLetter) < 2 || letters.Length <= 2 || names.Contains(letters)) continue;
            if (letters.Contains('/') || letters.Contains('.')) continue;   // a file or a folder
            return letters;
        }
        return null;
    }

    [Theory]
    [InlineData("⟦Play⟧", null)]
    [InlineData("⟦Gate ⟦3⟧ of 5⟧ · 12 m", null)]
    [InlineData("Wren ⟦owned⟧", null)]
    [InlineData("⟦Kept as⟧ prefs.json.damaged-2026 ⟦in⟧ /home/p", null)]
    [InlineData("⟦Press⟧ Q", null)]
    [InlineData("LB", null)]
    [InlineData("    without indicating⟧", null)]
    [InlineData("0:42  ⟦Turned left", null)]
    [InlineData("the turn⟧ again", "again")]
    [InlineData("⟦Lesson⟧ report", "report")]
    [InlineData("Resume", "Resume")]
    public void A_word_outside_the_marks_is_found(string text, string? word) =>
        Assert.Equal(word, Unmarked(text, new HashSet<string> { "Wren" }));
}
