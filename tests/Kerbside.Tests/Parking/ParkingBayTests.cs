using Kerbside.Game.Scenes.Parking;
using Kerbside.Game.Scenes.Kit;

namespace Kerbside.Tests.Parking;

public class ParkingBayTests
{
    /// <summary>
    /// The car is set down at rest in the bay's frame (metres to the bay's right and towards its nose,
    /// degrees of turn); its lines turn green only with all of it inside them, facing the right way, and
    /// only then is the level's bay volume reached.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f, 0f, true)]        // in the middle
    [InlineData(0, 0.35f, 0.4f, 3f, true)]   // off the middle and a little crooked, still inside
    [InlineData(0, 1.2f, 0f, 0f, false)]     // across the right line
    [InlineData(0, -1.2f, 0f, 0f, false)]    // across the left line
    [InlineData(0, 0f, 1.1f, 0f, false)]     // nose over the far line
    [InlineData(0, 0f, -1.1f, 0f, false)]    // tail out of the open end
    [InlineData(0, 0f, 0f, 25f, false)]      // at an angle, corners over both side lines
    [InlineData(0, 0f, 0f, 180f, false)]     // inside, but the wrong way round for a nose-in bay
    [InlineData(1, 0f, 0.3f, 0f, true)]      // a bay backed into
    [InlineData(3, 0f, 0.5f, 180f, true)]    // the kerb bay takes either way
    [InlineData(3, 1.0f, 0f, 0f, false)]     // up on the kerb, over the bay's outer line
    public void A_car_counts_as_parked_only_inside_the_lines(int level, float across, float along, float turn, bool inside)
    {
        using var run = ParkingRun.Start(level);
        run.Settled();
        run.PlaceInBay(across, along, turn);
        run.Host.RunGameSeconds(1);
        var bay = run.Bay;
        Assert.Equal(inside, bay.Inside);
        Assert.All(bay.Lines, l => Assert.Equal(inside ? Palette.BayDone : Palette.BayTarget, l.Color));
        Assert.Equal(inside, run.Parked);
        Assert.Equal(!inside, run.Get(() => run.C.EngineRunning));
    }

    [Fact]
    public void Lines_go_back_to_the_target_colour_when_the_car_leaves_before_stopping()
    {
        using var run = ParkingRun.Start(0);
        run.Settled();
        run.PlaceInBay(0, 0.3f, 0);
        run.Do(() => run.C.CarBody!.LinearVelocity = run.Bay.Owner.Forward * -4f); // rolling back out
        run.Host.RunFrames(2);
        Assert.True(run.Bay.Inside);
        // Inside but rolling: the lines stay the target's colour, since it does not count yet.
        Assert.False(run.Bay.Counts);
        Assert.All(run.Bay.Lines, l => Assert.Equal(Palette.BayTarget, l.Color));
        run.Host.RunGameSeconds(1.5);
        Assert.False(run.Bay.Inside);
        Assert.All(run.Bay.Lines, l => Assert.Equal(Palette.BayTarget, l.Color));
        Assert.False(run.Parked);
    }

    /// <summary>Where the car stands in car park 1's bay (metres to the bay's right, towards its nose, degrees turned) and what the guide says.</summary>
    [Theory]
    // The bay is 2.9 by 5.6 m, the car 1.8 by 4.3: 0.55 m to spare on each side, 0.65 m at each end.
    [InlineData(0.95f, 0f, 0f, "0.4 m left")]
    [InlineData(-0.85f, 0f, 0f, "0.3 m right")]
    [InlineData(0f, -1.05f, 0f, "0.4 m further in")]
    [InlineData(0f, 1.25f, 0f, "0.6 m back")]
    [InlineData(0.85f, -1.05f, 0f, "0.4 m further in · 0.3 m left")]
    [InlineData(0f, 0f, 30f, "Straighten up: 30° off")]
    [InlineData(0f, 0f, 0f, "In the lines: hold still")]
    public void The_bay_guide_says_how_far_the_car_is_from_counting_as_parked(float across, float along, float turn, string says)
    {
        using var run = ParkingRun.Start(0);
        run.Settled();
        var fit = run.Get(() =>
        {
            var bay = run.Bay.Owner;
            var at = bay.Position + bay.Right * across + bay.Forward * along;
            var facing = System.Numerics.Vector3.Transform(bay.Forward, System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, turn * MathF.PI / 180f));
            return run.Bay.Fit(at, facing);
        });
        Assert.Equal(says, BayGuide.Say(fit, 0f));
        Assert.Equal(says.StartsWith("In the lines", StringComparison.Ordinal), fit.Inside);
    }

    [Fact]
    public void Once_parked_the_guide_counts_the_seconds_to_the_end_of_the_car_park()
    {
        using var run = ParkingRun.Start(0);
        run.Settled();
        run.PlaceInBay(0, 0.2f, 0);
        string Said() => run.Get(() => run.Host.Scene.FindOne<BayGuide>()!.Text.Text);
        Assert.True(run.Host.RunUntil(() => run.Parked, 120));
        run.Host.Frame();
        Assert.Equal("Parked! The car park ends in 4", Said());
        run.Host.RunGameSeconds(1.05);
        Assert.Equal("Parked! The car park ends in 3", Said());
        Assert.True(run.Get(() => run.Bay.Counts));
        Assert.All(run.Bay.Lines, l => Assert.Equal(Palette.BayDone, l.Color));
    }

    [Fact]
    public void A_car_that_comes_to_rest_in_the_lines_after_the_level_has_failed_does_not_park()
    {
        using var run = ParkingRun.Start(0);
        run.Settled();
        run.PlaceInBay(0, 0, 0);
        run.Do(() => run.C.level_fails());
        run.Host.RunGameSeconds(1);
        Assert.True(run.Bay.Inside);
        Assert.False(run.Parked);
        Assert.True(run.Get(() => run.C.level_fail.ActiveSelf));
        run.Host.RunGameSeconds(6);
        Assert.False(run.Parked);
        Assert.False(run.Get(() => run.C.complete_panel.ActiveSelf));
    }
}
