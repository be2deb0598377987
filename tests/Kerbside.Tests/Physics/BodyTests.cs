/*
 * Tests how a rigid body answers drag, forces, constraints, kinematic switching, being moved by
 * hand and being hidden. Each test builds a small scene with the Phys helpers, advances it by a
 * counted number of fixed steps and reads the body back. A step is 0.02 s, so 50 steps make one
 * second, and the expected distances and speeds follow from that. Gravity is switched off where
 * only the tested effect may change the velocity.
 */
using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;

namespace Kerbside.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// 50 km/h in metres per second, about 13.9.
    /// </summary>
    private const float CarSpeed = 50f / 3.6f;

    [Theory]
    [InlineData(50f, 2, 0f, 0.001f)]     // stops within two steps
    [InlineData(2f, 50, 0.10f, 0.15f)]   // a second at drag 2: markedly slower
    [InlineData(0.01f, 50, 0.99f, 1f)]   // a second at drag 0.01: barely slower
    public void Linear_drag_scales_the_velocity_each_step(float drag, int steps, float minFraction, float maxFraction)
    {
        using var host = FixtureGame.Host(s =>
        {
            var car = Phys.Box(s, "car", new Vector3(0, 5, 0), new Vector3(1.8f, 1.4f, 4.3f), mass: 1200f);
            var rb = car.GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.LinearDrag = drag;
            rb.LinearVelocity = new Vector3(0, 0, CarSpeed);
        });
        Phys.Steps(host, steps);
        var speed = Phys.Get<Rigidbody>(host, "car").LinearVelocity.Length();
        // Each step multiplies the velocity by 1 - drag × step. Drag 2 gives 0.96 per step, and
        // 0.96 to the 50th is about 0.13; drag 50 gives a factor of 0 and stops the car at once.
        // The clamp at 0 keeps a larger drag from reversing the motion.
        float expected = CarSpeed * MathF.Pow(MathF.Max(0f, 1f - drag * Clock.FixedStep), steps);
        Assert.Equal(expected, speed, 0.01f);
        Assert.InRange(speed / CarSpeed, minFraction, maxFraction);
    }

    /// <summary>
    /// Each amount comes to 1 m/s on this body: 60000 / 1200 × 0.02, 50 × 0.02, 1200 / 1200, and 1
    /// as it stands. Mass counts in the first and third, the step length in the first two.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 60000f)]        // newtons for one 0.02 s step on 1,200 kg
    [InlineData(ForceMode.Acceleration, 50f)]    // m/s² for one step
    [InlineData(ForceMode.Impulse, 1200f)]       // N·s
    [InlineData(ForceMode.VelocityChange, 1f)]   // m/s
    public void Each_force_mode_adds_one_metre_per_second_with_its_own_units(ForceMode mode, float amount)
    {
        using var host = FixtureGame.Host(s => Phys.Box(s, "car", new Vector3(0, 5, 0), Vector3.One, mass: 1200f).GetComponent<Rigidbody>()!.UseGravity = false);
        var rb = Phys.Get<Rigidbody>(host, "car");
        using (host.Run.Enter()) rb.AddForce(new Vector3(amount, 0, 0), mode);
        Phys.Steps(host, 1);
        Assert.Equal(1f, rb.LinearVelocity.X, 3);
        Assert.Equal(0f, rb.AngularVelocity.Length(), 4);

        // Off the centre the same push also turns the body; a torque turns it without moving it.
        using (host.Run.Enter()) rb.AddForceAtPosition(new Vector3(amount, 0, 0), rb.Owner.Position + new Vector3(0, 0, 0.5f), mode);
        // The push half a metre ahead along z and this torque both turn the body about +Y, so they
        // cannot cancel out. Only the push adds to the linear velocity, which goes from 1 to 2
        // m/s.
        using (host.Run.Enter()) rb.AddTorque(new Vector3(0, amount, 0), mode);
        Phys.Steps(host, 1);
        Assert.Equal(2f, rb.LinearVelocity.X, 3);
        Assert.True(MathF.Abs(rb.AngularVelocity.Y) > 0.01f);
        var p = rb.Owner.Position + new Vector3(0, 0, 1);
        // The velocity of a point is the body's own plus the spin crossed with the offset from its
        // centre, here one metre along z.
        Assert.Equal(rb.LinearVelocity + Vector3.Cross(rb.AngularVelocity, new Vector3(0, 0, 1)), rb.GetPointVelocity(p));
    }

    [Fact]
    public void FreezeAll_holds_the_body_and_None_releases_it()
    {
        using var host = FixtureGame.Host(s =>
        {
            Phys.Ground(s);
            var box = Phys.Box(s, "box", new Vector3(0, 3, 0), Vector3.One, mass: 10f);
            box.GetComponent<Rigidbody>()!.Constraints = Constraints.FreezeAll;
        });
        var rb = Phys.Get<Rigidbody>(host, "box");
        using (host.Run.Enter()) rb.LinearVelocity = new Vector3(4, 0, 0);
        Phys.Steps(host, 50);
        using (host.Run.Enter()) rb.AddForce(new Vector3(0, 0, 5000f));
        Phys.Steps(host, 50);
        // Compared exactly: neither the velocity set by hand, the force nor gravity may shift a
        // frozen body at all.
        Assert.Equal(new Vector3(0, 3, 0), rb.Owner.Position);

        // Nothing pushes the box here, so the release alone must set it falling after 100 steps of
        // being held. Resting on the ground its centre is at 0.5, below the limit of 1.
        rb.Constraints = Constraints.None;
        Phys.Steps(host, 60);
        Assert.True(rb.Owner.Position.Y < 1f, $"released box should fall to the ground, at {rb.Owner.Position}");
    }

    [Theory]
    [InlineData(Constraints.FreezePositionY, 1, false)] // pushed sideways it moves; it does not fall
    [InlineData(Constraints.FreezePositionX, 0, true)]  // it falls; pushed along x it stays
    public void One_locked_axis_holds_only_that_axis(Constraints locks, int movingAxis, bool falls)
    {
        using var host = FixtureGame.Host(s => Phys.Box(s, "box", new Vector3(0, 10, 0), Vector3.One, mass: 1f).GetComponent<Rigidbody>()!.Constraints = locks);
        var rb = Phys.Get<Rigidbody>(host, "box");
        using (host.Run.Enter()) rb.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        Phys.Steps(host, 25);
        var p = rb.Owner.Position;
        Assert.Equal(falls, p.Y < 9f);
        // movingAxis serves as a flag: 1 expects the box to move along x, 0 expects it to stay.
        // Half a second at 1 m/s would carry it 0.5 m, clear of the 0.3 m limit.
        Assert.Equal(movingAxis == 1, MathF.Abs(p.X) > 0.3f);
    }

    [Fact]
    public void A_kinematic_body_switched_to_dynamic_falls_and_tumbles()
    {
        var tilt = MathUtil.FromEulerDegrees(0, 20, 35);
        using var host = FixtureGame.Host(s =>
        {
            Phys.Ground(s);
            var box = Phys.Box(s, "crate", new Vector3(0, 3, 0), new Vector3(0.6f, 2f, 0.6f), mass: 30f);
            box.Rotation = tilt;
            var rb = box.GetComponent<Rigidbody>()!;
            rb.IsKinematic = true;
            rb.UseGravity = false;
        });
        var crate = Phys.Get<Rigidbody>(host, "crate");
        Phys.Steps(host, 50);
        Assert.Equal(new Vector3(0, 3, 0), crate.Owner.Position);

        crate.UseGravity = true;
        crate.IsKinematic = false;
        Phys.Steps(host, 150);
        // The crate is 2 m tall, so standing upright its centre would be at 1; lower than that
        // means it has toppled.
        Assert.True(crate.Owner.Position.Y < 1f, $"crate should lie on the ground, at {crate.Owner.Position}");
        // The angle between two rotations is twice the arc cosine of their dot product. The
        // absolute value is taken because q and -q are the same rotation, and the minimum keeps
        // rounding above 1 from giving NaN.
        float turned = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(tilt, crate.Owner.Rotation)))) * MathUtil.Rad2Deg;
        Assert.True(turned > 20f, $"crate should have tipped over, turned {turned}°");
    }

    [Fact]
    public void Moving_the_object_moves_the_body_and_physics_moves_the_object()
    {
        using var host = FixtureGame.Host(s => Phys.Box(s, "box", new Vector3(0, 50, 0), Vector3.One));
        var rb = Phys.Get<Rigidbody>(host, "box");
        Phys.Steps(host, 10);
        Assert.True(rb.Owner.Position.Y < 50f);
        // The new position must reach the body before the next step, and the step must carry on
        // from there: x stays 7, and y drops by less than a metre.
        rb.Owner.Position = new Vector3(7, 100, 0);
        Phys.Steps(host, 1);
        Assert.Equal(7f, rb.Owner.Position.X, 3);
        Assert.InRange(rb.Owner.Position.Y, 99f, 100f);
    }

    [Fact]
    public void A_hidden_body_leaves_the_world_and_keeps_its_velocity_for_its_return()
    {
        using var host = FixtureGame.Host(s =>
        {
            var rb = Phys.Box(s, "box", new Vector3(0, 10, 0), Vector3.One).GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.LinearVelocity = new Vector3(3, 0, 0);
        });
        var box = Phys.Get<Rigidbody>(host, "box");
        Phys.Steps(host, 5);
        box.Owner.SetActive(false);
        var at = box.Owner.Position;
        Phys.Steps(host, 20);
        Assert.Equal(at, box.Owner.Position);
        box.Owner.SetActive(true);
        Phys.Steps(host, 50);
        // 50 steps at the 3 m/s it had before hiding make 3 m from where it vanished; a lost
        // velocity would leave it there.
        Assert.Equal(at.X + 3f, box.Owner.Position.X, 2);
    }
}
