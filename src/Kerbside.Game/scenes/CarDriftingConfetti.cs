using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Visuals;

namespace Kerbside.Game.Scenes;

/// <summary>
/// The finish's burst of confetti: small paper squares thrown up and out from the gantry every time
/// the object is shown, fluttering down under gravity in game time, then lying where they fell.
/// </summary>
public sealed class CarDriftingConfetti : Component
{
    /// <summary>How many pieces a burst throws.</summary>
    public const int Pieces = 48;

    /// <summary>Fall acceleration of a piece of paper (air holds it back), metres per second².</summary>
    public const float Fall = 3.2f;

    /// <summary>Half the width the burst starts across, metres.</summary>
    public float Spread { get; set; } = 5f;

    private static readonly Rgba[] Colours =
        [Rgba.Hex("#ffd166"), Rgba.Hex("#ef476f"), Rgba.Hex("#06d6a0"), Rgba.Hex("#118ab2"), Rgba.White];

    private readonly List<(SceneObject Piece, Vector3 Velocity, Vector3 Spin)> pieces = new();

    private int bursts;

    /// <summary>Makes the pieces, as part of the scene (they wait under the hidden object).</summary>
    public void MakePieces()
    {
        for (int i = 0; i < Pieces; i++)
        {
            var o = Scene.CreateObject("confetti", Owner);
            o.Scale = new Vector3(0.22f, 0.02f, 0.16f);
            var v = o.AddComponent<Visual>();
            v.Shape = Shape.Box;
            v.Color = Colours[i % Colours.Length];
            v.CastShadow = false;
            pieces.Add((o, Vector3.Zero, Vector3.Zero));
        }
    }

    protected override void OnShown()
    {
        var rng = new Random(17 + bursts++);
        for (int i = 0; i < pieces.Count; i++)
        {
            float x = ((float)rng.NextDouble() * 2f - 1f) * Spread;
            pieces[i].Piece.LocalPosition = new Vector3(x, 0f, 0f);
            var velocity = new Vector3(x * 0.3f + ((float)rng.NextDouble() - 0.5f) * 2f, 3f + (float)rng.NextDouble() * 4f, ((float)rng.NextDouble() - 0.5f) * 5f);
            var spin = new Vector3((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble()) * 9f;
            pieces[i] = (pieces[i].Piece, velocity, spin);
        }
    }

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        if (dt <= 0f) return;
        for (int i = 0; i < pieces.Count; i++)
        {
            var (o, v, spin) = pieces[i];
            if (o.Position.Y <= 0.02f && v.Y <= 0f) continue; // landed
            v.Y -= Fall * dt;
            v.X *= 1f - 0.6f * dt;
            v.Z *= 1f - 0.6f * dt;
            var p = o.Position + v * dt;
            if (p.Y < 0.02f) { p.Y = 0.02f; v = Vector3.Zero; }
            o.Position = p;
            o.LocalRotation *= Quaternion.CreateFromYawPitchRoll(spin.Y * dt, spin.X * dt, spin.Z * dt);
            pieces[i] = (o, v, spin);
        }
    }
}
