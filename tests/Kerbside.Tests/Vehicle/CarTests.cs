/*
 * Checks how the car handles by driving it with fixed inputs on flat ground and reading its speed,
 * pose, slip and steering afterwards. CarRig builds the scene and lets the car settle for a second
 * of game time, then feeds one input before every frame for a given duration. Most checks use wide
 * bands, so they guard behaviour and leave room for tuning; the scripted run is stricter and
 * compares hashes of the whole scene. Hosts are made anew for each drive, so nothing carries over
 * from one to the next.
 */
using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Replays;
using Kerbside.Platform.Vehicle;
using Kerbside.Platform.Visuals;
using Kerbside.Tests.Physics;

namespace Kerbside.Tests.Vehicle;

public class CarTests
{
    /// <summary>
    /// Full throttle, wheels straight, no handbrake. In these inputs the first value is the
    /// throttle (negative reverses), the third the steering (positive is right) and the last the
    /// handbrake.
    /// </summary>
    private static readonly DriveInput Full = new(1, 0, 0, false);

    [Fact]
    public void The_car_rests_on_its_springs_and_drives_straight_under_full_throttle()
    {
        using var host = CarRig.Host();
        var car = CarRig.Car(host);
        // This can be asserted without running a frame, because the rig has already let the car
        // settle on its springs.
        Assert.Equal(4, car.GroundedWheels);
        Assert.InRange(car.Owner.Position.Y, -0.05f, 0.05f);
        CarRig.Drive(host, 4, Full);
        Assert.InRange(car.SpeedKmh, 50f, 100f);
        Assert.InRange(car.Owner.Position.X, -0.1f, 0.1f);
        Assert.True(car.Owner.Position.Z > 30f);
        Assert.True(car.Owner.Up.Y > 0.99f);
    }

    [Fact]
    public void With_the_engine_off_the_throttle_moves_nothing()
    {
        using var host = CarRig.Host();
        var car = CarRig.Car(host);
        car.EngineRunning = false;
        var at = car.Owner.Position;
        // Full steering is held as well, so neither pedal nor wheel may shift the car by more than
        // 2 cm in three seconds.
        CarRig.Drive(host, 3, new DriveInput(1, 0, 1, false));
        Assert.True(Vector3.Distance(at, car.Owner.Position) < 0.02f);
        Assert.True(car.SpeedKmh < 0.1f);

        // Switching the engine on again shows that it alone held the car back: one second of the
        // same throttle must pass 10 km/h.
        car.EngineRunning = true;
        CarRig.Drive(host, 1, Full);
        Assert.True(car.SpeedKmh > 10f);
    }

    [Fact]
    public void The_speed_has_no_sign_and_a_negative_throttle_reverses()
    {
        using var host = CarRig.Host();
        var car = CarRig.Car(host);
        CarRig.Drive(host, 4, new DriveInput(-1, 0, 0, false));
        Assert.True(car.ForwardSpeed < -4f, $"reversing at {car.ForwardSpeed} m/s");
        // SpeedKmh is the length of the velocity times 3.6, so it stays positive while
        // ForwardSpeed is negative: 5 m/s backwards reads -5 and 18 km/h.
        Assert.Equal(car.Body!.LinearVelocity.Length() * 3.6f, car.SpeedKmh, 3);
        Assert.True(car.SpeedKmh > 15f);
        Assert.True(car.Owner.GetComponent<CarLook>()!.ReverseLamps);
    }

    [Fact]
    public void Linear_drag_50_brings_a_moving_car_to_a_stop_at_once()
    {
        using var host = CarRig.Host();
        var car = CarRig.Car(host);
        CarRig.Drive(host, 3, Full);
        Assert.True(car.SpeedKmh > 30f);
        car.EngineRunning = false;
        // The engine is off before the drag is raised, so nothing drives the car during the two
        // steps that must take it from over 30 km/h to under 1. The two seconds of throttle after
        // that show that it stays stopped.
        car.Body!.LinearDrag = 50f;
        Phys.Steps(host, 2);
        Assert.True(car.SpeedKmh < 1f, $"still at {car.SpeedKmh} km/h");
        CarRig.Drive(host, 2, Full);
        Assert.True(car.SpeedKmh < 0.5f);
        Assert.True(car.Owner.Position.Y > -0.1f, "the car stays on its wheels");
    }

