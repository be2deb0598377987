using System.Numerics;
using Kerbside.Game;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Game.Rules;
using Kerbside.Game.Scenes;
using Kerbside.Game.World;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Tests.World;

/// <summary>
/// The world of every level holds a driven car in: from each side of the drivable area, a car driven
/// straight out at full throttle ends neither below the floor nor past the outline. The recovery is
/// switched off here, so that the world itself must do it. Then the recovery, the last resort.
/// </summary>
public class ClosedWorldTests
{
    public static IEnumerable<object[]> Levels()
    {
        for (int i = 0; i < 10; i++) yield return [SceneNames.Gameplay, i];
        for (int i = 0; i < 10; i++) yield return [SceneNames.CarParking, i];
        for (int i = 0; i < 5; i++) yield return [SceneNames.CarDrifting, i];
    }

    /// <summary>The game at a level of a mode, its opening skipped (unless asked not to): the car can be driven.</summary>
    internal static (HeadlessHost Host, ModeController Controller) Level(string scene, int level, bool skip = true)
    {
        var prefs = PreferenceStore.InMemory();
        bool drift = scene == SceneNames.CarDrifting;
        prefs.SetInt(drift ? Keys.CurrentLevel_drift : Keys.CurrentLevel_drive, level);
        prefs.SetInt(drift ? Keys.UnlockLevel_drift : Keys.UnlockLevel_drive, level);
        var host = new HeadlessHost(new KerbsideGame(), prefs);
        host.Start(scene);
        host.Frame();
        var c = host.Scene.FindOne<ModeController>()!;
        using (host.Run.Enter())
        {
            if (skip && c is gameplay g) g.skip();
            else if (skip && c is cardrifting d) d.skip();
        }
        host.RunFrames(3);
        return (host, c);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_car_driven_out_of_any_side_stays_on_the_world(string scene, int level)
    {
        var (host, c) = Level(scene, level);
        using var _ = host;
        var car = c.Car;
        var drive = car.GetComponent<CarController>()!;
        var body = car.GetComponent<Rigidbody>()!;
        car.GetComponent<CarRecovery>()!.Enabled = false;
        car.GetComponent<PlayerDriver>()!.Enabled = false;
        PlayArea.Shown area;
        using (host.Run.Enter()) area = PlayArea.ShownIn(host.Scene)!;
        Assert.NotNull(area);
        var centre = (area.Min + area.Max) / 2;
        var problems = new List<string>();
        foreach (var outward in new[] { -Vector2.UnitX, Vector2.UnitX, -Vector2.UnitY, Vector2.UnitY })
        {
            Vector3 start;
            using (host.Run.Enter()) start = ClearSpot(host.Scene, area, outward, body);
            using (host.Run.Enter())
            {
                body.LinearVelocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                body.LinearDrag = 0.01f;
                drive.EngineRunning = true;
                car.SetPose(start, MathUtil.Yaw(MathF.Atan2(outward.X, outward.Y) * MathUtil.Rad2Deg));
            }
            float worstY = float.PositiveInfinity, furthest = float.NegativeInfinity;
            for (double t = 0; t < 6.0; t += host.FrameTime)
            {
                drive.Input = new DriveInput(1f, 0f, 0f, false);
                host.Frame();
                var p = car.Position;
                worstY = MathF.Min(worstY, p.Y);
                furthest = MathF.Max(furthest, Vector2.Dot(new Vector2(p.X, p.Z) - centre, outward) - Extent(area, outward));
            }
            if (worstY < area.LowestFloor - 1f || furthest > 0f)
                problems.Add($"from ({start.X:0},{start.Z:0}) heading ({outward.X},{outward.Y}): lowest y {worstY:0.0}, {furthest:0.0} m past the outline");
        }
        Assert.True(problems.Count == 0, $"{scene} level {level}: " + string.Join("; ", problems));
    }

    /// <summary>How far the outline reaches from its middle in a direction, metres.</summary>
    private static float Extent(PlayArea.Shown area, Vector2 outward) => Vector2.Dot((area.Max - area.Min) / 2, new Vector2(MathF.Abs(outward.X), MathF.Abs(outward.Y)));

    /// <summary>
    /// A spot 12 m inside the middle of one side where a car can stand: the first solid under it is a
    /// floor (nothing built on it), looked for along the side from its middle outwards.
    /// </summary>
    private static Vector3 ClearSpot(Scene scene, PlayArea.Shown area, Vector2 outward, Rigidbody car)
    {
        var centre = (area.Min + area.Max) / 2;
        var along = new Vector2(-outward.Y, outward.X);
        float reach = Extent(area, outward) - 12f;
        float half = Vector2.Dot((area.Max - area.Min) / 2, new Vector2(MathF.Abs(along.X), MathF.Abs(along.Y))) - 12f;
        for (float s = 0; s <= half; s += 3f)
            foreach (float side in new[] { 1f, -1f })
            {
                var p = centre + outward * reach + along * (s * side);
                if (Floor(scene, p, car) is { } y && Floor(scene, p + along * 1.2f, car) is { } y1 && Floor(scene, p - along * 1.2f, car) is { } y2
                    && MathF.Abs(y - y1) < 0.05f && MathF.Abs(y - y2) < 0.05f)
                    return new Vector3(p.X, y + 0.1f, p.Y);
            }
        throw new InvalidOperationException("no clear spot along this side");
    }

    /// <summary>The top of the floor under a point, when what is first under it is low enough to be one.</summary>
    private static float? Floor(Scene scene, Vector2 p, Rigidbody car)
    {
        if (!PhysicsQueries.Raycast(scene, new Vector3(p.X, 40f, p.Y), -Vector3.UnitY, 80f, out var hit, car)) return null;
        return hit.Point.Y <= 0.5f && hit.Normal.Y > 0.95f && hit.Collider.Owner.GetComponent<Rigidbody>() is null ? hit.Point.Y : null;
    }

    public static IEnumerable<object[]> WaysOff() =>
    [
        ["on its roof", new Vector3(0, 1.2f, 0), 180f],
        ["fallen below the ground", new Vector3(0, -30f, 0), 0f],
        ["past the world's edge", new Vector3(900f, 0.2f, 0), 0f],
    ];

    [Theory]
    [MemberData(nameof(WaysOff))]
    public void A_car_off_the_world_is_put_back_on_the_road_along_it(string way, Vector3 offset, float roll)
    {
        _ = way;
        var (host, c) = Level(SceneNames.Gameplay, 0);
        using var _h = host;
        var car = c.Car;
        var recovery = car.GetComponent<CarRecovery>()!;
        // Drive up the avenue a little so that the road it left is known.
        host.RunGameSeconds(1.5);
        var before = car.Position;
        using (host.Run.Enter())
        {
            car.GetComponent<Rigidbody>()!.LinearVelocity = Vector3.Zero;
            car.SetPose(before + offset, MathUtil.Yaw(20f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathUtil.Deg2Rad));
        }
        Assert.True(host.RunUntil(() => recovery.Recoveries == 1 && !recovery.Recovering, 60 * 8), $"{way}: not put back");
        var p = car.Position;
        // The lesson's avenue runs along z at x = 0: back on its right-hand lane, upright, facing along it.
        Assert.InRange(p.X, 0.5f, 3.5f);
        Assert.InRange(p.Y, -0.1f, 0.6f);
        Assert.True(Vector3.Distance(new Vector3(p.X, 0, p.Z), new Vector3(before.X, 0, before.Z)) < 12f, $"{way}: put back at {p}, left at {before}");
        Assert.True(car.Up.Y > 0.99f);
        Assert.True(MathF.Abs(car.Forward.Z) > 0.99f, $"{way}: faces {car.Forward}");
        Assert.Contains(host.Scene.Service<LessonReport>().Lines(), l => l.Contains(LessonReport.PutBack));
    }
}
