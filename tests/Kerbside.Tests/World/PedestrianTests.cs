/*
 * Checks that a pedestrian hit by a body carrying populationregdol falls under physics, and that a
 * routine on that body sets it walking again after 8 s. Street builds a bus and a tagged walker,
 * and Hit delivers the collision to the bus by hand, so no real contact is needed. State sums up
 * the walker in three flags, which the tests compare with Walking and Down as game time passes.
 * The last test uses a real level and a traffic car instead.
 */
using System.Numerics;
using Kerbside.Game.World;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Visuals;
using Kerbside.Platform.Waypoints;

namespace Kerbside.Tests.World;

public class PedestrianTests
{
    private sealed class Street : IDisposable
    {
        public readonly HeadlessHost Host;
        public populationregdol Bumper = null!;
        public SceneObject Walker = null!;

        /// <summary>
        /// Turning off animated or onPath leaves the component out altogether, and State then
        /// reports null for it rather than false.
        /// </summary>
        public Street(bool animated = true, bool onPath = true, string tag = "ENEMIES")
        {
            Host = FixtureGame.Host(s =>
            {
                Bumper = s.CreateObject("bus").AddComponent<populationregdol>();
                Walker = s.CreateObject("walker");
                Walker.Tag = tag;
                Walker.AddComponent<Rigidbody>().IsKinematic = true;
                if (animated) Walker.AddComponent<Animation>();
                if (onPath) Walker.AddComponent<PathFollower>();
            });
            Host.Frame();
        }

        public void Hit()
        {
            // The collision is delivered outside a frame, so the run has to be entered first.
            using (Host.Run.Enter()) Bumper.DeliverCollisionStarted(Walker);
        }

        /// <summary>Kinematic, animated and on its path.</summary>
        public (bool, bool?, bool?) State => (Walker.GetComponent<Rigidbody>()!.IsKinematic,
            Walker.GetComponent<Animation>()?.Enabled, Walker.GetComponent<PathFollower>()?.Enabled);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Knocking over flips all three: the body goes from kinematic to simulated, and the animation
    /// and path following stop so that they do not fight physics.
    /// </summary>
    private static readonly (bool, bool?, bool?) Walking = (true, true, true), Down = (false, false, false);

    [Fact]
    public void A_pedestrian_knocked_over_lies_under_physics_for_8_s_and_then_walks_on()
    {
        using var street = new Street();
        street.Hit();
        Assert.Equal(Down, street.State);
        // The two waits, 7.9 s and then 0.2 s, bracket the 8 s mark from both sides.
        street.Host.RunGameSeconds(7.9);
        Assert.Equal(Down, street.State);
        street.Host.RunGameSeconds(0.2);
        Assert.Equal(Walking, street.State);
    }

    [Fact]
    public void Each_hit_runs_its_own_routine_and_the_later_one_restores_again_when_it_ends()
    {
        using var street = new Street();
        street.Hit();
        street.Host.RunGameSeconds(3);
        street.Hit();
        // Now 8.1 s after the first hit, whose routine has ended and restored the walker, although
        // the second hit was only 5.1 s ago.
        street.Host.RunGameSeconds(5.1);
        Assert.Equal(Walking, street.State);
        using (street.Host.Run.Enter())
        {
            // knocked about meanwhile by something else: the second routine still sets it walking
            street.Walker.GetComponent<Rigidbody>()!.IsKinematic = false;
            street.Walker.GetComponent<PathFollower>()!.Enabled = false;
        }
        // This reaches 10.9 s, just short of the second routine's end at 3 + 8 = 11 s. The
        // animation is still on because only the body and the path were disturbed.
        street.Host.RunGameSeconds(2.8);
        Assert.Equal((false, true, false), street.State);
        street.Host.RunGameSeconds(0.2);
        Assert.Equal(Walking, street.State);
    }

    [Fact]
    public void Hiding_the_body_that_hit_ends_the_routine_and_the_pedestrian_stays_down()
    {
        using var street = new Street();
        street.Hit();
        street.Host.RunGameSeconds(2);
        // The routine lives on the bus, so deactivating the bus stops it; the 10 s that follow are
        // well past the time it would have restored the walker.
        using (street.Host.Run.Enter()) street.Bumper.Owner.SetActive(false);
        street.Host.RunGameSeconds(10);
        Assert.Equal(Down, street.State);
    }

    [Theory]
    [InlineData("enemies")]
    [InlineData("ENEMIES ")]
    [InlineData("")]
    public void Bodies_with_other_tags_are_not_knocked_over(string tag)
    {
        // The tag must match exactly: a change of case or a trailing space is enough to leave the
        // walker alone.
        using var street = new Street(tag: tag);
        street.Hit();
        Assert.Equal(Walking, street.State);
    }

    [Fact]
    public void A_pedestrian_without_animation_or_path_just_falls_and_recovers()
    {
        using var street = new Street(animated: false, onPath: false);
        street.Hit();
        Assert.Equal((false, null, null), street.State);
        street.Host.RunGameSeconds(8.1);
        Assert.Equal((true, null, null), street.State);
        Assert.Equal(0, street.Host.Run.Log.ErrorCount);
    }

    [Fact]
    public void A_traffic_car_running_into_a_pedestrian_knocks_them_over()
    {
        // Both are carried along their paths, neither pushed by physics: the car's sensor tells it.
        var (host, c) = ClosedWorldTests.Level(Game.Scenes.SceneNames.Gameplay, 0);
        using var _ = host;
        var gp = (Game.Levels.gameplay)c;
        var car = gp.waypoint_traffic[0];
        var person = host.Scene.FindByName("pedestrian 0")!;
        Assert.True(car.GetComponent<PathFollower>()!.Enabled, "the traffic is not moving");
        using (host.Run.Enter())
        {
            // Stopped and placed 9 m ahead of the car, so that only the car's own movement can
            // bring them together.
            person.GetComponent<PathFollower>()!.Enabled = false;
            person.SetPose(car.Position + car.Forward * 9f, Quaternion.Identity);
        }
        // The wait below takes a non-kinematic body as the sign of a knock, so the body must be
        // kinematic to begin with.
        Assert.True(person.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(host.RunUntil(() => !person.GetComponent<Rigidbody>()!.IsKinematic, 60 * 5), "the car went through the pedestrian");
        Assert.False(person.GetComponent<Animation>()!.Enabled);
    }
}
