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
        Assert.Contains(praise == 0 ? "A clean drive!" : $"{praise} praised, 0 broken", run.Report);
    }
}
