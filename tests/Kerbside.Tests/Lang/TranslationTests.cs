/*
 * Checks that sentences produced in English by the lesson report and the preference store are
 * turned into the table's words when shown, and that the privacy statement follows the language
 * too. In runs a function inside a fresh host whose language has been set. Most checks use it
 * twice: with a table whose texts are all bracketed, to prove that the sentence came from the
 * table, and with English, to prove that it comes back word for word.
 */
using Kerbside.Game.Content;
using Kerbside.Game.Lang;
using Kerbside.Game.Menus;
using Kerbside.Game.Rules;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;

namespace Kerbside.Tests.Lang;

/// <summary>
/// The texts that reach the screen from English words kept elsewhere (the lesson report's rules, which
/// the log writes; the store's reasons) come out in the player's language, and the privacy statement
/// is read from the language's own file.
/// </summary>
public class TranslationTests
{
    /// <summary>English with every text marked, so that what went through the table shows.</summary>
    private static StringTable Marked() => UI.LayoutTests.Changed("xm", (_, t) => "⟦" + t + "⟧");

    /// <summary>
    /// The table is set before the run is entered, and the function is evaluated while the host
    /// still lives. The host is disposed on return, so the result should be a plain value and not
    /// something that belongs to the run.
    /// </summary>
    private static T In<T>(StringTable table, Func<T> say)
    {
        using var host = new HeadlessHost(new Kerbside.Game.KerbsideGame());
        Language.Use(host.Run, table);
        using (host.Run.Enter()) return say();
    }

    /// <summary>
    /// Rules with numbers or a side are made by calling their functions with sample values, both
    /// sides included. The contact rules come from the enum itself, so a kind added later is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<string> Rules() => new(
        [
            LessonReport.LeftIndicator, LessonReport.RightIndicator, LessonReport.WrongIndicator, LessonReport.NoIndicator,
            LessonReport.RedLight, LessonReport.YellowLight, LessonReport.GreenLight, LessonReport.WrongWay, LessonReport.PutBack,
            Fault.WrongSideRule, Fault.PavementRule, Fault.GrassRule, Fault.RedLightRule, Fault.CrossingRule, Fault.OneWayRule,
            Fault.SpeedingRule(61.4f, 50f, 3.2f), Fault.NoIndicatorRule(true), Fault.NoIndicatorRule(false),
            Fault.WrongIndicatorRule(true), Fault.WrongIndicatorRule(false),
            .. Enum.GetValues<ContactKind>().Select(k => Fault.ContactRule(k, 23f)),
        ]);

    [Theory]
    [MemberData(nameof(Rules))]
    public void Every_rule_the_report_writes_is_shown_in_the_table_s_words(string rule)
    {
        // A bracket at both ends shows that the whole sentence is one table text; a rule that was
        // not recognised and passed through in English would have none.
        var shown = In(Marked(), () => ReportWords.Say(rule));
        Assert.StartsWith("⟦", shown);
        Assert.EndsWith("⟧", shown);
        // English shown through the table reads as the log writes it.
        Assert.Equal(rule, In(Languages.Current.English, () => ReportWords.Say(rule)));
    }

    [Fact]
    public void A_rule_s_numbers_are_written_as_the_language_writes_them()
    {
        var german = Languages.Current.Find("de")!;
        // The speed and the limit are whole numbers, and the time drops its decimals here too:
        // 188, 50 and 59 s.
        Assert.Equal("188 km/h statt 50, 59 s lang", In(german, () => ReportWords.Say(Fault.SpeedingRule(188f, 50f, 59f))));
        Assert.Equal("1.204 gelobt, 0 verletzt", In(german, () =>
        {
            var r = new LessonReport();
            // Adding to a report needs a scene, so a second host lends one. It is gone before
            // Summary runs, which must speak the language of the outer run.
            using (var host = new HeadlessHost(new Kerbside.Game.KerbsideGame()))
            {
                host.Start(Kerbside.Game.Scenes.SceneNames.Splash);
                // More than a thousand entries are needed for the group mark to appear: 1204 is
                // written 1.204 in German.
                for (int i = 0; i < 1204; i++) r.Add(host.Scene, praise: true, LessonReport.GreenLight);
            }
            return ReportWords.Summary(r);
        }));
    }

    /// <summary>
    /// Reasons with and without a path, and one with the system's own message in brackets. The
    /// sample paths hold no spaces, which the test below relies on when it picks the path out as
    /// one word.
    /// </summary>
    public static TheoryData<string> Reasons() => new(
        [
            "another Kerbside is running with this save", "the lock could not be taken",
            "/home/p/.local/share/kerbside/prefs.json is read-only", "/home/p/.local/share/kerbside is not writable",
            "/home/p/x could not be written (No space left on device)", "/home/p/x is a file, not a folder",
            "/dev/null is a device, not a file", "the lock file /home/p/x/prefs.json.lock is a folder", "/home/p/prefs.json cannot be read",
        ]);

    [Theory]
    [MemberData(nameof(Reasons))]
    public void Every_reason_the_store_gives_is_said_in_the_table_s_words_with_its_path(string why)
    {
        var shown = In(Marked(), () => StoreWords.Say(why));
        Assert.StartsWith("⟦", shown);
        // The path is the part that cannot be in a table, so it must be carried over unchanged
        // into the translated sentence.
        if (why.Contains('/')) Assert.Contains(why.Split(' ').First(w => w.Contains('/')), shown);
        Assert.Equal(why, In(Languages.Current.English, () => StoreWords.Say(why)));
    }

    [Fact]
    public void A_store_held_by_another_game_is_named_so_on_the_menu_in_German()
    {
        using var dir = new TempDir();
        // The first store stays open while the second opens the same file, so the second finds it
        // held. Closing them early would remove the very state under test.
        using var first = PreferenceStore.Open(dir.File("prefs.json"));
        using var second = PreferenceStore.Open(dir.File("prefs.json"));
        var text = In(Languages.Current.Find("de")!, () => MenuNotices.SaveText(second)!);
        Assert.Equal("Fortschritt kann nicht gespeichert werden: ein anderes Kerbside läuft mit diesem Spielstand", text);
    }

    [Theory]
    [InlineData("en", "Privacy")]
    [InlineData("de", "Datenschutz")]
    [InlineData("es", "Privacidad")]
    public void The_privacy_statement_is_read_in_the_run_s_language(string code, string title)
    {
        // Load is handed over as a method and called inside In, so it runs while the chosen
        // language is set.
        var (shownTitle, body) = In(Languages.Current.Find(code)!, PrivacyStatement.Load);
        Assert.Equal(title, shownTitle);
        // The English file has no code in its name; the others carry theirs, as in privacy.de.md.
        // Comparing with the parsed file proves that the body came from this language's file and
        // not from English.
        var file = Path.Combine(RepoPaths.Root, "docs", code == "en" ? "privacy.md" : $"privacy.{code}.md");
        Assert.Equal(PrivacyStatement.Parse(File.ReadAllText(file)).Body, body);
    }
}
