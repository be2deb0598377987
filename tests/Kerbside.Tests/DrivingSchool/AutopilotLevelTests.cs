using Kerbside.Game.Progress;
using Kerbside.Game.Scenes;
using Kerbside.Game.Scenes.School;

namespace Kerbside.Tests.DrivingSchool;

public class AutopilotLevelTests
{
    static AutopilotLevelTests() => SchoolRuns.WarmAll();

    /// <summary>Level, the praise cues its lesson gives a good driver.</summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 0)]
    [InlineData(6, 0)]
    [InlineData(7, 0)]
    [InlineData(8, 0)]
    [InlineData(9, 2)]
    public void The_autopilot_completes_the_level_with_the_praise_it_earns_and_no_penalty(int level, int praise)
    {
        var run = SchoolRuns.Of(level);
        Assert.True(run.Completed, $"level {level} not completed in {SchoolRuns.Limit} s: {run.Trace}");
        Assert.True(run.Faults.Count == 0, $"level {level}: the examiner saw {string.Join("; ", run.Faults.Select(f => $"{f.Seconds:0.0} s {f.Rule} at {f.PlaceText}"))}");
        Assert.Equal(0, run.Errors);
        Assert.Equal(praise, run.Praise);
        Assert.Equal(0, run.Penalty);
        Assert.Equal(0, run.Angry);
        Assert.False(run.SpeedWarned, $"level {level}: the speed warning showed");
        Assert.Equal(500 + GameplayScene.ShowMoney, run.Money);
        Assert.Equal(level + 1, run.Unlock);
        // The complete panel's lesson report lists each praise, and says so when nothing was broken.
        Assert.Equal(praise, run.Report.Count(ch => ch == '✔'));
        Assert.DoesNotContain("✘", run.Report);
        Assert.Contains(praise == 0 ? "No rule broken." : $"{praise} praised, 0 broken", run.Report);
        Assert.Contains("A clean drive!", run.Report);
        // A clean lesson earns all three stars, and its driving time is the level's first record.
        Assert.Equal(new LevelRecord(3, run.Record.Best, 1), run.Record);
        Assert.InRange(run.Record.Best ?? 0, 10f, (float)run.CompletedAt);
        // The report went to the log at the end, a line an entry, then the result.
        var report = run.Log.Where(l => l.StartsWith("lesson report: ")).ToList();
        Assert.Equal(praise + 1, report.Count);
        Assert.EndsWith($"{praise} praised, 0 broken; a clean drive", report[^1]);
        Assert.Contains(run.Log, l => l.StartsWith($"result: gameplay level {level}: 3 stars, "));
        // Each praise is stamped on the drive's clock, the one the card's time is on, whether the opening was watched or skipped.
        var stamps = report.SkipLast(1).Select(l => System.Text.RegularExpressions.Regex.Match(l, @"^lesson report: (\d+):(\d\d) ✔ "))
            .Select(m => int.Parse(m.Groups[1].Value) * 60 + int.Parse(m.Groups[2].Value)).ToList();
        Assert.Equal(run.PraisedAt.Count, stamps.Count);
        foreach (var (at, stamp) in run.PraisedAt.Zip(stamps)) Assert.InRange(stamp, at - 1, at + 1);
    }
}
