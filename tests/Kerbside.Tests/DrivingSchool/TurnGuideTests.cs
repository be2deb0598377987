using System.Numerics;
using Kerbside.Game.Levels;
using Kerbside.Game.Scenes.School;

namespace Kerbside.Tests.DrivingSchool;

/// <summary>
/// The turn guide names each junction turn of a lesson's way early enough to brake for it, counts down
/// to it and says "now" at it: the top junctions of lessons 4 and 10 were overshot without it.
/// </summary>
public class TurnGuideTests
{
    // lesson (0-based), the turns of its way: side and metres along it (within a few metres)
    [Theory]
    [InlineData(3, "R@162 R@202")]
    [InlineData(9, "R@150 R@212")]
    [InlineData(2, "L@64 R@164 R@226")]
    public void The_guide_finds_the_turns_of_the_way_and_names_the_next_one_early_enough_to_brake(int level, string expected)
    {
        using var host = SchoolRuns.Host(level);
        host.Start("gameplay");
        host.Frame();
        TurnGuide guide = null!;
        gameplay gp = null!;
        using (host.Run.Enter())
        {
            guide = host.Scene.FindOne<TurnGuide>()!;
            gp = host.Scene.FindOne<gameplay>()!;
            gp.skip();
        }
        var want = expected.Split(' ').Select(t => (Right: t[0] == 'R', At: float.Parse(t[2..], System.Globalization.CultureInfo.InvariantCulture))).ToList();
        var found = guide.Turns;
        Assert.Equal(want.Count, found.Count);
        Assert.All(want.Zip(found), p => { Assert.Equal(p.First.Right, p.Second.Right); Assert.InRange(p.Second.At, p.First.At - 6, p.First.At + 6); });

        // Driven by the autopilot at its lesson speeds: the first turn is named from far enough off to
        // brake from 30 km/h (about 20 m with a second to react), then counted down, then "now".
        var said = new List<(string Text, float Kmh)>();
        var turn = found[0];
        for (int i = 0; i < 60 * 120; i++)
        {
            host.Frame();
            using var _ = host.Run.Enter();
            var text = guide.Card.Enabled ? guide.Text.Text : "";
            // Each new text fits its card, at the design size and at the smallest window.
            if (text.Length > 0 && (said.Count == 0 || said[^1].Text != text))
                foreach (float scale in (ReadOnlySpan<float>)[1f, 0.5f])
                    Assert.DoesNotContain(Kerbside.Platform.UI.LayoutCheck.Run(host.Scene, Kerbside.Platform.UI.FontFileMetrics.ShippedFonts!, scale), p => p.Contains("turn guide", StringComparison.Ordinal));
            if (said.Count == 0 || said[^1].Text != text) said.Add((text, gp.Car.GetComponent<Kerbside.Platform.Vehicle.CarController>()!.SpeedKmh));
            if (said.Any(s => s.Text.EndsWith("now", StringComparison.Ordinal)) && text == "") break;
        }
        string side = turn.Right ? "Right" : "Left";
        var first = said.First(s => s.Text.StartsWith(side + " turn in ", StringComparison.Ordinal));
        float metres = float.Parse(first.Text.Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(metres >= 40, $"first named {metres} m before the turn: {string.Join(" | ", said.Select(s => s.Text))}");
        Assert.Contains(said, s => s.Text == $"Turn {side.ToLowerInvariant()} now");
        Assert.True(said.Count(s => s.Text.StartsWith(side + " turn in ", StringComparison.Ordinal)) >= 4, "the metres count down");
    }
}
