/*
 * Checks what a car's entry into a trigger volume does at once, in the normal, parking and
 * drifting scenes. Each test starts a driving stage for one scene, enters volumes by tag and
 * compares the stage's state with an expectation string, where + and - mark objects shown or
 * hidden, > and # sounds playing or stopped, and = a value. Tags without a rule, or with a rule of
 * another mode, are checked by comparing snapshots taken before and after the entry.
 */
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;
using Kerbside.Tests.Levels;

namespace Kerbside.Tests.Rules;

public class EntryRuleTests
{
    /// <summary>
    /// Attribute arguments must be compile-time constants, so the scene names are const here to be
    /// usable in InlineData.
    /// </summary>
    private const string G = SceneNames.Gameplay, P = SceneNames.CarParking, D = SceneNames.CarDrifting;

    // What entering each volume does at once ("volume" is the volume entered).
    [Theory]
    [InlineData(P, "levelfail", "volume- level_fail+ engine- drag=50 car_canvas-")]
    [InlineData(G, "checkpoint_trigger", "volume- checkpoint_sound>")]
    [InlineData(D, "checkpoint_drift", "volume- checkpoint_sound> checkpoint_panel+")]
    [InlineData(G, "arrow", "volume- ARROW1- ARROW2+")]
    [InlineData(G, "trafic_trigger_9", "volume- drag=2 traffic_9+ wait_panel+ go_panel-")]
    [InlineData(G, "leftindicator_trigger", "volume- left_ind_sound> right_ind_sound# drag=2.5 leftindicator_panel+ rightindicator_panel-")]
    [InlineData(G, "rightindicator_trigger", "volume- right_ind_sound> left_ind_sound# drag=2.5 rightindicator_panel+ leftindicator_panel-")]
    [InlineData(G, "people_trigger", "volume- passing_peoeple_panel+ talikng_people- walking_people+ frozen+")]
    [InlineData(G, "traffic_lightt", "volume- waypoint_traffic_panel+")]
    [InlineData(G, "traffic_lightdelay", "volume- excellent_panel- level_neglect_panel- vibrate=0")]
    [InlineData(G, "traffic_light", "volume- red_traffic_light+ yellow_traffic_light- green_traffic_light-")]
    [InlineData(G, "wrongway_trigger", "volume+ wronyway_panel+")]
    [InlineData(G, "uturn_trigger", "volume- uturn_sign+")]
    public void Entering_a_volume_runs_its_row(string mode, string tag, string expected)
    {
        using var stage = ModeStage.Driving(mode);
        stage.Enter(tag);
        stage.Expect(expected);
    }

    // Tags match character for character; the stay-only tag does nothing on entry.
    [Theory]
    [InlineData(G, "Arrow")]
    [InlineData(G, "traffic_light ")]
    [InlineData(G, "speed_trigger")]
    [InlineData(G, "")]
    [InlineData(P, "car_parking_")]
    [InlineData(D, "checkpoint")]
    public void A_volume_whose_tag_is_in_no_table_does_nothing(string mode, string tag)
    {
        using var stage = ModeStage.Driving(mode);
        // The volume is made before the snapshot, so its own presence is not counted as a change.
        var volume = stage.MakeVolume(tag);
        var before = stage.Snapshot();
        stage.Enter(volume);
        stage.Host.Frame();
        stage.Leave(volume);
        Assert.Equal(before, stage.Snapshot());
    }

    // A volume placed in another mode's scene finds no controller of its mode: nothing, and one warning.
    [Theory]
    [InlineData(P, "arrow")]
    [InlineData(D, "wrongway_trigger")]
    [InlineData(G, "checkpoint_drift")]
    [InlineData(G, "car_parking")]
    [InlineData(D, "levelfail")]
    [InlineData(P, "parking_trigger")]
    [InlineData(G, "traffic_drifting")]
    [InlineData(P, "people_trigger")]
    public void A_volume_of_another_mode_does_nothing_and_says_so_once(string mode, string tag)
    {
        using var stage = ModeStage.Driving(mode);
        var before = stage.Snapshot();
        int warnings = stage.Run.Log.WarningCount;
        stage.Enter(tag);
        stage.Enter(tag);
        // The first snapshot has no volume in it, so the text of the active one is cut out. A
        // volume that had been used up would read "volume-" and still fail the comparison.
        Assert.Equal(before, stage.Snapshot().Replace("volume+ ", ""));
        // Two entries add one warning, not two.
        Assert.Equal(warnings + 1, stage.Run.Log.WarningCount);
        Assert.Equal(0, stage.Run.Log.ErrorCount);
    }

    [Fact]
    public void An_obstacle_volume_drops_its_first_two_children_and_sounds_on_every_entry()
    {
        using var stage = ModeStage.Driving(D);
        var volume = stage.MakeVolume("traffic_drifting");
        // The bodies start held and without gravity so that a drop shows; the third is there to
        // prove that the rule stops after two.
        var bodies = stage.Get(() => Enumerable.Range(0, 3).Select(i =>
        {
            var b = stage.Host.Scene.CreateObject($"cone{i}", volume).AddComponent<Rigidbody>();
            b.IsKinematic = true;
            b.UseGravity = false;
            return b;
        }).ToArray());
        stage.Enter(volume);
        Assert.All(bodies.Take(2), b => Assert.Equal((true, false), (b.UseGravity, b.IsKinematic)));
        Assert.Equal((false, true), (bodies[2].UseGravity, bodies[2].IsKinematic));
        Assert.Equal(1, stage.Drift.sound1.PlayCount);
        stage.Enter(volume);
        // The volume stays active, which is what lets a second entry play the sound again.
        stage.Expect("volume+");
        Assert.Equal(2, stage.Drift.sound1.PlayCount);
        Assert.All(bodies.Take(2), b => Assert.Equal((true, false), (b.UseGravity, b.IsKinematic)));
    }

    [Fact]
    public void Three_drift_checkpoints_pay_150_coins_shown_from_the_next_frame()
    {
        using var stage = ModeStage.Driving(D, prefs: p =>
        {
            p.SetInt(Keys.UserMoney, 10);
            p.SetInt(Keys.UnlockLevel_drift, 5);
        });
        for (int i = 1; i <= 3; i++)
        {
            stage.Enter("checkpoint_drift");
            // The entry itself leaves the shown balance alone. On the second pass it still reads
            // 60 here and 110 after the next frame.
            stage.Expect($"volume- checkpoint_panel+ usermoney={10 + 50 * (i - 1)}");
            stage.Host.Frame();
            stage.Expect($"usermoney={10 + 50 * i}");
            // The waits of 1.4 s and 0.2 s fall on either side of the panel's 1.5 s, and the panel
            // is gone before the next pass enters a new volume.
            stage.Seconds(1.4);
            stage.Expect("checkpoint_panel+");
            stage.Seconds(0.2);
            stage.Expect("checkpoint_panel-");
        }
        // The 10 coins set at the start plus 3 times 50 make 160.
        Assert.Equal(160, stage.Prefs.GetInt(Keys.UserMoney));
        Assert.Equal(3, stage.Drift.checkpoint_sound.PlayCount);
    }
}
