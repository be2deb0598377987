using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Visuals;

namespace Kerbside.Game.Scenes.Kit;

/// <summary>How the middle of a road is painted.</summary>
public enum CentreLine { None, Dashed, Solid, DoubleYellow }

public sealed partial class WorldKit
{
    /// <summary>Length of a centre-line dash and of the gap after it, metres.</summary>
    public const float DashLength = 3f, DashGap = 4f;

    /// <summary>Width of road paint lines, metres.</summary>
    public const float LineWidth = 0.15f;

    /// <summary>
    /// A straight road from <paramref name="a"/> to <paramref name="b"/>: asphalt, a centre line, edge
    /// lines, and (when <paramref name="pavement"/> is above 0) kerbs and pavements of that width each side.
    /// </summary>
    public SceneObject Road(Vector2 a, Vector2 b, float width = 8f, CentreLine centre = CentreLine.Dashed,
        float pavement = 2.5f, bool edgeLines = true)
    {
        var d = b - a;
        float len = d.Length();
        var dir = d / len;
        float yaw = YawOf(dir);
        var mid = (a + b) / 2;
        var road = Slab("road", On(mid, RoadTop / 2), new Vector3(width, RoadTop, len), yaw, Palette.Asphalt, Material.Asphalt);
        var side = new Vector2(dir.Y, -dir.X); // to the right of the direction of travel

        switch (centre)
        {
            case CentreLine.Dashed:
                for (float s = DashGap / 2; s + DashLength <= len; s += DashLength + DashGap)
                    Paint(a + dir * (s + DashLength / 2), new Vector2(LineWidth, DashLength), yaw, Palette.LaneWhite, road);
                break;
            case CentreLine.Solid:
                Paint(mid, new Vector2(LineWidth, len), yaw, Palette.LaneWhite, road);
                break;
            case CentreLine.DoubleYellow:
                Paint(mid + side * 0.15f, new Vector2(LineWidth, len), yaw, Palette.LaneYellow, road);
                Paint(mid - side * 0.15f, new Vector2(LineWidth, len), yaw, Palette.LaneYellow, road);
                break;
        }
        if (edgeLines)
        {
            float e = width / 2 - 0.35f;
            Paint(mid + side * e, new Vector2(LineWidth, len), yaw, Palette.LaneWhite, road);
            Paint(mid - side * e, new Vector2(LineWidth, len), yaw, Palette.LaneWhite, road);
        }
        if (pavement > 0)
        {
            foreach (float s in new[] { 1f, -1f })
            {
                var kerbAt = mid + side * s * (width / 2 + 0.15f);
                Slab("kerb", On(kerbAt, KerbHeight / 2), new Vector3(0.3f, KerbHeight, len), yaw, Palette.Kerb, Material.Concrete, road);
                var paveAt = mid + side * s * (width / 2 + 0.3f + pavement / 2);
                Slab("pavement", On(paveAt, KerbHeight / 2), new Vector3(pavement, KerbHeight, len), yaw, Palette.Pavement, Material.Paving, road);
            }
        }
        return road;
    }

    /// <summary>A square of asphalt where roads meet: no markings.</summary>
    public SceneObject Junction(Vector2 center, float size, float yaw = 0) =>
        Slab("junction", On(center, RoadTop / 2 + 0.001f), new Vector3(size, RoadTop, size), yaw, Palette.Asphalt, Material.Asphalt);

    /// <summary>A flat painted strip on the road, <paramref name="size"/> = (across, along) in metres.</summary>
    public SceneObject Paint(Vector2 center, Vector2 size, float yaw, Rgba color, SceneObject? parent = null) =>
        Slab("paint", On(center, PaintTop - 0.005f), new Vector3(size.X, 0.01f, size.Y), yaw, color, Material.Paint, parent);

    /// <summary>A zebra crossing across a road running along <paramref name="roadYaw"/>.</summary>
    public SceneObject Zebra(Vector2 center, float roadYaw, float roadWidth, float depth = 4f)
    {
        var holder = Place("zebra", On(center, 0), roadYaw);
        var along = Dir(roadYaw);
        var across = new Vector2(along.Y, -along.X);
        const float stripe = 0.5f;
        for (float x = -roadWidth / 2 + 0.5f; x <= roadWidth / 2 - 0.5f; x += stripe * 2)
            Paint(center + across * (x + stripe / 2), new Vector2(stripe, depth), roadYaw, Palette.LaneWhite, holder);
        return holder;
    }

    /// <summary>A stop line across one lane (or the whole road), <paramref name="width"/> metres wide.</summary>
    public SceneObject StopLine(Vector2 center, float roadYaw, float width) =>
        // Painted size is (across, along) the yaw: the line runs across the road.
        Paint(center, new Vector2(width, 0.45f), roadYaw, Palette.LaneWhite);

    /// <summary>The lines of a parking bay, <paramref name="size"/> = (width, length), open at the front when <paramref name="openFront"/>.</summary>
    public SceneObject BayLines(Vector2 center, Vector2 size, float yaw, Rgba color, bool openFront = true)
    {
        var holder = Place("bay", On(center, 0), yaw);
        var fwd = Dir(yaw);
        var right = new Vector2(fwd.Y, -fwd.X);
        Paint(center + right * (size.X / 2), new Vector2(LineWidth, size.Y), yaw, color, holder);
        Paint(center - right * (size.X / 2), new Vector2(LineWidth, size.Y), yaw, color, holder);
        Paint(center - fwd * (size.Y / 2), new Vector2(size.X + LineWidth, LineWidth), yaw, color, holder);
        if (!openFront) Paint(center + fwd * (size.Y / 2), new Vector2(size.X + LineWidth, LineWidth), yaw, color, holder);
        return holder;
    }

    /// <summary>An arrow painted on the road, pointing along <paramref name="yaw"/>.</summary>
    public SceneObject RoadArrow(Vector2 center, float yaw, Rgba color)
    {
        var holder = Place("road arrow", On(center, 0), yaw);
        var fwd = Dir(yaw);
        var right = new Vector2(fwd.Y, -fwd.X);
        Paint(center - fwd * 0.6f, new Vector2(0.35f, 2.2f), yaw, color, holder);
        Paint(center + fwd * 0.7f + right * 0.35f, new Vector2(0.3f, 1.1f), yaw - 35f, color, holder);
        Paint(center + fwd * 0.7f - right * 0.35f, new Vector2(0.3f, 1.1f), yaw + 35f, color, holder);
        return holder;
    }

    internal static Vector2 Dir(float yaw)
    {
        float r = yaw * MathUtil.Deg2Rad;
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }
}