    /// <summary>Full throttle to speed, a handbrake flick to the right, then power and a touch of opposite lock.</summary>
    private static (float LongestSlide, float MaxSlip) HandbrakeTurn(int preset, bool driftAssists)
    {
        using var host = CarRig.Host(preset: preset);
        var car = CarRig.Car(host);
        if (driftAssists)
        {
            car.SteeringAssistAngular = 0.12f;
            car.SteeringAssistLinear = 0.265f;
        }
        CarRig.Drive(host, 4, Full);
        float run = 0, longest = 0, maxSlip = 0;
        // Runs after every frame of both drives below, and its totals carry over from the first to
        // the second, so a slide begun under the handbrake goes on counting once it is let go. A
        // frame at 15° of slip or less, or at 30 km/h or less, sets the current run to zero:
        // slides of 0.4 s and 0.7 s with a gap give a longest of 0.7 s.
        void Watch()
        {
            float slip = MathF.Abs(car.SlipAngle);
            maxSlip = MathF.Max(maxSlip, slip);
            run = slip > 15f && car.SpeedKmh > 30f ? run + host.Run.Clock.DeltaTime : 0f;
            longest = MathF.Max(longest, run);
        }
        CarRig.Drive(host, 0.6, new DriveInput(1, 0, 1, true), Watch);
        CarRig.Drive(host, 3, new DriveInput(0.8f, 0, -0.3f, false), Watch);
        return (longest, maxSlip);
    }

    /// <summary>
    /// The upper bound of 60° keeps a spin from passing as a held slide. The road run's slide time
    /// is dropped, since a slip under 10° can't reach the 15° at which time is counted.
    /// </summary>
    [Fact]
    public void The_drift_preset_holds_a_handbrake_slide_that_the_road_preset_does_not_allow()
    {
        var (slide, driftMax) = HandbrakeTurn(2, driftAssists: true);
        Assert.True(slide >= 1f, $"slide above 15° held for {slide:0.00} s");
        Assert.InRange(driftMax, 20f, 60f);

        var (_, roadMax) = HandbrakeTurn(0, driftAssists: false);
        Assert.True(roadMax < 10f, $"road preset slipped {roadMax:0.0}°");
    }

    [Fact]
    public void The_global_override_puts_every_car_on_the_selected_preset()
    {
        using var host = CarRig.Host(preset: 0);
        var car = CarRig.Car(host);
        var settings = host.Run.Get<VehicleSettings>();
        Assert.Equal(0, car.EffectivePreset);
        settings.SelectedPreset = 2;
        // Selecting a preset changes nothing by itself; the car keeps its own until the override
        // is switched on too.
        Assert.Equal(0, car.EffectivePreset);
        settings.OverridePreset = true;
        Assert.Equal(2, car.EffectivePreset);
    }

    [Fact]
    public void Steering_turns_the_car_the_way_it_is_asked_and_less_sharply_at_speed()
    {
        float Turned(float speedSeconds)
        {
            using var host = CarRig.Host();
            var car = CarRig.Car(host);
            CarRig.Drive(host, speedSeconds, Full);
            float before = car.Owner.EulerAngles.Y;
            CarRig.Drive(host, 0.5, new DriveInput(0.3f, 0, 1, false));
            Assert.True(car.SteerAngle > 0f);
            // Wraps the change of heading into -180 to 180, so that crossing north doesn't spoil
            // it. From 350° to 10° the difference is -340, plus 540 gives 200, and less 180 leaves
            // a turn of 20° to the right.
            return ((car.Owner.EulerAngles.Y - before) % 360f + 540f) % 360f - 180f;
        }
        float slow = Turned(1), fast = Turned(5);
        Assert.True(slow > 5f, $"turned {slow}° to the right at low speed");
        Assert.True(fast > 0f && fast < slow * 3f, $"turned {fast}° at speed");
        using var h = CarRig.Host();
        var c = CarRig.Car(h);
        CarRig.Drive(h, 5, Full);
        CarRig.Drive(h, 0.5, new DriveInput(1, 0, 1, false));
        // Read before the next drive, which would change it. After five seconds at full throttle,
        // full steering must still give less than three quarters of the road preset's greatest
        // lock.
        float atSpeed = c.SteerAngle;
        CarRig.Drive(h, 0.5, new DriveInput(0, 1, 1, false));
        Assert.True(atSpeed < HandlingPresets.Road.MaxSteerDegrees * 0.75f, $"lock at speed {atSpeed}°");
    }

