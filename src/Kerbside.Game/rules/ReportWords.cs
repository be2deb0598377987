using System.Globalization;
using System.Text.RegularExpressions;
using Kerbside.Game.Lang;

namespace Kerbside.Game.Rules;

/// <summary>
/// The lesson report in the player's language. The report keeps each rule in the words the log writes
/// ("Turned left without indicating"), which stay English; the card shows the same rule in the table's
/// words, with its speeds and times as the language writes them. A rule of another shape is shown as
/// the log has it.
/// </summary>
public static partial class ReportWords
{
    private static readonly Dictionary<string, string> Plain = new(StringComparer.Ordinal)
    {
        [LessonReport.LeftIndicator] = "report.rule.leftIndicator",
        [LessonReport.RightIndicator] = "report.rule.rightIndicator",
        [LessonReport.WrongIndicator] = "report.rule.wrongIndicator",
        [LessonReport.NoIndicator] = "report.rule.noIndicator",
        [LessonReport.RedLight] = "report.rule.stopLineRed",
        [LessonReport.YellowLight] = "report.rule.stopLineYellow",
        [LessonReport.GreenLight] = "report.rule.greenLight",
        [LessonReport.WrongWay] = "report.rule.wrongWay",
        [LessonReport.PutBack] = "report.rule.putBack",
        [Fault.WrongSideRule] = "report.rule.wrongSide",
        [Fault.PavementRule] = "report.rule.pavement",
        [Fault.GrassRule] = "report.rule.grass",
        [Fault.RedLightRule] = "report.rule.redLight",
        [Fault.CrossingRule] = "report.rule.crossing",
        [Fault.OneWayRule] = "report.rule.oneWay",
    };

    private static readonly Dictionary<string, string> Things = new(StringComparer.Ordinal)
    {
        ["a car"] = "report.thing.car",
        ["a pedestrian"] = "report.thing.pedestrian",
        ["a building"] = "report.thing.building",
        ["a pole"] = "report.thing.pole",
        ["a parked car"] = "report.thing.parkedCar",
        ["a tree"] = "report.thing.tree",
        ["street furniture"] = "report.thing.furniture",
        ["an obstacle"] = "report.thing.obstacle",
    };

    /// <summary>A rule of the report as the player's language says it.</summary>
    public static string Say(string rule)
    {
        if (Plain.TryGetValue(rule, out var key)) return Texts.Get(key);
        if (Speeding().Match(rule) is { Success: true } s)
            return Texts.Format("report.rule.speeding", ("speed", Texts.Speed(Whole(s, "peak"))), ("limit", Texts.Number(Whole(s, "limit"))),
                ("time", Texts.Seconds(Whole(s, "seconds"), 0)));
        if (NoIndicator().Match(rule) is { Success: true } n)
            return Texts.Get(n.Groups["way"].Value == "left" ? "report.rule.noIndicator.left" : "report.rule.noIndicator.right");
        if (WrongIndicator().Match(rule) is { Success: true } w)
            return Texts.Get(w.Groups["turned"].Value == "left" ? "report.rule.wrongIndicator.left" : "report.rule.wrongIndicator.right");
        if (Contact().Match(rule) is { Success: true } c && Things.TryGetValue(c.Groups["thing"].Value, out var thing))
            return Texts.Format("report.rule.contact", ("thing", Texts.Get(thing)), ("speed", Texts.Speed(Whole(c, "speed"))));
        return rule;
    }

    /// <summary>The report's lines for the card: "0:42  ✔ Left indicator before the turn", in the player's language.</summary>
    public static IEnumerable<string> Lines(LessonReport report) =>
        report.Items().Select(i => $"{report.ClockText(i.Seconds)}  {i.Mark} {Say(i.Rule)}");

    /// <summary>"2 praised, 1 broken", in the player's language.</summary>
    public static string Summary(LessonReport report) =>
        Texts.Format("report.counts", ("praised", Texts.Number(report.Praises)), ("broken", Texts.Number(report.Penalties + report.Faults.Count)));

    private static long Whole(Match m, string group) => long.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"^(?<peak>\d+) km/h in a (?<limit>\d+) zone for (?<seconds>\d+) s$")] private static partial Regex Speeding();
    [GeneratedRegex(@"^Turned (?<way>left|right) without indicating$")] private static partial Regex NoIndicator();
    [GeneratedRegex(@"^Indicated (?:left|right), turned (?<turned>left|right)$")] private static partial Regex WrongIndicator();
    [GeneratedRegex(@"^Hit (?<thing>.+) at (?<speed>\d+) km/h$")] private static partial Regex Contact();
}
