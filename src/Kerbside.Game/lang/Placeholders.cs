namespace Kerbside.Game.Lang;

/// <summary>
/// The placeholders of a text: <c>{name}</c>, a name of letters, digits and underscores that starts with
/// a letter. Any other brace is a slip in the table (a placeholder cut short, a name misspelt with a
/// space), which the table's check reports.
/// </summary>
public static class Placeholders
{
    public readonly record struct Placeholder(string Name, int Start, int Length);

    /// <summary>The well-formed placeholders of <paramref name="text"/>, in order.</summary>
    public static IEnumerable<Placeholder> In(string text)
    {
        for (int i = text.IndexOf('{'); i >= 0 && i < text.Length; i = text.IndexOf('{', i + 1))
        {
            int end = NameEnd(text, i);
            if (end > 0) yield return new Placeholder(text[(i + 1)..end], i, end - i + 1);
        }
    }

    /// <summary>The names a text's placeholders use, each once, sorted.</summary>
    public static SortedSet<string> Names(string text) => new(In(text).Select(p => p.Name), StringComparer.Ordinal);

    /// <summary>Whether every brace of <paramref name="text"/> belongs to a well-formed placeholder.</summary>
    public static bool WellFormed(string text)
    {
        int braces = 0;
        foreach (var c in text) if (c is '{' or '}') braces++;
        // Each placeholder holds exactly two braces; any other brace is a stray.
        return braces == 2 * In(text).Count();
    }

    /// <summary>The index of the closing brace of the placeholder opened at <paramref name="open"/>, or -1.</summary>
    private static int NameEnd(string text, int open)
    {
        int i = open + 1;
        if (i >= text.Length || !char.IsAsciiLetter(text[i])) return -1;
        while (i < text.Length && (char.IsAsciiLetterOrDigit(text[i]) || text[i] == '_')) i++;
        return i < text.Length && text[i] == '}' ? i : -1;
    }
}
