/*
 * Checks PathFollower, which carries an object along points with or without a kinematic body, and
 * TweenPlayer, which feeds eased values from 0 to 1 to a callback. Walker builds one follower on
 * an L-shaped path for the path tests, so their expected positions all follow from the same points
 * and speed. The tween tests record or evaluate values directly.
 */
using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Tween;
using Kerbside.Platform.Waypoints;
using Kerbside.Tests.Physics;

namespace Kerbside.Tests.Vehicle;

public class PathAndTweenTests
{
    private static Kerbside.Platform.Hosting.HeadlessHost Walker(bool body, bool loop, Action<Scene>? extra = null) =>
        FixtureGame.Host(s =>
        {
            var o = s.CreateObject("walker");
            if (body)
            {
                o.AddComponent<Collider>().Size = new Vector3(1, 1.8f, 1);
                var rb = o.AddComponent<Rigidbody>();
                rb.IsKinematic = true;
                rb.UseGravity = false;
            }
            var f = o.AddComponent<PathFollower>();
            // Two legs of 10 m make a path of 20 m, which takes 4 s at 5 m/s: first along +Z at
            // yaw 0, then along +X at yaw 90.
            f.Points.AddRange([new Vector3(0, 1, 0), new Vector3(0, 1, 10), new Vector3(10, 1, 10)]);
            f.Speed = 5f;
            f.Loop = loop;
            f.TurnRate = 720f;
            // Called once the points, speed and loop flag are all set.
            f.Reset();
            extra?.Invoke(s);
        });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_follower_runs_its_path_at_its_speed_facing_its_way(bool withBody)
    {
        using var host = Walker(withBody, loop: false);
        var o = host.Scene.FindByName("walker")!;
        host.RunGameSeconds(1.0);
        Assert.Equal(5f, o.Position.Z, 0.15f);
        Assert.Equal(0f, o.EulerAngles.Y, 1f);
        host.RunGameSeconds(2.5); // 17.5 m along: 7.5 m into the second leg
        Assert.Equal(7.5f, o.Position.X, 0.2f);
        Assert.Equal(90f, o.EulerAngles.Y, 1f);
        host.RunGameSeconds(5);
        var f = o.GetComponent<PathFollower>()!;
        Assert.True(f.Finished);
        // Eight and a half seconds would cover 42.5 m, so the follower must stop on the last point
        // without overshooting.
        Assert.Equal(new Vector3(10, 1, 10), o.Position);
    }

    [Fact]
    public void A_looping_follower_goes_round_again_and_a_disabled_one_holds_still()
    {
        using var host = Walker(true, loop: true);
        var o = host.Scene.FindByName("walker")!;
        var f = o.GetComponent<PathFollower>()!;
        host.RunGameSeconds(4.5); // 20 m of the path, then 2.5 m back towards the start
        // After the last point a loop heads straight for the first, so the next index is 0 and the
        // path never counts as finished.
        Assert.Equal(0, f.NextIndex);
        Assert.False(f.Finished);
        f.Enabled = false;
        var at = o.Position;
        host.RunGameSeconds(2);
        Assert.Equal(at, o.Position);
        Assert.Equal(Vector3.Zero, o.GetComponent<Rigidbody>()!.LinearVelocity);
        f.Enabled = true;
        host.RunGameSeconds(1);
        // One second at 5 m/s along the straight closing leg; a little slack is left for frame
        // steps.
        Assert.True(Vector3.Distance(at, o.Position) > 4f);
    }

    [Fact]
    public void A_follower_with_a_kinematic_body_pushes_what_stands_in_its_way()
    {
        // Gravity is off so that the crate floats at the walker's height. By 1.6 s the walker's
        // centre is at z = 8, past the crate's start at 5, so the crate must have been pushed.
        using var host = Walker(true, loop: false, s => Phys.Box(s, "crate", new Vector3(0, 1, 5), Vector3.One, mass: 5f).GetComponent<Rigidbody>()!.UseGravity = false);
        host.RunGameSeconds(1.6);
        var crate = host.Scene.FindByName("crate")!;
        Assert.True(crate.Position.Z > 6f, $"crate pushed to {crate.Position}");
    }

    [Fact]
    public void A_tween_restarted_midway_plays_again_from_its_beginning()
    {
        var seen = new List<float>();
        TweenPlayer? tween = null;
        using var host = FixtureGame.Host(s =>
        {
            tween = s.CreateObject("pop").AddComponent<TweenPlayer>();
            tween.Duration = 0.5f;
            tween.Ease = Ease.Linear;
            tween.Apply = seen.Add;
        });
        tween!.Restart();
        // Restart applies the starting value at once, before any frame runs.
        Assert.Equal(0f, seen[^1]);
        host.RunGameSeconds(0.3);
        Assert.InRange(seen[^1], 0.5f, 0.7f);
        tween.Restart();
        Assert.Equal(0f, seen[^1]);
        Assert.True(tween.IsPlaying);
        host.RunGameSeconds(0.3);
        // 0.6 s have passed since the first start, more than the 0.5 s duration, so it can only
        // still be playing because the restart rewound it.
        Assert.True(tween.IsPlaying);
        host.RunGameSeconds(0.3);
        Assert.False(tween.IsPlaying);
        Assert.Equal(1f, seen[^1]);
        // The first call counts as a restart too.
        Assert.Equal(2, tween.RestartCount);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutBack)]
    public void Every_ease_runs_from_0_to_1(Ease ease)
    {
        using var host = FixtureGame.Host(s => s.CreateObject("t").AddComponent<TweenPlayer>().Ease = ease);
        var t = Phys.Get<TweenPlayer>(host, "t");
        Assert.Equal(0f, t.Evaluate(0f), 4);
        Assert.Equal(1f, t.Evaluate(1f), 4);
        // Only a lower bound is set at the middle, because the curves differ there: linear gives
        // 0.5, OutCubic 0.875.
        Assert.True(t.Evaluate(0.5f) > 0.3f);
    }
}
