using System.Text;
using System.Text.Json;

namespace Kerbside.Game.Lang;

/// <summary>
/// Reads one table file: a JSON object of <c>"key": "text"</c> pairs (comments and a trailing comma
/// allowed, as in the other content files). Every slip is one problem line naming the file, the key
/// and its line: a value that is not a text, a key given twice, a key that is not a key, an empty
/// text, a brace that opens no placeholder. What reads cleanly is kept beside the problems.
/// </summary>
public static class StringTableFile
{
    public sealed record Reading(Dictionary<string, string> Texts, Dictionary<string, int> Lines, List<string> Problems);

    public static Reading Read(string text, string file)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var lines = new Dictionary<string, int>(StringComparer.Ordinal);
        var problems = new List<string>();
        var bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        int line = 1, counted = 0;
        int LineAt(long index)
        {
            for (; counted < index && counted < bytes.Length; counted++) if (bytes[counted] == '\n') line++;
            return line;
        }
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problems.Add($"{file}: the file is not one object of \"key\": \"text\" pairs");
                return new Reading(texts, lines, problems);
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString()!;
                int at = LineAt(reader.TokenStartIndex);
                reader.Read();
                if (reader.TokenType != JsonTokenType.String)
                {
                    problems.Add($"{file}: \"{key}\" (line {at}) is not a text in quotes");
                    reader.Skip();
                    lines.TryAdd(key, at);
                    continue;
                }
                var value = reader.GetString()!;
                if (lines.TryGetValue(key, out var first)) problems.Add($"{file}: \"{key}\" is given twice (lines {first} and {at})");
                else if (!IsKey(key)) problems.Add($"{file}: \"{key}\" (line {at}) is not a key (letters, digits, dots, dashes and underscores)");
                else if (value.Trim().Length == 0) problems.Add($"{file}: \"{key}\" (line {at}) has no text");
                else if (!Placeholders.WellFormed(value)) problems.Add($"{file}: \"{key}\" (line {at}) has a brace that is no placeholder (write one as {{name}})");
                else texts[key] = value;
                lines.TryAdd(key, at);
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
                problems.Add($"{file}: something follows the table's closing brace (line {LineAt(reader.TokenStartIndex)})");
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } l ? $" (line {l + 1})" : "";
            problems.Add($"{file}: not readable as JSON{where}: {Reason(e)}");
        }
        return new Reading(texts, lines, problems);
    }

    /// <summary>A key is a word of letters, digits, dots, dashes and underscores ("menu.play").</summary>
    public static bool IsKey(string key) =>
        key.Length > 0 && key.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-');

    private static string Reason(JsonException e)
    {
        var m = e.Message;
        int cut = m.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? m[..cut] : m).TrimEnd(' ', '.', '|');
    }
}
