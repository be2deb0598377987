/*
 * Holds the shared colours of the world as values parsed from hex text when the class is
 * initialised. PieceBuilder takes ground colours from here, and the concrete used for ramps and
 * decks that name no colour of their own. A ground surface written as "asphalt" gets Tarmac, not
 * Asphalt. Building picks from the Buildings array by index and accepts an int of either sign.
 */
using Kerbside.Platform.Engine;

namespace Kerbside.Game.Scenes.Kit;

/// <summary>The colours of the world, per setting, so that every level looks of a piece.</summary>
public static class Palette
{
    // Roads and streets.
    public static readonly Rgba Asphalt = Rgba.Hex("#41454d");
    public static readonly Rgba LaneWhite = Rgba.Hex("#f3f1ea");
    public static readonly Rgba LaneYellow = Rgba.Hex("#f2c14e");
    public static readonly Rgba Kerb = Rgba.Hex("#c9c4b8");
    public static readonly Rgba Pavement = Rgba.Hex("#d9d2c3");
    public static readonly Rgba Grass = Rgba.Hex("#7fb86a");
    public static readonly Rgba Water = Rgba.Hex("#3f8fd2");
    public static readonly Rgba Sand = Rgba.Hex("#e9d6a3");
    public static readonly Rgba Rock = Rgba.Hex("#8e857a");

    /// <summary>Building fronts, warm and gentle; picked by index.</summary>
    public static readonly Rgba[] Buildings =
    [
        Rgba.Hex("#f4a259"), Rgba.Hex("#e07a5f"), Rgba.Hex("#81b29a"), Rgba.Hex("#f2cc8f"),
        Rgba.Hex("#6c8ead"), Rgba.Hex("#e9d8a6"), Rgba.Hex("#c8a2c8"), Rgba.Hex("#a3c4bc"),
    ];

    public static readonly Rgba TreeCrown = Rgba.Hex("#4f9d5a");
    public static readonly Rgba Trunk = Rgba.Hex("#8a5a3b");
    public static readonly Rgba Pole = Rgba.Hex("#59606b");

    // Car parks.
    public static readonly Rgba Concrete = Rgba.Hex("#bdbab2");
    public static readonly Rgba BarrierOrange = Rgba.Hex("#f28c28");
    public static readonly Rgba Cone = Rgba.Hex("#ff6b1a");
    public static readonly Rgba BayTarget = Rgba.Hex("#ffd23f");
    public static readonly Rgba BayDone = Rgba.Hex("#3ddc84");

    // Drift courses.
    public static readonly Rgba Tarmac = Rgba.Hex("#33363c");
    public static readonly Rgba KerbRed = Rgba.Hex("#d62828");
    public static readonly Rgba TyreWall = Rgba.Hex("#25262a");

    // Lamps.
    public static readonly Rgba LampRed = Rgba.Hex("#ff3b30");
    public static readonly Rgba LampYellow = Rgba.Hex("#ffcc00");
    public static readonly Rgba LampGreen = Rgba.Hex("#34c759");
    public static readonly Rgba LampOff = Rgba.Hex("#2b2b2b");

    /// <summary>
    /// The remainder of a negative number is negative in C#, so the length is added and the
    /// remainder taken again. With eight colours, -3 gives -3, then 5, and 10 gives 2. Reordering
    /// or adding colours changes which front an index gets.
    /// </summary>
    public static Rgba Building(int i) => Buildings[((i % Buildings.Length) + Buildings.Length) % Buildings.Length];
}
