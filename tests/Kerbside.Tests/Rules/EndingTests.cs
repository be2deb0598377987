/*
 * Checks what happens when the car reaches the end of a level in each of the three modes. Each
 * test sets up a ModeStage, enters the trigger by its tag, compares the stage's state with a
 * string of short tokens, and moves time on to just before and just after the moment of
 * completion. Completion shows as the loading panel and, in the stored preferences, as the next
 * level unlocked.
 */
using Kerbside.Game.Drift;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Vehicle;
using Kerbside.Tests.Levels;

namespace Kerbside.Tests.Rules;

public class EndingTests
{
    private const string G = SceneNames.Gameplay, P = SceneNames.CarParking, D = SceneNames.CarDrifting;

    [Theory]
    [InlineData(0, 10.0)]
    [InlineData(3, 10.0)]
    [InlineData(7, 10.0)]
    [InlineData(8, 6.0)]
    [InlineData(9, 6.0)]
    public void The_driving_school_ending_parks_the_car_plays_its_cut_scene_and_completes_the_level(int level, double seconds)
    {
        // The unlock value starts at the level being played, so completing it must raise the value
        // by one: level 3 ends with 4 stored.
        using var stage = ModeStage.Driving(G, level, prefs: p => p.SetInt(Keys.UnlockLevel_drive, level));
        stage.Enter("parking_trigger");
        stage.Expect($"volume- engine- drag=50 car_camera- car_canvas- ending_cutscene_object+ ending_scene[{level}]+ ending_sound> partical+");
        Assert.Equal(ModeStage.PlaceOf("carparking_pos", level), stage.Car.Position);
        // Together with the 0.2 s below this brackets the end: for level 8 the state is checked at
        // 5.9 s and at 6.1 s.
        stage.Seconds(seconds - 0.1);
        stage.Expect($"ending_scene[{level}]+ loading_panel-");
        stage.Seconds(0.2);
        stage.Expect($"ending_sound# ending_cutscene_object- ending_scene[{level}]- loading_panel+");
        Assert.Equal(level + 1, stage.Prefs.GetInt(Keys.UnlockLevel_drive));
    }

    [Fact]
    public void The_drift_ending_lets_the_car_roll_out_stops_scoring_and_completes_after_4_s()
    {
        using var stage = ModeStage.Driving(D);
        stage.Enter("drift_parking");
        stage.Expect("volume- drag=0.1 engine- car_canvas- car_camera+ particle+ ending_sound>");
        Assert.False(stage.Car.GetComponent<DriftManager>()!.Enabled);
        // The camera object stays active, but its controller is off, so it no longer follows the
        // car.
        Assert.False(stage.C.car_camera.GetComponent<CameraController>()!.Enabled);
        stage.Seconds(3.9);
        stage.Expect("loading_panel- ending_sound>");
        stage.Seconds(0.2);
        stage.Expect("loading_panel+ ending_sound# particle+");
        Assert.Equal(1, stage.Prefs.GetInt(Keys.UnlockLevel_drift));
        // Drift progress has its own key, and the driving key must stay untouched.
        Assert.Equal(0, stage.Prefs.GetInt(Keys.UnlockLevel_drive));
    }

    [Fact]
    public void The_parking_ending_stops_the_car_and_the_camera_and_completes_after_4_s()
    {
        using var stage = ModeStage.Driving(P);
        stage.Enter("car_parking");
        stage.Expect("volume- engine- drag=50 car_canvas- car_camera+ ending_partical+ ending_sound>");
        Assert.False(stage.C.car_camera.GetComponent<CameraController>()!.Enabled);
        stage.Seconds(3.9);
        stage.Expect("loading_panel- ending_partical+");
        stage.Seconds(0.2);
        stage.Expect("loading_panel+ ending_sound# ending_partical-");
        // Parking progress is stored under the same key that the driving school uses.
        Assert.Equal(1, stage.Prefs.GetInt(Keys.UnlockLevel_drive));
    }

    // A level index the endings do not know only uses the volume up.
    [Theory]
    [InlineData(P, "car_parking", 10)]
    [InlineData(D, "drift_parking", 5)]
    [InlineData(G, "parking_trigger", 12)]
    public void An_unknown_level_index_gets_no_ending(string mode, string tag, int level)
    {
        using var stage = ModeStage.Driving(mode);
        stage.Do(() => stage.C.levels_no = level);
        var before = stage.Snapshot();
        stage.Enter(tag);
        // Longer than the longest ending, 10 s, so a late completion would show in the snapshot.
        stage.Seconds(12);
        // The used-up volume is the one difference allowed, so its token is removed before
        // comparing.
        Assert.Equal(before, stage.Snapshot().Replace("volume- ", ""));
        Assert.Equal(0, stage.Run.Log.ErrorCount);
    }
}
