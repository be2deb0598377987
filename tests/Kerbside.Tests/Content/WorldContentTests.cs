using System.Numerics;
using Kerbside.Game.Levels;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Timeline;
using Kerbside.Platform.Visuals;
using Kerbside.Tests.World;

namespace Kerbside.Tests.Content;

/// <summary>
/// What the world of every level is made of, looked at as a player would find it: people, cars and
/// trees at their own size, cut-scene cameras that never fly through a building or a wall, and no two
/// volumes of one kind laid over each other (entering both would fire one rule twice).
/// </summary>
public class WorldContentTests
{
    public static IEnumerable<object[]> Levels() => ClosedWorldTests.Levels();

    private static (HeadlessHost Host, ModeController C) Open(string scene, int level)
    {
        var prefs = Platform.Prefs.PreferenceStore.InMemory();
        bool drift = scene == SceneNames.CarDrifting;
        prefs.SetInt(drift ? Game.Progress.Keys.CurrentLevel_drift : Game.Progress.Keys.CurrentLevel_drive, level);
        prefs.SetInt(drift ? Game.Progress.Keys.UnlockLevel_drift : Game.Progress.Keys.UnlockLevel_drive, level);
        var host = new Platform.Hosting.HeadlessHost(new Game.KerbsideGame(), prefs);
        host.Start(scene);
        host.Frame();
        return (host, host.Scene.FindOne<ModeController>()!);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void People_cars_and_trees_stand_at_their_own_size(string scene, int level)
    {
        var (host, _) = Open(scene, level);
        using var _h = host;
        var visuals = new List<Visual>();
        host.Scene.FindAll(visuals);
        var wrong = new List<string>();
        foreach (var v in visuals)
        {
            if (v.Shape is not (Shape.Person or Shape.Car or Shape.Tree)) continue;
            var s = v.Owner.Scale;
            // A composite is drawn at its own size; a scale may grow or shrink it evenly, within reason.
            var (lo, hi) = v.Shape == Shape.Tree ? (0.5f, 2.5f) : (0.85f, 1.15f);
            bool even = MathF.Abs(s.X - s.Y) < 0.01f * s.Y && MathF.Abs(s.Z - s.Y) < 0.01f * s.Y;
            if (!even || s.Y < lo || s.Y > hi) wrong.Add($"{v.Owner.Name} ({v.Shape}) at scale {s}");
        }
        Assert.True(wrong.Count == 0, string.Join("; ", wrong.Distinct().Take(10)));
    }

    /// <summary>Room a cut-scene camera keeps from anything drawn, metres, beyond its near plane's reach.</summary>
    private const float FlightClearance = 0.3f;

    /// <summary>
    /// Cut-scene cameras fly clear of what is drawn: the eye, with its near plane's corners, never
    /// inside a building, a wall or its roof as the renderer draws them (their visual bounds, which may
    /// be larger than their colliders), and no flight between two moments passes through one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Cut_scene_cameras_fly_clear_of_what_is_drawn(string scene, int level)
    {
        var (host, c) = Open(scene, level);
        using var _h = host;
        var players = new List<TimelinePlayer>();
        host.Scene.FindAll(players);
        var visuals = new List<Visual>();
        host.Scene.FindAll(visuals);
        // The world drawn round the flight: what stands (static and shown), not the cars and walkers
        // that move through it, nor the paint lying on the ground.
        var drawn = visuals
            .Where(v => v.Static && v.Owner.ActiveInHierarchy && v.Opacity >= 1f && v.Material != Material.Paint)
            .Select(v => (v, VisualBounds.Of(v)))
            .Where(b => b.Item2.Half.Y > 0.05f)
            .ToList();
        var bad = new List<string>();
        foreach (var t in players)
        {
            if (t.CameraTrack.IsEmpty || !Played(t, c)) continue;
            float margin = FlightClearance + VisualBounds.NearPlaneReach(t.Camera.Near, t.Camera.FieldOfView, 16f / 9f);
            Vector3? last = null;
            for (float time = 0; time <= t.Duration; time += 0.05f)
            {
                var (p, _) = t.CameraTrack.Evaluate(time);
                foreach (var (v, box) in drawn)
                {
                    if (box.Holds(p, margin)) { bad.Add($"{t.Owner.Name} at {time:0.00} s is in {v.Owner.Name} (drawn at {box.Centre}, half {box.Half}), camera {p}"); break; }
                    if (last is { } q && box.Crossed(q, p, margin)) { bad.Add($"{t.Owner.Name} at {time:0.00} s flies through {v.Owner.Name} at {box.Centre}"); break; }
                }
                last = p;
            }
        }
        Assert.True(bad.Count == 0, string.Join("; ", bad.Take(8)));
    }

    // A small world with the check's own cases: it must catch what it is there to catch.
    [Theory]
    [InlineData(0f, 10f, 0f, false)]  // high over the roof
    [InlineData(0f, 6.1f, 0f, true)]  // under the roof slab, above the wall's collider
    [InlineData(4.05f, 3f, 0f, true)] // the near plane would cut the wall
    [InlineData(4.6f, 3f, 0f, false)] // clear of the wall
    public void The_flight_check_holds_a_camera_to_the_drawn_box_with_the_near_planes_reach(float x, float y, float z, bool inside)
    {
        using var host = FixtureGame.Host(s =>
        {
            var wall = s.CreateObject("building");
            wall.Position = new Vector3(0, 3, 0);
            wall.Scale = new Vector3(8, 6, 8); // drawn 8 x 6 x 8, its roof 0.3 m over its top
            wall.AddComponent<Visual>().Static = true;
            var roof = s.CreateObject("roof");
            roof.Position = new Vector3(0, 6.15f, 0);
            roof.Scale = new Vector3(8.3f, 0.3f, 8.3f);
            roof.AddComponent<Visual>().Static = true;
        });
        var boxes = new List<Visual>();
        host.Scene.FindAll(boxes);
        float margin = VisualBounds.NearPlaneReach(0.1f, 60f, 16f / 9f);
        Assert.Equal(inside, boxes.Any(v => VisualBounds.Of(v).Holds(new Vector3(x, y, z), margin)));
        Assert.Contains(boxes, v => VisualBounds.Of(v).Crossed(new Vector3(-20, 3, 0), new Vector3(20, 3, 0), 0f));
    }

    /// <summary>The cut-scenes of the level being played (the others fly over a world that is not built).</summary>
    private static bool Played(TimelinePlayer t, ModeController c)
    {
        string n = t.Owner.Name;
        return n.EndsWith($" {c.levels_no}", StringComparison.Ordinal);
    }

    private static bool Inside(Collider k, Vector3 p, float margin)
    {
        var centre = k.Owner.TransformPoint(k.Center);
        var local = Vector3.Transform(p - centre, Quaternion.Inverse(k.Owner.Rotation));
        var half = k.Size / 2 + new Vector3(margin);
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_two_volumes_of_one_kind_overlap(string scene, int level)
    {
        var (host, _) = Open(scene, level);
        using var _h = host;
        var all = new List<Collider>();
        host.Scene.FindAll(all);
        var volumes = all.Where(k => k.IsTrigger && k.Shape == ColliderShape.Box && k.Owner.Tag.Length > 0 && k.Owner.ActiveInHierarchy).ToList();
        var overlaps = new List<string>();
        for (int i = 0; i < volumes.Count; i++)
            for (int j = i + 1; j < volumes.Count; j++)
                if (volumes[i].Owner.Tag == volumes[j].Owner.Tag && Overlap(volumes[i], volumes[j], 0.02f))
                    overlaps.Add($"\"{volumes[i].Owner.Tag}\" {volumes[i].Owner.Name} at {volumes[i].Owner.Position} and {volumes[j].Owner.Name} at {volumes[j].Owner.Position}");
        Assert.True(overlaps.Count == 0, string.Join("; ", overlaps.Take(8)));
    }

    /// <summary>Two upright boxes overlap by more than <paramref name="slack"/> metres: in height, and on every axis of their footprints.</summary>
    private static bool Overlap(Collider a, Collider b, float slack)
    {
        var ca = a.Owner.TransformPoint(a.Center);
        var cb = b.Owner.TransformPoint(b.Center);
        if (MathF.Abs(ca.Y - cb.Y) > (a.Size.Y + b.Size.Y) / 2 - slack) return false;
        Vector2[] Axes(Collider k)
        {
            var r = Vector3.Transform(Vector3.UnitX, k.Owner.Rotation);
            var f = Vector3.Transform(Vector3.UnitZ, k.Owner.Rotation);
            return [Vector2.Normalize(new(r.X, r.Z)), Vector2.Normalize(new(f.X, f.Z))];
        }
        var aa = Axes(a); var ab = Axes(b);
        var d = new Vector2(cb.X - ca.X, cb.Z - ca.Z);
        foreach (var axis in aa.Concat(ab))
        {
            float ra = MathF.Abs(Vector2.Dot(aa[0], axis)) * a.Size.X / 2 + MathF.Abs(Vector2.Dot(aa[1], axis)) * a.Size.Z / 2;
            float rb = MathF.Abs(Vector2.Dot(ab[0], axis)) * b.Size.X / 2 + MathF.Abs(Vector2.Dot(ab[1], axis)) * b.Size.Z / 2;
            if (MathF.Abs(Vector2.Dot(d, axis)) > ra + rb - slack) return false;
        }
        return true;
    }
}
