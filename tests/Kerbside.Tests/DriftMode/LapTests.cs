/*
 * Checks that a looped course cannot be finished by reversing over the line behind the start. The
 * test backs the car across that line and expects nothing, then places it half way round, which
 * activates the finish, and drives it over the line. The order matters: the first part is
 * meaningful only while the finish has not yet been opened.
 */
using Kerbside.Game.Rules;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Tests.DriftMode;

public class LapTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_lap_ends_at_the_line_behind_the_start_only_once_the_car_has_been_half_way_round(int level)
    {
        using var d = DriftScene.Start(level);
        Assert.True(d.Course.Line.Loop);
        d.Skip();
        var finish = d.Host.Scene.AllObjects.Single(o => o.Tag == VolumeTags.drift_parking);
        d.Do(() => d.Car.GetComponent<PlayerDriver>()!.Enabled = false);

        // Backing over the finish line straight from the start: nothing happens.
        float back = d.Course.Line.Length - d.Course.Finish + d.Course.Start;
        // Going backwards from the start, the line lies beyond the loop's seam. With a length of
        // 400, start at 10 and finish at 390, that is 20 m.
        d.Do(() => d.Drive.Input = new DriveInput(-0.8f, 0f, 0f, false));
        d.Seconds(6);
        float length = d.Course.Line.Length;
        // Past the seam the distance along jumps to nearly the full length, and adding the length
        // before the remainder undoes it: from 10 back to 375 on a 400 m loop gives 35 m.
        float backed = (d.Course.Start - d.Course.Line.AlongOf(new(d.Car.Position.X, d.Car.Position.Z)) + length) % length;
        Assert.True(backed > back + 3f, $"the car backed only {backed:0.0} m, not past the line {back:0.0} m behind the start");
        Assert.True(d.Scorer.Enabled && d.C.EngineRunning && !d.C.particle.ActiveSelf, "backing over the line ended the level");

        // Half way round, the line opens; driving over it ends the level.
        d.Do(() => d.Drive.Input = default);
        d.PlaceCar(d.Course.Line.Length / 2);
        // The scene needs a frame to notice where the car now is.
        d.Host.Frame();
        Assert.True(finish.ActiveSelf);
        d.Seconds(1.5); // settled on its springs before it is moved again
        d.PlaceCar(d.Course.Finish - 8f);
        d.Do(() => d.Drive.Input = new DriveInput(0.6f, 0f, 0f, false));
        d.Seconds(3);
        Assert.False(d.Scorer.Enabled, $"the car is at {d.Car.Position} ({d.Course.Line.AlongOf(new(d.Car.Position.X, d.Car.Position.Z)):0} m along), {d.Drive.SpeedKmh:0} km/h, finish at {d.Course.Finish}");
        Assert.True(d.C.particle.ActiveSelf && d.C.ending_sound.PlayCount == 1);
    }
}
