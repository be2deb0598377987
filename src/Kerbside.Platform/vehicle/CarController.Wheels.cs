using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;

namespace Kerbside.Platform.Vehicle;

public sealed partial class CarController
{
    /// <summary>Mounting points of the wheels in the car's frame, metres: front left, front right, rear left, rear right.</summary>
    private static readonly Vector3[] mounts =
    [
        new(-0.78f, 0f, 1.35f), new(0.78f, 0f, 1.35f), new(-0.78f, 0f, -1.35f), new(0.78f, 0f, -1.35f),
    ];

    /// <summary>Where the wheels sit in the car's frame, metres (x to the right, z forward): front left, front right, rear left, rear right.</summary>
    public static IReadOnlyList<Vector3> WheelMounts => mounts;

    /// <summary>Wheel radius, metres.</summary>
    public float WheelRadius { get; set; } = 0.33f;

    /// <summary>Suspension travel from full compression to full drop, metres.</summary>
    public float SuspensionTravel { get; set; } = 0.3f;

    /// <summary>Height of the top of the suspension above the car's origin (its ground line at rest), metres.</summary>
    public float SuspensionTop { get; set; } = 0.51f;

    /// <summary>Spring and damper rates of each wheel of a car of the standard mass: newtons per metre, newton-seconds per metre.</summary>
    public const float StandardSpringRate = 24500f, StandardDamperRate = 2000f;

    /// <summary>Spring rate of each wheel, newtons per metre.</summary>
    public float SpringRate { get; set; } = StandardSpringRate;

    /// <summary>Damper rate of each wheel, newton-seconds per metre.</summary>
    public float DamperRate { get; set; } = StandardDamperRate;

    /// <summary>How much of the tyre forces roll the body (0 none, 1 all): a little keeps a car from tipping over.</summary>
    public float RollInfluence { get; set; } = 0.25f;

    private struct Wheel
    {
        public bool Grounded;
        public float Compression;
        public float LastCompression;
        public float Load;
        public float Spin; // degrees
        public Vector3 Point, Normal, Axle;
        public float Slide;
    }

    private readonly Wheel[] wheels = new Wheel[4];
    private readonly (Vector3 Force, Vector3 At)[] forces = new (Vector3, Vector3)[8];
    private float steerAngle;
    private float wheelRoll;
    private bool reversing;
    private bool braking;

    /// <summary>Front-wheel steering angle now, degrees, positive to the right.</summary>
    public float SteerAngle => steerAngle;

    /// <summary>
    /// The front wheels' full lock now, degrees: what a steering input of 1 asks for at the car's
    /// present speed (less at speed). A driver that wants a wheel angle divides by it.
    /// </summary>
    public float SteerLockDegrees
    {
        get
        {
            var p = Handling;
            float fade = MathUtil.Clamp01(SpeedKmh / MathF.Max(1f, p.SteerFadeKmh));
            return p.MaxSteerDegrees + (p.HighSpeedSteerDegrees - p.MaxSteerDegrees) * fade;
        }
    }

    /// <summary>
    /// The body's velocity as the last physics step began, m/s: a collision reported after the step
    /// changed it by the impact, which is how hard the car hit.
    /// </summary>
    public Vector3 VelocityBeforeStep { get; private set; }

    /// <summary>What a wheel's tyre does on the ground at the last physics step.</summary>
    /// <param name="Grounded">The wheel touches the ground.</param>
    /// <param name="Point">Where the tyre meets the ground, world space.</param>
    /// <param name="Normal">The ground's normal there.</param>
    /// <param name="Axle">The wheel's axle along the ground (the tyre's width), unit length.</param>
    /// <param name="Slide">How fast the tyre's patch slides over the ground, m/s (0 while it grips).</param>
    public readonly record struct WheelContact(bool Grounded, Vector3 Point, Vector3 Normal, Vector3 Axle, float Slide);

    /// <summary>The contact of wheel <paramref name="i"/>: 0 front left, 1 front right, 2 rear left, 3 rear right.</summary>
    public WheelContact Contact(int i)
    {
        ref readonly var w = ref wheels[i];
        return new WheelContact(w.Grounded, w.Point, w.Normal, w.Axle, w.Grounded ? w.Slide : 0f);
    }

    /// <summary>Wheels on the ground now.</summary>
    public int GroundedWheels
    {
        get
        {
            int n = 0;
            for (int i = 0; i < 4; i++) if (wheels[i].Grounded) n++;
            return n;
        }
    }

    /// <summary>Speed along the car's heading, m/s: negative when rolling backwards.</summary>
    public float ForwardSpeed => Body is { } b ? Vector3.Dot(b.LinearVelocity, Owner.Forward) : 0f;

    /// <summary>
    /// Angle between the car's heading and its motion over the ground, degrees (0 when slow); positive when
    /// the motion points to the right of the heading.
    /// </summary>
    public float SlipAngle
    {
        get
        {
            if (Body is not { } b) return 0f;
            var v = b.LinearVelocity; v.Y = 0;
            if (v.LengthSquared() < 1f) return 0f;
            var f = Owner.Forward; f.Y = 0;
            return -MathUtil.SignedYawAngle(v, f);
        }
    }
}
