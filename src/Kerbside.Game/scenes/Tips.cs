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
    public static readonly IReadOnlyList<AdMessage> Banner =
    [
        new("Set your indicator before you turn, not during the turn.", "", MainMenu, Gameplay),
        new("Try Drift mode: hold a long slide to grow your multiplier.", "", MainMenu, Gameplay, CarParking),
        new("On red, stop at the stop line and wait for green.", "", MainMenu, Gameplay),
        new("Try Parking mode: ten car parks against the clock.", "", MainMenu, Gameplay, CarDrifting),
        new("Keep below 50 km/h in the town's speed zones.", "", MainMenu, Gameplay),
        new("New cars wait in the garage: every first finish pays coins.", "", MainMenu, Gameplay, CarParking, CarDrifting),
        new("Give way to people on the zebra crossing.", "", MainMenu, Gameplay),
        new("Try the Driving School: ten lessons on the rules of the road.", "", MainMenu, CarParking, CarDrifting),
        new("Creep in slowly: three bumps and the car park is lost.", "", CarParking),
        new("C switches to the high view: the bay's lines from above.", "", CarParking),
        new("Every checkpoint gate pays 50 coins, every time.", "", CarDrifting),
        new("Brake into the corner, then throttle to hold the slide.", "", CarDrifting),
    ];

    /// <summary>
    /// The card's messages: one calm line each, shown under the bar of a wait's card (pausing, restarting,
    /// going on) while the wait lasts.
    /// </summary>
    public static readonly IReadOnlyList<AdMessage> Card =
    [
        new("Indicate before every turn: it is judged.", "", MainMenu, Gameplay),
        new("A longer drift grows a bigger multiplier.", "", MainMenu, Gameplay, CarParking),
        new("On amber, stop if you safely can.", "", MainMenu, Gameplay),
        new("Slow is smooth: three bumps lose a car park.", "", MainMenu, Gameplay, CarDrifting),
        new("On a zebra crossing, people go first.", "", MainMenu, Gameplay),
        new("A first finish pays coins for the garage.", "", MainMenu, Gameplay, CarParking, CarDrifting),
        new("Line up straight before you reverse in.", "", CarParking),
        new("The clock keeps running while you are paused.", "", CarParking),
        new("A steep slide scores; a spin banks nothing.", "", CarDrifting),
        new("Ten lessons teach the rules of the road.", "", CarParking, CarDrifting),
    ];
}
