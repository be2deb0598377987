using System.Numerics;
using Kerbside.Platform.Engine;

namespace Kerbside.Game.World;

/// <summary>A stretch of road on the ground plane: its centre line, its width, and whether it has a lane each way.</summary>
public readonly record struct RoadSpan(Vector2 From, Vector2 To, float Width, bool TwoWay);

/// <summary>
/// Where a car may be, for the part of the world under this object (the shared city, a car park, a
/// drift course): the floors it can drive on, their outline, and the roads on them. The world kit
/// fills it while it builds; the car's recovery reads the ones that are shown.
/// </summary>
public sealed class PlayArea : Component
{
    private readonly List<RoadSpan> roads = new();

    /// <summary>Corners of the outline round every floor, metres on the ground plane (x, z).</summary>
    public Vector2 Min { get; private set; } = new(float.PositiveInfinity);
    public Vector2 Max { get; private set; } = new(float.NegativeInfinity);

    /// <summary>Top of the lowest floor, metres.</summary>
    public float LowestFloor { get; private set; } = float.PositiveInfinity;

    public bool HasFloor => Min.X <= Max.X;

    public IReadOnlyList<RoadSpan> Roads => roads;

    /// <summary>The area of <paramref name="parent"/>, made when it has none yet.</summary>
    public static PlayArea Of(SceneObject parent) => parent.GetComponent<PlayArea>() ?? parent.AddComponent<PlayArea>();

    public void AddFloor(Vector2 min, Vector2 max, float top)
    {
        Min = Vector2.Min(Min, Vector2.Min(min, max));
        Max = Vector2.Max(Max, Vector2.Max(min, max));
        LowestFloor = MathF.Min(LowestFloor, top);
    }

    public void AddRoad(RoadSpan road) => roads.Add(road);

    /// <summary>Every area shown in the scene now, taken together (none when nothing is shown).</summary>
    public static Shown? ShownIn(Scene scene)
    {
        var all = new List<PlayArea>();
        scene.FindAll(all);
        return Gather(all, new Shown());
    }

    /// <summary>
    /// The areas of <paramref name="areas"/> shown now, taken together into <paramref name="into"/> (which
    /// is emptied first, so that one kept object serves every step); null when none shown has a floor.
    /// </summary>
    public static Shown? Gather(List<PlayArea> areas, Shown into)
    {
        into.Clear();
        foreach (var a in areas)
            if (!a.IsDestroyed && a.Owner.ActiveInHierarchy) into.Add(a);
        return into.HasFloor ? into : null;
    }

    /// <summary>The shown areas as one: the outline round them all, the lowest floor, all their roads.</summary>
    public sealed class Shown
    {
        public Vector2 Min { get; private set; } = new(float.PositiveInfinity);
        public Vector2 Max { get; private set; } = new(float.NegativeInfinity);
        public float LowestFloor { get; private set; } = float.PositiveInfinity;
        public List<RoadSpan> Roads { get; } = new();
        public bool HasFloor => Min.X <= Max.X;

        internal void Clear()
        {
            Min = new(float.PositiveInfinity);
            Max = new(float.NegativeInfinity);
            LowestFloor = float.PositiveInfinity;
            Roads.Clear();
        }

        internal void Add(PlayArea a)
        {
            Roads.AddRange(a.roads);
            if (!a.HasFloor) return;
            Min = Vector2.Min(Min, a.Min);
            Max = Vector2.Max(Max, a.Max);
            LowestFloor = MathF.Min(LowestFloor, a.LowestFloor);
        }

        /// <summary>True when the point lies within the outline, grown by <paramref name="margin"/> metres.</summary>
        public bool Inside(Vector2 p, float margin = 0f) =>
            p.X >= Min.X - margin && p.X <= Max.X + margin && p.Y >= Min.Y - margin && p.Y <= Max.Y + margin;

        /// <summary>
        /// The road nearest <paramref name="p"/> within <paramref name="reach"/> metres: the point on its
        /// centre line, and its direction taken the way nearer <paramref name="heading"/>.
        /// </summary>
        public bool NearestRoad(Vector2 p, Vector2 heading, float reach, out RoadSpan road, out Vector2 point, out Vector2 direction)
        {
            road = default; point = default; direction = default;
            float best = reach;
            bool found = false;
            foreach (var r in Roads)
            {
                var d = r.To - r.From;
                float len2 = d.LengthSquared();
                if (len2 < 1e-6f) continue;
                float t = Math.Clamp(Vector2.Dot(p - r.From, d) / len2, 0f, 1f);
                var q = r.From + d * t;
                float dist = Vector2.Distance(p, q);
                if (dist >= best) continue;
                best = dist;
                found = true;
                road = r;
                point = q;
                direction = Vector2.Normalize(d);
            }
            if (found && Vector2.Dot(direction, heading) < 0f) direction = -direction;
            return found;
        }
    }
}
