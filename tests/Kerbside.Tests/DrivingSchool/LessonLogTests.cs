/*
 * Runs the first driving-school level with the autopilot, lifts the car onto the pavement once,
 * and checks that this single fault reaches the log and costs a star but leaves pay and unlocking
 * alone. SchoolRuns supplies the prepared host, which the test starts itself so that it can step
 * in between frames.
 */
using System.Numerics;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;

namespace Kerbside.Tests.DrivingSchool;

public class LessonLogTests
{
    [Fact]
    public void A_first_lesson_with_a_stretch_on_the_pavement_ends_with_that_fault_in_the_log_and_two_stars()
    {
        using var host = SchoolRuns.Host(0);
        host.Start(SceneNames.Gameplay);
        host.Frame();
        var gp = host.Scene.FindOne<gameplay>()!;
        using (host.Run.Enter()) gp.skip();
        host.RunGameSeconds(1);
        // Up onto the pavement beside the first lane; the driver comes back down off it and drives on.
        using (host.Run.Enter())
        {
            gp.Car.SetPose(new Vector3(5.5f, 0.02f, -36f), Quaternion.Identity);
            // Gives the moved car a speed that fits its new heading: 4 m/s, about 14 km/h, along
            // +Z.
            gp.Car.GetComponent<Rigidbody>()!.LinearVelocity = new Vector3(0, 0, 4);
        }
        Assert.True(host.RunUntil(() => gp.complete_panel.ActiveSelf, 60 * (int)SchoolRuns.Limit), "the lesson did not complete");

        var lines = host.Run.Log.Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Text).ToList();
        var report = lines.Where(l => l.StartsWith("lesson report: ")).ToList();
        // One line for the fault and one for the totals.
        Assert.Equal(2, report.Count);
        // The pattern follows from the pose set above: x = 5.5 must read 5.something, and z = -36
        // may drift within the minus thirties before the fault is noted. The time must be under
        // ten seconds.
        Assert.Matches(@"^lesson report: 0:0\d ✘ Drove on the pavement at \(5\.\d, -3\d\.\d\)$", report[0]);
        Assert.Equal("lesson report: 0 praised, 1 broken", report[1]);
        Assert.Contains(lines, l => l.StartsWith("result: gameplay level 0: 2 stars, "));
        Assert.Equal(2, LevelRecords.Read(host.Run.Prefs, SceneNames.Gameplay, 0).Stars);
        // The designed rules are as they were: paid, unlocked, no cue.
        Assert.Equal(1, host.Run.Prefs.GetInt(Keys.UnlockLevel_drive));
        Assert.Equal(600, host.Run.Prefs.GetInt(Keys.UserMoney));
    }
}
