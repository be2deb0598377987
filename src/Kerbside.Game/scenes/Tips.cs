using Kerbside.Platform.Ads;
using static Kerbside.Game.Scenes.SceneNames;

namespace Kerbside.Game.Scenes;

/// <summary>
/// The game's own messages for the banners and the card, each with the scenes where it makes sense:
/// a tip about the rules of the road where there are roads to follow, a mode to try anywhere but in
/// that mode. The banner's badge says "Tip"; the lines do not say it again.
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

    public static readonly IReadOnlyList<AdMessage> Card =
    [
        new("Check your mirrors and indicate before every turn. The examiner notices.", "Driving tip", MainMenu, Gameplay),
        new("Swing the tail out and keep the slide going: the longer the drift, the bigger the multiplier.", "Have you tried Drift mode?", MainMenu, Gameplay, CarParking),
        new("Amber means stop if you safely can. Red means stop at the line, always.", "Driving tip", MainMenu, Gameplay),
        new("Ten car parks, a ticking clock, and three bumps before you fail. Slow is smooth.", "Have you tried Parking mode?", MainMenu, Gameplay, CarDrifting),
        new("On a pedestrian crossing people go first. Wait until the crossing is clear.", "Driving tip", MainMenu, Gameplay),
        new("Every level you finish for the first time pays coins. Spend them on a faster car.", "Visit the garage", MainMenu, Gameplay, CarParking, CarDrifting),
        new("Line up straight before you reverse in. Small steering, slow speed.", "Parking tip", CarParking),
        new("The angle of the slide builds the score; a spin banks nothing.", "Drift tip", CarDrifting),
        new("Ten lessons teach the rules of the road, one at a time.", "Have you tried the Driving School?", CarParking, CarDrifting),
    ];
}
