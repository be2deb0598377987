namespace Kerbside.Game.Content;

/// <summary>The four outside pages of the main menu: the publisher's games, the privacy policy, this game's rating page, the bus game.</summary>
public sealed record OutsidePages(string MoreGames, string PrivacyPolicy, string RateUs, string BusGame);

/// <summary>Settings of this build, from content/build-settings.json.</summary>
public sealed record BuildSettings(OutsidePages OutsidePages)
{
    public const string FileName = "build-settings.json";

    /// <summary>Reads and checks content/build-settings.json; a broken file throws one <see cref="ContentException"/> line.</summary>
    public static BuildSettings Load() => ContentFile.Load<BuildSettings>(FileName).Checked(FileName);

    public static BuildSettings Parse(string text, string name = FileName) => ContentFile.Parse<BuildSettings>(text, name).Checked(name);

    private BuildSettings Checked(string file)
    {
        var p = OutsidePages;
        Page(file, nameof(p.MoreGames), p.MoreGames);
        Page(file, nameof(p.PrivacyPolicy), p.PrivacyPolicy);
        Page(file, nameof(p.RateUs), p.RateUs);
        Page(file, nameof(p.BusGame), p.BusGame);
        return this;
    }

    // The same rule the app service applies when it opens a page, checked before the menu starts.
    private static void Page(string file, string field, string address) =>
        ContentFile.Require(
            Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps),
            file, $"OutsidePages.{field} \"{address}\" is not an http or https address");
}
