/*
 * Measures a fixed physics step in a crowded scene while a small steering routine keeps the
 * player's car circling through trigger volumes. The scene is built once, then each measured call
 * sets the car's input from its current position and runs one fixed step. The body and collider
 * counts describe the load, and the closing speed and distance show whether the car was still on
 * its circle.
 */
using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Vehicle;
using Kerbside.Platform.Waypoints;

namespace Kerbside.Bench;

/// <summary>Cost of one physics step in a busy level: the player's car, traffic, pedestrians, scenery and volumes.</summary>
public static class PhysicsBench
{
    private sealed class Level : IGameDefinition
    {
        public void Install(GameRun run) => run.Scenes.Register("physics", Build);

        private static void Build(Scene s)
        {
            var ground = s.CreateObject("ground");
            // The box is 1 m thick and centred at -0.5, so its top lies at height zero, where the
            // cars and pedestrians are placed.
            ground.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<Collider>().Size = new Vector3(600, 1, 600);

            // 300 static boxes: kerbs, walls and buildings round the blocks.
            for (int i = 0; i < 300; i++)
            {
                var o = s.CreateObject($"scenery {i}");
                float a = i * 0.37f;
                // Radii cycle through 60 to 168 m in steps of 12, well outside the car's 22 m
                // circle, so the scenery adds load without blocking the car.
                float r = 60f + (i % 10) * 12f;
                o.Position = new Vector3(MathF.Cos(a) * r, 1.5f, MathF.Sin(a) * r);
                o.Rotation = MathUtil.Yaw(i * 13f);
                o.AddComponent<Collider>().Size = new Vector3(4, 3, 8);
            }

            // 60 trigger volumes, a ring of them on the car's circle.
            for (int i = 0; i < 60; i++)
            {
                var v = s.CreateObject($"volume {i}");
                float a = i / 60f * MathF.Tau;
                // Volumes sit 6 degrees apart, about 2.3 m along the circle, and are 3 m wide, so
                // neighbours overlap and the car keeps entering and leaving them.
                v.Position = new Vector3(MathF.Cos(a) * 22f, 1f, MathF.Sin(a) * 22f + 0f);
                var c = v.AddComponent<Collider>();
                c.Size = new Vector3(3, 2, 3);
                c.IsTrigger = true;
            }

            var car = s.CreateObject("player");
            car.Position = new Vector3(0, 0, -22);
            CarSetup.Assemble(car, isPlayer: true);

            for (int i = 0; i < 3; i++)
            {
                var t = s.CreateObject($"traffic {i}");
                // Traffic keeps the full car assembly, but its controller is disabled and its body
                // is kinematic without gravity, leaving the path follower to move it.
                CarSetup.Assemble(t).Enabled = false;
                var rb = t.GetComponent<Rigidbody>()!;
                rb.IsKinematic = true;
                rb.UseGravity = false;
                var f = t.AddComponent<PathFollower>();
                float x = 35f + i * 5f;
                // Each car gets its own loop, 3 m wide and 80 m long; loops start 5 m apart, so
                // they do not overlap.
                f.Points.AddRange([new Vector3(x, 0, -40), new Vector3(x, 0, 40), new Vector3(x + 3, 0, 40), new Vector3(x + 3, 0, -40)]);
                f.Speed = 9f;
                f.Reset();
            }

            for (int i = 0; i < 30; i++)
            {
                var p = s.CreateObject($"pedestrian {i}");
                var c = p.AddComponent<Collider>();
                c.Shape = ColliderShape.Capsule;
                c.Size = new Vector3(0.5f, 1.8f, 0.5f);
                // Half of the 1.8 m height puts the capsule's foot at the object's origin, on the
                // ground.
                c.Center = new Vector3(0, 0.9f, 0);
                var rb = p.AddComponent<Rigidbody>();
                rb.Mass = 70f;
                rb.IsKinematic = true;
                var f = p.AddComponent<PathFollower>();
                float z = -45f + i * 3f;
                f.Points.AddRange([new Vector3(-50, 0, z), new Vector3(-30, 0, z)]);
                f.Speed = 1.4f;
                f.Reset();
            }
        }
    }

    [Bench("physics", 10)]
    private static IEnumerable<Figure> Step()
    {
        using var host = new HeadlessHost(new Level());
        host.Start("physics");
        host.Frame();
        var scene = host.Scene;
        var car = host.Run.Get<VehicleSettings>().ActivePlayerCar!;
        // Runs the fixed step directly instead of a whole frame, so other frame work is left out.
        // The steering calculation is inside the measured call and counts towards its cost.
        void OneStep()
        {
            using var _ = host.Run.Enter();
            car.Input = Autopilot(car);
            scene.RunFixedStep(Clock.FixedStep);
        }
        var (ms, bytes) = Benchmarks.Measure(OneStep, 1500, 5000);
        yield return new("physics_step_busy_level", ms, "ms");
        yield return new("physics_step_busy_level_alloc", bytes, "bytes/step");
        var world = (PhysicsWorld)scene.Physics!;
        yield return new("physics_bodies", world.BodyCount, "bodies");
        yield return new("physics_static_colliders", world.StaticColliderCount, "colliders");
        yield return new("physics_triggers", world.TriggerCount, "volumes");
        yield return new("physics_car_speed_after_run", car.SpeedKmh, "km/h");
        yield return new("physics_car_distance_from_circle", MathF.Abs(Flat(car.Owner.Position).Length() - Radius), "m");
    }

    /// <summary>
    /// The trigger ring and the car's starting point use the same 22 as literals in the scene
    /// build, so all of them must change together.
    /// </summary>
    private const float Radius = 22f;

    /// <summary>
    /// Drops the height, so Y of the result is the world's Z.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Holds the car on a circle through the volumes at about 40 km/h.</summary>
    private static DriveInput Autopilot(CarController car)
    {
        var p = Flat(car.Owner.Position);
        float r = p.Length();
        // Near the centre the division would be unstable or by zero, so a fixed direction stands
        // in.
        var outward = r > 1e-3f ? p / r : Vector2.UnitX;
        var tangent = new Vector2(-outward.Y, outward.X);
        // Blends the tangent with a pull back to the circle that grows with the error. At 25 m the
        // pull is 3 * 0.15 = 0.45, aiming about 24 degrees inward; inside the circle the sign
        // flips and the aim turns outward.
        var want = Vector2.Normalize(tangent - outward * ((r - Radius) * 0.15f));
        var f = Flat(car.Owner.Forward);
        // Cross and dot products give the signed angle from the car's heading to the wanted one,
        // positive when turning from X towards Z.
        float angle = MathF.Atan2(f.X * want.Y - f.Y * want.X, Vector2.Dot(f, want)) * MathUtil.Rad2Deg;
        // Full throttle up to 30 km/h, fading to none at 40: at 35 it is 0.5.
        float throttle = Math.Clamp((40f - car.SpeedKmh) / 10f, 0f, 1f);
        // The angle's sign is flipped for the steering input, which saturates at 20 degrees; an
        // angle of 10 gives -0.5.
        return new DriveInput(throttle, 0f, Math.Clamp(-angle / 20f, -1f, 1f), false);
    }
}
