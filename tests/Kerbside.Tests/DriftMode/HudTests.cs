/*
 * Checks the layout of the drift screen and the links between the scorer and its labels. It starts
 * one course, skips the opening so that the driving controls are up, and compares widget
 * rectangles pairwise. It then follows the scorer's references back to the scene objects that show
 * its values. Widgets and objects are looked up by name, so renaming one in the scene breaks the
 * test.
 */
using System.Numerics;
using Kerbside.Game.Drift;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;

namespace Kerbside.Tests.DriftMode;

public class HudTests
{
    /// <summary>
    /// Two rectangles overlap when they do so on both axes. The comparisons are strict, so touching
    /// edges pass: one ending at X 100 is clear of one starting at 100.
    /// </summary>
    private static bool Overlap(Widget a, Widget b)
    {
        var (am, asz) = a.Rect;
        var (bm, bsz) = b.Rect;
        return am.X < bm.X + bsz.X && bm.X < am.X + asz.X && am.Y < bm.Y + bsz.Y && bm.Y < am.Y + asz.Y;
    }

    [Fact]
    public void The_drift_labels_sit_clear_of_every_other_control_and_the_scorer_writes_to_them()
    {
        using var d = DriftScene.Start(2);
        d.Skip();
        d.Host.Frame();
        Widget W(string name) => d[name].GetComponent<Widget>()!;
        // Rectangles are compared whether or not the widget is showing; the drift display, for
        // one, is still hidden at this point.
        var drift = new[] { W("drift total card"), W("drift display"), W("drift angle card"), W("checkpoint panel") };
        // The name pattern binds tighter than &&, so a control must be active whichever name it
        // has. The indicators are listed so that the check further down can notice one that is
        // showing.
        var others = d.Host.Scene.AllObjects
            .Where(o => o.ActiveInHierarchy && o.Name is "pause button" or "coin badge" or "speedometer"
                or "steering_wheel" or "arrows" or "pedal_accelerate" or "pedal_brake" or "indicator_left" or "indicator_hazard" or "indicator_right")
            .Select(o => o.GetComponent<Widget>()).OfType<Widget>().ToList();
        // Without a minimum, renamed or inactive controls would empty the list and the overlap
        // loop would pass having compared nothing.
        Assert.True(others.Count >= 6, $"only {others.Count} controls found");
        foreach (var a in drift)
        {
            var (min, size) = a.Rect;
            Assert.True(min.X >= 0 && min.Y >= 0 && min.X + size.X <= Widget.CanvasWidth && min.Y + size.Y <= Widget.CanvasHeight, $"{a.Owner.Name} is off the canvas");
            foreach (var b in others) Assert.False(Overlap(a, b), $"{a.Owner.Name} covers {b.Owner.Name}");
        }
        // The indicator buttons are kept off the drift screen; the top centre is the score's.
        Assert.DoesNotContain(others, w => w.Owner.Name.StartsWith("indicator_", StringComparison.Ordinal));

        var scorer = d.Scorer;
        Assert.Same(d.Car.GetComponent<Kerbside.Platform.Physics.Rigidbody>(), scorer.playerRB);
        Assert.Same(W("drift total").Owner, scorer.totalScoreText.Owner);
        Assert.Same(d["drift display"], scorer.driftingObject);
        // The state before any drift: zero padded to three digits, and a factor of one.
        Assert.Equal(("000", "000", "1.0X"), (scorer.totalScoreText.Text, scorer.currentScoreText.Text, scorer.factorText.Text));
        Assert.False(scorer.driftingObject.ActiveSelf);
        // Every car of the garage carries a scorer wired to the same labels, whichever is driven.
        Assert.All(d.C.cars, car => Assert.Same(scorer.totalScoreText, car.GetComponent<DriftManager>()!.totalScoreText));
    }
}
