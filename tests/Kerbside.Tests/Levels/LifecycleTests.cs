/*
 * Runs the driving-school, parking and drift scenes through the life of a level: start,
 * completion, next level, restart, home, pause, resume and failure. Each test builds a ModeStage
 * from chosen stored values, calls controller methods inside stage.Do so that the run is entered,
 * moves game time on and checks the scene with short Expect strings. Many waits measure the
 * interlude begun by completing, leaving or pausing: the loading panel shows at once and the
 * outcome follows after about 4.5 seconds. stage.C looks up the controller of the loaded scene at
 * each use, so after a reload it is the new one.
 */
using System.Numerics;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Tests.Levels;

public class LifecycleTests
{
    /// <summary>
    /// Attribute arguments must be compile-time constants, so these short names can stand in the
    /// InlineData rows and also serve as patterns in InstanceOf.
    /// </summary>
    private const string G = SceneNames.Gameplay, P = SceneNames.CarParking, D = SceneNames.CarDrifting;

    /// <summary>Records where its object is each time it is shown or hidden.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Each entry joins the event with the position at that moment, so a single list comparison
        /// checks both the order of showing and moving and the place.
        /// </summary>
        public readonly List<string> Seen = new();
        protected override void OnShown() => Seen.Add($"shown at {Owner.Position}");
        protected override void OnHidden() => Seen.Add($"hidden at {Owner.Position}");
    }

    /// <summary>
    /// In these rows + and - mean shown and hidden, &gt; and # playing and silent. Only parking
    /// starts with the car shown and its engine running; the other two open with a cut-scene that
    /// hides the car and the level's own checkpoint.
    /// </summary>
    [Theory]
    [InlineData(G, 3, 0, false, "levels[3]+ levels[2]- car- engine- car_canvas- car_camera- cutscene_object+ cutscene_scene[3]+ checkpoint[3]- checkpoint[2]+ bg>")]
    [InlineData(P, 3, 0, false, "levels[3]+ levels[2]- car+ engine+ car_canvas+ car_camera+ bg>")]
    [InlineData(D, 3, 2, true, "levels[3]+ levels[2]- car- engine- car_canvas- car_camera- cutsceneobject+ cutscene_scene[3]+ checkpoint[3]- checkpoint[2]+ BG#")]
    public void A_mode_scene_starts_the_stored_level_with_the_stored_car_on_its_start_point(string mode, int level, int preset, bool overridden, string expected)
    {
        using var stage = ModeStage.Of(mode, level, car: 1);
        stage.Expect(expected);
        Assert.Same(stage.C.cars[1], stage.Car);
        Assert.Equal(ModeStage.PlaceOf("car_pos", level), stage.Car.Position);
        Assert.Equal(ModeStage.PlaceOf("parkingpoint_pos", level), stage.C.parking_point.Position);
        // The dot product of two unit quaternions is the cosine of half the angle between them.
        // The turn of a neighbouring level differs by 0.1 radian, which gives about 0.9988 and
        // fails, while rounding errors pass.
        Assert.True(Quaternion.Dot(ModeStage.TurnOf("parkingpoint_pos", level), stage.C.parking_point.Rotation) > 0.9999f);
        Assert.True(stage.Run.App.KeepAwake);
        var vehicle = stage.Run.Get<VehicleSettings>();
        Assert.Equal((preset, overridden), (vehicle.SelectedPreset, vehicle.OverridePreset));
        // Only the last two calls are compared, so the start may make other ad calls before them,
        // but it must end by showing banner 0 and hiding banner 1.
        Assert.Equal(["show 0", "hide 1"], stage.Run.Ads.Calls.TakeLast(2));
        if (mode == D) Assert.Equal((0.12f, 0.265f), (stage.C.CarDrive!.SteeringAssistAngular, stage.C.CarDrive.SteeringAssistLinear));
        if (mode == P) Assert.Equal(1, stage.Park.crash_count);
    }

    // The parking car is hidden for its move; the driving-school car is placed while its cut-scene hides it.
    [Theory]
    [InlineData(P, "shown at <0, 0, 0>", "hidden at <0, 0, 0>", "shown at <31, 7, 103>")]
    [InlineData(G, "shown at <0, 0, 0>", "hidden at <0, 0, 0>")]
    public void The_car_is_seen_again_only_on_its_start_point(string mode, params string[] seen)
    {
        Probe probe = null!;
        // The probe is added while the scene is being built, when the car is still hidden at the
        // origin, so it records every change made by the start. The expected place <31, 7, 103> is
        // PlaceOf("car_pos", 3): 10 * 3 + 1, the seven letters of the list name, and 100 + 3.
        using var stage = ModeStage.Of(mode, level: 3, setup: (_, c) => probe = c.cars[0].AddComponent<Probe>());
        Assert.Equal(seen, probe.Seen);
        // Only the driving school has an opening to skip here; for parking the cast gives null,
        // nothing is called, and the last entry must stay as it was.
        stage.Do(() => (stage.C as gameplay)?.skip());
        Assert.Equal(mode == G ? "shown at <31, 7, 103>" : seen[^1], probe.Seen[^1]);
    }

    // mode, level, next button hidden, muted
    [Theory]
    [InlineData(G, 9, true, true)]
    [InlineData(G, 8, false, false)]
    [InlineData(P, 9, true, false)]
    [InlineData(D, 4, true, false)]
    [InlineData(D, 3, false, false)]
    public void A_first_completion_pays_unlocks_and_shows_the_complete_panel_after_the_interlude(string mode, int level, bool nextHidden, bool muted)
    {
        // The stored unlock value equals the level being played, which makes this a first
        // completion; the replay test stores a higher one. The last levels, 9 for driving school
        // and parking and 4 for drift, hide the next button, but only the driving school's last
        // one mutes the sound.
        using var stage = ModeStage.Of(mode, level, prefs: p =>
        {
            p.SetInt(Keys.UserMoney, 1000);
            p.SetInt(mode == D ? Keys.UnlockLevel_drift : Keys.UnlockLevel_drive, level);
        }, setup: (_, c) => c.show_money = 100);
        var family = stage.C.Traits.Family;
        var otherFamily = family == LevelFamily.Drive ? LevelFamily.Drift : LevelFamily.Drive;
        stage.Do(() => stage.C.Complete());

        // The payment is show_money plus 500: 1000 + 100 + 500 = 1600. The coin label test agrees
        // with 40 + 60 + 500 = 600.
        Assert.Equal(1600, stage.Prefs.GetInt(Keys.UserMoney));
        Assert.Equal(level + 1, stage.Prefs.GetInt(family.UnlockKey));
        // Driving school and parking share one unlock key and drift has its own, so progress in
        // one family must leave the other at 0.
        Assert.Equal(0, stage.Prefs.GetInt(otherFamily.UnlockKey));
        Assert.Equal(!nextHidden, stage.C.next_button.ActiveSelf);
        Assert.Equal(muted ? 0f : 1f, stage.Run.Audio.MasterVolume);
        Assert.True(stage.Run.Ads.IsBannerShown(1));
        stage.Expect("loading_panel+ complete_panel-");

        // The waits close in on both steps of the interlude: the interstitial comes between 2.4
        // and 2.6 seconds, and the complete panel between 4.4 and 4.55.
        stage.Seconds(2.4);
        Assert.Equal(0, stage.Run.Ads.InterstitialCount);
        stage.Seconds(0.2);
        Assert.Equal(1, stage.Run.Ads.InterstitialCount);
        stage.Seconds(1.8);
        stage.Expect("loading_panel+ complete_panel-");
        stage.Seconds(0.15);
        stage.Expect("loading_panel- complete_panel+");
        Assert.True(stage.Run.Ads.IsBannerShown(1));
        Assert.Equal(1, stage.Run.Clock.TimeScale);
    }

    [Theory]
    [InlineData(G)]
    [InlineData(P)]
    [InlineData(D)]
    public void A_replay_pays_nothing_and_unlocks_nothing_but_the_complete_panel_comes_all_the_same(string mode)
    {
        // Level 1 is played with 3 already stored as unlocked, so neither the money nor the unlock
        // value may change, and in particular the unlock value must not fall back to 2.
        using var stage = ModeStage.Of(mode, level: 1, prefs: p =>
        {
            p.SetInt(Keys.UserMoney, 1000);
            p.SetInt(mode == D ? Keys.UnlockLevel_drift : Keys.UnlockLevel_drive, 3);
        }, setup: (_, c) => c.show_money = 100);
        stage.Do(() => stage.C.Complete());
        stage.Seconds(4.6);
        Assert.Equal(1000, stage.Prefs.GetInt(Keys.UserMoney));
        Assert.Equal(3, stage.Prefs.GetInt(stage.C.Traits.Family.UnlockKey));
        Assert.Equal(1, stage.Run.Ads.InterstitialCount);
        stage.Expect("loading_panel- complete_panel+ next_button+");
    }

    [Fact]
    public void The_coin_label_shows_a_payment_from_the_next_frame_before_the_complete_panel()
    {
        using var stage = ModeStage.Of(P, level: 0, prefs: p => p.SetInt(Keys.UserMoney, 40), setup: (_, c) => c.show_money = 60);
        stage.Expect("usermoney=40");
        // The car enters a volume tagged car_parking instead of Complete being called directly, so
        // the payment comes through the rule script at its own moment within a frame.
        stage.Enter("car_parking");
        // the ending handler pays during the timed calls, after this frame's label was written
        Assert.True(stage.Host.RunUntil(() => stage.C.loading_panel.ActiveSelf, 60 * 5));
        stage.Expect("usermoney=40");
        stage.Host.Frame();
        stage.Expect("usermoney=600 complete_panel-");
    }

    [Theory]
    [InlineData(G, 4)]
    [InlineData(P, 0)]
    [InlineData(D, 3)]
    public void Next_stores_the_following_level_and_the_reloaded_scene_starts_it(string mode, int level)
    {
        using var stage = ModeStage.Of(mode, level);
        var first = stage.Host.Scene;
        // The instance is kept from before the reload so that the end of the test can show that
        // the static now points to the new controller, not to the old one.
        var before = stage.Get(() => InstanceOf(mode));
        Assert.Same(stage.C, before);
        // The slowed clock shows that Next itself sets the scale back to 1; the waits below count
        // on that, since they are measured in game time.
        stage.Do(() =>
        {
            stage.Run.Clock.TimeScale = 0.5f;
            stage.C.Next();
        });
        Assert.Equal(level + 1, stage.Prefs.GetInt(stage.C.Traits.Family.CurrentLevelKey));
        Assert.Equal(1f, stage.Run.Clock.TimeScale);
        stage.Expect("loading_panel+");
        // The old scene must still be loaded at 4.4 seconds and be gone at 4.6, which places the
        // reload at the end of the interlude.
        stage.Seconds(4.4);
        Assert.Same(first, stage.Host.Scene);
        stage.Seconds(0.2);

        Assert.NotSame(first, stage.Host.Scene);
        Assert.Equal(mode, stage.Host.Scene.Name);
        // The reloaded scene needs a frame for its start steps before levels_no and the shown
        // level can be read.
        stage.Host.Frame();
        Assert.Equal(level + 1, stage.C.levels_no);
        stage.Expect($"levels[{level + 1}]+ levels[{level}]-");
        Assert.Same(stage.C, stage.Get(() => InstanceOf(mode)));
        Assert.NotSame(before, stage.C);
        Assert.Contains("hide 1", stage.Run.Ads.Calls.TakeLast(3));
    }

    /// <summary>
    /// Call this inside stage.Get, since the static instances are looked up for the run that is
    /// entered. Any name other than the first two falls to the drift controller.
    /// </summary>
    private static ModeController? InstanceOf(string mode) => mode switch
    {
        G => gameplay.Instance,
        P => carparking.Instance,
        _ => cardrifting.Instance,
    };

    [Theory]
    [InlineData("Restart", G)]
    [InlineData("home", SceneNames.MainMenu)]
    public void After_the_silent_finale_restart_and_home_turn_the_sound_back_on_and_leave_after_the_interlude(string way, string scene)
    {
        // An unlock value of 10 makes level 9 a replay, so the silence comes from finishing the
        // last level and not from a first completion.
        using var stage = ModeStage.Of(G, level: 9, prefs: p => p.SetInt(Keys.UnlockLevel_drive, 10));
        stage.Do(() => stage.C.Complete());
        stage.Seconds(4.6);
        Assert.Equal(0f, stage.Run.Audio.MasterVolume);
        // The scale is slowed and the sound is still at 0 from the finale, so both values of 1
        // checked next must have been set by Restart or home.
        stage.Do(() =>
        {
            stage.Run.Clock.TimeScale = 0.25f;
            if (way == "Restart") stage.C.Restart(); else stage.C.home();
        });
        Assert.Equal((1f, 1f), (stage.Run.Audio.MasterVolume, stage.Run.Clock.TimeScale));
        stage.Expect("loading_panel+");
        stage.Seconds(4.6);
        Assert.Equal(scene, stage.Host.Scene.Name);
        Assert.False(stage.Run.Ads.IsBannerShown(1));
        stage.Host.Frame();
        // A restart plays the stored level 9 again, while the main menu scene is empty, so the
        // instance must have been cleared when the gameplay scene was left.
        if (scene == G) Assert.Equal(9, stage.C.levels_no);
        else Assert.Null(stage.Get(() => gameplay.Instance));
    }

    // The pause does not mute and does not freeze game time; two presses run two interludes.
    [Theory]
    [InlineData(G, false)]
    [InlineData(P, true)]
    [InlineData(D, true)]
    public void Two_pauses_run_two_interludes_and_the_mode_decides_the_banner_at_their_end(string mode, bool bannerAtEnd)
    {
        using var stage = ModeStage.Driving(mode);
        // The volume starts at 0.3 so that the 1 read afterwards shows that pause sets full volume
        // and does not merely leave it alone.
        stage.Do(() =>
        {
            stage.Run.Audio.MasterVolume = 0.3f;
            stage.C.pause();
        });
        stage.Expect("loading_panel+ car_canvas- engine- pause_panel-");
        Assert.Equal((1f, 1f), (stage.Run.Audio.MasterVolume, stage.Run.Clock.TimeScale));
        Assert.True(stage.Run.Ads.IsBannerShown(1));
        stage.Seconds(1);
        stage.Do(() => stage.C.pause());
        // The first interlude ends here, 4.6 seconds after the first press, and already takes the
        // loading panel away although the second still has about a second to run.
        stage.Seconds(3.6);
        stage.Expect("loading_panel- pause_panel+");
        Assert.Equal(bannerAtEnd, stage.Run.Ads.IsBannerShown(1));

        // Hiding the panel by hand makes the end of the second interlude visible: it falls about
        // 5.5 seconds after the first press and must show the panel again.
        stage.Do(() => stage.C.pause_panel.SetActive(false));
        stage.Seconds(1);
        stage.Expect("loading_panel- pause_panel+");
        Assert.Equal(2, stage.Run.Ads.InterstitialCount);
        Assert.Equal(bannerAtEnd, stage.Run.Ads.IsBannerShown(1));
    }

    [Theory]
    [InlineData(G, 1f)]
    [InlineData(P, 0.5f)]
    [InlineData(D, 0.5f)]
    public void Resume_gives_the_drive_back_and_only_the_driving_school_undoes_a_slow_motion(string mode, float scaleAfter)
    {
        using var stage = ModeStage.Driving(mode);
        stage.Do(() => stage.C.pause());
        stage.Seconds(4.6);
        // Scale and volume are changed after the pause has settled, so the values read below come
        // from resume alone. All three modes restore the volume, but parking and drift keep the
        // scale of 0.5.
        stage.Do(() =>
        {
            stage.Run.Clock.TimeScale = 0.5f;
            stage.Run.Audio.MasterVolume = 0.2f;
            stage.C.resume();
        });
        stage.Expect("pause_panel- car_canvas+ engine+");
        Assert.Equal((scaleAfter, 1f), (stage.Run.Clock.TimeScale, stage.Run.Audio.MasterVolume));
        Assert.False(stage.Run.Ads.IsBannerShown(1));
    }

    [Theory]
    [InlineData(G, 12f)]
    [InlineData(D, 11.52f)]
    public void Resume_during_the_opening_drives_at_once_but_the_car_stays_hidden_until_the_opening_ends(string mode, float opening)
    {
        // The stage comes from Of and not from Driving, because Driving would skip the opening
        // that this test has to run through.
        using var stage = ModeStage.Of(mode, level: 0);
        stage.Do(() => stage.C.pause());
        stage.Seconds(1);
        stage.Do(() => stage.C.resume());
        stage.Expect("car_canvas+ engine+ car-");
        // With the second already spent, this stops 0.2 seconds before the opening ends: for 12
        // seconds, 1 + 10.8 = 11.8. The last 0.2 then brings the car back.
        stage.Seconds(opening - 1.2);
        stage.Expect("car-");
        stage.Seconds(0.2);
        stage.Expect("car+");
    }

    // mode, stored level, stored car, level played, car driven, warning lines
    [Theory]
    [InlineData(G, 12, 5, 9, 1, 2)]
    [InlineData(D, 7, -1, 4, 0, 2)]
    [InlineData(P, -3, 1, 0, 1, 1)]
    [InlineData(D, 4, 1, 4, 1, 0)]
    public void Stored_indices_outside_the_scene_lists_are_clamped_with_a_warning(string mode, int storedLevel, int storedCar, int level, int car, int warnings)
    {
        using var stage = ModeStage.Of(mode, storedLevel, storedCar);
        Assert.Equal((level, car), (stage.C.levels_no, stage.C.car_no));
        stage.Expect($"levels[{level}]+");
        Assert.Equal(ModeStage.PlaceOf("car_pos", level), stage.Car.Position);
        // Each index out of range gives its own line, so level 12 with car 5 gives two, level -3
        // with a valid car gives one, and the highest valid pair, drift level 4 with car 1, gives
        // none.
        Assert.Equal(warnings, stage.Run.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith(mode + ": the stored")));
        Assert.Equal(0, stage.Run.Log.ErrorCount);
    }

    // The start applies the stored scheme on the first icons; the buttons act on the mode's own set.
    [Theory]
    [InlineData(G, 0)]
    [InlineData(P, 0)]
    [InlineData(D, 1)]
    public void The_scheme_is_applied_on_the_first_icons_and_chosen_on_the_modes_own(string mode, int element)
    {
        using var stage = ModeStage.Of(mode, prefs: p => p.SetInt(Keys.MobileControl, ControlScheme.Arrows));
        stage.Expect("steering_sprite[0]- arrow_sprite[0]+ tilt_sprite[0]-");
        Assert.Equal(MobileInputMode.TouchScreenButtons, stage.Run.Get<VehicleSettings>().InputMode);

        stage.Do(() =>
        {
            // The tilt button's method is not reached through the base controller and is named
            // differently in the drift mode, so each type is called by itself.
            switch (stage.C)
            {
                case gameplay g: g.tiltcontrol(); break;
                case carparking c: c.tiltcontrol(); break;
                case cardrifting d: d.tiltcontrols(); break;
            }
        });
        Assert.Equal(ControlScheme.Tilt, stage.Prefs.GetInt(Keys.MobileControl));
        Assert.Equal(MobileInputMode.Gyroscope, stage.Run.Get<VehicleSettings>().InputMode);
        stage.Expect($"steering_sprite[{element}]- arrow_sprite[{element}]- tilt_sprite[{element}]+");
        // Drift changes its second set of icons, so the first set must still show the arrows that
        // the start put there.
        if (element == 1) stage.Expect("arrow_sprite[0]+ tilt_sprite[0]-");

        stage.Do(() => stage.C.SteeringControls());
        stage.Expect($"steering_sprite[{element}]+ arrow_sprite[{element}]- tilt_sprite[{element}]-");
        Assert.Equal(MobileInputMode.SteeringWheel, stage.Run.Get<VehicleSettings>().InputMode);
    }

    [Fact]
    public void Music_buttons_pause_and_resume_the_modes_music_and_the_click_restarts()
    {
        using var stage = ModeStage.Driving(D);
        var music = stage.Drift.BG;
        stage.Do(() => stage.C.bg_off());
        Assert.True(music.IsPaused);
        stage.Do(() => stage.C.bg_on());
        Assert.True(music.IsPlaying);
        // The click is paused between two presses, so a second play count and a playing sound show
        // that each press starts it afresh.
        stage.Do(() => { stage.C.btn_ssound(); stage.C.btn_sound.Pause(); stage.C.btn_ssound(); });
        Assert.Equal(2, stage.C.btn_sound.PlayCount);
        Assert.True(stage.C.btn_sound.IsPlaying);
    }

    [Fact]
    public void Failure_stops_the_car_and_shows_the_panel_without_an_interlude_while_game_time_runs_on()
    {
        using var stage = ModeStage.Driving(P);
        stage.Do(() => stage.Park.level_fails());
        stage.Expect("engine- drag=50 car_canvas- level_fail+ loading_panel-");
        Assert.True(stage.Run.Ads.IsBannerShown(1));
        // Five seconds outlast a whole interlude, so a count of 0 shows that failure started none,
        // not that it is still to come.
        stage.Seconds(5);
        Assert.Equal(0, stage.Run.Ads.InterstitialCount);
        Assert.Equal(1f, stage.Run.Clock.TimeScale);
    }
}
