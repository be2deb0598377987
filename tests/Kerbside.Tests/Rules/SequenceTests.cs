/*
 * Checks the timed sequences that volumes start: waits, instruction panels, the pedestrian
 * crossing and the traffic light. Each test enters a volume, moves game time forward and compares
 * what is shown, the car's drag and whether it is frozen. The later tests start two sequences that
 * overlap, because the handlers do not wait for one another and one may undo what another has set.
 */
using Kerbside.Game.Scenes;
using Kerbside.Tests.Levels;

namespace Kerbside.Tests.Rules;

public class SequenceTests
{
    private const string G = SceneNames.Gameplay, D = SceneNames.CarDrifting;

    // Seconds after entering the volume, and what then holds.
    [Theory]
    [InlineData(G, "trafic_trigger_9", 9.9, "drag=2 traffic_9+ wait_panel+ go_panel-")]
    [InlineData(G, "trafic_trigger_9", 10.1, "drag=0.01 traffic_9- wait_panel- go_panel+")]
    [InlineData(G, "trafic_trigger_9", 11.9, "go_panel+")]
    [InlineData(G, "trafic_trigger_9", 12.1, "go_panel-")]
    [InlineData(G, "leftindicator_trigger", 2.4, "drag=2.5 leftindicator_panel+")]
    [InlineData(G, "leftindicator_trigger", 2.6, "drag=0.01 leftindicator_panel-")]
    [InlineData(G, "rightindicator_trigger", 2.4, "drag=2.5 rightindicator_panel+")]
    [InlineData(G, "rightindicator_trigger", 2.6, "drag=0.01 rightindicator_panel-")]
    [InlineData(G, "people_trigger", 11.9, "frozen+ passing_peoeple_panel+ walking_people+ talikng_people-")]
    [InlineData(G, "people_trigger", 12.1, "frozen- passing_peoeple_panel- walking_people- talikng_people-")]
    [InlineData(G, "traffic_lightt", 2.4, "waypoint_traffic_panel+")]
    [InlineData(G, "traffic_lightt", 2.6, "waypoint_traffic_panel-")]
    [InlineData(G, "uturn_trigger", 1.9, "uturn_sign+")]
    [InlineData(G, "uturn_trigger", 2.1, "uturn_sign-")]
    [InlineData(G, "traffic_light", 3.9, "red_traffic_light+ yellow_traffic_light- green_traffic_light- wait_panel-")]
    [InlineData(G, "traffic_light", 4.1, "red_traffic_light- yellow_traffic_light+ green_traffic_light- wait_panel+ go_panel-")]
    [InlineData(G, "traffic_light", 6.9, "yellow_traffic_light+ green_traffic_light- wait_panel+")]
    [InlineData(G, "traffic_light", 7.1, "red_traffic_light- yellow_traffic_light- green_traffic_light+ wait_panel- go_panel+")]
    [InlineData(G, "traffic_light", 8.9, "green_traffic_light+ go_panel+")]
    [InlineData(G, "traffic_light", 9.1, "green_traffic_light+ go_panel-")]
    [InlineData(G, "traffic_light", 40, "red_traffic_light- yellow_traffic_light- green_traffic_light+")]
    [InlineData(D, "checkpoint_drift", 1.4, "checkpoint_panel+")]
    [InlineData(D, "checkpoint_drift", 1.6, "checkpoint_panel-")]
    public void A_volume_starts_its_timed_sequence(string mode, string tag, double after, string expected)
    {
        // Rows mostly come in pairs around a deadline: 9.9 s and 10.1 s place the end of the
        // traffic wait at 10 s. Each row has a stage of its own, so its time counts from a single
        // entry. The row at 40 s shows that green stays and the light does not cycle.
        using var stage = ModeStage.Driving(mode);
        stage.Enter(tag);
        stage.Seconds(after);
        stage.Expect(expected);
    }

    // The light hides the instruction panel at yellow if its own handler has not yet.
    [Fact]
    public void The_traffic_light_instruction_panel_goes_with_whichever_comes_first()
    {
        using var stage = ModeStage.Driving(G);
        stage.Enter("traffic_light");
        stage.Seconds(3);
        stage.Enter("traffic_lightt");
        stage.Expect("waypoint_traffic_panel+");
        // The instruction panel is only 1.1 s old and would last 2.5 s by itself, but the light
        // turned yellow at 4 s and hid it.
        stage.Seconds(1.1);
        stage.Expect("waypoint_traffic_panel- yellow_traffic_light+");
    }

    // The handlers set lamps without looking: the second yellow comes on beside the green, which stays.
    [Fact]
    public void A_second_light_volume_shows_yellow_again_and_then_green()
    {
        using var stage = ModeStage.Driving(G);
        stage.Enter("traffic_light");
        // By 10 s the first sequence has ended, with green on from 7 s.
        stage.Seconds(10);
        stage.Enter("traffic_light");
        // The second yellow is due at 14 s and this looks at 14.1 s. A second entry does not clear
        // the green lamp, so both are lit.
        stage.Seconds(4.1);
        stage.Expect("red_traffic_light- yellow_traffic_light+ green_traffic_light+ wait_panel+");
        stage.Seconds(3);
        stage.Expect("yellow_traffic_light- green_traffic_light+");
    }

    // Each instruction handler frees the car when it ends, whatever another rule set meanwhile.
    [Fact]
    public void Two_indicator_instructions_a_second_apart_free_the_car_with_the_first_and_keep_the_second_panel()
    {
        using var stage = ModeStage.Driving(G);
        stage.Enter("leftindicator_trigger");
        stage.Seconds(1);
        stage.Enter("rightindicator_trigger");
        // At 2.6 s the left instruction has ended and reset the drag to 0.01, although the right
        // one, begun at 1 s, runs until 3.5 s. Drag is one shared value, while each panel belongs
        // to its own handler.
        stage.Seconds(1.6);
        stage.Expect("drag=0.01 leftindicator_panel- rightindicator_panel+");
        stage.Seconds(0.8);
        stage.Expect("rightindicator_panel+");
        // The looks at 3.4 s and 3.6 s show that the second panel keeps its full 2.5 s.
        stage.Seconds(0.2);
        stage.Expect("rightindicator_panel-");
    }

    [Fact]
    public void The_crossing_keeps_the_car_frozen_for_12_s_whatever_else_happens()
    {
        using var stage = ModeStage.Driving(G);
        stage.Enter("people_trigger");
        stage.Seconds(1);
        stage.Enter("trafic_trigger_9"); // drag rules do not free a frozen car
        // At 11.5 s the traffic wait, begun at 1 s and lasting 10 s, has already reset the drag.
        // Freezing is a separate state, which the crossing's own handler ends at 12 s.
        stage.Seconds(10.5);
        stage.Expect("frozen+ drag=0.01");
        stage.Seconds(0.6);
        stage.Expect("frozen-");
    }
}
