/*
 * Reduces a level's road and junction pieces to axis-aligned rectangles on the ground plane, in
 * input order. From skips other pieces, and those whose coordinate arrays don't hold exactly two
 * numbers. Bounds boxes a road's four corners, so a diagonal road gets a box wider than its
 * asphalt.
 */
using System.Numerics;
using Kerbside.Game.Content;

namespace Kerbside.Game.Scenes.School;

/// <summary>An axis-aligned stretch of asphalt for the minimap, metres on the ground plane (x, z).</summary>
public readonly record struct MapRect(Vector2 Min, Vector2 Max);

/// <summary>The city's roads and open asphalt as the minimap draws them.</summary>
public static class MinimapRoads
{
    public static List<MapRect> From(IReadOnlyList<Piece> pieces)
    {
        var rects = new List<MapRect>();
        foreach (var piece in pieces)
        {
            switch (piece)
            {
                case RoadPiece { From: { Length: 2 } f, To: { Length: 2 } t } r:
                    var a = new Vector2(f[0], f[1]);
                    var b = new Vector2(t[0], t[1]);
                    var d = Vector2.Normalize(b - a);
                    // Half the width, square to the road: from (0, 0) to (0, 10) at width 6, side
                    // is (3, 0) and the box runs from (-3, 0) to (3, 10).
                    var side = new Vector2(d.Y, -d.X) * (r.Width / 2);
                    rects.Add(Bounds(a + side, a - side, b + side, b - side));
                    break;
                case JunctionPiece { At: { Length: 2 } j } jp:
                    var c = new Vector2(j[0], j[1]);
                    rects.Add(new MapRect(c - new Vector2(jp.Size / 2), c + new Vector2(jp.Size / 2)));
                    break;
            }
        }
        return rects;
    }

    private static MapRect Bounds(params Vector2[] points)
    {
        var min = points[0];
        var max = points[0];
        foreach (var p in points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return new MapRect(min, max);
    }
}
