using Kerbside.Game.Lang;
using Kerbside.Platform.Ads;
using static Kerbside.Game.Scenes.SceneNames;

namespace Kerbside.Game.Scenes;

/// <summary>
/// The game's own messages for the banner and the card, each with the scenes where it makes sense:
/// a tip about the rules of the road where there are roads to follow, a mode to try anywhere but in
/// that mode. The badge beside them says "Tip"; the lines do not say it again.
/// </summary>
public static class Tips
{
    /// <summary>Gives the advertising service the messages and the banner's badge in the run's language.</summary>
    public static void Install(Platform.Engine.GameRun run)
    {
        using (run.Enter())
        {
            run.Ads.BannerMessages = Banner;
            run.Ads.CardMessages = Card;
            run.Ads.BannerBadge = Texts.Get("tip.badge");
        }
    }

    /// <summary>The banner's lines in the run's language (read again when the language changes).</summary>
    public static IReadOnlyList<AdMessage> Banner =>
    [
        new(Texts.Get("tip.banner.0"), "", MainMenu, Gameplay),
        new(Texts.Get("tip.banner.1"), "", MainMenu, Gameplay, CarParking),
        new(Texts.Get("tip.banner.2"), "", MainMenu, Gameplay),
        new(Texts.Get("tip.banner.3"), "", MainMenu, Gameplay, CarDrifting),
        new(Texts.Get("tip.banner.4"), "", MainMenu, Gameplay),
        new(Texts.Get("tip.banner.5"), "", MainMenu, Gameplay, CarParking, CarDrifting),
        new(Texts.Get("tip.banner.6"), "", MainMenu, Gameplay),
        new(Texts.Get("tip.banner.7"), "", MainMenu, CarParking, CarDrifting),
        new(Texts.Get("tip.banner.8"), "", CarParking),
        new(Texts.Get("tip.banner.9"), "", CarParking),
        new(Texts.Get("tip.banner.10"), "", CarDrifting),
        new(Texts.Get("tip.banner.11"), "", CarDrifting),
    ];

    /// <summary>
    /// The card's messages in the run's language: one calm line each, shown under the bar of a wait's
    /// card (pausing, restarting, going on) while the wait lasts.
    /// </summary>
    public static IReadOnlyList<AdMessage> Card =>
    [
        new(Texts.Get("tip.card.0"), "", MainMenu, Gameplay),
        new(Texts.Get("tip.card.1"), "", MainMenu, Gameplay, CarParking),
        new(Texts.Get("tip.card.2"), "", MainMenu, Gameplay),
        new(Texts.Get("tip.card.3"), "", MainMenu, Gameplay, CarDrifting),
        new(Texts.Get("tip.card.4"), "", MainMenu, Gameplay),
        new(Texts.Get("tip.card.5"), "", MainMenu, Gameplay, CarParking, CarDrifting),
        new(Texts.Get("tip.card.6"), "", CarParking),
        new(Texts.Get("tip.card.7"), "", CarParking),
        new(Texts.Get("tip.card.8"), "", CarDrifting),
        new(Texts.Get("tip.card.9"), "", CarParking, CarDrifting),
    ];
}
