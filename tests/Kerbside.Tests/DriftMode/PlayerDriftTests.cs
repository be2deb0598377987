using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;
using Xunit.Abstractions;

namespace Kerbside.Tests.DriftMode;

/// <summary>A person's drift through the first corner, with the keyboard or a pad, as a script of held controls.</summary>
public class PlayerDriftTests(ITestOutputHelper output)
{
    private sealed record Controls(Action<InputState, bool> Throttle, Action<InputState, float> Steer, Action<InputState, bool> Handbrake);

    private static readonly Controls Keyboard = new(
        (i, on) => i.SetKey(Key.W, on),
        (i, s) => { i.SetKey(Key.D, s > 0); i.SetKey(Key.A, s < 0); },
        (i, on) => i.SetKey(Key.Space, on));

    private static readonly Controls Pad = new(
        (i, on) => { i.SetGamepad(true, "test pad"); i.SetPadAxis(PadAxis.RightTrigger, on ? 0.85f : 0f); },
        (i, s) => i.SetPadAxis(PadAxis.LeftX, s),
        (i, on) => i.SetPadButton(PadButton.A, on));

    [Theory]
    [InlineData("keyboard")]
    [InlineData("pad")]
    public void A_handbrake_flick_makes_a_slide_that_scores_and_is_caught_without_a_spin(string device)
    {
        var c = device == "pad" ? Pad : Keyboard;
        using var d = DriftScene.Start(0);
        d.Skip();
        var corner = d.Course.Line.Corners[0];
        d.PlaceCar(corner.From - 45f);
        void Hold(double seconds, Action<InputState> set)
        {
            d.Host.QueueInput(set);
            d.Seconds(seconds);
        }
        float maxSlip = 0f, lastSlip = 0f;
        void Watch(double seconds, Func<float, float, (float Steer, bool Throttle)>? byEye = null)
        {
            for (double t = 0; t < seconds - 1e-9; t += d.Host.FrameTime)
            {
                if (byEye is not null)
                {
                    float slip = d.Drive.SlipAngle;
                    var (steer, power) = byEye(slip, (slip - lastSlip) / (float)d.Host.FrameTime);
                    lastSlip = slip;
                    d.Host.QueueInput(i => { c.Steer(i, steer); c.Throttle(i, power); });
                }
                d.Host.Frame();
                maxSlip = MathF.Max(maxSlip, MathF.Abs(d.Drive.SlipAngle));
            }
        }
        Hold(3.2, i => c.Throttle(i, true));
        float entry = d.Drive.SpeedKmh;
        // The flick: turn in with the handbrake up for half a second, power on.
        d.Host.QueueInput(i => { c.Steer(i, 1f); c.Handbrake(i, true); });
        Watch(0.5);
        // The catch, as a driver does it by eye: handbrake down, steer the way the car slides and ease the
        // power while the tail is well out. A pad steers by as much as the slide; keys only press or let
        // go, so the counter-steer key is held while the slide grows or holds, and let go as it closes.
        d.Host.QueueInput(i => c.Handbrake(i, false));
        Func<float, float, (float, bool)> catchIt = device == "pad"
            ? (slip, _) => (Math.Clamp(slip / 35f, -1f, 1f), MathF.Abs(slip) < 25f)
            : (slip, rate) => (MathF.Abs(slip) > 5f && slip * rate > -MathF.Abs(slip) * 4f ? MathF.Sign(slip) : 0f, MathF.Abs(slip) < 20f);
        Watch(2.5, catchIt);
        d.Host.QueueInput(i => { c.Steer(i, 0f); c.Throttle(i, false); });
        Watch(1.0);

        float slip = MathF.Abs(d.Drive.SlipAngle);
        output.WriteLine($"{device}: in at {entry:0} km/h, slip up to {maxSlip:0}°, banked {d.Scorer.totalScore:0}, slip now {slip:0}° at {d.Drive.SpeedKmh:0} km/h");
        Assert.InRange(entry, 40f, 75f);
        Assert.InRange(maxSlip, 15f, 80f); // the tail came out, and the car never turned round
        Assert.True(d.Scorer.totalScore > 0f, "the slide was not banked");
        Assert.True(slip < 10f, $"the slide was not caught: still {slip:0}°");
        Assert.True(d.Drive.SpeedKmh > 20f, $"the car lost its way ({d.Drive.SpeedKmh:0} km/h): spun or in the wall");
    }
}
