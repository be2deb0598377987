namespace Kerbside.Game.Content;

/// <summary>
/// The privacy statement shipped with the game (docs/privacy.md, copied beside the content as
/// privacy.md), as plain paragraphs for the menu to show. When the file is missing the game still
/// says the same in a few words of its own: what the statement says holds whether or not it shipped.
/// </summary>
public static class PrivacyStatement
{
    public const string FileName = "privacy.md";

    public const string Fallback = "Kerbside collects nothing about you and sends nothing anywhere. Your progress, settings, log and screenshots stay in files on your computer.";

    /// <summary>The statement's title and its paragraphs (blank-line separated in the file), markdown marks removed.</summary>
    public static (string Title, string Body) Load()
    {
        string text;
        try { text = ContentFile.ReadText(FileName); }
        catch (ContentException) { return ("Privacy", Fallback); }
        return Parse(text);
    }

    public static (string Title, string Body) Parse(string text)
    {
        string title = "Privacy";
        bool titled = false;
        var paragraphs = new List<string>();
        var current = new List<string>();
        void End()
        {
            if (current.Count > 0) paragraphs.Add(string.Join(" ", current));
            current.Clear();
        }
        foreach (var raw in text.Replace("\r", "").Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0) { End(); continue; }
            if (line.StartsWith('#'))
            {
                End();
                var heading = line.TrimStart('#').Trim();
                if (!titled && paragraphs.Count == 0) (title, titled) = (heading, true);
                else paragraphs.Add(heading);
                continue;
            }
            current.Add(line.Replace("**", "").Replace("`", ""));
        }
        End();
        return (title, paragraphs.Count == 0 ? Fallback : string.Join("\n\n", paragraphs));
    }
}
