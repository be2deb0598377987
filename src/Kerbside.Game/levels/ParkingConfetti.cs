using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Visuals;

namespace Kerbside.Game.Levels;

/// <summary>
/// The ending effect of a car park: a burst of confetti over the parked car each time the object is
/// shown. The flakes are its children, made once; showing the object throws them up again.
/// </summary>
public sealed class ParkingConfetti : Component
{
    /// <summary>How many flakes a burst throws.</summary>
    public const int FlakeCount = 48;

    /// <summary>Pull on a flake, m/s² downwards (light paper falls slower than a stone).</summary>
    public const float FlakeGravity = 4.5f;

    /// <summary>Air drag on a flake's speed, per second.</summary>
    public const float FlakeDrag = 1.2f;

    private static readonly Rgba[] colours =
    [
        Rgba.Hex("#ffd166"), Rgba.Hex("#ef476f"), Rgba.Hex("#06d6a0"), Rgba.Hex("#118ab2"), Rgba.Hex("#f78c6b"), Rgba.White,
    ];

    private readonly List<(SceneObject Flake, Vector3 Velocity, Vector3 Spin)> flakes = new();
    private float floor;

    /// <summary>Makes the flakes under <paramref name="owner"/>.</summary>
    public static ParkingConfetti Make(SceneObject owner)
    {
        var c = owner.AddComponent<ParkingConfetti>();
        for (int i = 0; i < FlakeCount; i++)
        {
            var flake = owner.Scene.CreateObject($"flake {i}", owner);
            flake.Scale = new Vector3(0.16f, 0.02f, 0.1f);
            var v = flake.AddComponent<Visual>();
            v.Shape = Shape.Box;
            v.Color = colours[i % colours.Length];
            v.Material = Material.Plain;
            v.CastShadow = false;
            c.flakes.Add((flake, Vector3.Zero, Vector3.Zero));
        }
        return c;
    }

    protected override void OnShown()
    {
        var at = Run.Instance<carparking>() is { cars.Count: > 0 } p ? p.Car.Position : Owner.Position;
        Owner.Position = at;
        floor = at.Y;
        var rng = new Random(17);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        for (int i = 0; i < flakes.Count; i++)
        {
            var f = flakes[i].Flake;
            f.Position = at + new Vector3(R(-0.8f, 0.8f), R(1.4f, 1.8f), R(-1.5f, 1.5f));
            f.Rotation = Quaternion.CreateFromYawPitchRoll(R(0, 6.3f), R(0, 6.3f), R(0, 6.3f));
            var v = new Vector3(R(-2.8f, 2.8f), R(4.5f, 8f), R(-2.8f, 2.8f));
            var spin = new Vector3(R(-9, 9), R(-9, 9), R(-9, 9));
            flakes[i] = (f, v, spin);
        }
    }

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        if (dt <= 0) return;
        float keep = MathF.Exp(-FlakeDrag * dt);
        for (int i = 0; i < flakes.Count; i++)
        {
            var (f, v, spin) = flakes[i];
            if (f.Position.Y <= floor + 0.02f && v.Y <= 0) continue; // landed
            v = v * keep - new Vector3(0, FlakeGravity * dt, 0);
            var p = f.Position + v * dt;
            if (p.Y < floor + 0.02f) p.Y = floor + 0.02f;
            f.SetPose(p, Quaternion.Normalize(f.Rotation * Quaternion.CreateFromYawPitchRoll(spin.Y * dt, spin.X * dt, spin.Z * dt)));
            flakes[i] = (f, v, spin);
        }
    }
}
