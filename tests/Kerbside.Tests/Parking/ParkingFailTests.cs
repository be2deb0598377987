using System.Numerics;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Engine;

namespace Kerbside.Tests.Parking;

public class ParkingFailTests
{
    [Fact]
    public void Driving_into_a_parked_car_counts_a_crash_on_the_hud_with_the_angry_face_and_the_thud()
    {
        using var run = ParkingRun.Start(2);
        run.Settled();
        // Nose on to the car in the bay below the target, a metre off.
        run.Place(new Vector3(1.0f, 0.02f, 21.1f), MathUtil.Yaw(90));
        run.Hold(Key.W, true);
        Assert.True(run.Host.RunUntil(() => run.C.crash_count == 2, 60 * 3), "no crash");
        run.Hold(Key.W, false);
        run.Do(() =>
        {
            Assert.Equal("1", run.C.chances_remaining.Text);
            Assert.True(run.C.hate_emoji.ActiveInHierarchy);
            Assert.True(run.C.hit_sound.IsPlaying);
            Assert.Equal("crash", run.C.hit_sound.Clip);
            Assert.False(run.C.level_fail.ActiveSelf);
        });
        run.Host.RunGameSeconds(1.6);
        Assert.False(run.Get(() => run.C.hate_emoji.ActiveSelf));
    }

    /// <summary>The car set down facing out of the course, then driven on: it leaves and the level fails.</summary>
    [Theory]
    [InlineData(3, 0f, 0f, 70f, 0f)]     // the street runs out of the level
    [InlineData(5, 10f, 3f, 40f, 90f)]   // over the deck's open edge
    [InlineData(6, 3f, 0f, 50f, 90f)]    // off the pier into the sea
    [InlineData(9, -8f, 3f, 125f, 270f)] // off the far end of the deck
    public void Leaving_the_course_fails_the_level(int level, float x, float y, float z, float yaw)
    {
        using var run = ParkingRun.Start(level);
        run.Settled();
        run.Place(new Vector3(x, y + 0.02f, z), MathUtil.Yaw(yaw));
        run.Hold(Key.W, true);
        Assert.True(run.Host.RunUntil(() => run.C.level_fail.ActiveSelf, 60 * 8), $"still going at {run.Get(() => run.Car.Position)}");
        Assert.False(run.Get(() => run.C.EngineRunning));
        // The car park's hint, still up in the first seconds, goes with the run rather than peek out under the fail card.
        run.Host.Frame();
        Assert.False(run.Get(() => run.Host.Scene.FindByName("level hint")!.ActiveSelf));
    }
}
