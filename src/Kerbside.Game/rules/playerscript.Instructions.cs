/*
 * Runs the timed instructions of the driving school in pairs: a volume handler shows something or
 * holds the car, then schedules by name the public method that ends it. Each method first asks for
 * the gameplay controller and does nothing without one. Volume handlers switch their volume off
 * only after that check, so a volume met in another mode stays active. The holds share one
 * CarDrag, where the last write wins.
 */
using Kerbside.Game.Levels;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;

namespace Kerbside.Game.Rules;

// Instructions and holds of the driving school: arrows, indicator instructions, the pedestrian
// crossing, waiting for crossing traffic, the U-turn sign and the checkpoint.
public sealed partial class playerscript
{
    /// <summary>Linear drag, per second, while waiting for traffic, during an indicator instruction, and after either.</summary>
    public const float WaitDrag = 2f, InstructionDrag = 2.5f, FreeDrag = 0.01f;

    /// <summary>Seconds of an indicator instruction, of the wait for traffic, of the crossing, and of the U-turn sign.</summary>
    public const float InstructionSeconds = 2.5f, TrafficWaitSeconds = 10f, CrossingSeconds = 12f, UTurnSeconds = 2f;

    private void Checkpoint(SceneObject volume)
    {
        if (Mode<gameplay>(volume.Tag) is not { } gp) return;
        volume.SetActive(false);
        gp.checkpoint_sound.Play();
    }

    private void Arrow(SceneObject volume)
    {
        if (Mode<gameplay>(volume.Tag) is not { } gp) return;
        volume.SetActive(false);
        gp.ARROW1.SetActive(false);
        gp.ARROW2.SetActive(true);
    }

    private void WaitForTraffic(SceneObject volume)
    {
        if (Mode<gameplay>(volume.Tag) is not { } gp) return;
        volume.SetActive(false);
        // Drag slows the car but does not lock it, unlike the crossing, which freezes the body.
        gp.CarDrag = WaitDrag;
        gp.traffic_9.SetActive(true);
        gp.wait_panel.SetActive(true);
        Schedule(nameof(trafic_9_delay), TrafficWaitSeconds);
    }

    private void IndicatorInstruction(SceneObject volume, bool left)
    {
        if (Mode<gameplay>(volume.Tag) is not { } gp) return;
        volume.SetActive(false);
        (left ? gp.left_ind_sound : gp.right_ind_sound).Play();
        gp.CarDrag = InstructionDrag;
        (left ? gp.leftindicator_panel : gp.rightindicator_panel).SetActive(true);
        // The handler must match the side chosen above, since each one hides only its own panel.
        Schedule(left ? nameof(leftindicator_delay) : nameof(rightindicator_delay), InstructionSeconds);
    }

    /// <summary>The car is held in place, whatever the player does, while the pedestrians cross.</summary>
    private void Crossing(SceneObject volume)
    {
        if (Mode<gameplay>(volume.Tag) is not { } gp) return;
        volume.SetActive(false);
        gp.passing_peoeple_panel.SetActive(true);
        gp.talikng_people.SetActive(false);
        gp.walking_people.SetActive(true);
        // Without a body nothing is frozen, yet the panel and the walkers still run their 12
        // seconds.
        if (gp.CarBody is { } body) body.Constraints = Constraints.FreezeAll;
        Schedule(nameof(peopletrigger_delay), CrossingSeconds);
    }

    private void UTurn(SceneObject volume)
    {
        if (Mode<gameplay>(volume.Tag) is not { } gp) return;
        volume.SetActive(false);
        gp.uturn_sign.SetActive(true);
        Schedule(nameof(uturn_delay), UTurnSeconds);
    }

    public void leftindicator_delay()
    {
        if (Mode<gameplay>(nameof(leftindicator_delay)) is not { } gp) return;
        gp.leftindicator_panel.SetActive(false);
        // Sets the fixed free value, not the drag the car had before; this also ends a traffic
        // wait still in force.
        gp.CarDrag = FreeDrag;
    }

    public void rightindicator_delay()
    {
        if (Mode<gameplay>(nameof(rightindicator_delay)) is not { } gp) return;
        gp.rightindicator_panel.SetActive(false);
        gp.CarDrag = FreeDrag;
    }

    public void peopletrigger_delay()
    {
        if (Mode<gameplay>(nameof(peopletrigger_delay)) is not { } gp) return;
        gp.passing_peoeple_panel.SetActive(false);
        gp.walking_people.SetActive(false);
        // Clears every constraint on the body, including any set before the crossing.
        if (gp.CarBody is { } body) body.Constraints = Constraints.None;
    }

    public void trafic_9_delay()
    {
        if (Mode<gameplay>(nameof(trafic_9_delay)) is not { } gp) return;
        gp.traffic_9.SetActive(false);
        gp.wait_panel.SetActive(false);
        gp.go_panel.SetActive(true);
        // The go panel and its handler are shared with the traffic light. Here it shows 10 s after
        // the volume is entered and is hidden 2 s later, at 12 s.
        Schedule(nameof(go_panel_delay), GoPanelSeconds);
        gp.CarDrag = FreeDrag;
    }

    /// <summary>
    /// With no gameplay controller the null-conditional call does nothing.
    /// </summary>
    public void uturn_delay() => Mode<gameplay>(nameof(uturn_delay))?.uturn_sign.SetActive(false);
}
