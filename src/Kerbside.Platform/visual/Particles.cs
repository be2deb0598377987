using System.Numerics;
using Kerbside.Platform.Engine;

namespace Kerbside.Platform.Visuals;

/// <summary>How a kind of particle looks and moves.</summary>
public enum ParticleKind
{
    /// <summary>Soft grey puffs that rise a little, spread and thin out.</summary>
    Smoke,
    /// <summary>Bright sparks that fly, fall and go out quickly.</summary>
    Sparks,
}

/// <summary>
/// A small particle system: a fixed pool of <see cref="Capacity"/> particles of one kind, emitted with a
/// position, a velocity, a size and a life, and moved in game time. A full pool drops new particles
/// rather than grow; nothing is allocated after the scene is made. The renderer draws the pool as one
/// mesh of quads facing the camera. Particles are only looked at: they touch no body and no rule.
/// </summary>
public sealed class Particles : Component
{
    public const int DefaultCapacity = 192;

    private Vector3[] position = [], velocity = [];
    private float[] age = [], life = [], size = [];
    private int alive;

    public ParticleKind Kind { get; set; }

    /// <summary>Particles the pool holds; set before the first emit.</summary>
    public int Capacity
    {
        get => position.Length;
        set
        {
            int n = Math.Max(0, value);
            position = new Vector3[n]; velocity = new Vector3[n];
            age = new float[n]; life = new float[n]; size = new float[n];
            alive = 0;
        }
    }

    /// <summary>Particles alive now.</summary>
    public int Alive => alive;

    /// <summary>Colour at birth; smoke thins out and sparks cool to <see cref="EndColor"/> over their life.</summary>
    public Rgba StartColor { get; set; } = new(0.86f, 0.86f, 0.85f, 0.55f);
    public Rgba EndColor { get; set; } = new(0.8f, 0.8f, 0.8f, 0f);

    /// <summary>Upward acceleration, m/s² (negative: it falls).</summary>
    public float Lift { get; set; } = 0.6f;

    /// <summary>Share of its speed a particle loses per second, 0 to 1.</summary>
    public float Drag { get; set; } = 1.6f;

    /// <summary>How much a particle grows over its life, a factor on its size at birth.</summary>
    public float Growth { get; set; } = 3.2f;

    public Particles() => Capacity = DefaultCapacity;

    /// <summary>Emits one particle; false when the pool is full.</summary>
    public bool Emit(Vector3 at, Vector3 speed, float startSize, float seconds)
    {
        if (alive >= position.Length || !(seconds > 0f)) return false;
        int i = alive++;
        position[i] = at;
        velocity[i] = speed;
        size[i] = startSize;
        life[i] = seconds;
        age[i] = 0f;
        return true;
    }

    public void Clear() => alive = 0;

    /// <summary>Particle <paramref name="i"/> (0 to <see cref="Alive"/>): where it is, how big, how far through its life (0 to 1).</summary>
    public (Vector3 Position, float Size, float Age01) Get(int i)
    {
        float t = age[i] / life[i];
        return (position[i], size[i] * (1f + (Growth - 1f) * t), t);
    }

    /// <summary>The colour of a particle that far through its life.</summary>
    public Rgba ColorAt(float age01) => Rgba.Lerp(StartColor, EndColor, Math.Clamp(age01, 0f, 1f));

    protected override void OnUpdate() => Advance(Clock.DeltaTime);

    /// <summary>Moves every particle on by <paramref name="dt"/> seconds and retires those whose life is over.</summary>
    public void Advance(float dt)
    {
        if (dt <= 0f) return;
        float keep = MathF.Max(0f, 1f - Drag * dt);
        for (int i = 0; i < alive; )
        {
            age[i] += dt;
            if (age[i] >= life[i])
            {
                int last = --alive;
                position[i] = position[last]; velocity[i] = velocity[last];
                age[i] = age[last]; life[i] = life[last]; size[i] = size[last];
                continue;
            }
            velocity[i] = velocity[i] * keep + new Vector3(0f, Lift * dt, 0f);
            position[i] += velocity[i] * dt;
            i++;
        }
    }
}
