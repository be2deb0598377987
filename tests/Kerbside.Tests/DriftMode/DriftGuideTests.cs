using System.Numerics;
using Kerbside.Game.Scenes.Drift;
using Kerbside.Platform.Engine;

namespace Kerbside.Tests.DriftMode;

/// <summary>
/// Off the track a newcomer is not lost: an arrow points to the next gate not yet passed, and a reset
/// puts the car back at the last gate passed, at the price of the drift in progress only.
/// </summary>
public class DriftGuideTests
{
    private static DriftScene Driving(int level)
    {
        var d = DriftScene.Start(level);
        d.Do(() => d.C.skip());
        d.Host.RunGameSeconds(1);
        return d;
    }

    // the car turned from the course's heading at its start, and where the arrow then points (degrees, + to the right)
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, -90f)]
    [InlineData(-90f, 90f)]
    [InlineData(180f, 180f)]
    public void The_arrow_points_from_the_cars_heading_to_the_next_gate(float turned, float points)
    {
        using var d = Driving(0);
        var guide = d.Get(() => d.C.Owner.GetComponent<DriftGuide>()!);
        // A car on the start, its nose turned; the first gate lies straight along the course from it.
        d.Do(() =>
        {
            var (gate, _) = guide.NextTarget();
            var at = d.Car.Position;
            float yaw = MathF.Atan2(gate.X - at.X, gate.Y - at.Z) * MathUtil.Rad2Deg + turned;
            d.Car.SetPose(at, MathUtil.Yaw(yaw));
        });
        d.Host.Frame();
        float arrow = d.Get(() => guide.Pointing);
        // The icon drawn is the back arrow (pointing left unturned), turned a quarter more.
        Assert.Equal(Platform.UI.IconKind.Back, d.Get(() => guide.Arrow.Kind));
        Assert.Equal(arrow + 90f, d.Get(() => guide.Arrow.Rotation), 3);
        float off = MathF.Abs(MathF.IEEERemainder(arrow - points, 360f));
        Assert.True(off < 3f, $"the arrow points {arrow}°, not {points}°");
        Assert.StartsWith("Gate 1 of ", d.Get(() => guide.Text.Text));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_reset_puts_the_car_back_at_the_last_gate_passed_and_drops_only_the_drift_in_progress(bool gatePassed)
    {
        using var d = Driving(0);
        var guide = d.Get(() => d.C.Owner.GetComponent<DriftGuide>()!);
        if (gatePassed) d.Do(() => guide.Gates[0].Volume.SetActive(false)); // as the rule uses the gate up
        float back = d.Get(guide.BackTo);
        Assert.Equal(gatePassed ? guide.Gates[0].Along : d.Course.Start, back);
        // Off the track, mid-slide, with a total banked before.
        d.Do(() =>
        {
            d.Car.Position += new Vector3(30, 0, 12);
            d.Scorer.totalScore = 500;
            d.Scorer.isDrifting = true;
            d.Scorer.currentScore = 120;
        });
        d.Host.Tap(Key.R);
        d.Host.RunGameSeconds(1.2);
        var want = d.Course.Line.Place(back, 0f);
        var at = d.Get(() => d.Car.Position);
        Assert.True(Vector2.Distance(want, new Vector2(at.X, at.Z)) < 0.6f, $"put at {at}, not at {want}");
        float yaw = d.Get(() => d.Car.EulerAngles.Y);
        Assert.True(MathF.Abs(MathF.IEEERemainder(yaw - d.Course.Line.YawAt(back), 360f)) < 3f, $"facing {yaw}°");
        Assert.Equal(1, guide.Resets);
        Assert.Equal(500f, d.Get(() => d.Scorer.totalScore));
        Assert.Equal(0f, d.Get(() => d.Scorer.currentScore));
    }
}
