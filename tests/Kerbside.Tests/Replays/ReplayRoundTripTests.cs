using Kerbside.Game.Scenes;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Replays;

namespace Kerbside.Tests.Replays;

/// <summary>
/// A run recorded headless and played back headless comes out the same: the same result (completed or
/// failed, time, crashes, score) and the same state hash at its end, through the file. The run starts
/// after a while in the menu, so the clock does not start from zero.
/// </summary>
public class ReplayRoundTripTests
{
    public static TheoryData<string, int> OneLevelOfEachMode => new()
    {
        { SceneNames.Gameplay, 2 },
        { SceneNames.CarParking, 4 },
        { SceneNames.CarDrifting, 1 },
    };

    private static void AssertReproduces(Replay recorded)
    {
        var fromFile = ReplayFile.FromBytes(ReplayFile.ToBytes(recorded));
        using var played = ReplayRuns.Play(fromFile);
        Assert.True(played.State == ReplayHost.Outcome.Reproduced, played.Problem);
        Assert.Equal(recorded.Result, played.Result);
        Assert.Equal(recorded.EndHash, played.EndHash);
        Assert.Equal(recorded.FrameCount, played.FramesPlayed);
    }

    [Theory, MemberData(nameof(OneLevelOfEachMode))]
    public void An_autopilot_run_plays_back_to_the_same_end(string scene, int level)
    {
        var recorded = ReplayRuns.Autopilot(scene, level);
        Assert.True(recorded.Result.Completed, $"the autopilot did not complete {scene} {level}");
        Assert.True(recorded.Result.Seconds > 5f);
        AssertReproduces(recorded);
    }

    [Fact]
    public void A_run_at_the_keyboard_with_slow_motion_a_pause_and_a_failure_plays_back_the_same()
    {
        using var host = ReplayRuns.LevelHost(SceneNames.CarParking, 0, autopilot: false);
        int frame = 0;
        var replay = ReplayRuns.UntilRecorded(host, stepInput: i => KeyboardScript.Apply(i, frame++));
        Assert.NotNull(replay);
        Assert.False(replay.Result.Completed);
        Assert.Equal(3, replay.Result.Crashes);
        AssertReproduces(replay);
    }

    [Fact]
    public void The_car_is_driven_by_the_recording_not_by_a_second_autopilot()
    {
        var recorded = ReplayRuns.Autopilot(SceneNames.CarParking, 1);
        // The same recording, with the steering turned a little further for a second in the middle.
        var steered = ReplayRuns.WithSteps(recorded, (step, input) =>
            step > recorded.StepCount / 3 && step < recorded.StepCount / 3 + 50 ? input with { Steer = Math.Clamp(input.Steer + 0.6f, -1f, 1f) } : input);
        using var played = ReplayRuns.Play(steered);
        Assert.Equal(ReplayHost.Outcome.Differs, played.State);
        Assert.NotNull(played.Problem);
    }

    [Fact]
    public void A_drift_run_on_a_window_s_uneven_frames_plays_back_the_same()
    {
        // Frames of 12 to 25 ms, rounded as the window rounds them: the drift scorer's start, a wait in
        // real time, falls between different frames than on an even clock.
        var jitter = new Random(11);
        using var host = ReplayRuns.LevelHost(SceneNames.CarDrifting, 2, autopilot: true);
        var replay = ReplayRuns.UntilRecorded(host, frameTime: () => RunTape.WholeTicks(0.012 + jitter.NextDouble() * 0.013));
        Assert.NotNull(replay);
        Assert.True(replay.Result.Score > 0, "the run scored no drift");
        AssertReproduces(replay);
    }
}
