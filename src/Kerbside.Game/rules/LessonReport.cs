using Kerbside.Platform.Engine;

namespace Kerbside.Game.Rules;

/// <summary>
/// What the driving school said to the driver in this run of a level: every praise and penalty cue,
/// with the time it came and the rule it was about, so that the complete panel can show a player what
/// went well and what went wrong. One per scene; it judges nothing and changes nothing.
/// </summary>
public sealed class LessonReport
{
    public readonly record struct Entry(double Seconds, bool Praise, string Rule);

    private readonly List<Entry> entries = new();
    public IReadOnlyList<Entry> Entries => entries;

    public int Praises => entries.Count(e => e.Praise);
    public int Penalties => entries.Count(e => !e.Praise);

    internal void Add(Scene scene, bool praise, string rule) =>
        entries.Add(new Entry(scene.Run.Clock.SceneTime, praise, rule));

    /// <summary>Something done for the driver rather than judged (the car put back on the road): shown, never counted.</summary>
    public readonly record struct Notice(double Seconds, string Text);

    private readonly List<Notice> notices = new();
    public IReadOnlyList<Notice> Notices => notices;

    internal void Note(Scene scene, string text) => notices.Add(new Notice(scene.Run.Clock.SceneTime, text));

    public const string PraiseMark = "✔", PenaltyMark = "✘", NoticeMark = "↺";

    /// <summary>The report as lines, in the order they came: "0:42  ✔ Left indicator before the turn".</summary>
    public IEnumerable<string> Lines()
    {
        int n = 0;
        foreach (var e in entries)
        {
            for (; n < notices.Count && notices[n].Seconds < e.Seconds; n++) yield return Line(notices[n].Seconds, NoticeMark, notices[n].Text);
            yield return Line(e.Seconds, e.Praise ? PraiseMark : PenaltyMark, e.Rule);
        }
        for (; n < notices.Count; n++) yield return Line(notices[n].Seconds, NoticeMark, notices[n].Text);
    }

    private static string Line(double seconds, string mark, string text)
    {
        int s = (int)seconds;
        return $"{s / 60}:{s % 60:00}  {mark} {text}";
    }

    // The rules, in the words the report uses.
    public const string LeftIndicator = "Left indicator before the turn";
    public const string RightIndicator = "Right indicator before the turn";
    public const string WrongIndicator = "Indicated the wrong way";
    public const string NoIndicator = "Turned without indicating";
    public const string RedLight = "Crossed the stop line on red";
    public const string YellowLight = "Crossed the stop line on yellow";
    public const string GreenLight = "Waited for the green light";
    public const string WrongWay = "Drove the wrong way down a one-way street";
    public const string PutBack = "Put back on the road";
}
