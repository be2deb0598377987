using Kerbside.Game.Driving;
using Xunit.Abstractions;

namespace Kerbside.Tests.Soak;

/// <summary>
/// A shortened soak run (a minute by default; KERBSIDE_SOAK_SECONDS sets it): every level of every mode
/// in turn under the autopilot in one host. Nothing is logged at error level, every level completes, and
/// every level's recorded run plays back to the same result and state hash;
/// the memory figures are written to the test's output, not judged here.
/// </summary>
public class SoakTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_level_in_turn_completes_without_an_error_line()
    {
        double seconds = double.TryParse(Environment.GetEnvironmentVariable("KERBSIDE_SOAK_SECONDS"), out var s) ? s : 60;
        var report = new SoakRun().Run(TimeSpan.FromSeconds(seconds));
        output.WriteLine($"{report.Levels} levels in {report.Wall.TotalSeconds:0} s; managed {report.ManagedStart / 1048576.0:0.0} -> {report.ManagedEnd / 1048576.0:0.0} MB; working set {report.WorkingSetStart / 1048576.0:0.0} -> {report.WorkingSetEnd / 1048576.0:0.0} MB");
        Assert.Empty(report.Errors);
        // Every level's run, recorded in the first round, plays back to the same end.
        Assert.Empty(report.ReplayProblems);
        Assert.Equal(SoakRun.Levels().Count(), report.ReplaysReproduced);
        Assert.Equal(0, report.TimedOut);
        Assert.True(report.Levels >= SoakRun.Levels().Count(), $"only {report.Levels} levels in {report.Wall.TotalSeconds:0} s");
    }
}
