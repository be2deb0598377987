using Kerbside.Game.Lang;

namespace Kerbside.Game.Rules;

/// <summary>
/// What a lesson's ending says. Each lesson's own praise ("Well done: you waited for the green light.")
/// is said only when the drive earned it: a drive with neither a penalty nor a fault. Otherwise the
/// ending says what happened: the lesson's own rule broken, or the lesson's task done with mistakes
/// that the report lists. It judges nothing; it reads the lesson report. The words are the string
/// table's "lesson.end." texts: the task of lesson n is "lesson.end.done.n", its rule broken
/// "lesson.end.broken.n" (".one" and ".many" where the count is said).
/// </summary>
public static class LessonEndings
{
    /// <summary>What breaks a lesson's own rule: how many times it was broken, and whether the words say the count.</summary>
    private sealed record Lesson(Func<LessonReport, int> Broken, bool Counted = false);

    private static int None(LessonReport _) => 0;

    // The rule's cue and the examiner can both mark one moment (a turn without its indicator is a
    // penalty at the lesson's volume and the examiner's fault at the junction): the larger count is the
    // number of times it happened.
    private static int Marks(LessonReport r, string[] penalties, params FaultKind[] faults) =>
        Math.Max(r.Entries.Count(e => !e.Praise && Array.IndexOf(penalties, e.Rule) >= 0), r.Faults.Count(f => Array.IndexOf(faults, f.Kind) >= 0));

    private static int Contacts(LessonReport r, ContactKind with) => r.Faults.Count(f => f.Kind == FaultKind.Contact && f.With == with);

    // Index = level (lesson number less one).
    private static readonly Lesson[] Lessons =
    [
        new(None),
        new(r => Marks(r, [LessonReport.RedLight, LessonReport.YellowLight], FaultKind.RedLight)),
        new(r => Marks(r, [LessonReport.WrongIndicator, LessonReport.NoIndicator], FaultKind.NoIndicator, FaultKind.WrongIndicator), Counted: true),
        new(r => Math.Max(Marks(r, [], FaultKind.Crossing), Contacts(r, ContactKind.Pedestrian))),
        new(r => Contacts(r, ContactKind.TrafficCar)),
        new(None),
        new(r => Marks(r, [], FaultKind.Speeding), Counted: true),
        new(r => Marks(r, [LessonReport.WrongWay], FaultKind.OneWay)),
        new(None, Counted: true),
        new(None),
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
        string key = $"lesson.end.broken.{level}";
        if (broken > 0)
            return lesson.Counted ? Texts.Format(broken == 1 ? key + ".one" : key + ".many", ("n", Texts.Number(broken))) : Texts.Get(key);
        if (mistakes == 0) return praise;
        // The driving test is passed with two mistakes at most, as two stars need.
        if (level == DrivingTest && Progress.StarRules.School(report.Penalties, report.Faults.Count) < 2)
            return Texts.Format("lesson.end.notAPass", ("n", Texts.Number(mistakes)));
        string many = mistakes == 1 ? Texts.Get("lesson.end.oneMistake") : Texts.Format("lesson.end.mistakes", ("n", Texts.Number(mistakes)));
        return Texts.Format("lesson.end.withMistakes", ("done", Texts.Get($"lesson.end.done.{level}")), ("mistakes", many));
    }
}
