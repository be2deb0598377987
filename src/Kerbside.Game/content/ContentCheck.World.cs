using System.Globalization;
using System.Numerics;
using Kerbside.Game.Levels;
using Kerbside.Game.World;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Timeline;
using Kerbside.Platform.Vehicle;
using Kerbside.Platform.Visuals;

namespace Kerbside.Game.Content;

// The world of a level, looked at as a player would find it: people, cars and trees at their own size,
// cut-scene cameras that never fly through a building or a wall, no two volumes of one kind laid over
// each other (entering both would fire one rule twice), and a world that holds a car driven out of any
// side of it. Each check gives its problems as lines; none of them changes what it looks at, except the
// last, which drives the level's car and so runs last.
public static partial class ContentCheck
{
    /// <summary>How much a tree may be scaled (evenly) and still be a tree; people and cars keep to their own size within this.</summary>
    public const float TreeScaleMin = 0.5f, TreeScaleMax = 2.5f, FigureScaleSlack = 0.15f;

    /// <summary>How close a cut-scene camera may come to a solid box, metres.</summary>
    public const float CameraClearance = 0.3f;

    /// <summary>How much two volumes of one kind may touch before they count as laid over each other, metres.</summary>
    public const float VolumeSlack = 0.02f;

    /// <summary>How long a car is driven out of each side of the world, seconds of game time, and how far below the lowest floor it may dip, metres.</summary>
    public const float DriveOutSeconds = 6f, FloorSlack = 1f;

    /// <summary>How far inside a side the drive out starts, metres.</summary>
    public const float DriveOutInset = 12f;

    /// <summary>Every world check of one level: the checks that look, then the drive out of each side.</summary>
    public static List<string> World(string scene, int level)
    {
        using var host = LevelHost(scene, level);
        return World(host);
    }

    /// <summary>A host with a level of a mode built and one frame run (its opening not yet skipped).</summary>
    public static HeadlessHost LevelHost(string scene, int level)
    {
        var family = Replays.Simulation.FamilyOf(scene) ?? throw new ArgumentException($"{scene} has no levels", nameof(scene));
        var host = new HeadlessHost(new KerbsideGame(), Platform.Prefs.PreferenceStore.InMemory(), new DiagnosticLog());
        host.Run.Prefs.SetInt(family.UnlockKey, level);
        host.Run.Prefs.SetInt(family.CurrentLevelKey, level);
        host.Start(scene);
        host.Frame();
        return host;
    }

    /// <summary>The world checks of the level built in <paramref name="host"/>.</summary>
    public static List<string> World(HeadlessHost host)
    {
        var c = host.Scene.FindOne<ModeController>() ?? throw new InvalidOperationException("the scene has no mode controller");
        var problems = new List<string>();
        using (host.Run.Enter())
        {
            problems.AddRange(Sizes(host.Scene));
            problems.AddRange(CutSceneCameras(host.Scene, c.levels_no));
            problems.AddRange(OverlappingVolumes(host.Scene));
        }
        problems.AddRange(ClosedWorld(host, c));
        return problems;
    }

