using System.Numerics;
using Kerbside.Platform.Engine;

namespace Kerbside.Game.Effects;

/// <summary>Bobs its object up and down about where it was placed, so a guide or a target marker catches the eye.</summary>
public sealed class Bob : Component
{
    /// <summary>Height of the bob each way, metres, and its rate, cycles per second.</summary>
    public float Amplitude { get; set; } = 0.3f;
    public float Rate { get; set; } = 0.6f;

    private Vector3 rest;
    private float phase;

    protected override void OnCreate() => rest = Owner.LocalPosition;

    protected override void OnUpdate()
    {
        phase = (phase + Clock.DeltaTime * Rate) % 1f;
        Owner.LocalPosition = rest + new Vector3(0, MathF.Sin(phase * MathF.Tau) * Amplitude, 0);
    }
}
