/*
 * Follows the car park's countdown through a pause and past zero, and checks that what the panels
 * tell the player matches what the game then does. The tests move game time on by set amounts, so
 * their figures depend on the length of the clock, on the second spent settling and on the
 * interludes around the pause panel.
 */
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes.Parking;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;

namespace Kerbside.Tests.Parking;

/// <summary>The car park's clock as the player is told it: it runs on through the pause, and 00:00 ends nothing.</summary>
public class ParkingClockTests
{
    /// <summary>
    /// Looks the timer up afresh on each call, from the child of the controller's object named
    /// "level timer".
    /// </summary>
    private static TimerSecondss Timer(ParkingRun run) => run.Get(() => run.C.Owner.FindChild("level timer")!.GetComponent<TimerSecondss>()!);

    [Fact]
    public void The_pause_panel_says_the_clock_keeps_running_and_it_does()
    {
        using var run = ParkingRun.Start(0);
        run.Settled();
        float before = run.Get(() => Timer(run).timeRemaining);
        run.Do(() => run.C.pause());
        // Waits out both interludes and a tenth more, so the panel is up before it is checked.
        run.Host.RunGameSeconds(ModeController.InterludeBefore + ModeController.InterludeAfter + 0.1);
        Assert.True(run.Get(() => run.C.pause_panel.ActiveSelf));
        var note = run.Get(() => run.C.pause_panel.FindChild("pause card")!.FindChild("clock note")!.GetComponent<Label>()!);
        Assert.True(run.Get(() => note.IsActiveAndEnabled));
        Assert.Equal("The clock keeps running while you are paused.", note.Text);
        run.Host.RunGameSeconds(2);
        // 6.6 is the time since the pause: the interludes and 0.1 above, plus these 2 seconds. It
        // is a plain number, so changing the length of an interlude means changing it too.
        Assert.Equal(before - 6.6f, run.Get(() => Timer(run).timeRemaining), 0.1f);
    }

    // the level finished before, what the HUD says at 00:00
    [Theory]
    [InlineData(false, "Time's up! Parking still earns 1 star and 650 coins.")]
    [InlineData(true, "Time's up! Parking still earns 1 star.")]
    public void At_00_00_the_hud_says_time_is_up_and_what_parking_still_earns(bool finishedBefore, string says)
    {
        using var run = ParkingRun.Start(0);
        // Marks the level as finished before the scene settles, which is what takes the coins out
        // of the promise and the payout.
        if (finishedBefore) run.Do(() => run.Prefs.SetInt(Keys.UnlockLevel_drive, 1));
        run.Settled();
        var line = run.Get(() => run.Host.Scene.FindByName("time up")!.GetComponent<Panel>()!);
        Assert.False(run.Get(() => line.IsActiveAndEnabled));
        // 1 + 58.5 leaves half a second of a 60-second clock, and the 0.6 below carries it just
        // past zero.
        run.Host.RunGameSeconds(58.5); // a second went by settling
        Assert.False(run.Get(() => line.IsActiveAndEnabled), "up before 00:00");
        run.Host.RunGameSeconds(0.6);
        Assert.True(run.Get(() => line.IsActiveAndEnabled));
        Assert.Equal(says, run.Get(() => line.Owner.FindChild("time up text")!.GetComponent<Label>()!.Text));

        // And it is true: the car still parks, for one star and the coins said.
        int coins = run.Prefs.GetInt(Keys.UserMoney);
        run.PlaceInBay(0, 0.3f, 0);
        Assert.True(run.Host.RunUntil(() => run.C.complete_panel.ActiveSelf, 60 * 12), "did not complete");
        Assert.Equal(1, LevelRecords.Read(run.Prefs, "carparking", 0).Stars);
        Assert.Equal(finishedBefore ? 0 : 650, run.Prefs.GetInt(Keys.UserMoney) - coins);
    }

    // the scheme button pressed on the pause panel, what the note under the buttons then says
    [Theory]
    [InlineData(0, "Wheel: drag the wheel round; it springs back when let go.")]
    [InlineData(1, "Arrows: hold the left and right buttons to steer.")]
    [InlineData(2, "Tilt: steer with a pad's stick, or the pointer's distance from the middle.")]
    public void The_pause_panel_tells_how_the_chosen_scheme_steers(int button, string says)
    {
        using var run = ParkingRun.Start(0);
        run.Settled();
        run.Do(() => run.C.pause());
        run.Host.RunGameSeconds(ModeController.InterludeBefore + ModeController.InterludeAfter + 0.1);
        var b = run.Get(() => run.Host.Scene.FindByName($"scheme button {button}")!.GetComponent<Button>()!);
        // Clicks the button's centre as a player would, so the button must be on screen and
        // reachable, which is why the panel is waited for first.
        run.Host.Click(run.Get(() => b.Center));
        run.Host.Frame();
        Assert.Equal(says, run.Get(() => run.Host.Scene.FindByName("scheme note")!.GetComponent<Label>()!.Text));
    }
}
