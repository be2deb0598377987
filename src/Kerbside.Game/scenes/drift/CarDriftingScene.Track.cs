using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Game.Scenes.Kit;
using Kerbside.Game.World;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Visuals;

namespace Kerbside.Game.Scenes.Drift;

// The track itself: dark tarmac along the centreline, white edge lines, red-and-white kerbs through the
// corners and tyre walls round their outsides. All of it is static scenery; only the tyre walls are solid.
public static partial class CarDriftingScene
{
    /// <summary>Top of the track's tarmac, metres: just above an asphalt apron, so that the course reads on it.</summary>
    public const float TarmacTop = 0.025f;

    /// <summary>Width of a kerb, and the length of each of its red and white blocks, metres.</summary>
    public const float KerbWidth = 1.1f, KerbBlock = 2f;

    /// <summary>Gap between the track's edge and the tyre wall on the outside of a corner, metres.</summary>
    public const float WallGap = 2.2f;

    /// <summary>Diameter and height of a stack of tyres, metres.</summary>
    public const float TyreDiameter = 0.95f, TyreStackHeight = 1f;

    private static void BuildTrack(WorldKit kit, DriftCourse course)
    {
        var line = course.Line;
        float w = course.Track.Width;
        var pts = line.Points;
        var holder = kit.Place("track", Vector3.Zero);
        var area = PlayArea.Of(kit.Parent);
        for (int i = 1; i < pts.Count; i++)
        {
            var a = pts[i - 1];
            var b = pts[i];
            var d = b - a;
            float len = d.Length();
            if (len < 1e-3f) continue;
            area.AddRoad(new RoadSpan(a, b, w, TwoWay: false));
            float yaw = WorldKit.YawOf(d / len);
            // Lengthened a little so that the outside of a bend has no wedge-shaped gaps; neighbours are
            // stepped a few millimetres apart so that their overlaps never flicker.
            float extra = i + 1 < pts.Count ? w / 2 * TurnBetween(d, pts[i + 1] - b) : 0f;
            float top = TarmacTop + (i % 2) * 0.004f;
            var mid = (a + b) / 2 + d / len * (extra / 2);
            kit.Slab("tarmac", new Vector3(mid.X, top / 2, mid.Y), new Vector3(w, top, len + extra), yaw, Colours.Asphalt, Material.Asphalt, holder);
            foreach (float side in new[] { 1f, -1f })
            {
                var edge = mid + DriftCourseLine.RightOf(d / len) * side * (w / 2 - 0.45f);
                kit.Slab("edge line", new Vector3(edge.X, top + 0.006f, edge.Y), new Vector3(0.22f, 0.01f, len + extra), yaw, Palette.LaneWhite, Material.Paint, holder);
            }
        }
        foreach (var corner in line.Corners) BuildCorner(kit, course, corner, holder);
        PaintLine(kit, course, course.Start, "start line", holder);
        PaintLine(kit, course, course.Finish, "finish line", holder);
    }

