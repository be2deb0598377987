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

    private static (string Cause, string Where) FailCard(ParkingRun run) => run.Get(() =>
    {
        var card = run.C.level_fail.FindChild("fail card")!;
        return (card.FindChild("fail cause")!.GetComponent<Kerbside.Platform.UI.Label>()!.Text,
            card.FindChild("fail where")!.GetComponent<Kerbside.Platform.UI.Label>()!.Text);
    });

    /// <summary>The car set down and driven (forwards or backwards) until the run fails: the fail card says it left the car park, and where.</summary>
    [Theory]
    [InlineData(3, 0f, 0f, 70f, 0f, Key.W, "75 m ahead of where you started")]   // the street's far end
    [InlineData(3, -0.5f, 0f, -5f, 0f, Key.S, "15 m behind where you started")]  // reversed out of its near end
    [InlineData(6, 3f, 0f, 50f, 90f, Key.W, "40 m ahead of where you started")] // off the pier into the sea
    public void Leaving_the_car_park_is_named_with_where_it_was_left(int level, float x, float y, float z, float yaw, Key key, string where)
    {
        using var run = ParkingRun.Start(level);
        run.Settled();
        run.Place(new Vector3(x, y + 0.02f, z), MathUtil.Yaw(yaw));
        run.Hold(key, true);
        Assert.True(run.Host.RunUntil(() => run.C.level_fail.ActiveSelf, 60 * 8), $"still going at {run.Get(() => run.Car.Position)}");
        run.Host.RunFrames(2);
        var (cause, said) = FailCard(run);
        Assert.Equal("Off the car park", cause);
        Assert.Contains(where, said);
        // The crash count on the HUD had nothing to do with it.
        Assert.Equal(1, run.Get(() => run.C.crash_count));
    }

    [Fact]
    public void The_third_crash_is_named_with_what_each_knock_was_into()
    {
        using var run = ParkingRun.Start(2);
        run.Settled();
        for (int crash = 1; crash <= 3; crash++)
        {
            // Nose on to the car in the bay below the target, a metre off.
            run.Place(new Vector3(1.0f, 0.02f, 21.1f), MathUtil.Yaw(90));
            run.Hold(Key.W, true);
            int after = crash + 1;
            Assert.True(run.Host.RunUntil(() => run.C.crash_count == after, 60 * 3), $"no crash {crash}");
            run.Hold(Key.W, false);
            run.Host.RunGameSeconds(0.5);
        }
        Assert.True(run.Get(() => run.C.level_fail.ActiveSelf));
        var (cause, said) = FailCard(run);
        Assert.Equal("Third crash: a parked car", cause);
        Assert.Equal("Knocks: a parked car, a parked car, a parked car. Three end a car park.", said);
    }
}
