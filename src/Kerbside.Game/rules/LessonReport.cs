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

    public const string PraiseMark = "✔", PenaltyMark = "✘";

    /// <summary>The report as lines: "0:42  ✔ Left indicator before the turn".</summary>
    public IEnumerable<string> Lines()
    {
        foreach (var e in entries)
        {
            int s = (int)e.Seconds;
            yield return $"{s / 60}:{s % 60:00}  {(e.Praise ? PraiseMark : PenaltyMark)} {e.Rule}";
        }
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
}
