using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Driving;

/// <summary>
/// The autopilot's hands on a keyboard: the last word on the car's drive input at each physics step
/// (added after the autopilot and its helpers). It takes the throttle, brake and steering they asked
/// for and presses keys for them, each key down or up and held at least <see cref="HoldSeconds"/>, as
/// fast as a quick player taps; the keys then go through <see cref="KeyControls"/>, as a player's do.
/// The throttle and brake are tapped in proportion to what was asked, the steering key that brings the
/// eased-in steering nearest to what was asked is pressed.
/// </summary>
public sealed class KeyboardHands : Component
{
    /// <summary>Shortest time a key stays down or up, seconds: a quick player's tap.</summary>
    public const float HoldSeconds = 0.06f;

    /// <summary>Most a pedal's tapping may run ahead of or behind what was asked, seconds of key held.</summary>
    public const float TapDebt = 0.2f;

    private KeyControls keys;
    private float steerKey, steerHeld = HoldSeconds;
    private Tap forward, back;

    public CarController Car { get; set; } = null!;

    /// <summary>Puts keyboard hands on <paramref name="car"/> when the run asks the autopilot to drive with keys only.</summary>
    public static void AttachIfAsked(SceneObject car)
    {
        if (!car.Scene.Run.Get<AutopilotRequest>().Keyboard || car.GetComponent<CarController>() is not { } c) return;
        (car.GetComponent<KeyboardHands>() ?? car.AddComponent<KeyboardHands>()).Car = c;
    }

    protected override void OnFixedStep(float dt)
    {
        if (Car is null || Car.IsDestroyed) return;
        var asked = Car.Input;
        float vForward = Car.ForwardSpeed;

        // The pedals: how much of the time each key should be down.
        float forwardShare = 0f, backShare = 0f;
        if (asked.Throttle > 0f) forwardShare = asked.Throttle;
        else if (asked.Throttle < 0f) backShare = -asked.Throttle;
        if (asked.Brake > 0f)
        {
            // The brake key brakes only while the car rolls forwards, the throttle key while it rolls back;
            // at a standstill letting go holds the car.
            if (vForward > KeyControls.ReverseThreshold) backShare = MathF.Max(backShare, asked.Brake);
            else if (vForward < -KeyControls.ReverseThreshold) forwardShare = MathF.Max(forwardShare, asked.Brake);
        }
        if (forwardShare > 0f && backShare > 0f)
        {
            if (forwardShare >= backShare) backShare = 0f; else forwardShare = 0f;
        }
        bool forwardDown = forward.Step(forwardShare, dt);
        bool backDown = back.Step(backShare, dt);

        // The steering: the key whose held result comes nearest to what was asked.
        float sensitivity = Run.Get<DriveBindings>().SteeringSensitivity;
        float kmh = Car.SpeedKmh;
        steerHeld += dt;
        if (steerHeld >= HoldSeconds - 1e-4f)
        {
            float best = steerKey, bestError = float.MaxValue;
            foreach (float key in (ReadOnlySpan<float>)[steerKey, 0f, 1f, -1f])
            {
                var trial = keys;
                for (float t = 0f; t < HoldSeconds - 1e-4f; t += dt) trial.SteerStep(key, kmh, sensitivity, dt);
                float error = MathF.Abs(trial.Steer - asked.Steer);
                if (error < bestError - 1e-4f) { best = key; bestError = error; }
            }
            if (best != steerKey) { steerKey = best; steerHeld = 0f; }
        }
        float steer = keys.SteerStep(steerKey, kmh, sensitivity, dt);

        var (throttle, brake) = KeyControls.Pedals(forwardDown ? 1f : 0f, backDown ? 1f : 0f, vForward);
        Car.Input = new DriveInput(throttle, brake, steer, asked.Handbrake);
    }

    /// <summary>One pedal key tapped so that, over time, it is down for the share of the time asked.</summary>
    private struct Tap
    {
        private bool down;
        private float held, debt;

        public bool Step(float share, float dt)
        {
            held += dt;
            if (held >= HoldSeconds - 1e-4f)
            {
                bool want = share >= 1f || (share > 0f && debt >= 0f);
                if (want != down) { down = want; held = 0f; }
            }
            debt = Math.Clamp(debt + (share - (down ? 1f : 0f)) * dt, -TapDebt, TapDebt);
            if (share <= 0f) debt = MathF.Min(debt, 0f);
            return down;
        }
    }
}
