using Kerbside.Platform.Engine;

namespace Kerbside.Game.Lang;

/// <summary>
/// The texts the player reads, in the run's language: every scene asks here by key ("menu.play").
/// A key the table lacks falls back to English, and one English lacks shows as the key itself, with
/// an error line in the log the first time, so a slip is seen on the screen and in the content check
/// instead of ending the game.
/// </summary>
public static class Texts
{
    /// <summary>The table of the current run, or English outside a run.</summary>
    public static StringTable Table => GameRun.CurrentOrNull?.Get<Language>().Table ?? Languages.Current.English;

    public static string Get(string key)
    {
        var table = Table;
        if (table.TryGet(key, out var text)) return text;
        var english = Languages.Current.English;
        if (!ReferenceEquals(table, english) && english.TryGet(key, out text)) return text;
        Report(key, $"{english.File} has no text for \"{key}\"");
        return key;
    }

    /// <summary>The text of <paramref name="key"/> with its placeholders filled: <c>Format("menu.level", ("n", "3"))</c>.</summary>
    public static string Format(string key, params ReadOnlySpan<(string Name, string Value)> values)
    {
        var missing = new List<string>();
        var text = StringTable.Fill(Get(key), values, missing);
        if (missing.Count > 0) Report(key + "{" + missing[0] + "}", $"\"{key}\" was shown without a value for {{{missing[0]}}}");
        return text;
    }

    /// <summary>A whole number as the run's language writes it.</summary>
    public static string Number(long n) => Table.Number(n);

    /// <summary>A number with <paramref name="decimals"/> places as the run's language writes it.</summary>
    public static string Number(double value, int decimals) => Table.Number(value, decimals);

    /// <summary>A time in seconds ("52.4 s").</summary>
    public static string Seconds(double seconds, int decimals = 1) => Table.Seconds(seconds, decimals);

    /// <summary>A speed in km/h ("52 km/h").</summary>
    public static string Speed(double kmh) => Table.Speed(kmh);

    private static void Report(string what, string line)
    {
        if (GameRun.CurrentOrNull is { } run && run.Get<Language>().FirstReport(what)) run.Log.Error(line);
    }
}
