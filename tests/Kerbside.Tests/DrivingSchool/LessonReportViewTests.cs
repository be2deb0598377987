/*
 * Ends a lesson with a chosen number of faults and checks the report card on its complete panel:
 * lines, totals and scrolling. Completed builds that state, Shown reads the lines the card
 * displays, and Scroll feeds one kind of player input through the host's queue. Each test makes
 * its own drive and disposes it, so no scene is shared. The scrolling cases use 16 faults, more
 * than the card has rows, and the short one uses 3.
 */
using System.Numerics;
using Kerbside.Game.Rules;
using Kerbside.Game.Scenes.School;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.UI;
using Kerbside.Tests.Rules;

namespace Kerbside.Tests.DrivingSchool;

/// <summary>The lesson report on the complete panel of a real lesson: every line reachable, from the first.</summary>
public class LessonReportViewTests
{
    /// <summary>A lesson that ends with <paramref name="faults"/> faults, a second apart, two kinds taking turns, on its complete panel.</summary>
    private static (ExamDrive Drive, LessonReportView View) Completed(int faults)
    {
        var d = ExamDrive.Start(2);
        d.Do(() =>
        {
            // The tests compare exact totals, so faults may come only from the loop below; the
            // examiner is off before the first is added.
            d.Examiner.Enabled = false;
            var report = d.Host.Scene.Service<LessonReport>();
            double at = d.Now;
            // A fault is grass when i % 3 is 2, so two pavement faults come before each grass one.
            // With 16 faults, i = 2, 5, 8, 11 and 14 are grass, which gives the totals Pavement 11
            // and Grass 5.
            for (int i = 0; i < faults; i++)
                report.AddFault(i % 3 == 2
                    ? new Fault(at + i, FaultKind.Grass, Vector2.Zero, Fault.GrassRule)
                    : new Fault(at + i, FaultKind.Pavement, Vector2.Zero, Fault.PavementRule));
            d.Gp.Complete();
        });
        d.Host.RunGameSeconds(4.6);
        Assert.True(d.Gp.complete_panel.ActiveSelf);
        return (d, d.Host.Scene.FindOne<LessonReportView>()!);
    }

    /// <summary>
    /// Labels without text are left out, so a report shorter than the card compares equal to its
    /// full list of lines.
    /// </summary>
    private static string[] Shown(LessonReportView v) => [.. v.Lines.Select(l => l.Text).Where(t => t.Length > 0)];

    [Fact]
    public void A_long_report_opens_on_its_first_line_in_time_order_with_its_totals()
    {
        var (d, v) = Completed(16);
        using var _ = d;
        var lines = d.Host.Scene.Service<LessonReport>().Lines().ToList();
        Assert.Equal(16, lines.Count);
        Assert.Equal(lines, v.All);
        Assert.Equal(lines.Take(LessonReportView.Rows), Shown(v));
        Assert.Contains("In time order", v.Summary.Text);
        Assert.Contains("16 broken", v.Summary.Text);
        Assert.Equal("Broken: Pavement 11  ·  Grass 5", v.Totals.Text);
        Assert.True(v.Down.IsActiveAndEnabled && v.Down.Interactable);
        Assert.False(v.Up.Interactable);
    }

    /// <summary>Scrolls the report one way, as a player would; the queued input plays over the coming frames.</summary>
    private static void Scroll(HeadlessHost host, LessonReportView v, string how, bool down)
    {
        // Wheel and stick take opposite signs: down is a wheel value of -1 but a RightY of +1.
        int sign = down ? 1 : -1;
        switch (how)
        {
            case "wheel":
                for (int i = 0; i < 4; i++) host.QueueInput(inp => { inp.SetPointer(v.Card.Center, false); inp.SetWheel(-sign); });
                host.RunFrames(6);
                break;
            case "keys":
                host.Tap(down ? Key.PageDown : Key.PageUp);
                break;
            case "buttons":
                for (int i = 0; i < 8; i++) host.Click((down ? v.Down : v.Up).Center);
                break;
            case "drag":
                var (min, size) = v.DragArea.Rect;
                // The pointer moves against the scroll: for down it starts 10 units inside the
                // high-Y edge and ends 10 inside the low-Y edge. One press, ten steps and one
                // release make 12 inputs, played over 13 frames.
                var from = new Vector2(min.X + size.X / 2, down ? min.Y + size.Y - 10 : min.Y + 10);
                var to = new Vector2(from.X, down ? min.Y + 10 : min.Y + size.Y - 10);
                host.QueueInput(inp => inp.SetPointer(from, true));
                for (int i = 1; i <= 10; i++) { var at = Vector2.Lerp(from, to, i / 10f); host.QueueInput(inp => inp.SetPointer(at, true)); }
                host.QueueInput(inp => inp.SetPointer(to, false));
                host.RunFrames(13);
                break;
            case "pad":
                host.QueueInput(inp => { inp.SetGamepad(true, "pad"); inp.SetPadAxis(PadAxis.RightY, sign); });
                host.RunFrames(90);
                host.QueueInput(inp => inp.SetPadAxis(PadAxis.RightY, 0));
                host.RunFrames(2);
                break;
        }
    }

    [Theory]
    [InlineData("wheel")]
    [InlineData("keys")]
    [InlineData("buttons")]
    [InlineData("drag")]
    [InlineData("pad")]
    public void Every_line_is_reached_and_the_first_again(string how)
    {
        var (d, v) = Completed(16);
        using var _ = d;
        Scroll(d.Host, v, how, down: true);
        Assert.Equal(v.All.Last(), Shown(v).Last());
        // Last is the value First has once the final line is in view; at the top First is 0.
        Assert.Equal(v.Last, v.First);
        Assert.False(v.Down.Interactable);
        Scroll(d.Host, v, how, down: false);
        Assert.Equal(v.All[0], Shown(v)[0]);
        Assert.Equal(0, v.First);
    }

    [Fact]
    public void A_short_report_shows_whole_without_a_scroll_column()
    {
        var (d, v) = Completed(3);
        using var _ = d;
        Assert.Equal(v.All, Shown(v));
        Assert.False(v.Down.IsActiveAndEnabled);
        Assert.False(v.Track.IsActiveAndEnabled);
        Assert.Equal("Broken: Pavement 2  ·  Grass 1", v.Totals.Text);
    }
}
