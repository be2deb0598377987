using System.Numerics;
using Kerbside.Game.Drift;
using Kerbside.Platform.Engine;

namespace Kerbside.Tests.Drift;

public class DriftDetectionTests
{
    /// <summary>The angle a slide of speed s at raw angle θ measures: the angle of (1 + s·cos θ, s·sin θ), 0 past 120°.</summary>
    private static double ClosedForm(double s, double thetaDegrees)
    {
        double th = thetaDegrees * Math.PI / 180;
        double a = Math.Atan2(Math.Abs(s * Math.Sin(th)), 1 + s * Math.Cos(th)) * 180 / Math.PI;
        return a > 120 ? 0 : a;
    }

    [Theory]
    // speed, raw angle, car yaw, car pitch (the formula works in the car's own frame, however it is turned)
    [InlineData(0.5, 30, 0, 0)]
    [InlineData(1.0, 90, 40, 0)]
    [InlineData(2.0, 45, -75, 10)]
    [InlineData(5.0, 60, 135, -5)]
    [InlineData(20.0, 10, 200, 0)]
    [InlineData(30.0, 115, 10, 3)]
    [InlineData(10.0, 150, 0, 0)]  // reversing at an angle: measures about 147, taken as 0
    [InlineData(0.3, 170, 300, 0)]
    [InlineData(0.5, 180, 0, 0)]   // slowly backwards: the forward vector wins, 0
    [InlineData(1.5, 180, 60, 0)]  // fast backwards: 180, taken as 0
    public void A_slow_car_measures_less_than_its_raw_angle_as_the_closed_form_says(double s, double theta, float yaw, float pitch)
    {
        var rotation = MathUtil.FromEulerDegrees(pitch, yaw, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float th = (float)(theta * Math.PI / 180);
        var velocity = Vector3.Transform((float)s * new Vector3(MathF.Sin(th), 0f, MathF.Cos(th)), rotation);

        float measured = DriftManager.MeasureAngle(velocity, forward);

        Assert.Equal(ClosedForm(s, theta), measured, 0.01);
        Assert.True(measured <= theta + 1e-3);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]        // at rest: u is the forward vector itself
    [InlineData(0f, 0f, -1f)]       // backwards at exactly 1: u is zero, so is the angle
    [InlineData(0f, 0f, -1.000001f)]
    public void Degenerate_motions_measure_zero(float x, float y, float z) =>
        Assert.Equal(0f, DriftManager.MeasureAngle(new Vector3(x, y, z), Vector3.UnitZ));

    public enum Threshold { Default, AngleExactlyMeasured, AngleJustAboveMeasured }

    [Theory]
    [InlineData("at rest", 0f, 0f, 0f, 0f, Threshold.Default, false)]
    [InlineData("exactly the minimum speed", 3f, 0f, 4f, 0f, Threshold.Default, false)]
    [InlineData("just above the minimum speed", 3f, 0f, 4.01f, 0f, Threshold.Default, true)]
    [InlineData("the vertical part counts in the speed", 3f, 4.5f, 0.5f, 0f, Threshold.Default, true)]
    [InlineData("exactly the minimum angle", 2f, 0f, 10f, 0f, Threshold.AngleExactlyMeasured, true)]
    [InlineData("just short of the minimum angle", 2f, 0f, 10f, 0f, Threshold.AngleJustAboveMeasured, false)]
    [InlineData("reversing fast", 0f, 0f, -10f, 0f, Threshold.Default, false)]
    [InlineData("reversing fast at an angle", 5f, 0f, -8.66f, 0f, Threshold.Default, false)]
    [InlineData("a wide slide under 120 degrees", 9.4f, 0f, -3.42f, 0f, Threshold.Default, true)]
    [InlineData("straight ahead on a turned car", 10f, 0f, 0f, 90f, Threshold.Default, false)]
    [InlineData("sideways on a turned car", 1f, 0f, 10f, 90f, Threshold.Default, true)]
    public void A_drift_needs_more_than_the_minimum_speed_and_at_least_the_minimum_angle(
        string what, float vx, float vy, float vz, float carYaw, Threshold threshold, bool drifts)
    {
        var velocity = new Vector3(vx, vy, vz);
        var rotation = MathUtil.Yaw(carYaw);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float measured = DriftManager.MeasureAngle(velocity, forward);
        using var rig = DriftRig.Build(d => d.minimumAngle = threshold switch
        {
            Threshold.AngleExactlyMeasured => measured,
            Threshold.AngleJustAboveMeasured => MathF.BitIncrement(measured),
            _ => d.minimumAngle,
        }, rotation);

        rig.Drive(velocity, sliding: drifts, gameSeconds: 0.5);

        Assert.True(drifts == rig.Scorer.isDrifting, what);
        Assert.Equal(velocity.Length(), rig.Scorer.speed, 1e-5);
        // The measured angle, in the car's own frame: its side slip against its forward speed plus one.
        var local = Vector3.Transform(velocity, Quaternion.Inverse(rotation));
        double expected = Math.Atan2(new Vector2(local.X, local.Y).Length(), 1 + local.Z) * 180 / Math.PI;
        if (expected > 120) expected = 0;
        Assert.Equal(expected, rig.Scorer.driftAngle, 0.01);
        Assert.Equal($"{Math.Round(expected, MidpointRounding.AwayFromZero)}°", rig.Angle.Text);
    }

    [Fact]
    public void Before_the_first_drift_the_labels_read_zero_and_the_angle_label_follows_every_frame()
    {
        using var rig = DriftRig.Build();
        rig.DriveFrames(Vector3.Zero, sliding: false, frames: 3);
        Assert.Equal(("000", "1.0X", "000", "0°"), (rig.Total.Text, rig.Factor.Text, rig.Current.Text, rig.Angle.Text));
        Assert.False(rig.Display.ActiveSelf);

        // Too slow to drift, but the angle is still shown: 3 m/s at 60° measures atan2(2.6, 2.5) = 46°.
        var seen = new List<string>();
        foreach (float theta in new[] { 60f, 20f, 90f })
        {
            float th = theta * MathUtil.Deg2Rad;
            rig.DriveFrames(3f * new Vector3(MathF.Sin(th), 0, MathF.Cos(th)), sliding: false, frames: 1);
            seen.Add(rig.Angle.Text);
        }
        Assert.Equal(["46°", "15°", "72°"], seen);
        Assert.False(rig.Scorer.isDrifting);
        Assert.Equal(("000", "1.0X", "000"), (rig.Total.Text, rig.Factor.Text, rig.Current.Text));
    }
}
