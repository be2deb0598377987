using System.Numerics;
using Kerbside.Game.Rules;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Scenes.Parking;

/// <summary>
/// Parking sensors on the car's front and back bumpers: a fan of rays from each finds the nearest body
/// that a crash would count against ("hit_fail") within <see cref="Range"/>, and the beep quickens as it
/// comes near, from one every <see cref="SlowestInterval"/> at the edge of the range to one every
/// <see cref="FastestInterval"/> at the bumper. Like a real car's, they listen only at parking speeds
/// and while the engine runs.
/// </summary>
public sealed class ParkingSensor : Component
{
    /// <summary>How far the sensors see, metres from the bumper.</summary>
    public const float Range = 3f;

    /// <summary>Seconds between beeps at the edge of the range and at the bumper.</summary>
    public const float SlowestInterval = 0.8f, FastestInterval = 0.1f;

    /// <summary>Above this speed the sensors are quiet, km/h.</summary>
    public const float QuietAboveKmh = 20f;

    /// <summary>Height of the sensors above the car's ground line, metres (below a cone's tip, above a kerb).</summary>
    public const float SensorHeight = 0.45f;

    // Across the bumper, metres from the middle, and the way each ray looks, degrees out from straight ahead.
    private static readonly (float X, float Angle)[] fan = [(-0.8f, -40f), (-0.45f, -15f), (0f, 0f), (0.45f, 15f), (0.8f, 40f)];

    private float sinceBeep = float.MaxValue;

    /// <summary>The beep; a one-shot source restarted for every beep.</summary>
    public AudioSource Beep { get; set; } = null!;

    /// <summary>Distance from a bumper to the nearest marked body seen at the last frame, metres (infinite when none).</summary>
    public float Nearest { get; private set; } = float.PositiveInfinity;

    /// <summary>Seconds between beeps for the nearest body now; infinite when the sensors hear nothing.</summary>
    public float Interval => Nearest > Range ? float.PositiveInfinity
        : FastestInterval + (SlowestInterval - FastestInterval) * MathUtil.Clamp01(Nearest / Range);

    protected override void OnUpdate()
    {
        var car = GetComponent<CarController>();
        bool listening = car is { EngineRunning: true } && car.SpeedKmh <= QuietAboveKmh;
        Nearest = listening ? Measure(car!) : float.PositiveInfinity;
        if (float.IsInfinity(Interval))
        {
            sinceBeep = float.MaxValue; // the first beep comes at once when something enters the range
            return;
        }
        if (sinceBeep != float.MaxValue) sinceBeep += Clock.DeltaTime;
        if (sinceBeep < Interval) return;
        Beep.Play();
        sinceBeep = 0;
    }

    private float Measure(CarController car)
    {
        float nearest = float.PositiveInfinity;
        float halfLength = CarSetup.HullSize.Z / 2;
        foreach (float end in (ReadOnlySpan<float>)[1f, -1f])
        {
            foreach (var (x, angle) in fan)
            {
                var from = Owner.TransformPoint(new Vector3(x, SensorHeight, end * (halfLength - 0.05f)));
                float a = angle * MathUtil.Deg2Rad * end;
                var dir = Owner.TransformDirection(new Vector3(MathF.Sin(a), 0, end * MathF.Cos(a)));
                if (PhysicsQueries.Raycast(Scene, from, dir, Range + 0.05f, out var hit, car.Body)
                    && hit.Object.Tag == VolumeTags.hit_fail)
                    nearest = MathF.Min(nearest, MathF.Max(0f, hit.Distance - 0.05f));
            }
        }
        return nearest;
    }
}
