using System.Text.Json.Serialization;

namespace Kerbside.Game.Content;

/// <summary>
/// One piece of a level's scenery as a level file writes it: <c>{"kind": "road", "from": [x, z], ...}</c>.
/// Points are [x, z] in metres, yaw in degrees (0 faces +z), colours "#rrggbb". Every piece may carry an
/// "id" so that the mode's builder can find what it made (a traffic light, a volume).
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(GroundPiece), "ground")]
[JsonDerivedType(typeof(RoadPiece), "road")]
[JsonDerivedType(typeof(JunctionPiece), "junction")]
[JsonDerivedType(typeof(BuildingPiece), "building")]
[JsonDerivedType(typeof(BuildingRowPiece), "buildingRow")]
[JsonDerivedType(typeof(TreePiece), "tree")]
[JsonDerivedType(typeof(TreeRowPiece), "treeRow")]
[JsonDerivedType(typeof(LampPiece), "lamp")]
[JsonDerivedType(typeof(SignPiece), "sign")]
[JsonDerivedType(typeof(TrafficLightPiece), "trafficLight")]
[JsonDerivedType(typeof(BarrierPiece), "barrier")]
[JsonDerivedType(typeof(WallPiece), "wall")]
[JsonDerivedType(typeof(ConePiece), "cone")]
[JsonDerivedType(typeof(ConeRowPiece), "coneRow")]
[JsonDerivedType(typeof(ParkedCarPiece), "parkedCar")]
[JsonDerivedType(typeof(RampPiece), "ramp")]
[JsonDerivedType(typeof(DeckPiece), "deck")]
[JsonDerivedType(typeof(WaterPiece), "water")]
[JsonDerivedType(typeof(ZebraPiece), "zebra")]
[JsonDerivedType(typeof(StopLinePiece), "stopLine")]
[JsonDerivedType(typeof(BayPiece), "bay")]
[JsonDerivedType(typeof(ArrowPiece), "arrow")]
[JsonDerivedType(typeof(PaintPiece), "paint")]
[JsonDerivedType(typeof(VolumePiece), "volume")]
[JsonDerivedType(typeof(FurniturePiece), "furniture")]
[JsonDerivedType(typeof(ContainerPiece), "container")]
public abstract record Piece
{
    public string? Id { get; init; }
}

public sealed record GroundPiece(float[] Min, float[] Max, string Surface = "grass") : Piece;
/// <summary>
/// A straight road. <see cref="Limit"/> is its speed limit in km/h; a road with <see cref="OneWay"/> is
/// driven from <see cref="From"/> to <see cref="To"/> only, on either side of its middle.
/// </summary>
public sealed record RoadPiece(float[] From, float[] To, float Width = 8f, string Centre = "dashed", float Pavement = 2.5f, bool EdgeLines = true,
    float Limit = RoadPiece.DefaultLimit, bool OneWay = false) : Piece
{
    /// <summary>The speed limit of a road whose file gives none, km/h.</summary>
    public const float DefaultLimit = 50f;
}

/// <summary>A square of asphalt where roads meet (or a car park's, a plaza's), with its speed limit in km/h.</summary>
public sealed record JunctionPiece(float[] At, float Size = 8f, float Limit = RoadPiece.DefaultLimit) : Piece;
public sealed record BuildingPiece(float[] At, float[] Size, float Height, float Yaw = 0, string? Color = null) : Piece;
/// <summary>Buildings side by side from one point to another, each <see cref="Depth"/> deep, heights varied by a seed.</summary>
public sealed record BuildingRowPiece(float[] From, float[] To, float Depth = 12f, float MinHeight = 8f, float MaxHeight = 22f, float Gap = 1.5f, int Seed = 1) : Piece;
public sealed record TreePiece(float[] At, float Height = 5f) : Piece;
public sealed record TreeRowPiece(float[] From, float[] To, float Spacing = 9f, float Height = 5f) : Piece;
public sealed record LampPiece(float[] At, float Yaw = 0) : Piece;
public sealed record SignPiece(float[] At, float Yaw, string Sign) : Piece;
public sealed record TrafficLightPiece(float[] At, float Yaw) : Piece;
public sealed record BarrierPiece(float[] At, float Length, float Yaw = 0, string Tag = "", float Height = 1f) : Piece;
public sealed record WallPiece(float[] At, float Length, float Yaw = 0, float Height = 2.5f, float Thickness = 0.4f, string Tag = "", string? Color = null) : Piece;
public sealed record ConePiece(float[] At, string Tag = "") : Piece;
public sealed record ConeRowPiece(float[] From, float[] To, float Spacing = 2f, string Tag = "") : Piece;
public sealed record ParkedCarPiece(float[] At, float Yaw = 0, string Paint = "#6c8ead", int Model = 1, string Tag = "") : Piece;
public sealed record RampPiece(float[] From, float Yaw, float Length, float Width, float Height, string? Color = null) : Piece;
public sealed record DeckPiece(float[] At, float[] Size, float Top, float Yaw = 0, string? Color = null) : Piece;
public sealed record WaterPiece(float[] At, float[] Size) : Piece;
public sealed record ZebraPiece(float[] At, float Yaw, float RoadWidth = 8f, float Depth = 4f) : Piece;
public sealed record StopLinePiece(float[] At, float Yaw, float Width = 4f) : Piece;
public sealed record BayPiece(float[] At, float[] Size, float Yaw = 0, string Color = "#f3f1ea", bool OpenFront = true) : Piece;
public sealed record ArrowPiece(float[] At, float Yaw, string Color = "#f3f1ea") : Piece;
public sealed record PaintPiece(float[] At, float[] Size, float Yaw = 0, string Color = "#f3f1ea") : Piece;
/// <summary>A tagged trigger volume standing on the ground.</summary>
public sealed record VolumePiece(string Tag, float[] At, float[] Size, float Yaw = 0, float Height = 3f) : Piece;
public sealed record FurniturePiece(float[] At, float Yaw = 0, int Item = 0) : Piece;
/// <summary>Shipping containers stacked <see cref="Stack"/> high (1 to 4) at a place, each 12.2 m long; colours picked by a seed when none is given.</summary>
public sealed record ContainerPiece(float[] At, float Yaw = 0, int Stack = 1, string? Color = null) : Piece;
