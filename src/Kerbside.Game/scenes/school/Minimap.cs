using System.Numerics;
using Kerbside.Game.Driving;
using Kerbside.Game.Levels;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using L = Kerbside.Game.Scenes.Kit.UiKit;

namespace Kerbside.Game.Scenes.School;

/// <summary>
/// A small top-down map of the level's part of the city, north up: the roads, the way to go as a row
/// of dots, the target marker and the car as an arrow turned to its heading. Built from panels and
/// icons when it starts; it shows the route's part of the city and moves with the car once the car
/// nears its edge (off the way, the map follows it and shows the way back). The target, off the map,
/// stands at its edge in its direction.
/// </summary>
public sealed class Minimap : Widget
{
    /// <summary>Metres of city shown round the route, each way.</summary>
    public const float Margin = 30f;

    /// <summary>The least span the map shows, metres, so a short route is not blown up.</summary>
    public const float MinSpan = 140f;

    /// <summary>Metres between the dots of the way.</summary>
    public const float DotSpacing = 10f;

    public gameplay Controller { get; set; } = null!;
    public IReadOnlyList<MapRect> Roads { get; set; } = [];
    public IReadOnlyList<RoutePoint> Route { get; set; } = [];

    private Vector2 min;
    private float span;
    private Icon car = null!, target = null!;

    /// <summary>The world point at the map's top-left corner and the metres the map spans.</summary>
    public (Vector2 Min, float Span) Window => (min, span);

    /// <summary>How near the map's edge the car may come before the map moves with it, as a share of the map's side.</summary>
    public const float FollowEdge = 0.2f;

    private readonly List<(Panel Panel, Vector2 Min, Vector2 Max)> roads = new();
    private readonly List<(Panel Panel, Vector2 At)> dots = new();
    private Vector2 placedMin = new(float.NaN);

    protected override void OnStart()
    {
        var s = Scene;
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var p in Route) { lo = Vector2.Min(lo, new(p.X, p.Z)); hi = Vector2.Max(hi, new(p.X, p.Z)); }
        if (Route.Count == 0) { lo = Vector2.Zero; hi = Vector2.Zero; }
        var centre = (lo + hi) / 2;
        span = MathF.Max(MinSpan, MathF.Max(hi.X - lo.X, hi.Y - lo.Y) + 2 * Margin);
        min = centre - new Vector2(span / 2);

        var back = s.CreateObject("minimap back", Owner).AddComponent<Panel>();
        back.Size = Size;
        // Opaque (the colour the translucent green showed over the city), so that the world is not drawn under it.
        back.Color = Rgba.Hex("#7da35e");
        back.Roundness = 0.12f;
        var frame = s.CreateObject("minimap frame", Owner).AddComponent<Panel>();
        frame.Size = Size + new Vector2(8, 8);
        frame.Color = L.Night.WithAlpha(0.75f);
        frame.Roundness = 0.12f;
        frame.Layer = -1;

        // Every road of the city and every dot of the way, placed as the map moves.
        foreach (var r in Roads)
        {
            var road = s.CreateObject("minimap road", Owner).AddComponent<Panel>();
            road.Anchor = road.Pivot = Vector2.Zero;
            road.Color = Rgba.Hex("#41454d");
            road.Roundness = 0;
            road.Layer = 1;
            roads.Add((road, r.Min, r.Max));
        }
        for (int i = 0; i + 1 < Route.Count; i++)
        {
            var a = new Vector2(Route[i].X, Route[i].Z);
            var b = new Vector2(Route[i + 1].X, Route[i + 1].Z);
            float len = Vector2.Distance(a, b);
            for (float d = i == 0 ? 0 : DotSpacing / 2; d < len; d += DotSpacing)
            {
                var dot = s.CreateObject("minimap way", Owner).AddComponent<Panel>();
                dot.Anchor = Vector2.Zero;
                dot.Pivot = new(0.5f, 0.5f);
                dot.Size = new(4, 4);
                dot.Color = L.Gold.WithAlpha(0.9f);
                dot.Roundness = 1;
                dot.Layer = 2;
                dots.Add((dot, Vector2.Lerp(a, b, d / len)));
            }
        }

        target = Marker(s, "minimap target", IconKind.Flag, L.Gold, 22);
        car = Marker(s, "minimap car", IconKind.Up, L.Paper, 20);
        Place();
    }

    /// <summary>Moves the map's window so that the car keeps at least <see cref="FollowEdge"/> of the side from its edges.</summary>
    private void Follow(Vector2 at)
    {
        float keep = span * FollowEdge;
        var lo = min + new Vector2(keep);
        var hi = min + new Vector2(span - keep);
        var shift = Vector2.Zero;
        if (at.X < lo.X) shift.X = at.X - lo.X; else if (at.X > hi.X) shift.X = at.X - hi.X;
        if (at.Y < lo.Y) shift.Y = at.Y - lo.Y; else if (at.Y > hi.Y) shift.Y = at.Y - hi.Y;
        min += shift;
    }

    /// <summary>Lays the roads and the way's dots out for the window, hiding what falls outside it.</summary>
    private void Lay()
    {
        if (placedMin == min) return;
        placedMin = min;
        var max = min + new Vector2(span);
        foreach (var (road, rmin, rmax) in roads)
        {
            var a = Vector2.Max(rmin, min);
            var b = Vector2.Min(rmax, max);
            bool shown = b.X > a.X && b.Y > a.Y;
            road.Owner.SetActive(shown);
            if (!shown) continue;
            var topLeft = ToMap(new Vector2(a.X, b.Y));
            var bottomRight = ToMap(new Vector2(b.X, a.Y));
            road.Offset = topLeft;
            road.Size = Vector2.Max(bottomRight - topLeft, new Vector2(2, 2));
        }
        foreach (var (dot, at) in dots)
        {
            bool shown = at.X >= min.X && at.X <= max.X && at.Y >= min.Y && at.Y <= max.Y;
            dot.Owner.SetActive(shown);
            if (shown) dot.Offset = ToMap(at);
        }
    }

    private Icon Marker(Scene s, string name, IconKind kind, Rgba color, float side)
    {
        var i = s.CreateObject(name, Owner).AddComponent<Icon>();
        i.Kind = kind;
        i.Color = color;
        i.Size = new(side, side);
        i.Anchor = Vector2.Zero;
        i.Pivot = new(0.5f, 0.5f);
        i.Layer = 3;
        return i;
    }

    /// <summary>A ground point (x, z) as an offset from the map's top-left corner, canvas units; north is up.</summary>
    public Vector2 ToMap(Vector2 world)
    {
        float k = Size.X / span;
        return new Vector2((world.X - min.X) * k, (min.Y + span - world.Y) * k);
    }

    protected override void OnUpdate() => Place();

    private void Place()
    {
        if (car is null) return;
        var c = Controller;
        var body = c.Car;
        car.Owner.SetActive(body.ActiveInHierarchy);
        var p = body.Position;
        if (body.ActiveInHierarchy) Follow(new Vector2(p.X, p.Z));
        Lay();
        car.Offset = Clamp(ToMap(new Vector2(p.X, p.Z)));
        var f = body.Forward;
        car.Rotation = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        var t = c.parking_point.Position;
        target.Offset = Clamp(ToMap(new Vector2(t.X, t.Z)));
    }

    private Vector2 Clamp(Vector2 v) => Vector2.Clamp(v, Vector2.Zero, Size);
}
