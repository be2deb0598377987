using Kerbside.Game.Lang;
using Kerbside.Platform.Engine;

namespace Kerbside.Game.Rules;

/// <summary>
/// What the driving school said to the driver in this run of a level: every praise and penalty cue,
/// with the time it came and the rule it was about, and every fault the examiner saw, so that the
/// complete panel can show a player what went well and what went wrong. One per scene; it judges
/// nothing and changes nothing.
/// </summary>
public sealed class LessonReport
{
    public readonly record struct Entry(double Seconds, bool Praise, string Rule);

    /// <summary>A line of the report: a cue, a notice or a fault, in the order they came.</summary>
    public readonly record struct Item(double Seconds, string Mark, string Rule, Fault? Fault);

    private readonly List<Entry> entries = new();
    private readonly List<Fault> faults = new();
    public IReadOnlyList<Entry> Entries => entries;
    public IReadOnlyList<Fault> Faults => faults;

    public int Praises => entries.Count(e => e.Praise);
    public int Penalties => entries.Count(e => !e.Praise);

    /// <summary>Neither a penalty nor a fault.</summary>
    public bool Clean => Penalties == 0 && faults.Count == 0;

    internal void Add(Scene scene, bool praise, string rule) =>
        entries.Add(new Entry(scene.Run.Clock.SceneTime, praise, rule));

    public void AddFault(Fault fault) => faults.Add(fault);

    /// <summary>Something done for the driver rather than judged (the car put back on the road): shown, never counted.</summary>
    public readonly record struct Notice(double Seconds, string Text);

    private readonly List<Notice> notices = new();
    public IReadOnlyList<Notice> Notices => notices;

    internal void Note(Scene scene, string text) => notices.Add(new Notice(scene.Run.Clock.SceneTime, text));

    public const string PraiseMark = "✔", PenaltyMark = "✘", NoticeMark = "↺";

    /// <summary>The cues, the notices and the faults in time order; at the same moment a cue comes first, then a notice, then a fault.</summary>
    public IEnumerable<Item> Items() =>
        entries.Select(e => new Item(e.Seconds, e.Praise ? PraiseMark : PenaltyMark, e.Rule, null))
            .Concat(notices.Select(n => new Item(n.Seconds, NoticeMark, n.Text, null)))
            .Concat(faults.Select(f => new Item(f.Seconds, PenaltyMark, f.Rule, f)))
            .OrderBy(i => i.Seconds); // a stable sort: each kind keeps its own order

    /// <summary>
    /// The scene time at which the drive's clock started. The report's times are shown on that clock, the
    /// one the complete card's time is on, so that an opening cut-scene does not push every line later.
    /// </summary>
    public double DriveStart { get; set; }

    /// <summary>The report as lines, in the order they came: "0:42  ✔ Left indicator before the turn".</summary>
    public IEnumerable<string> Lines() => Items().Select(i => $"{Clock(i.Seconds)}  {i.Mark} {i.Rule}");

    /// <summary>The report for the log: one line per entry, a fault with its place, then the count.</summary>
    public IEnumerable<string> LogLines()
    {
        foreach (var i in Items())
            yield return $"lesson report: {Clock(i.Seconds)} {i.Mark} {i.Rule}{(i.Fault is { } f ? $" at {f.PlaceText}" : "")}";
        yield return $"lesson report: {Summary}{(Clean ? "; a clean drive" : "")}";
    }

    /// <summary>"2 praised, 1 broken": praises, then penalties and faults together.</summary>
    public string Summary => $"{Praises} praised, {Penalties + faults.Count} broken";

    /// <summary>
    /// The broken rules by kind, most often first (of equal counts, the kind that came first): a cue and
    /// the examiner's fault of one kind count together ("Indicators 3").
    /// </summary>
    public IReadOnlyList<(string Kind, int Count)> Totals()
    {
        var kinds = new List<(string Kind, int Count)>();
        foreach (var i in Items())
        {
            if (i.Mark != PenaltyMark) continue;
            string kind = i.Fault is { } f ? KindOf(f.Kind) : KindOf(i.Rule);
            int at = kinds.FindIndex(k => k.Kind == kind);
            if (at < 0) kinds.Add((kind, 1));
            else kinds[at] = (kind, kinds[at].Count + 1);
        }
        return [.. kinds.Select((k, order) => (k, order)).OrderByDescending(x => x.k.Count).ThenBy(x => x.order).Select(x => x.k)];
    }

    /// <summary>"Pavement 5 · Indicators 3", or nothing for a drive with nothing broken.</summary>
    public string TotalsLine => string.Join("  ·  ", Totals().Select(t => $"{t.Kind} {t.Count}"));

    private static string KindOf(FaultKind kind) => Texts.Get("report.kind." + kind switch
    {
        FaultKind.WrongSide => "wrongSide",
        FaultKind.Pavement => "pavement",
        FaultKind.Grass => "grass",
        FaultKind.Speeding => "speeding",
        FaultKind.RedLight => "lights",
        FaultKind.Crossing => "crossing",
        FaultKind.NoIndicator or FaultKind.WrongIndicator => "indicators",
        FaultKind.Contact => "knocks",
        _ => "oneWay",
    });

    private static string KindOf(string cueRule) => cueRule switch
    {
        RedLight or YellowLight => Texts.Get("report.kind.lights"),
        WrongIndicator or NoIndicator => Texts.Get("report.kind.indicators"),
        WrongWay => Texts.Get("report.kind.oneWay"),
        _ => cueRule,
    };

    private string Clock(double seconds) => ClockText(seconds);

    /// <summary>A time of the report on the drive's clock: "1:05".</summary>
    public string ClockText(double seconds)
    {
        int s = (int)Math.Max(0, seconds - DriveStart);
        return $"{s / 60}:{s % 60:00}";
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
