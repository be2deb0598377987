/*
 * Checks the opening flight of a drift level and the hand-over to driving, whether it runs its
 * full length or is skipped. The same signs are read on both paths: the car shown, the engine
 * running, the music playing and the driving controls up. The skip test then waits past the
 * planned end to prove that the hand-over does not happen twice. The last test confirms that the
 * keyboard really drives the car afterwards.
 */
using System.Numerics;
using Kerbside.Game.Levels;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Timeline;
using Kerbside.Platform.UI;

namespace Kerbside.Tests.DriftMode;

public class OpeningTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_opening_flies_11_52_s_over_a_hidden_car_in_silence_then_hands_over_to_the_driving_camera_with_music(int level)
    {
        using var d = DriftScene.Start(level);
        var c = d.C;
        var flight = c.cutscene_scene[level].GetComponent<TimelinePlayer>()!;
        var skip = d["skip button"];
        // Stops 0.1 s short of the end; the later step of 0.2 s crosses it, so the hand-over is
        // pinned to that short window.
        d.Seconds(cardrifting.CutsceneSeconds - 0.1);
        Assert.False(d.Car.ActiveSelf);
        Assert.False(c.BG.IsPlaying);
        Assert.False(c.EngineRunning);
        Assert.True(flight.IsPlaying && flight.Camera.IsActiveAndEnabled && flight.TopBar.IsActiveAndEnabled);
        Assert.True(skip.ActiveInHierarchy && c.go_panel.ActiveInHierarchy);
        Assert.False(c.checkpoint[level].ActiveSelf);
        Assert.False(d["hud"].ActiveSelf); // the letterboxed view is the flight's own
        // Kept now because the cutscene object is off after the hand-over. The flight still has
        // 0.1 s to go, so the cameras are compared within a metre and not for equality.
        var lastPicture = flight.CameraObject.Position;

        d.Seconds(0.2);
        Assert.True(d.Car.ActiveSelf && c.EngineRunning && c.BG.IsPlaying && c.car_camera.ActiveSelf && c.car_canvas.ActiveInHierarchy);
        Assert.False(c.cutsceneobject.ActiveSelf);
        Assert.False(skip.ActiveInHierarchy);
        Assert.True(c.checkpoint[level].ActiveSelf && d["hud"].ActiveSelf);
        var start = d.Course.Line.Place(d.Course.Start, 0f);
        Assert.True(Vector2.Distance(new(d.Car.Position.X, d.Car.Position.Z), start) < 0.3f, $"the car is at {d.Car.Position}, not on the start line");
        // The flight ends where the driving camera sits behind the car: the cut does not jump.
        float jump = Vector3.Distance(c.car_camera.Position, lastPicture);
        Assert.True(jump < 1f, $"the camera jumps {jump:0.0} m at the end of the opening");
    }

    [Theory]
    [InlineData("click")]
    [InlineData("escape")]
    public void Skip_ends_the_opening_at_once_and_is_gone_with_it(string how)
    {
        using var d = DriftScene.Start(1);
        var c = d.C;
        var skip = d["skip button"].GetComponent<Button>()!;
        // Taken while the button is still there, so that the same spot can be clicked again once
        // it has gone.
        var at = d.Get(() => skip.Center);
        d.Seconds(2);
        Assert.Equal(0, c.BG.PlayCount);
        if (how == "click") d.Host.Click(at);
        else d.Host.Tap(Key.Escape);
        // No frame is run in between, so the skip must have taken effect by the time the click or
        // key press returns. The flights' destruction is checked one frame later.
        Assert.True(d.Car.ActiveSelf && c.EngineRunning && c.BG.IsPlaying && c.car_canvas.ActiveInHierarchy);
        Assert.Equal(1, c.BG.PlayCount);
        d.Host.Frame();
        Assert.All(c.cutscene_scene, o => Assert.True(o.IsDestroyed));

        // Nothing happens at the opening's planned end, and the button no longer answers.
        d.Seconds(cardrifting.CutsceneSeconds);
        d.Host.Click(at);
        // A second hand-over would start the music again, so a count of 1 shows that neither the
        // planned end nor the late click caused one.
        Assert.Equal(1, c.BG.PlayCount);
        Assert.False(c.loading_panel.ActiveSelf);
        // Esc now pauses, as it does on every course being driven.
        d.Host.Tap(Key.Escape);
        // The panel that Esc brings up serves as the sign of the pause. Before the skip the same
        // key ended the opening instead.
        Assert.True(c.loading_panel.ActiveSelf);
        Assert.Equal(1, c.BG.PlayCount);
    }

    [Fact]
    public void After_the_opening_the_keyboard_drives_the_car()
    {
        using var d = DriftScene.Start(0);
        d.Skip();
        var from = d.Car.Position;
        // The key is pressed once and never released, so it stays held through the three seconds.
        d.Host.QueueInput(i => i.SetKey(Key.W, true));
        d.Seconds(3);
        float moved = Vector3.Distance(d.Car.Position, from);
        Assert.True(moved > 10f, $"the car moved {moved:0.0} m in 3 s with W held");
        Assert.True(d.Drive.SpeedKmh > 25f, $"{d.Drive.SpeedKmh:0} km/h");
    }
}
