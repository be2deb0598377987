namespace Kerbside.Game.Content;

/// <summary>
/// The four outside pages of the main menu: the publisher's games, the privacy policy, this game's
/// rating page, the bus game. An empty address means the build has no such page; its button says so.
/// </summary>
public sealed record OutsidePages(string MoreGames = "", string PrivacyPolicy = "", string RateUs = "", string BusGame = "")
{
    /// <summary>Each page's field name and address, in button order.</summary>
    public IEnumerable<(string Field, string Address)> All =>
        [(nameof(MoreGames), MoreGames), (nameof(PrivacyPolicy), PrivacyPolicy), (nameof(RateUs), RateUs), (nameof(BusGame), BusGame)];
}

/// <summary>Settings of this build, from content/build-settings.json.</summary>
public sealed record BuildSettings(OutsidePages OutsidePages)
{
    public const string FileName = "build-settings.json";

    /// <summary>
    /// Reads content/build-settings.json. A broken file throws one <see cref="ContentException"/> line; an
    /// address that cannot be opened does not: its page is simply not available (see <see cref="Problems"/>).
    /// </summary>
    public static BuildSettings Load() => ContentFile.Load<BuildSettings>(FileName).Checked();

    public static BuildSettings Parse(string text, string name = FileName) => ContentFile.Parse<BuildSettings>(text, name).Checked();

    /// <summary>One line for each address that was refused (a javascript: or file: address, or no address at all), for the log.</summary>
    public IReadOnlyList<string> Problems { get; private set; } = [];

    private BuildSettings Checked()
    {
        var problems = new List<string>();
        foreach (var (field, address) in OutsidePages.All)
            if (!IsReal(address, out var why) && why is not null) problems.Add($"{FileName}: OutsidePages.{field} {why}; its button shows that the page is not available");
        Problems = problems;
        return this;
    }

    /// <summary>
    /// True when <paramref name="address"/> is a page the game may open: an absolute http or https
    /// address on a real host. Otherwise <paramref name="why"/> says what is wrong with it, or is
    /// nothing for an address left empty on purpose or a placeholder on a reserved example domain.
    /// The same rule the app service applies when it opens a page.
    /// </summary>
    public static bool IsReal(string? address, out string? why)
    {
        why = null;
        if (string.IsNullOrWhiteSpace(address)) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            why = $"\"{Shown(address)}\" is not an http or https address";
            return false;
        }
        return !IsPlaceholderHost(uri.IdnHost);
    }

    /// <summary>Hosts kept for examples and tests, which no real page lives on.</summary>
    public static bool IsPlaceholderHost(string host)
    {
        host = host.TrimEnd('.').ToLowerInvariant();
        string[] reserved = ["example", "test", "invalid", "localhost", "example.com", "example.net", "example.org"];
        return Array.Exists(reserved, r => host == r || host.EndsWith("." + r, StringComparison.Ordinal));
    }

    private static string Shown(string address) => Platform.App.AppServices.Shown(address);
}
