using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kerbside.Game.Content;

/// <summary>A content file that cannot be used: the message names the file, what is wrong and where.</summary>
public sealed class ContentException(string message) : Exception(message);

/// <summary>
/// Reads the game's content files (JSON under <c>content/</c>, copied beside the executable) into
/// records. A broken file fails here with one clear line naming the file, what is wrong and where,
/// before any scene starts with it.
/// </summary>
public static class ContentFile
{
    private static readonly JsonSerializerOptions options = new()
    {
        // Designers may write "name" or "Name"; unknown members are still refused, so typos show.
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        // A piece's "kind" may come anywhere in its object.
        AllowOutOfOrderMetadataProperties = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    private static readonly AsyncLocal<string?> rootHere = new();

    /// <summary>The content folder: <c>KERBSIDE_CONTENT</c> when set, else <c>content/</c> beside the executable.</summary>
    public static string DefaultRoot { get; } =
        Environment.GetEnvironmentVariable("KERBSIDE_CONTENT") is { Length: > 0 } env ? env : Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The content folder in use here: <see cref="DefaultRoot"/> unless <see cref="UseRoot"/> chose another for this flow.</summary>
    public static string Root => rootHere.Value ?? DefaultRoot;

    /// <summary>Reads content from another folder for the rest of this async flow (a content check of a copy); dispose to go back.</summary>
    public static IDisposable UseRoot(string folder)
    {
        var previous = rootHere.Value;
        rootHere.Value = folder;
        return new Restore(previous);
    }

    private sealed class Restore(string? previous) : IDisposable
    {
        public void Dispose() => rootHere.Value = previous;
    }

    public static string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>Reads <paramref name="relative"/> (for example "cars.json") into a <typeparamref name="T"/>.</summary>
    public static T Load<T>(string relative) where T : class
    {
        var path = PathOf(relative);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{relative}: cannot be read ({e.Message})");
        }
        return Parse<T>(text, relative);
    }

    /// <summary>Parses content text; <paramref name="name"/> is the file name used in messages.</summary>
    public static T Parse<T>(string text, string name) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, options) ?? throw new ContentException($"{name}: the file is empty (null)");
        }
        catch (JsonException e)
        {
            var where = e.Path is { Length: > 0 } p ? $" at {p}" : "";
            var line = e.LineNumber is { } l ? $" (line {l + 1})" : "";
            throw new ContentException($"{name}: {Describe(e)}{where}{line}");
        }
    }

    private static string Describe(JsonException e)
    {
        var m = e.Message;
        // The reader names the record it was filling; a designer needs to hear that the value is of the wrong kind.
        if (m.Contains("Expected depth to be zero", StringComparison.Ordinal) || m.Contains("is an invalid end of", StringComparison.Ordinal))
            return "the file ends before its last bracket is closed (is it cut short?)";
        if (m.Contains("could not be converted to", StringComparison.Ordinal)) return "a value of the wrong type (a number, text, list or object where another is expected)";
        int cut = m.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? m[..cut] : m;
    }

    /// <summary>Fails with a clear line unless <paramref name="ok"/>; used by content records to check themselves.</summary>
    public static void Require(bool ok, string file, string what)
    {
        if (!ok) throw new ContentException($"{file}: {what}");
    }
}