    /// <summary>Kerbs on both edges of a corner, and a tyre wall round its outside.</summary>
    private static void BuildCorner(WorldKit kit, DriftCourse course, DriftCorner corner, SceneObject holder)
    {
        var line = course.Line;
        float w = course.Track.Width;
        float length = corner.To - corner.From;
        int blocks = Math.Max(2, (int)MathF.Round(length / KerbBlock));
        float step = length / blocks;
        for (int k = 0; k < blocks; k++)
        {
            float s = corner.From + (k + 0.5f) * step;
            float yaw = line.YawAt(s);
            var colour = k % 2 == 0 ? Colours.KerbRed : Colours.KerbWhite;
            foreach (float side in new[] { 1f, -1f })
            {
                // The inside kerb is a little longer per block than the arc it sits on is short: no gaps.
                var at = line.Place(s, side * (w / 2 + KerbWidth / 2 - 0.1f));
                // Neighbouring blocks overlap: the red ones stand a few millimetres proud, so the overlap never flickers.
                float top = TarmacTop + 0.027f + (k % 2 == 0 ? 0.004f : 0f);
                kit.Slab("kerb", new Vector3(at.X, top - 0.015f, at.Y), new Vector3(KerbWidth, 0.03f, step * 1.08f + 0.1f), yaw, colour, Material.Paint, holder);
            }
            // Sand from the outside kerb to the tyre wall.
            float outsideSide = corner.Right ? -1f : 1f;
            var sand = line.Place(s, outsideSide * (w / 2 + KerbWidth + WallGap / 2));
            kit.Slab("run-off", new Vector3(sand.X, TarmacTop / 2, sand.Y), new Vector3(WallGap + 0.4f, TarmacTop, step * 1.2f + 0.2f), yaw, Colours.RunOff, Material.Sand, holder);
        }
        if (!course.Track.TyreWalls) return;

        // The wall follows the outside of the arc and runs on a little past each end.
        float outside = corner.Right ? -1f : 1f;
        float offset = outside * (w / 2 + KerbWidth + WallGap + TyreDiameter / 2);
        float from = MathF.Max(corner.From - 8f, line.Loop ? corner.From - 8f : 0f);
        float to = MathF.Min(corner.To + 8f, line.Loop ? corner.To + 8f : line.Length);
        const float Segment = 2.6f;
        int segments = Math.Max(1, (int)MathF.Ceiling((to - from) / Segment));
        for (int k = 0; k < segments; k++)
        {
            float s0 = from + (to - from) * k / segments, s1 = from + (to - from) * (k + 1) / segments;
            var a = line.Place(s0, offset);
            var b = line.Place(s1, offset);
            var d = b - a;
            float len = d.Length();
            if (len < 0.2f) continue;
            float yaw = WorldKit.YawOf(d / len);
            var mid = (a + b) / 2;
            var wall = kit.Scene.CreateObject("tyre wall", holder);
            wall.Position = new Vector3(mid.X, TyreStackHeight / 2, mid.Y);
            wall.Rotation = MathUtil.Yaw(yaw);
            var collider = wall.AddComponent<Platform.Physics.Collider>();
            collider.Size = new Vector3(TyreDiameter, TyreStackHeight, len + 0.3f);
            collider.Friction = 0.9f;
            // Drawn as a dark bank of tyres with one painted stack standing out of it per segment, red
            // and white in turn, so the wall reads at speed without a cylinder for every stack.
            var bank = kit.Place("tyre bank", new Vector3(mid.X, TyreStackHeight * 0.45f, mid.Y), yaw, wall);
            bank.Scale = new Vector3(TyreDiameter * 0.8f, TyreStackHeight * 0.9f, len + 0.3f);
            var bv = bank.AddComponent<Visual>();
            bv.Shape = Shape.Box;
            bv.Color = Colours.TyreWall;
            bv.Static = true;
            var tyre = kit.Place("tyre stack", new Vector3(mid.X, TyreStackHeight / 2, mid.Y), yaw, wall);
            tyre.Scale = new Vector3(TyreDiameter, TyreStackHeight, TyreDiameter);
            var v = tyre.AddComponent<Visual>();
            v.Shape = Shape.Cylinder;
            v.Color = k % 2 == 0 ? Colours.KerbRed : Colours.KerbWhite;
            v.Static = true;
        }
    }

    /// <summary>A chequered line across the track.</summary>
    private static void PaintLine(WorldKit kit, DriftCourse course, float along, string name, SceneObject holder)
    {
        var line = course.Line;
        float w = course.Track.Width;
        float yaw = line.YawAt(along);
        const float Square = 0.8f;
        int count = (int)MathF.Floor((w - 0.4f) / Square);
        for (int row = 0; row < 2; row++)
            for (int k = 0; k < count; k++)
            {
                var at = line.Place(along + (row - 0.5f) * Square, (k + 0.5f - count / 2f) * Square);
                var colour = (k + row) % 2 == 0 ? Rgba.White : Rgba.Hex("#15171a");
                kit.Slab(name, new Vector3(at.X, TarmacTop + 0.014f, at.Y), new Vector3(Square, 0.01f, Square), yaw, colour, Material.Paint, holder);
            }
    }

    /// <summary>The turn between two directions, radians.</summary>
    private static float TurnBetween(Vector2 a, Vector2 b)
    {
        if (a.LengthSquared() < 1e-9f || b.LengthSquared() < 1e-9f) return 0f;
        return MathF.Abs(MathF.Atan2(a.X * b.Y - a.Y * b.X, Vector2.Dot(a, b)));
    }
}
