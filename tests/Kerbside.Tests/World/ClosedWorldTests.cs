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
/// The recovery, the last resort, which puts a car that has left the world back on its road. (That the
/// world of every level holds a driven car in by itself is the content lint's check, run over every
/// level by <c>WorldContentTests</c>.)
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
