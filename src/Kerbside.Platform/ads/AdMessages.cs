/*
 * Keeps two fixed, ordered lists of texts and looks them up by a running index. BannerText and
 * CardText pass the index through Mod, which wraps it to the list's own length, so a caller can
 * keep counting and the texts repeat in order. The lists wrap separately: index 8 gives the first
 * of eight banners again, but the third of six cards.
 */
namespace Kerbside.Platform.Ads;

/// <summary>
/// What the game's own advertising shows: driving tips and the other modes to try. The banners and
/// the full-screen card pick by <see cref="AdService.MessageIndex"/>, so the message changes with each request.
/// </summary>
public static class AdMessages
{
    public static readonly IReadOnlyList<string> Banner =
    [
        "Tip: set your indicator before you turn, not during the turn.",
        "Try Drift mode: hold a long slide to grow your multiplier.",
        "Tip: stop at the stop line on red, and wait for green.",
        "Try Parking mode: ten car parks against the clock.",
        "Tip: slow down below 50 km/h in the town speed zones.",
        "New cars wait in the garage: earn coins in any mode.",
        "Tip: give way to people on the zebra crossing.",
        "Try the Driving School: ten lessons on the rules of the road.",
    ];

    public static readonly IReadOnlyList<(string Title, string Text)> Card =
    [
        ("Driving tip", "Check your mirrors and indicate before every turn. The examiner notices."),
        ("Have you tried Drift mode?", "Swing the tail out and keep the slide going: the longer the drift, the bigger the multiplier."),
        ("Driving tip", "Amber means stop if you safely can. Red means stop at the line, always."),
        ("Have you tried Parking mode?", "Ten car parks, a ticking clock, and three bumps before you fail. Slow is smooth."),
        ("Driving tip", "On a pedestrian crossing people go first. Wait until the crossing is clear."),
        ("Visit the garage", "Every level you finish pays coins. Spend them on a faster car."),
    ];

    public static string BannerText(int index) => Banner[Mod(index, Banner.Count)];
    public static (string Title, string Text) CardText(int index) => Card[Mod(index, Card.Count)];

    /// <summary>
    /// The remainder in C# keeps the sign of i, so -1 % 8 is -1; adding n and taking the remainder
    /// again gives 7. A zero n would throw, so neither list may be empty.
    /// </summary>
    private static int Mod(int i, int n) => ((i % n) + n) % n;
}
