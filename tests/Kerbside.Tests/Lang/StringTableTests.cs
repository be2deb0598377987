/*
 * Tests the string table by itself, with no content folder and no run. StringTableFile.Read turns
 * a file's text into entries and a list of problems, StringTable.Fill puts values into
 * placeholders, and a StringTable instance writes numbers, times and speeds with its own marks.
 * Each theory packs its input into short strings, which the test body takes apart.
 */
using Kerbside.Game.Lang;

namespace Kerbside.Tests.Lang;

/// <summary>Reading a table file, filling its placeholders, and writing numbers as its language does.</summary>
public class StringTableTests
{
    // file text, a piece every problem line must hold ("" for none: the file is clean)
    [Theory]
    [InlineData("""{ "menu.play": "Play", "lang.name": "English", }""", "")]
    [InlineData("""["Play"]""", "not one object")]
    [InlineData("""{ "menu.play": 3 }""", "\"menu.play\" (line 1) is not a text in quotes")]
    [InlineData("{\n \"menu.play\": \"Play\",\n \"menu.play\": \"Go\"\n}", "\"menu.play\" is given twice (lines 2 and 3)")]
    [InlineData("""{ "menu play": "Play" }""", "\"menu play\" (line 1) is not a key")]
    [InlineData("""{ "menu.play": "  " }""", "\"menu.play\" (line 1) has no text")]
    [InlineData("""{ "menu.coins": "{coins coins" }""", "\"menu.coins\" (line 1) has a brace")]
    [InlineData("""{ "menu.coins": "{ coins}" }""", "\"menu.coins\" (line 1) has a brace")]
    [InlineData("{\n \"menu.play\": \"Pl", "not readable as JSON (line 2)")]
    public void A_table_file_is_read_with_each_slip_named_by_file_key_and_line(string text, string problem)
    {
        // The path is only a name for the messages; the content comes from the first argument. The
        // clean case ends in a trailing comma, which the reader accepts.
        var reading = StringTableFile.Read(text, "lang/xx.json");
        if (problem.Length == 0)
        {
            Assert.Empty(reading.Problems);
            Assert.Equal("Play", reading.Texts["menu.play"]);
            return;
        }
        // One slip must give one line and no follow-up lines. Even text that breaks off in the
        // middle is reported as a problem, not thrown as an exception.
        var line = Assert.Single(reading.Problems);
        Assert.StartsWith("lang/xx.json: ", line);
        Assert.Contains(problem, line);
    }

    [Fact]
    public void The_good_entries_of_a_table_with_a_slip_are_kept()
    {
        // The number under "b" costs only that entry; "a" and "c" can still be used. The keys are
        // sorted before comparing, so the test does not depend on dictionary order.
        var reading = StringTableFile.Read("""{ "a": "one", "b": 2, "c": "three" }""", "lang/xx.json");
        Assert.Single(reading.Problems);
        Assert.Equal(["a", "c"], reading.Texts.Keys.Order());
    }

    // text, values, shown
    [Theory]
    [InlineData("+{coins} coins", "coins=600", "+600 coins")]
    [InlineData("{a} and {b}, {a} again", "a=1;b=2", "1 and 2, 1 again")]
    [InlineData("Level {n}", "m=3", "Level {n}")]
    [InlineData("No placeholder", "n=3", "No placeholder")]
    public void Placeholders_are_filled_by_name_and_one_without_a_value_stays_as_written(string text, string values, string shown)
    {
        // "a=1;b=2" becomes the pairs (a, 1) and (b, 2).
        var given = values.Split(';').Select(v => v.Split('=')).Select(p => (p[0], p[1])).ToArray();
        var missing = new List<string>();
        Assert.Equal(shown, StringTable.Fill(text, given, missing));
        // A brace left in the result and an entry in the missing list must go together: "Level
        // {n}" given only m keeps {n} and reports it, while a spare value for a text without
        // placeholders reports nothing.
        Assert.Equal(shown.Contains('{'), missing.Count > 0);
    }

    // decimal mark, group mark, what is written, as written
    [Theory]
    [InlineData(".", ",", "n 0", "0")]
    [InlineData(".", ",", "n 999", "999")]
    [InlineData(".", ",", "n 12500", "12,500")]
    [InlineData(".", ",", "n -1234567", "-1,234,567")]
    [InlineData(",", ".", "n 12500", "12.500")]
    [InlineData(",", ".", "d 52.45 1", "52,5")]
    [InlineData(",", ".", "d 1234.5 2", "1.234,50")]
    [InlineData(".", ",", "d -0.04 1", "0.0")]
    [InlineData(".", ",", "d 7 0", "7")]
    [InlineData(",", ".", "s 52.44", "52,4 s")]
    [InlineData(",", ".", "k 51.5", "52 km/h")]
    public void Numbers_times_and_speeds_are_written_as_the_language_writes_them(string decimalMark, string groupMark, string what, string written)
    {
        // Only the four entries that shape numbers are given, so the result can depend on nothing
        // else in a language.
        var table = new StringTable("xx", new Dictionary<string, string>
        {
            [StringTable.DecimalKey] = decimalMark,
            [StringTable.GroupKey] = groupMark,
            [StringTable.SecondsKey] = "{value} s",
            [StringTable.KmhKey] = "{value} km/h",
        });
        var p = what.Split(' ');
        // Parsed with the invariant culture, so 52.45 in the test data means the same on a machine
        // whose own decimal mark is a comma.
        double Value(int i) => double.Parse(p[i], System.Globalization.CultureInfo.InvariantCulture);
        // The first letter picks the method. "d" also takes the number of decimals: 1234.5 with 2
        // is padded to 1.234,50, and -0.04 with 1 rounds to 0.0 and loses its minus sign. Seconds
        // are written with one decimal, so 52.44 gives 52,4, and speeds as whole numbers, so 51.5
        // gives 52.
        var shown = p[0] switch
        {
            "n" => table.Number(long.Parse(p[1])),
            "d" => table.Number(Value(1), int.Parse(p[2])),
            "s" => table.Seconds(Value(1)),
            _ => table.Speed(Value(1)),
        };
        Assert.Equal(written, shown);
    }
}
