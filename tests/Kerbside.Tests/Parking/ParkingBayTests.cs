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
        run.Host.RunGameSeconds(1.5);
        Assert.False(run.Bay.Inside);
        Assert.All(run.Bay.Lines, l => Assert.Equal(Palette.BayTarget, l.Color));
        Assert.False(run.Parked);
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
