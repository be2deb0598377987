using System.Numerics;
using Kerbside.Game.Scenes.Kit;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Visuals;

namespace Kerbside.Game.Effects;

/// <summary>
/// The ending's particles: small coloured boxes thrown up from the parked car in bursts that fall
/// back, and a glowing ring that swells on the ground round it. Made once, moved every frame, so a
/// burst costs nothing but the moving.
/// </summary>
public sealed class GameplayConfetti : Component
{
    /// <summary>Pieces of confetti.</summary>
    public const int Pieces = 36;

    /// <summary>Seconds of one burst, before the next one is thrown.</summary>
    public const float BurstSeconds = 2.4f;

    /// <summary>Pull on the pieces, m/s².</summary>
    public const float Gravity = 9f;

    private static readonly Rgba[] Colours =
    [
        Rgba.Hex("#ffd166"), Rgba.Hex("#ef476f"), Rgba.Hex("#06d6a0"), Rgba.Hex("#118ab2"), Rgba.Hex("#f4a261"), Rgba.Hex("#c77dff"),
    ];

    private readonly SceneObject[] pieces = new SceneObject[Pieces];
    private readonly Vector3[] velocity = new Vector3[Pieces];
    private SceneObject ring = null!;
    private float t;

    /// <summary>Makes the pieces and the ring under <paramref name="owner"/>.</summary>
    public static GameplayConfetti Make(Scene s, SceneObject owner)
    {
        var c = owner.AddComponent<GameplayConfetti>();
        var rng = new Random(7);
        for (int i = 0; i < Pieces; i++)
        {
            var p = s.CreateObject($"confetti {i}", owner);
            p.Scale = new Vector3(0.22f, 0.22f, 0.06f);
            var v = p.AddComponent<Visual>();
            v.Shape = Shape.Box;
            v.Color = Colours[i % Colours.Length];
            v.Material = Material.Emissive;
            v.CastShadow = false;
            float a = (float)(rng.NextDouble() * MathF.Tau);
            float out_ = 1.5f + (float)rng.NextDouble() * 2.5f;
            c.velocity[i] = new Vector3(MathF.Cos(a) * out_, 6f + (float)rng.NextDouble() * 4f, MathF.Sin(a) * out_);
            c.pieces[i] = p;
        }
        c.ring = s.CreateObject("glow ring", owner);
        var rv = c.ring.AddComponent<Visual>();
        rv.Shape = Shape.Cylinder;
        rv.Color = Palette.BayTarget.WithAlpha(0.45f);
        rv.Material = Material.Emissive;
        rv.CastShadow = false;
        return c;
    }

    protected override void OnShown()
    {
        t = 0f;
        Pose();
    }

    protected override void OnUpdate()
    {
        t = (t + Clock.DeltaTime) % BurstSeconds;
        Pose();
    }

    private void Pose()
    {
        for (int i = 0; i < Pieces; i++)
        {
            // Each piece leaves a little after the one before, so a burst streams rather than pops.
            float age = t - (i % 6) * 0.05f;
            if (age < 0) age += BurstSeconds;
            var v = velocity[i];
            var p = new Vector3(v.X * age, 1.2f + v.Y * age - 0.5f * Gravity * age * age, v.Z * age);
            if (p.Y < 0.05f) p.Y = 0.05f;
            pieces[i].LocalPosition = p;
            pieces[i].LocalRotation = Quaternion.CreateFromYawPitchRoll(age * 7f + i, age * 5f, 0);
        }
        float s = MathUtil.Clamp01(t / 0.8f);
        float r = 1.5f + 1.5f * s; // metres, radius
        ring.LocalPosition = new Vector3(0, 0.04f, 0);
        ring.Scale = new Vector3(r * 2f, 0.02f, r * 2f);
    }
}
