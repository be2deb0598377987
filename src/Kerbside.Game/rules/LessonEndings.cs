using System.Globalization;

namespace Kerbside.Game.Rules;

/// <summary>
/// What a lesson's ending says. Each lesson's own praise ("Well done: you waited for the green light.")
/// is said only when the drive earned it: a drive with neither a penalty nor a fault. Otherwise the
/// ending says what happened: the lesson's own rule broken, or the lesson's task done with mistakes
/// that the report lists. It judges nothing; it reads the lesson report.
/// </summary>
public static class LessonEndings
{
    /// <summary>A lesson's task in words (for "…, with 2 mistakes"), and the marks that break its own rule.</summary>
    private sealed record Lesson(string Done, Func<LessonReport, int> Broken, Func<int, string> BrokenText);

    private static int None(LessonReport _) => 0;

    // The rule's cue and the examiner can both mark one moment (a turn without its indicator is a
    // penalty at the lesson's volume and the examiner's fault at the junction): the larger count is the
    // number of times it happened.
    private static int Marks(LessonReport r, string[] penalties, params FaultKind[] faults) =>
        Math.Max(r.Entries.Count(e => !e.Praise && Array.IndexOf(penalties, e.Rule) >= 0), r.Faults.Count(f => Array.IndexOf(faults, f.Kind) >= 0));

    private static int Contacts(LessonReport r, ContactKind with) => r.Faults.Count(f => f.Kind == FaultKind.Contact && f.With == with);

    private static string Times(int n, string one, string many) => n == 1 ? one : string.Create(CultureInfo.InvariantCulture, $"{n} {many}");

    // Index = level (lesson number less one).
    private static readonly Lesson[] Lessons =
    [
        new("Parked: your first drive is done", None, _ => ""),
        new("You waited for the green light",
            r => Marks(r, [LessonReport.RedLight, LessonReport.YellowLight], FaultKind.RedLight),
            _ => "You crossed the stop line before the green light: wait at the line."),
        new("You indicated every turn",
            r => Marks(r, [LessonReport.WrongIndicator, LessonReport.NoIndicator], FaultKind.NoIndicator, FaultKind.WrongIndicator),
            n => $"{Times(n, "A turn", "turns")} without the right indicator: set it before you turn."),
        new("You let the pedestrians cross",
            r => Math.Max(Marks(r, [], FaultKind.Crossing), Contacts(r, ContactKind.Pedestrian)),
            _ => "You did not stop for the people on the crossing."),
        new("You gave way to the traffic",
            r => Contacts(r, ContactKind.TrafficCar),
            _ => "You hit a car: wait until the road is clear."),
        new("U-turn made and parked", None, _ => ""),
        new("You kept to the limit",
            r => Marks(r, [], FaultKind.Speeding),
            n => $"Over the limit {Times(n, "once", "times")}: keep your speed below it."),
        new("You kept out of the one-way street",
            r => Marks(r, [LessonReport.WrongWay], FaultKind.OneWay),
            _ => "You drove the wrong way down the one-way street."),
        new("Every checkpoint cleared", None, n => $"{Times(n, "A checkpoint", "checkpoints")} missed: drive through every gate."),
        new("You passed the driving test", None, _ => ""),
    ];

    /// <summary>The lesson of the checkpoint gates, and the driving test (levels).</summary>
    public const int CheckpointLesson = 8, DrivingTest = 9;

    /// <summary>
    /// The ending's line for <paramref name="level"/>: <paramref name="praise"/> (the lesson's own) for a
    /// clean drive, else what happened. <paramref name="missedCheckpoints"/> counts gates not driven through.
    /// </summary>
    public static string Caption(int level, string praise, LessonReport report, int missedCheckpoints = 0)
    {
        if (level < 0 || level >= Lessons.Length) return praise;
        var lesson = Lessons[level];
        int mistakes = report.Penalties + report.Faults.Count;
        int broken = lesson.Broken(report) + (level == CheckpointLesson ? missedCheckpoints : 0);
        if (broken > 0) return lesson.BrokenText(broken);
        if (mistakes == 0) return praise;
        // The driving test is passed with two mistakes at most, as two stars need.
        if (level == DrivingTest && Progress.StarRules.School(report.Penalties, report.Faults.Count) < 2)
            return $"Not a pass this time: {mistakes} mistakes. The report shows each one.";
        return $"{lesson.Done}, with {Times(mistakes, "one mistake", "mistakes")} to look at in the report.";
    }
}
