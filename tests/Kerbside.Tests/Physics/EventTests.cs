/*
 * Tests which trigger and collision events reach which objects, in what order and how often, and
 * what raycasts hit. Scenes are built with the Phys helpers, and an EventRecorder on an object
 * notes what it hears as text such as "entered zone". The tests run a counted number of fixed
 * steps and compare these lists, so the order of entries matters. The lists stay live while the
 * scene runs, which lets a test note a count, change something and look only at what came after.
 */
using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;

namespace Kerbside.Tests.Physics;

public class EventTests
{
    // A body whose collider sits on a child, sliding at 5 m/s through a 2 m volume.
    private static Kerbside.Platform.Hosting.HeadlessHost SlideThrough(float startX = -4f)
    {
        return FixtureGame.Host(s =>
        {
            var car = s.CreateObject("car");
            car.Position = new Vector3(startX, 1, 0);
            var rb = car.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.LinearVelocity = new Vector3(5, 0, 0);
            // One recorder sits on the body's root and one on the child with the collider, to show
            // that both are told.
            car.AddComponent<EventRecorder>();
            var hull = s.CreateObject("hull", car);
            hull.LocalPosition = Vector3.Zero;
            hull.AddComponent<Collider>().Size = new Vector3(1, 1, 1);
            hull.AddComponent<EventRecorder>();
            Phys.Volume(s, "zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2)).AddComponent<EventRecorder>();
        });
    }

    [Fact]
    public void A_body_passing_a_volume_gets_entered_then_stayed_every_step_then_left()
    {
        using var host = SlideThrough();
        Phys.Steps(host, 150);
        var zone = Phys.Get<EventRecorder>(host, "zone").Events;
        var car = Phys.Get<EventRecorder>(host, "car").Events;
        var hull = Phys.Get<EventRecorder>(host, "hull").Events;

        // Overlap lasts while the 1 m hull's centre is within 1.5 m of the volume's: 3 m at 5 m/s = 0.6 s, 30 steps.
        Assert.Equal("entered hull", zone[0]);
        Assert.Equal("left hull", zone[^1]);
        Assert.All(zone.Skip(1).SkipLast(1), e => Assert.Equal("stayed hull", e));
        // The first and last entries, entered and left, are taken off, leaving the stays. The
        // range allows a step or two of difference at the edges.
        Assert.InRange(zone.Count - 2, 28, 31);

        // The body's root and the collider's own object both hear of it, with the volume as the other object.
        Assert.Equal(car, hull);
        // The two lists must match entry by entry, not only in length.
        Assert.Equal("entered zone", car[0]);
        Assert.Equal("left zone", car[^1]);
        Assert.Equal(zone.Count, car.Count);
    }

    [Fact]
    public void A_volume_hidden_while_the_body_is_inside_fires_nothing_more()
    {
        using var host = SlideThrough();
        // At 0.1 m per step the car has gone from x = -4 to 0, the middle of the volume. The 100
        // steps after the hiding take it far out the other side, where a left event would have
        // been due.
        Phys.Steps(host, 40); // inside by now
        var zone = host.Scene.FindByName("zone")!;
        var car = Phys.Get<EventRecorder>(host, "car");
        Assert.Equal("entered zone", car.Events[0]);
        int seen = car.Events.Count;
        zone.SetActive(false);
        Phys.Steps(host, 100);
        Assert.Equal(seen, car.Events.Count);
        Assert.DoesNotContain("left zone", car.Events);
    }

    /// <summary>
    /// Hides the volume from within the body's own entry handler, while that same entry is still
    /// being reported.
    /// </summary>
    private sealed class HideOnEnter : Component
    {
        protected override void OnTriggerEntered(SceneObject other) => other.SetActive(false);
    }

    [Fact]
    public void A_volume_used_up_by_the_rule_on_entry_reaches_its_own_scripts_no_more()
    {
        using var host = FixtureGame.Host(s =>
        {
            var car = Phys.Box(s, "car", new Vector3(-3, 1, 0), Vector3.One);
            var rb = car.GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.LinearVelocity = new Vector3(5, 0, 0);
            car.AddComponent<HideOnEnter>();
            Phys.Volume(s, "zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2)).AddComponent<EventRecorder>();
        });
        Phys.Steps(host, 100);
        Assert.False(host.Scene.FindByName("zone")!.ActiveSelf);
        // The list stays empty only if the body's side is told first and the hidden volume is then
        // passed over.
        Assert.Empty(Phys.Get<EventRecorder>(host, "zone").Events);
    }

    [Fact]
    public void Kinematic_bodies_moved_along_their_way_enter_volumes_too()
    {
        using var host = FixtureGame.Host(s =>
        {
            var bus = Phys.Box(s, "bus", new Vector3(-5, 1, 0), Vector3.One);
            bus.GetComponent<Rigidbody>()!.IsKinematic = true;
            bus.AddComponent<EventRecorder>();
            Phys.Volume(s, "stop", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        });
        var bus = Phys.Get<Rigidbody>(host, "bus");
        for (int i = 0; i < 60; i++)
        {
            // Each move starts from the position the last step reached, so moves and steps must
            // alternate. 60 moves of 0.2 m take the bus from x = -5 to 7, right through the volume
            // between -1 and 1.
            using (host.Run.Enter()) bus.MovePosition(bus.Owner.Position + new Vector3(0.2f, 0, 0));
            Phys.Steps(host, 1);
        }
        var events = Phys.Get<EventRecorder>(host, "bus").Events;
        Assert.Equal("entered stop", events[0]);
        Assert.Contains("left stop", events);
        Assert.Equal(7f, bus.Owner.Position.X, 2);
    }

    [Fact]
    public void A_collision_starts_once_per_contact_on_both_sides()
    {
        using var host = FixtureGame.Host(s =>
        {
            Phys.Ground(s).AddComponent<EventRecorder>();
            Phys.Box(s, "crate", new Vector3(0, 2, 0), Vector3.One, mass: 20f).AddComponent<EventRecorder>();
        });
        Phys.Steps(host, 150); // falls, lands, rests
        var crate = Phys.Get<EventRecorder>(host, "crate");
        var ground = Phys.Get<EventRecorder>(host, "ground");
        // The crate goes on resting for many steps, yet the whole list is one entry: a lasting
        // contact is not reported again. The ground hears it too, although it has no rigid body.
        Assert.Equal(["collision ground"], crate.Events);
        Assert.Equal(["collision crate"], ground.Events);

        // Lifting the crate ends the contact, so the second landing counts as a new one.
        crate.Owner.Position = new Vector3(0, 3, 0);
        Phys.Steps(host, 150);
        Assert.Equal(2, crate.Count("collision ground"));
        Assert.Equal(2, ground.Count("collision crate"));
    }

    [Fact]
    public void Trigger_volumes_push_nothing()
    {
        using var host = FixtureGame.Host(s =>
        {
            Phys.Volume(s, "zone", new Vector3(0, 0, 0), new Vector3(10, 2, 10));
            Phys.Box(s, "crate", new Vector3(0, 3, 0), Vector3.One);
        });
        Phys.Steps(host, 100);
        // There is no ground here. A solid box of this size would stop the crate with its centre
        // at 1.5; falling below -5 shows it went straight through.
        Assert.True(Phys.Get<Rigidbody>(host, "crate").Owner.Position.Y < -5f);
    }

    [Fact]
    public void Raycasts_hit_solid_colliders_and_skip_volumes_hidden_objects_and_the_ignored_body()
    {
        using var host = FixtureGame.Host(s =>
        {
            Phys.Ground(s);
            Phys.Volume(s, "zone", new Vector3(0, 3, 0), new Vector3(4, 2, 4));
            Phys.Box(s, "car", new Vector3(0, 6, 0), Vector3.One).GetComponent<Rigidbody>()!.UseGravity = false;
            Phys.Box(s, "hidden", new Vector3(0, 1, 0), Vector3.One, body: false).SetActive(false);
        });
        var car = Phys.Get<Rigidbody>(host, "car");
        using var scope = host.Run.Enter();
        var origin = new Vector3(0, 6, 0);
        // The ray starts in the centre of the car and runs down. With the car ignored it must also
        // pass the volume at 2 to 4 m and the hidden box, and meet the ground's top at y = 0, 6 m
        // away.
        Assert.True(PhysicsQueries.Raycast(host.Scene, origin, -Vector3.UnitY, 20f, out var hit, car));
        Assert.Equal("ground", hit.Object.Name);
        Assert.Equal(6f, hit.Distance, 3);
        Assert.Equal(Vector3.UnitY, hit.Normal);

        Assert.True(PhysicsQueries.Raycast(host.Scene, origin, -Vector3.UnitY, 20f, out hit));
        Assert.Equal("car", hit.Object.Name);
        // The ground is 6 m off, so a 5 m ray ends short of it. The volume and the hidden box are
        // within reach, and hitting either would make this true.
        Assert.False(PhysicsQueries.Raycast(host.Scene, origin, -Vector3.UnitY, 5f, out _, car));
    }
    /// <summary>
    /// A crate come to rest inside (or beside) a volume and left there long enough to fall asleep, then
    /// one thing changed: what the volume says next. A sleeping crate that nothing moves is not tested
    /// again, so each way of moving it or the volume must still be heard.
    /// </summary>
    [Theory]
    [InlineData("nothing", true, "stayed crate")]
    [InlineData("crate put outside", true, "left crate")]
    [InlineData("crate put in a corner of the turned volume's box", true, "left crate")]
    [InlineData("volume moved off", true, "left crate")]
    [InlineData("volume moved onto it", false, "entered crate")]
    [InlineData("volume grown onto it", false, "entered crate")]
    [InlineData("crate hidden and shown", true, "entered crate")]
    public void A_crate_asleep_by_a_volume_is_heard_whatever_moves(string change, bool inside, string next)
    {
        using var host = FixtureGame.Host(s =>
        {
            Phys.Ground(s);
            // Without angular drag, so that it falls asleep within the ten seconds.
            Phys.Box(s, "crate", new Vector3(0, 0.5f, 0), Vector3.One).GetComponent<Rigidbody>()!.AngularDrag = 0;
            // The volume reaches 1.5 m from its centre. Set at x = 6 it begins at 4.5, well clear
            // of the crate, which ends at 0.5.
            var zone = Phys.Volume(s, "zone", new Vector3(inside ? 0 : 6, 1, 0), new Vector3(3, 2, 3));
            zone.AddComponent<EventRecorder>();
            // Turned by 45 degrees, the box round it reaches past its faces.
            if (change.Contains("turned")) zone.Rotation = MathUtil.Yaw(45);
        });
        Phys.Steps(host, 600); // ten seconds at rest: asleep
        var zone = Phys.Get<EventRecorder>(host, "zone").Events;
        // A volume that starts out of reach must have heard nothing at all, so its list is empty
        // and the last entry is null.
        Assert.Equal(inside ? "stayed crate" : null, zone.LastOrDefault());
        int before = zone.Count;
        using (host.Run.Enter())
        {
            var crate = host.Scene.FindByName("crate")!;
            var volume = host.Scene.FindByName("zone")!;
            // In the corner case the turned volume's surrounding box reaches 1.5 × √2, about 2.12,
            // and holds the crate, which spans 1.1 to 2.1. The crate's nearest corner lies 1.1 ×
            // √2, about 1.56, along the diagonal, just past the face at 1.5. Growing the volume to
            // 16 m makes it span x from -2 to 14, over the crate.
            switch (change)
            {
                case "crate put outside": crate.Position = new Vector3(0, 0.5f, 8); break;
                // Outside the volume's faces, inside the box round it: only the shape test tells.
                case "crate put in a corner of the turned volume's box": crate.Position = new Vector3(1.6f, 0.5f, 1.6f); break;
                case "volume moved off": volume.Position = new Vector3(0, 1, -8); break;
                case "volume moved onto it": volume.Position = new Vector3(0, 1, 0); break;
                case "volume grown onto it": volume.GetComponent<Collider>()!.Size = new Vector3(16, 2, 3); break;
                case "crate hidden and shown": crate.SetActive(false); break;
            }
        }
        Phys.Steps(host, 2);
        // The crate is shown again only after steps spent hidden, so that its return is a fresh
        // entry and not a continued stay.
        if (change == "crate hidden and shown")
        {
            using (host.Run.Enter()) host.Scene.FindByName("crate")!.SetActive(true);
            Phys.Steps(host, 2);
        }
        Assert.Contains(next, zone.Skip(before));
        // The check above has already proved there are new entries, so this one cannot pass on an
        // empty list.
        if (change == "nothing") Assert.All(zone.Skip(before), e => Assert.Equal("stayed crate", e));
    }
}