    /// <summary>
    /// Drives a fixed script and returns a hash of the scene after each second, eight in all. Each
    /// second starts from where the last one ended, so a difference early on carries into later
    /// hashes.
    /// </summary>
    private static List<ulong> ScriptedRun(int preset = 2)
    {
        using var host = CarRig.Host(preset: preset, extra: s =>
        {
            // Six loose crates stand in a row at z = 40, from x = -3 to x = 3, across the line the
            // car sets off along, so the hashed scene holds other moving bodies besides the car.
            for (int i = 0; i < 6; i++) Phys.Box(s, $"crate{i}", new Vector3(-3 + i * 1.2f, 0.5f, 40), Vector3.One, mass: 40f);
        });
        var car = CarRig.Car(host);
        var hashes = new List<ulong>();
        DriveInput[] script =
        [
            new(1, 0, 0, false), new(1, 0, 0.2f, false), new(1, 0, 1, true), new(0.7f, 0, -0.4f, false),
            new(0, 1, 0, false), new(-1, 0, 0.5f, false), new(1, 0, -1, false), new(0.5f, 0, 0, true),
        ];
        foreach (var input in script)
        {
            CarRig.Drive(host, 1, input);
            using (host.Run.Enter()) hashes.Add(StateHash.Of(host.Scene));
        }
        return hashes;
    }

    [Fact]
    public void The_same_scripted_drive_gives_the_same_car_every_second()
    {
        var first = ScriptedRun();
        var second = ScriptedRun();
        Assert.Equal(first, second);
        // Every second must also differ from the others; a hash that ignored the car's movement
        // would pass the comparison above.
        Assert.Equal(first.Count, first.Distinct().Count());
    }

    /// <summary>
    /// The scripted drive's end on each preset, as the physics step drives it today. A change to the
    /// step that moves one of these is a change of handling: raise <c>Simulation.Version</c> with it,
    /// because every kept replay then drives elsewhere. A tidy-up of the step must leave them alone.
    /// </summary>
    [Theory]
    [InlineData(0, "65d54a2fe7921ec4")]
    [InlineData(1, "0327f7e81d966ebb")]
    [InlineData(2, "7685e2764cbb1eb7")]
    public void The_physics_step_drives_the_scripted_run_as_it_always_has(int preset, string expected)
    {
        var hashes = ScriptedRun(preset);
        // Only the last hash is compared, as it rests on the whole drive before it. The x16 format
        // pads to 16 digits, which the expected value beginning with 0 relies on.
        Assert.Equal(expected, $"{hashes[^1]:x16}");
    }

    [Fact]
    public void A_car_placed_twice_in_quick_succession_stays_on_the_ground()
    {
        using var host = CarRig.Host();
        var car = CarRig.Car(host);
        using (host.Run.Enter()) car.Owner.Position = new System.Numerics.Vector3(20, 1.2f, 0); // dropped from a little height
        host.RunFrames(20);
        // Only 20 frames after the drop, so the springs may still be moving when the car is set
        // down at height 0, where it normally rests.
        using (host.Run.Enter()) car.Owner.Position = new System.Numerics.Vector3(40, 0, 0);     // and set down on the ground
        // The peak over the next 120 frames is kept, because a car thrown upwards could be back on
        // the ground by the last one.
        float highest = 0;
        for (int i = 0; i < 120; i++)
        {
            host.Frame();
            highest = MathF.Max(highest, car.Owner.Position.Y);
        }
        Assert.True(highest < 0.3f, $"the car rose to {highest:0.00} m after being set down");
    }
}
