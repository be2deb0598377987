/*
 * Tests how the string tables in a content folder's lang directory are checked against English,
 * how a run picks its language, and how texts are looked up by key. Most tests write small JSON
 * tables into a temporary folder through Tables and then examine the Languages object made from
 * it. The test of the run's choice also points ContentFile at such a folder, so that Language.Load
 * finds those tables. The lookup test needs a GameRun that has been entered, and the last test
 * reads the shipped content itself.
 */
using System.Text.Json;
using Kerbside.Game.Content;
using Kerbside.Game.Lang;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Prefs;
using Kerbside.Tests.Content;

namespace Kerbside.Tests.Lang;

/// <summary>
/// The shipped tables held to English, the run's language as the store and the system choose it, and
/// the lookup every scene uses, on content folders of the test's own making.
/// </summary>
public class LanguagesTests
{
    /// <summary>
    /// One text without a placeholder and one with two, so that a translation can go wrong by
    /// adding a placeholder as well as by misspelling one.
    /// </summary>
    private const string English = """
        { "lang.name": "English", "menu.play": "Play", "menu.reward": "+{coins} coins for level {n}" }
        """;

    /// <summary>
    /// The files must be on disk before Languages.For is called, because the result is judged from
    /// them. Called with no files, it leaves an empty lang folder, which is the case of a missing
    /// English table.
    /// </summary>
    private static Languages Tables(TempDir dir, params (string File, string Text)[] files)
    {
        Directory.CreateDirectory(dir.File("lang"));
        foreach (var (file, text) in files) File.WriteAllText(Path.Combine(dir.Path, "lang", file), text);
        return Languages.For(dir.Path);
    }

    // the German table, the problem it must give ("" for none: it is offered)
    [Theory]
    [InlineData("""{ "lang.name": "Deutsch", "menu.play": "Spielen", "menu.reward": "+{coins} Münzen für Level {n}" }""", "")]
    [InlineData("""{ "lang.name": "Deutsch", "menu.reward": "+{coins} Münzen für Level {n}" }""", "lang/de.json: no text for \"menu.play\" (English: \"Play\")")]
    [InlineData("""{ "lang.name": "Deutsch", "menu.play": "Spielen", "menu.plya": "x", "menu.reward": "+{coins} Münzen für Level {n}" }""", "lang/de.json: \"menu.plya\" (line 1) is not a key of lang/en.json")]
    [InlineData("""{ "lang.name": "Deutsch", "menu.play": "Spielen", "menu.reward": "+{coin} Münzen für Level {n}" }""", "lang/de.json: \"menu.reward\" (line 1) has {coin} {n} where English has {coins} {n}")]
    [InlineData("""{ "lang.name": "Deutsch", "menu.play": "Spielen {n}", "menu.reward": "+{coins} Münzen für Level {n}" }""", "lang/de.json: \"menu.play\" (line 1) has {n} where English has no placeholder")]
    [InlineData("""{ "lang.name": "Deutsch", "menu.play": 5, "menu.reward": "+{coins} Münzen für Level {n}" }""", "lang/de.json: \"menu.play\" (line 1) is not a text in quotes")]
    public void A_translation_must_match_English_key_for_key_and_placeholder_for_placeholder(string german, string problem)
    {
        using var dir = new TempDir();
        var tables = Tables(dir, ("en.json", English), ("de.json", german));
        if (problem.Length == 0)
        {
            Assert.Empty(tables.Problems);
            // English comes first in the offer, and the translation follows under the code taken
            // from its file name.
            Assert.Equal(["en", "de"], tables.Offered.Select(t => t.Code));
            Assert.Equal("Deutsch", tables.Find("de")!.Name);
            return;
        }
        // Each slip gives exactly one line, and a single slip withdraws the whole table: with
        // {coin} for {coins}, the line lists both sets of placeholders and only "en" is still
        // offered.
        Assert.Equal([problem], tables.Problems);
        Assert.Equal(["en"], tables.Offered.Select(t => t.Code));
    }

    [Theory]
    [InlineData("DE.json")]
    [InlineData("german.json")]
    [InlineData("de-AT.json")]
    public void A_table_not_named_by_a_language_code_is_named_and_left_out(string file)
    {
        using var dir = new TempDir();
        // The misnamed file holds the English text itself, so its name is the only thing that can
        // be reported.
        var tables = Tables(dir, ("en.json", English), (file, English));
        Assert.Equal([$"lang/{file}: a table is named by its language's code in two or three small letters (de.json, es.json)"], tables.Problems);
        Assert.Single(tables.Offered);
    }

    [Fact]
    public void Without_an_English_table_the_check_says_so_and_the_game_shows_keys()
    {
        using var dir = new TempDir();
        var tables = Tables(dir);
        Assert.Contains(tables.Problems, p => p.StartsWith("lang/en.json: cannot be read", StringComparison.Ordinal));
        // A table with the code "en" exists even when its file does not. It is merely empty, so
        // code that asks for English gets a table and not null.
        Assert.Equal("en", tables.English.Code);
        Assert.Equal(0, tables.English.Count);
    }

