using Kerbside.Game.Driving;

namespace Kerbside.Game.Content;

/// <summary>
/// One car park of the parking mode, as <c>content/parking/carpark-N.json</c> gives it: where the car
/// starts, the target bay, the scenery (world-kit pieces, some of them on raised floors) and the route
/// the autopilot drives. Points are [x, z] in metres, yaw in degrees (0 faces +z, 90 faces +x).
/// </summary>
public sealed record ParkingLevel(string Name, string Hint, ParkingStart Start, ParkingBay Bay, List<RoutePoint> Route)
{
    /// <summary>Scenery standing on the ground.</summary>
    public List<Piece> Pieces { get; init; } = new();

    /// <summary>Scenery standing on raised floors (a deck reached by a ramp).</summary>
    public List<RaisedPieces> Raised { get; init; } = new();
}

/// <summary>The car's start point: its place and the way it faces.</summary>
public sealed record ParkingStart(float[] At, float Yaw = 0);

/// <summary>
/// The target bay: its middle, the way a car parked in it faces (<see cref="Yaw"/>), its painted size
/// [width, length] in metres (measured to the middle of the lines), the end left open for driving in
/// ("tail" for a bay driven into nose first, "nose" for one backed into, "none" for lines all round),
/// and the height of the floor it is painted on, metres.
/// </summary>
public sealed record ParkingBay(float[] At, float Yaw, float[] Size)
{
    public string Open { get; init; } = "tail";

    /// <summary>A car parked facing either way counts (a parallel bay at a kerb).</summary>
    public bool EitherWay { get; init; }

    public float Floor { get; init; }
}

/// <summary>Pieces built as if on the ground, then lifted by <see cref="Height"/> metres onto a raised floor.</summary>
public sealed record RaisedPieces(float Height, List<Piece> Pieces);
