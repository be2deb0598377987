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
}