    // stored choice (null: never chosen), the system's languages, the language shown
    [Theory]
    [InlineData(null, "", "en")]
    [InlineData(null, "de_DE.UTF-8", "de")]
    [InlineData(null, "fr_FR:es_MX:de", "de")]
    [InlineData(null, "fr_FR.UTF-8", "en")]
    [InlineData("en", "de_DE.UTF-8", "en")]
    [InlineData("de", "", "de")]
    [InlineData("es", "de", "en")]
    public void The_run_shows_the_stored_choice_else_the_first_shipped_system_language_else_English(string? stored, string system, string shown)
    {
        // A stored choice outranks the system's list, even when its table is not shipped: "es"
        // stored with "de" from the system shows English, not German. Without a stored choice the
        // list is walked in order, so "fr_FR:es_MX:de" passes over two languages that have no
        // table here and ends at "de".
        using var dir = new TempDir();
        Tables(dir, ("en.json", English), ("de.json", """{ "lang.name": "Deutsch", "menu.play": "Spielen", "menu.reward": "+{coins} Münzen für Level {n}" }"""));
        // Declared after the folder and so disposed before it: the content root no longer points
        // there when the folder is deleted.
        using var _ = ContentFile.UseRoot(dir.Path);
        var run = new GameRun(PreferenceStore.InMemory());
        // The choice has to be in the store before Language.Load reads it. A null case leaves the
        // key absent, which is not the same as storing English.
        if (stored is not null) run.Prefs.SetInt(Language.Key, Language.Pack(stored));
        Language.Load(run, system.Split(':', StringSplitOptions.RemoveEmptyEntries), report: true);
        Assert.Equal(shown, run.Get<Language>().Table.Code);
        // A stored choice is never overwritten by what the run shows, nor a first run's guess written.
        Assert.Equal(stored, run.Prefs.HasInt(Language.Key) ? Language.Unpack(run.Prefs.GetInt(Language.Key)) : null);
        // Only an unshipped stored choice is worth a warning. A system language without a table,
        // such as fr_FR, is passed over without one.
        Assert.Equal(stored == "es", run.Log.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.Contains("(es) is not shipped")));
    }

    /// <summary>
    /// Each letter takes one byte, the first letter the highest: "en" is 0x65 then 0x6E, giving
    /// 0x656E, and a third letter moves the others up by one byte.
    /// </summary>
    [Theory]
    [InlineData("en", 0x656E)]
    [InlineData("de", 0x6465)]
    [InlineData("fil", 0x66696C)]
    public void A_code_is_kept_as_its_letters_in_one_number(string code, int stored)
    {
        Assert.Equal(stored, Language.Pack(code));
        Assert.Equal(code, Language.Unpack(stored));
    }

    /// <summary>
    /// Besides zero and a negative number, these are a single letter (0x41, 0x65) and four letters
    /// (0x6465_6565). A code has two or three, so Unpack must give null and not a wrong code.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(0x41)]
    [InlineData(0x65)]
    [InlineData(0x6465_6565)]
    public void A_stored_number_that_is_no_code_reads_as_none(int stored) => Assert.Null(Language.Unpack(stored));

    [Fact]
    public void A_key_English_lacks_or_a_value_not_given_shows_as_written_and_is_logged_once()
    {
        var run = new GameRun(PreferenceStore.InMemory());
        // Texts is called without naming a run, so the run must be entered for its table and its
        // log to be used.
        using (run.Enter())
        {
            Assert.Equal("no.such.key", Texts.Get("no.such.key"));
            Assert.Equal("no.such.key", Texts.Get("no.such.key"));
            // A value that the text has no placeholder for is ignored and leaves no line in the
            // log.
            Assert.Equal(Texts.Get("menu.play"), Texts.Format("menu.play", ("unused", "1")));
            Assert.Equal("{value} s", Texts.Format(StringTable.SecondsKey));
            // The name must match exactly: "values" does not fill {value}. This is the second miss
            // for the same key, yet the log below holds one line for it.
            Assert.Equal("{value} s", Texts.Format(StringTable.SecondsKey, ("values", "3")));
        }
        Assert.Equal(
            ["lang/en.json has no text for \"no.such.key\"", "\"unit.seconds\" was shown without a value for {value}"],
            run.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
    }

    [Fact]
    public void The_shipped_tables_have_no_problems_and_English_names_its_number_format()
    {
        var shipped = Languages.For(BrokenContentTests.ContentDir);
        Assert.Empty(shipped.Problems);
        // These keys carry the language's name and its number formats. The key is passed as the
        // assertion's message, so a failure tells which one is missing.
        foreach (var key in new[] { StringTable.NameKey, StringTable.DecimalKey, StringTable.GroupKey, StringTable.SecondsKey, StringTable.KmhKey })
            Assert.True(shipped.English.TryGet(key, out _), key);
        // Plain JSON: the shipped tables read without the comments the reader forgives.
        foreach (var t in shipped.Offered)
            JsonDocument.Parse(File.ReadAllText(Path.Combine(BrokenContentTests.ContentDir, t.File)));
    }
}
