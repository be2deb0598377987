using Kerbside.Game.Lang;

namespace Kerbside.Game.Content;

/// <summary>
/// The privacy statement shipped with the game (docs/privacy.md, copied beside the content as
/// privacy.md, and its translations privacy.de.md, privacy.es.md …), as plain paragraphs for the menu
/// to show in the run's language, or in English when there is none in it. When no file is there the
/// game still says the same in a few words of its own: what the statement says holds whether or not
/// it shipped.
/// </summary>
public static class PrivacyStatement
{
    public const string FileName = "privacy.md";

    private static string Fallback => Texts.Get("privacy.fallback");

    /// <summary>The statement's file in a language: privacy.de.md; English's is privacy.md.</summary>
    public static string FileFor(string code) => code == Languages.EnglishCode ? FileName : $"privacy.{code}.md";

    /// <summary>The statement's title and its paragraphs (blank-line separated in the file), markdown marks removed.</summary>
    public static (string Title, string Body) Load()
    {
        foreach (var file in new[] { FileFor(Texts.Table.Code), FileName }.Distinct())
        {
            try { return Parse(ContentFile.ReadText(file)); }
            catch (ContentException) { }
        }
        return (Texts.Get("privacy.title"), Fallback);
    }

    public static (string Title, string Body) Parse(string text)
    {
        string title = Texts.Get("privacy.title");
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
