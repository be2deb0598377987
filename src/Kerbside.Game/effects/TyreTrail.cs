using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;
using Kerbside.Platform.Visuals;

namespace Kerbside.Game.Effects;

/// <summary>
/// What a car's tyres leave behind: skid marks where a tyre slides (a drift, hard braking, the
/// handbrake), smoke from the rear tyres in a slide, and sparks when the car hits something hard. It
/// reads the car and writes only the scene's marks and particles; it changes nothing the car does.
/// </summary>
public sealed class TyreTrail : Component
{
    /// <summary>Sliding speed of a tyre's patch from which it marks the ground, and at which the mark is darkest, m/s.</summary>
    public const float MarkSlide = 2f, DarkestSlide = 6f;

    /// <summary>Sliding speed of a rear tyre from which it smokes, m/s.</summary>
    public const float SmokeSlide = 2.6f;

    /// <summary>Puffs a second from each smoking tyre at its fullest.</summary>
    public const float PuffsPerSecond = 30f;

    /// <summary>Change of speed in a collision from which it throws sparks, m/s.</summary>
    public const float SparkImpact = 4f;

    /// <summary>Width of a tyre's mark, metres.</summary>
    public const float TyreWidth = 0.21f;

    /// <summary>Half the car's length, metres: sparks fly from its end that hit.</summary>
    private const float HalfLength = 2f;

    private readonly int[] strips = [-1, -1, -1, -1];
    private readonly float[] puffDebt = new float[4];
    private CarController? car;
    private uint noise = 0x9e3779b9;

    public SkidMarks? Marks { get; set; }
    public Particles? Smoke { get; set; }
    public Particles? Sparks { get; set; }

    protected override void OnStart() => car = GetComponent<CarController>();

    protected override void OnHidden()
    {
        for (int i = 0; i < 4; i++) Lift(i);
    }

    protected override void OnLateUpdate()
    {
        if (car is null || car.IsDestroyed) return;
        float dt = Clock.DeltaTime;
        var velocity = car.Body?.LinearVelocity ?? Vector3.Zero;
        bool moving = velocity.LengthSquared() > 1f;
        for (int i = 0; i < 4; i++)
        {
            var c = car.Contact(i);
            if (Marks is not null && moving && c.Grounded && c.Slide > MarkSlide)
            {
                if (strips[i] < 0) strips[i] = Marks.TakeStrip();
                float strength = 0.5f + 0.5f * Math.Clamp((c.Slide - MarkSlide) / (DarkestSlide - MarkSlide), 0f, 1f);
                Marks.Lay(strips[i], c.Point, c.Normal, c.Axle, TyreWidth, strength);
            }
            else Lift(i);

            if (i >= 2 && Smoke is not null && moving && c.Grounded && c.Slide > SmokeSlide && dt > 0f)
            {
                puffDebt[i] += dt * PuffsPerSecond * Math.Clamp((c.Slide - SmokeSlide) / 5f + 0.25f, 0f, 1f);
                while (puffDebt[i] >= 1f)
                {
                    puffDebt[i] -= 1f;
                    var drift = -velocity * 0.12f + new Vector3(Jitter() * 0.8f, 0.5f + Jitter() * 0.2f, Jitter() * 0.8f);
                    Smoke.Emit(c.Point + new Vector3(0, 0.3f, 0), drift, 0.6f + Jitter() * 0.12f, 1.8f + Jitter() * 0.4f);
                }
            }
            else puffDebt[i] = 0f;
        }
    }

    protected override void OnCollisionStarted(SceneObject other)
    {
        if (car?.Body is not { } body || Sparks is null) return;
        var change = body.LinearVelocity - car.VelocityBeforeStep;
        float impact = change.Length();
        if (impact < SparkImpact) return;
        // The body was pushed away from what it hit: the sparks fly at that end.
        var away = change / impact;
        var at = Owner.Position - away * HalfLength + new Vector3(0, 0.45f, 0);
        int n = Math.Min(28, 8 + (int)(impact * 2f));
        for (int k = 0; k < n; k++)
        {
            var v = away * (2f + impact * 0.4f) + new Vector3(Jitter() * 5f, 2.5f + Jitter() * 2f, Jitter() * 5f);
            Sparks.Emit(at, v, 0.07f, 0.35f + Jitter() * 0.15f);
        }
    }

    private void Lift(int wheel)
    {
        if (strips[wheel] >= 0) Marks?.Lift(strips[wheel]);
    }

    // A cheap, repeatable spread of -1 to 1 for the puffs and sparks.
    private float Jitter()
    {
        noise ^= noise << 13;
        noise ^= noise >> 17;
        noise ^= noise << 5;
        return (noise & 0xffffff) / (float)0x800000 - 1f;
    }
}
