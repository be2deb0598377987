using System.Numerics;
using Kerbside.Game.Rules;
using Kerbside.Game.Scenes.School;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Timeline;
using Kerbside.Platform.Vehicle;
using Kerbside.Tests.Rules;

namespace Kerbside.Tests.DrivingSchool;

/// <summary>
/// The line a lesson's ending says, on the real lessons: the lesson's own praise after a clean drive,
/// and what happened after a drive that broke the lesson's rule or made mistakes.
/// </summary>
public class LessonEndingTests
{
    /// <summary>A lesson with its opening skipped. The examiner is off: the car is put from volume to volume, which it would take for driving.</summary>
    private static ExamDrive Start(int level)
    {
        var d = ExamDrive.Start(level);
        d.Do(() => d.Examiner.Enabled = false);
        return d;
    }

    /// <summary>Puts the car, standing, in the middle of the first shown volume of the tag, and lets the physics find it.</summary>
    private static void Enter(ExamDrive d, string tag)
    {
        d.Do(() =>
        {
            var volumes = new List<Collider>();
            d.Host.Scene.FindAll(volumes);
            var v = volumes.First(k => k.IsTrigger && k.Owner.Tag == tag && k.Owner.ActiveInHierarchy);
            var at = v.Owner.TransformPoint(v.Center);
            d.Car.SetPose(new Vector3(at.X, 0.02f, at.Z), v.Owner.Rotation);
            var body = d.Car.GetComponent<Rigidbody>()!;
            body.LinearVelocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        });
        d.Host.RunGameSeconds(0.1);
    }

    /// <summary>Ends the lesson in its final volume and returns what the ending's caption shows on screen two seconds in.</summary>
    private static string Ending(ExamDrive d)
    {
        Enter(d, VolumeTags.parking_trigger);
        d.Host.RunGameSeconds(2);
        var words = d.Gp.ending_scene[d.Gp.levels_no];
        var caption = words.GetComponent<TimelinePlayer>()!.CaptionLabel;
        Assert.True(caption.Owner.ActiveInHierarchy, "the ending's caption is on screen");
        Assert.Equal(words.GetComponent<LessonEndingWords>()!.Said, caption.Text);
        return caption.Text;
    }

    private static void Mistakes(ExamDrive d, int count) => d.Do(() =>
    {
        for (int i = 0; i < count; i++)
            d.Host.Scene.Service<LessonReport>().AddFault(new Fault(d.Now, FaultKind.Pavement, Vector2.Zero, Fault.PavementRule));
    });

    [Fact]
    public void Running_the_red_light_is_told_and_not_praised()
    {
        using var d = Start(1);
        Enter(d, VolumeTags.traffic_lightdelay);
        d.Host.RunGameSeconds(0.6);
        Assert.Contains(d.Host.Scene.Service<LessonReport>().Entries, e => !e.Praise && e.Rule == LessonReport.RedLight);
        var said = Ending(d);
        Assert.Equal("You crossed the stop line before the green light: wait at the line.", said);
        Assert.DoesNotContain("Well done", said);
    }

    [Fact]
    public void Waiting_for_the_green_light_earns_the_lessons_own_praise()
    {
        using var d = Start(1);
        Enter(d, VolumeTags.traffic_light);
        d.Host.RunGameSeconds(7.5);
        Enter(d, VolumeTags.traffic_lightdelay);
        d.Host.RunGameSeconds(0.6);
        Assert.Contains(d.Host.Scene.Service<LessonReport>().Entries, e => e.Praise && e.Rule == LessonReport.GreenLight);
        Assert.Equal("Well done: you waited for the green light.", Ending(d));
    }

    // lesson level, indicator held at its judging volumes, other mistakes, the ending's line
    [Theory]
    [InlineData(2, IndicatorState.Off, 0, "A turn without the right indicator: set it before you turn.")]
    [InlineData(2, IndicatorState.Left, 4, "You indicated every turn, with 4 mistakes to look at in the report.")]
    [InlineData(2, IndicatorState.Left, 0, "Indicated every turn: excellent driving.")]
    public void The_indicator_lesson_praises_only_a_clean_drive(int level, IndicatorState held, int others, string says)
    {
        using var d = Start(level);
        d.Do(() => d.Host.Run.Get<VehicleSettings>().Indicator = held);
        Enter(d, VolumeTags.left_indicator);
        d.Host.RunGameSeconds(2.6);
        Mistakes(d, others);
        Assert.Equal(says, Ending(d));
    }

    // level, other mistakes, what the ending says
    [Theory]
    [InlineData(0, 0, "Parked! Your first drive is done.")]
    [InlineData(0, 1, "Parked: your first drive is done, with one mistake to look at in the report.")]
    [InlineData(9, 2, "You passed the driving test, with 2 mistakes to look at in the report.")]
    [InlineData(9, 3, "Not a pass this time: 3 mistakes. The report shows each one.")]
    public void A_lessons_praise_waits_for_a_clean_drive_and_the_test_for_two_mistakes_at_most(int level, int mistakes, string says)
    {
        using var d = Start(level);
        Mistakes(d, mistakes);
        Assert.Equal(says, Ending(d));
    }

    [Fact]
    public void Checkpoint_gates_not_driven_through_are_counted_at_the_end()
    {
        using var d = Start(LessonEndings.CheckpointLesson);
        Enter(d, VolumeTags.checkpoint_trigger);
        var gates = new List<Collider>();
        d.Do(() => d.Gp.checkpoint[d.Gp.levels_no].GetComponentsInChildren(gates));
        int missed = gates.Count(g => g.Owner.Tag == VolumeTags.checkpoint_trigger && g.Owner.ActiveSelf);
        Assert.True(missed >= 1, "the lesson has more than one gate");
        Assert.Equal($"{(missed == 1 ? "A checkpoint" : $"{missed} checkpoints")} missed: drive through every gate.", Ending(d));
    }
}