    /// <summary>People, cars and trees drawn at their own size: a scale may grow or shrink one evenly, within reason.</summary>
    public static IEnumerable<string> Sizes(Scene scene)
    {
        var visuals = new List<Visual>();
        scene.FindAll(visuals);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var v in visuals)
        {
            if (v.Shape is not (Shape.Person or Shape.Car or Shape.Tree)) continue;
            var s = v.Owner.Scale;
            var (lo, hi) = v.Shape == Shape.Tree ? (TreeScaleMin, TreeScaleMax) : (1 - FigureScaleSlack, 1 + FigureScaleSlack);
            bool even = MathF.Abs(s.X - s.Y) < 0.01f * s.Y && MathF.Abs(s.Z - s.Y) < 0.01f * s.Y;
            if (even && s.Y >= lo && s.Y <= hi) continue;
            var line = Invariant($"size: {v.Owner.Name} ({v.Shape}) stands at scale {s}; a {v.Shape.ToString().ToLowerInvariant()} is drawn at its own size (scale {lo} to {hi}, the same on every axis)");
            if (seen.Add(line)) yield return line;
        }
    }

    /// <summary>
    /// The cut-scenes of level <paramref name="level"/> (the others fly over a world that is not built):
    /// every 0.05 s of each flight the camera, grown by its near plane's reach and
    /// <see cref="CameraClearance"/>, is clear of everything drawn that stands (each visual's drawn
    /// bounds, which may be larger than its collider: a roof slab over its walls) and of every solid
    /// box, and the way from the last place to the next passes through none of them.
    /// </summary>
    public static IEnumerable<string> CutSceneCameras(Scene scene, int level)
    {
        var players = new List<TimelinePlayer>();
        scene.FindAll(players);
        var solids = new List<Collider>();
        scene.FindAll(solids);
        solids.RemoveAll(k => k.IsTrigger || k.AttachedBody is not null || !k.Owner.ActiveInHierarchy || k.Shape != ColliderShape.Box);
        var visuals = new List<Visual>();
        scene.FindAll(visuals);
        // What stands round the flight as it is drawn: not what moves through it, nor the paint on the ground.
        var drawn = visuals
            .Where(v => v.Static && v.Owner.ActiveInHierarchy && v.Opacity >= 1f && v.Material != Material.Paint)
            .Select(v => (v.Owner, Box: VisualBounds.Of(v)))
            .Where(d => d.Box.Half.Y > 0.05f)
            .ToList();
        foreach (var t in players)
        {
            if (t.CameraTrack.IsEmpty || !t.Owner.Name.EndsWith(Invariant($" {level}"), StringComparison.Ordinal)) continue;
            float margin = CameraClearance + VisualBounds.NearPlaneReach(t.Camera.Near, t.Camera.FieldOfView, 16f / 9f);
            Vector3? last = null;
            int said = 0;
            for (float time = 0; time <= t.Duration && said < 3; time += 0.05f)
            {
                var (p, _) = t.CameraTrack.Evaluate(time);
                if (solids.FirstOrDefault(k => Inside(k, p, CameraClearance)) is { } k)
                {
                    said++;
                    yield return Invariant($"camera: {t.Owner.Name} at {time:0.00} s is inside {k.Owner.Name} (at {k.Owner.Position}, size {k.Size}); the camera is at {p}");
                }
                else if (drawn.FirstOrDefault(d => d.Box.Holds(p, margin)) is { Owner: { } shown } inside)
                {
                    said++;
                    yield return Invariant($"camera: {t.Owner.Name} at {time:0.00} s is inside {shown.Name} as drawn (at {inside.Box.Centre}, half size {inside.Box.Half}); the camera is at {p}");
                }
                else if (last is { } q && PhysicsQueries.RaycastStatic(scene, q, p - q, Vector3.Distance(p, q), out var hit))
                {
                    said++;
                    yield return Invariant($"camera: {t.Owner.Name} at {time:0.00} s flies through {hit.Object.Name} (at {hit.Point})");
                }
                else if (last is { } from && drawn.FirstOrDefault(d => d.Box.Crossed(from, p, margin)) is { Owner: { } crossed })
                {
                    said++;
                    yield return Invariant($"camera: {t.Owner.Name} at {time:0.00} s flies through {crossed.Name} as drawn");
                }
                last = p;
            }
        }
    }

    private static bool Inside(Collider k, Vector3 p, float margin)
    {
        var centre = k.Owner.TransformPoint(k.Center);
        var local = Vector3.Transform(p - centre, Quaternion.Inverse(k.Owner.Rotation));
        var half = k.Size / 2 + new Vector3(margin);
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z;
    }

    /// <summary>No two shown volumes of one tag overlap (by more than <see cref="VolumeSlack"/>): entering both would fire the rule twice.</summary>
    public static IEnumerable<string> OverlappingVolumes(Scene scene)
    {
        var all = new List<Collider>();
        scene.FindAll(all);
        var volumes = all.Where(k => k.IsTrigger && k.Shape == ColliderShape.Box && k.Owner.Tag.Length > 0 && k.Owner.ActiveInHierarchy).ToList();
        for (int i = 0; i < volumes.Count; i++)
            for (int j = i + 1; j < volumes.Count; j++)
                if (volumes[i].Owner.Tag == volumes[j].Owner.Tag && Overlap(volumes[i], volumes[j], VolumeSlack))
                    yield return Invariant($"volumes: two \"{volumes[i].Owner.Tag}\" volumes lie over each other, {volumes[i].Owner.Name} at {volumes[i].Owner.Position} and {volumes[j].Owner.Name} at {volumes[j].Owner.Position}");
    }

    /// <summary>Two upright boxes overlap by more than <paramref name="slack"/> metres: in height, and on every axis of their footprints.</summary>
    private static bool Overlap(Collider a, Collider b, float slack)
    {
        var ca = a.Owner.TransformPoint(a.Center);
        var cb = b.Owner.TransformPoint(b.Center);
        if (MathF.Abs(ca.Y - cb.Y) > (a.Size.Y + b.Size.Y) / 2 - slack) return false;
        static Vector2[] Axes(Collider k)
        {
            var r = Vector3.Transform(Vector3.UnitX, k.Owner.Rotation);
            var f = Vector3.Transform(Vector3.UnitZ, k.Owner.Rotation);
            return [Vector2.Normalize(new(r.X, r.Z)), Vector2.Normalize(new(f.X, f.Z))];
        }
        var aa = Axes(a);
        var ab = Axes(b);
        var d = new Vector2(cb.X - ca.X, cb.Z - ca.Z);
        foreach (var axis in aa.Concat(ab))
        {
            float ra = MathF.Abs(Vector2.Dot(aa[0], axis)) * a.Size.X / 2 + MathF.Abs(Vector2.Dot(aa[1], axis)) * a.Size.Z / 2;
            float rb = MathF.Abs(Vector2.Dot(ab[0], axis)) * b.Size.X / 2 + MathF.Abs(Vector2.Dot(ab[1], axis)) * b.Size.Z / 2;
            if (MathF.Abs(Vector2.Dot(d, axis)) > ra + rb - slack) return false;
        }
        return true;
    }

    /// <summary>
    /// The world holds a driven car in: from a clear spot inside the middle of each side of the drivable
    /// area, the car driven straight out at full throttle ends neither below the floor nor past the
    /// outline. The car's recovery (the last resort) is switched off, so that the world itself must do it.
    /// The level's opening is skipped first; the car is left wherever the last drive ended.
    /// </summary>
    public static IEnumerable<string> ClosedWorld(HeadlessHost host, ModeController c)
    {
        using (host.Run.Enter())
        {
            if (c is gameplay g) g.skip();
            else if (c is cardrifting d) d.skip();
        }
        host.RunFrames(3);
        var car = c.Car;
        var drive = car.GetComponent<CarController>()!;
        var body = car.GetComponent<Rigidbody>()!;
        if (car.GetComponent<CarRecovery>() is { } recovery) recovery.Enabled = false;
        if (car.GetComponent<PlayerDriver>() is { } driver) driver.Enabled = false;
        PlayArea.Shown? area;
        using (host.Run.Enter()) area = PlayArea.ShownIn(host.Scene);
        if (area is null || !area.HasFloor)
        {
            yield return "world: the level notes no floor, so nothing closes its world";
            yield break;
        }
        var centre = (area.Min + area.Max) / 2;
        foreach (var outward in new[] { -Vector2.UnitX, Vector2.UnitX, -Vector2.UnitY, Vector2.UnitY })
        {
            Vector3? found;
            using (host.Run.Enter()) found = ClearSpot(host.Scene, area, outward, body);
            if (found is not { } start)
            {
                yield return Invariant($"world: no clear floor to start from along the side facing ({outward.X}, {outward.Y})");
                continue;
            }
            using (host.Run.Enter())
            {
                body.LinearVelocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                body.LinearDrag = 0.01f;
                drive.EngineRunning = true;
                car.SetPose(start, MathUtil.Yaw(MathF.Atan2(outward.X, outward.Y) * MathUtil.Rad2Deg));
            }
            float worstY = float.PositiveInfinity, furthest = float.NegativeInfinity;
            for (double t = 0; t < DriveOutSeconds; t += host.FrameTime)
            {
                drive.Input = new DriveInput(1f, 0f, 0f, false);
                host.Frame();
                var p = car.Position;
                worstY = MathF.Min(worstY, p.Y);
                furthest = MathF.Max(furthest, Vector2.Dot(new Vector2(p.X, p.Z) - centre, outward) - Extent(area, outward));
            }
            if (worstY < area.LowestFloor - FloorSlack || furthest > 0f)
                yield return Invariant($"world: a car driven out from ({start.X:0}, {start.Z:0}) towards ({outward.X}, {outward.Y}) ends {(furthest > 0 ? $"{furthest:0.0} m past the outline" : $"at y {worstY:0.0}, below the floor")}");
        }
    }

    /// <summary>How far the outline reaches from its middle in a direction, metres.</summary>
    private static float Extent(PlayArea.Shown area, Vector2 outward) => Vector2.Dot((area.Max - area.Min) / 2, new Vector2(MathF.Abs(outward.X), MathF.Abs(outward.Y)));

    /// <summary>
    /// A spot <see cref="DriveOutInset"/> inside the middle of one side where a car can stand: the first
    /// solid under it is a flat floor (nothing built on it), looked for along the side from its middle outwards.
    /// </summary>
    private static Vector3? ClearSpot(Scene scene, PlayArea.Shown area, Vector2 outward, Rigidbody car)
    {
        var centre = (area.Min + area.Max) / 2;
        var along = new Vector2(-outward.Y, outward.X);
        float reach = Extent(area, outward) - DriveOutInset;
        float half = Vector2.Dot((area.Max - area.Min) / 2, new Vector2(MathF.Abs(along.X), MathF.Abs(along.Y))) - DriveOutInset;
        for (float s = 0; s <= half; s += 3f)
            foreach (float side in new[] { 1f, -1f })
            {
                var p = centre + outward * reach + along * (s * side);
                if (Floor(scene, p, car) is { } y && Floor(scene, p + along * 1.2f, car) is { } y1 && Floor(scene, p - along * 1.2f, car) is { } y2
                    && MathF.Abs(y - y1) < 0.05f && MathF.Abs(y - y2) < 0.05f)
                    return new Vector3(p.X, y + 0.1f, p.Y);
            }
        return null;
    }

    /// <summary>The top of the floor under a point, when what is first under it is low and flat enough to be one.</summary>
    private static float? Floor(Scene scene, Vector2 p, Rigidbody car)
    {
        if (!PhysicsQueries.Raycast(scene, new Vector3(p.X, 40f, p.Y), -Vector3.UnitY, 80f, out var hit, car)) return null;
        return hit.Point.Y <= 0.5f && hit.Normal.Y > 0.95f && hit.Collider.Owner.GetComponent<Rigidbody>() is null ? hit.Point.Y : null;
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
