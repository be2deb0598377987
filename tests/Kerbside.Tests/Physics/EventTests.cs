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
        Assert.InRange(zone.Count - 2, 28, 31);

        // The body's root and the collider's own object both hear of it, with the volume as the other object.
        Assert.Equal(car, hull);
        Assert.Equal("entered zone", car[0]);
        Assert.Equal("left zone", car[^1]);
        Assert.Equal(zone.Count, car.Count);
    }

    [Fact]
    public void A_volume_hidden_while_the_body_is_inside_fires_nothing_more()
    {
        using var host = SlideThrough();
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
        Assert.Equal(["collision ground"], crate.Events);
        Assert.Equal(["collision crate"], ground.Events);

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
        Assert.True(PhysicsQueries.Raycast(host.Scene, origin, -Vector3.UnitY, 20f, out var hit, car));
        Assert.Equal("ground", hit.Object.Name);
        Assert.Equal(6f, hit.Distance, 3);
        Assert.Equal(Vector3.UnitY, hit.Normal);

        Assert.True(PhysicsQueries.Raycast(host.Scene, origin, -Vector3.UnitY, 20f, out hit));
        Assert.Equal("car", hit.Object.Name);
        Assert.False(PhysicsQueries.Raycast(host.Scene, origin, -Vector3.UnitY, 5f, out _, car));
    }
}
