using Kerbside.Soak;
using Xunit.Abstractions;

namespace Kerbside.Tests.Soak;

/// <summary>
/// One round of the soak run: every level of every mode in turn under the autopilot in one host, as a
/// long session plays them. Nothing is logged at error level, every level completes, and every level's
/// recorded run plays back to the same result and state hash. Later rounds only repeat this one to
/// watch memory over time; that long run is tools/Kerbside.Soak. The memory figures are written to the
/// test's output, not judged here.
/// </summary>
public class SoakTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_level_in_turn_completes_without_an_error_line()
    {
        var report = new SoakRun().Run(TimeSpan.Zero);
        output.WriteLine($"{report.Levels} levels in {report.Wall.TotalSeconds:0} s; managed {report.ManagedStart / 1048576.0:0.0} -> {report.ManagedEnd / 1048576.0:0.0} MB; working set {report.WorkingSetStart / 1048576.0:0.0} -> {report.WorkingSetEnd / 1048576.0:0.0} MB");
        Assert.Empty(report.Errors);
        // Every level's run, recorded in the round, plays back to the same end.
        Assert.Empty(report.ReplayProblems);
        Assert.Equal(SoakRun.Levels().Count(), report.ReplaysReproduced);
        Assert.Equal(0, report.TimedOut);
        Assert.Equal(SoakRun.Levels().Count(), report.Levels);
    }
}
