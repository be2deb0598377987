/*
 * Checks the opening cutscenes of the gameplay and cardrifting modes: how long they last, what is
 * on before and after, and what skipping or pausing does. ModeStage loads a mode at a level,
 * Seconds moves time on, Do acts on the controller, and Expect compares the state with a line of
 * names. In such a line + means on and - off, while BG> is playing music and BG# silent music.
 * Most tests look just before and just after a moment, so that its time is pinned from both sides.
 */
using Kerbside.Game.Levels;
using Kerbside.Game.Scenes;

namespace Kerbside.Tests.Levels;

public class CutsceneTests
{
    private const string G = SceneNames.Gameplay, D = SceneNames.CarDrifting;

    private const string Opening = "car- car_camera- car_canvas- engine- cutscene_object+";
    /// <summary>
    /// Cutscene and checkpoint objects are sampled at 0, 4 and 9, the two ends of the ten levels
    /// and one between.
    /// </summary>
    private const string Drivable = "car+ car_camera+ car_canvas+ engine+ cutscene_object- black_panel- talikng_people+ " +
        "cutscene_scene[0]- cutscene_scene[4]- cutscene_scene[9]- checkpoint[0]+ checkpoint[4]+ checkpoint[9]+";

    /// <summary>
    /// Each opening is looked at 0.1 s before and 0.1 s after its end: for level 5, at 17.2 s and
    /// 17.4 s. The last column is the state during the opening, and only levels 2 and 3 have
    /// talikng_people off; afterwards it is on for all ten.
    /// </summary>
    [Theory]
    [InlineData(0, 12.0, "talikng_people+")]
    [InlineData(1, 12.0, "talikng_people+")]
    [InlineData(2, 18.0, "talikng_people-")]
    [InlineData(3, 18.0, "talikng_people-")]
    [InlineData(4, 12.0, "talikng_people+")]
    [InlineData(5, 17.3, "talikng_people+")]
    [InlineData(6, 25.0, "talikng_people+")]
    [InlineData(7, 16.0, "talikng_people+")]
    [InlineData(8, 18.0, "talikng_people+")]
    [InlineData(9, 5.0, "talikng_people+")]
    public void A_driving_school_opening_lasts_its_levels_time_and_then_the_car_can_be_driven(int level, double seconds, string pedestrians)
    {
        using var stage = ModeStage.Of(G, level);
        stage.Seconds(seconds - 0.1);
        stage.Expect($"{Opening} black_panel+ cutscene_scene[{level}]+ checkpoint[{level}]- {pedestrians}");
        stage.Seconds(0.2);
        stage.Expect(Drivable);
        Assert.Equal(ModeStage.PlaceOf("car_pos", level), stage.Car.Position);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void A_drift_opening_lasts_11_52_s_in_silence_and_then_the_music_starts(int level)
    {
        // go_panel is switched on beforehand so that the end of the opening can be seen to switch
        // it off.
        using var stage = ModeStage.Of(D, level, setup: (_, c) => ((cardrifting)c).go_panel.SetActive(true));
        stage.Seconds(11.52 - 0.1);
        stage.Expect($"car- car_canvas- engine- cutsceneobject+ cutscene_scene[{level}]+ checkpoint[{level}]- BG# go_panel+");
        stage.Seconds(0.2);
        stage.Expect("car+ car_camera+ car_canvas+ engine+ cutsceneobject- go_panel- BG> cutscene_scene[0]- cutscene_scene[4]- checkpoint[0]+ checkpoint[4]+");
    }

    [Theory]
    [InlineData(G, 12.0)]
    [InlineData(D, 11.52)]
    public void Skip_ends_the_opening_at_once_removes_its_objects_and_nothing_happens_at_the_scheduled_end(string mode, double seconds)
    {
        using var stage = ModeStage.Of(mode, level: 0);
        var music = mode == G ? stage.Gp.bg : stage.Drift.BG;
        // Counted before the skip because the modes differ: skipping leaves the play count of the
        // gameplay music as it was, and starts the drift music once more.
        int playsBefore = music.PlayCount;
        stage.Seconds(1);
        stage.Do(() => Skip(stage));
        stage.Expect("car+ car_camera+ car_canvas+ engine+" + (mode == G ? " cutscene_object- black_panel- talikng_people+" : " cutsceneobject-"));
        Assert.Equal(mode == G ? playsBefore : playsBefore + 1, music.PlayCount);
        // The removal is checked only after a frame has run.
        stage.Host.Frame();
        var cutscenes = mode == G ? stage.Gp.cutscene_scene : stage.Drift.cutscene_scene;
        Assert.All(cutscenes.Take(mode == G ? 10 : 5), o => Assert.True(o.IsDestroyed));

        // would the scheduled end still run, it would show these again
        stage.Do(() =>
        {
            stage.C.car_canvas.SetActive(false);
            stage["checkpoint[0]"].SetActive(false);
        });
        // Skipped at 1 s and run for the whole length again, the stage is well past the scheduled
        // end: 13 s against 12 s in gameplay.
        stage.Seconds(seconds);
        stage.Expect("car_canvas- checkpoint[0]-");
        Assert.Equal(mode == G ? playsBefore : playsBefore + 1, music.PlayCount);
    }

    [Theory]
    [InlineData(G)]
    [InlineData(D)]
    public void A_second_skip_passes_over_the_removed_objects_and_repeats_its_other_steps(string mode)
    {
        using var stage = ModeStage.Of(mode, level: 0);
        stage.Do(() => Skip(stage));
        stage.Host.Frame();
        int plays = stage.C is cardrifting d ? d.BG.PlayCount : 0;
        // Switches off what a skip turns on, so that the second skip has a visible effect. The
        // error count at the end shows that it met the removed objects without logging an error.
        stage.Do(() =>
        {
            stage.C.car_canvas.SetActive(false);
            stage.C.EngineRunning = false;
            Skip(stage);
        });
        stage.Host.Frame();
        stage.Expect("car_canvas+ engine+");
        if (mode == D) Assert.Equal(plays + 1, stage.Drift.BG.PlayCount);
        Assert.Equal(0, stage.Run.Log.ErrorCount);
    }

    [Fact]
    public void Pausing_during_the_opening_does_not_delay_its_end()
    {
        using var stage = ModeStage.Of(G, level: 9);
        stage.Seconds(1);
        stage.Do(() => stage.C.pause());
        // Level 9 opens for 5 s. The look comes at 1 + 4.2 = 5.2 s, so a pause that held the
        // opening back would leave the car off.
        stage.Seconds(4.2);
        stage.Expect("car+ engine+");
    }

    /// <summary>
    /// The skip method is called on each mode's own class, so the controller has to be told apart
    /// first.
    /// </summary>
    private static void Skip(ModeStage stage)
    {
        if (stage.C is gameplay g) g.skip();
        else stage.Drift.skip();
    }

    [Theory]
    [InlineData(G)]
    [InlineData(D)]
    public void Esc_during_the_opening_skips_it_in_every_mode_and_pauses_nothing(string scene)
    {
        // The helper is told not to skip, or the opening would be over before Esc is pressed.
        var (host, c) = World.ClosedWorldTests.Level(scene, 1, skip: false);
        using var _ = host;
        host.RunGameSeconds(1.0);
        Assert.False(c.Car.ActiveSelf);
        host.Tap(Platform.Engine.Key.Escape);
        host.RunFrames(2);
        Assert.True(c.Car.ActiveSelf && c.EngineRunning, "the opening did not end");
        Assert.False(c.loading_panel.ActiveSelf, "Esc paused the level");
        // A pause panel comes up 4.5 s after a pause is asked for, so 5 s would bring out one that
        // Esc had started.
        host.RunGameSeconds(5.0);
        Assert.False(c.pause_panel.ActiveSelf);
    }
}
