using System.Globalization;

namespace Kerbside.Game.Content;

/// <summary>
/// The bounds every content record is checked against, so that a number typed wrong (a coordinate of
/// 1e8, a spacing of 0.0001, a negative gap) is refused with a line naming the file and the place
/// instead of reaching the physics (which fails on bodies kilometres wide) or making a million
/// objects. The game's own levels stay well inside them: the largest coordinate in content/ is 892 m,
/// the tallest building 26 m, the longest row 60 objects.
/// </summary>
public static class ContentLimits
{
    /// <summary>Every place (x, z, and the height of a camera key) lies within this many metres of the origin.</summary>
    public const float Reach = 2000f;

    /// <summary>Longest length, width, depth or footprint side of one piece, metres.</summary>
    public const float MaxSize = 1000f;

    /// <summary>Tallest height of a piece, and highest raised floor, metres.</summary>
    public const float MaxHeight = 200f;

    /// <summary>Thickest wall and widest pavement, metres.</summary>
    public const float MaxThickness = 50f;

    /// <summary>Most objects one row (buildings, trees, cones) may make.</summary>
    public const int MaxRowItems = 500;

    /// <summary>Closest spacing of a row of trees, and of cones, metres.</summary>
    public const float MinTreeSpacing = 1f, MinConeSpacing = 0.5f;

    /// <summary>Longest drift track, metres along its centreline.</summary>
    public const float MaxTrackLength = 20_000f;

    /// <summary>Fastest a traffic car or a pedestrian may move, metres per second.</summary>
    public const float MaxMoverSpeed = 60f;

    /// <summary>True when a place lies within <see cref="Reach"/> on every axis.</summary>
    public static bool InReach(float v) => float.IsFinite(v) && MathF.Abs(v) <= Reach;

    public static bool InReach(float[]? point) => point is not null && Array.TrueForAll(point, InReach);

    /// <summary>"more than 2000 m from the middle of the world", for messages.</summary>
    public static string OutOfReach => $"lies more than {Num(Reach)} m from the middle of the world";

    public static string Num(float v) => v.ToString("0.######", CultureInfo.InvariantCulture);
}
