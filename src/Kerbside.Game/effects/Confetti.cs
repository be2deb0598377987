using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Visuals;

namespace Kerbside.Game.Effects;

/// <summary>
/// How a burst of confetti looks and flies. Positions are metres in the space of the object the
/// confetti hangs under, speeds metres per second, times seconds of game time.
/// </summary>
public sealed record ConfettiStyle
{
    /// <summary>The party colours the pieces cycle through.</summary>
    public static readonly IReadOnlyList<Rgba> PartyColours =
        [Rgba.Hex("#ffd166"), Rgba.Hex("#ef476f"), Rgba.Hex("#06d6a0"), Rgba.Hex("#118ab2"), Rgba.Hex("#f78c6b"), Rgba.White];

    /// <summary>How many pieces a burst throws.</summary>
    public int Pieces { get; init; } = 48;

    /// <summary>Size of one piece of paper.</summary>
    public Vector3 PieceSize { get; init; } = new(0.22f, 0.02f, 0.16f);

    public IReadOnlyList<Rgba> Colours { get; init; } = PartyColours;

    /// <summary>Pieces that glow (they read in the dusk of a cut-scene) rather than lit paper.</summary>
    public bool Glow { get; init; }

    /// <summary>Centre of the box the pieces are thrown from, and half its size each way.</summary>
    public Vector3 From { get; init; }
    public Vector3 FromSpread { get; init; }

    /// <summary>Largest sideways speed each way (x and z), and the range of upward speeds.</summary>
    public Vector2 Throw { get; init; } = new(2.5f, 2.5f);
    public float UpMin { get; init; } = 4f;
    public float UpMax { get; init; } = 7f;

    /// <summary>Extra outward speed per metre a piece starts from the centre, so a wide burst fans out.</summary>
    public float Fan { get; init; }

    /// <summary>Pull on a piece, m/s² (paper falls slower than a stone), and air drag on its speed, per second.</summary>
    public float Gravity { get; init; } = 4.5f;
    public float Drag { get; init; } = 1f;

    /// <summary>Largest spin of a piece about each axis, radians per second.</summary>
    public float Spin { get; init; } = 9f;

    /// <summary>Height the pieces come to rest at, in the owner's space.</summary>
    public float FloorY { get; init; } = 0.02f;

    /// <summary>Seconds between bursts while the object is shown; null throws one burst each time it is shown.</summary>
    public float? RepeatSeconds { get; init; }

    /// <summary>Seconds between the six waves of a burst, so it streams rather than pops.</summary>
    public float Stagger { get; init; }

    /// <summary>A glowing ring that swells on the ground with each burst.</summary>
    public bool Ring { get; init; }
    public Rgba RingColour { get; init; } = Rgba.White.WithAlpha(0.45f);

    /// <summary>Seed of the first burst; each later burst takes the next one.</summary>
    public int Seed { get; init; } = 17;
}

/// <summary>
/// A burst of confetti each time its object is shown (and again every <see cref="ConfettiStyle.RepeatSeconds"/>
/// while it stays shown). The pieces are children of the object, made once; a burst only moves them.
/// </summary>
public sealed class Confetti : Component
{
    /// <summary>Radius of the ring as a burst starts and when it has swelled, metres, and how long it swells.</summary>
    public const float RingFrom = 1.5f, RingTo = 3f, RingSeconds = 0.8f;

    private const int Waves = 6;

    private ConfettiStyle style = new();
    private SceneObject[] pieces = [];
    private Vector3[] velocity = [], spin = [];
    private SceneObject? ring;
    private float t;
    private int bursts;

    public ConfettiStyle Style => style;

    /// <summary>Where a burst is thrown from when the object is shown (the parked car, say); null leaves the object where it stands.</summary>
    public Func<GameRun, Vector3?>? Anchor { get; set; }

    /// <summary>Makes the pieces (and the ring) under <paramref name="owner"/>.</summary>
    public static Confetti Make(SceneObject owner, ConfettiStyle style)
    {
        var c = owner.AddComponent<Confetti>();
        c.style = style;
        c.pieces = new SceneObject[style.Pieces];
        c.velocity = new Vector3[style.Pieces];
        c.spin = new Vector3[style.Pieces];
        for (int i = 0; i < style.Pieces; i++)
        {
            var p = owner.Scene.CreateObject($"confetti {i}", owner);
            p.Scale = style.PieceSize;
            var v = p.AddComponent<Visual>();
            v.Shape = Shape.Box;
            v.Color = style.Colours[i % style.Colours.Count];
            v.Material = style.Glow ? Material.Emissive : Material.Plain;
            v.CastShadow = false;
            c.pieces[i] = p;
        }
        if (style.Ring)
        {
            c.ring = owner.Scene.CreateObject("glow ring", owner);
            var rv = c.ring.AddComponent<Visual>();
            rv.Shape = Shape.Cylinder;
            rv.Color = style.RingColour;
            rv.Material = Material.Emissive;
            rv.CastShadow = false;
        }
        return c;
    }

    protected override void OnShown()
    {
        if (Anchor?.Invoke(Run) is { } at) Owner.Position = at;
        Burst();
    }

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        if (dt <= 0f) return;
        t += dt;
        if (style.RepeatSeconds is { } every && t >= every) Burst();
        float keep = MathF.Exp(-style.Drag * dt);
        for (int i = 0; i < pieces.Length; i++)
        {
            if (t < Delay(i)) continue;
            var o = pieces[i];
            var v = velocity[i];
            var p = o.LocalPosition;
            if (p.Y <= style.FloorY && v.Y <= 0f) continue; // landed
            v = v * keep - new Vector3(0, style.Gravity * dt, 0);
            p += v * dt;
            if (p.Y < style.FloorY) { p.Y = style.FloorY; v = Vector3.Zero; }
            var s = spin[i] * dt;
            o.LocalPosition = p;
            o.LocalRotation = Quaternion.Normalize(o.LocalRotation * Quaternion.CreateFromYawPitchRoll(s.Y, s.X, s.Z));
            velocity[i] = v;
        }
        PoseRing();
    }

    private float Delay(int i) => (i % Waves) * style.Stagger;

    private void Burst()
    {
        t = 0f;
        var rng = new Random(style.Seed + bursts++);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        var spread = style.FromSpread;
        for (int i = 0; i < pieces.Length; i++)
        {
            var offset = new Vector3(R(-spread.X, spread.X), R(-spread.Y, spread.Y), R(-spread.Z, spread.Z));
            pieces[i].LocalPosition = style.From + offset;
            pieces[i].LocalRotation = Quaternion.CreateFromYawPitchRoll(R(0, MathF.Tau), R(0, MathF.Tau), R(0, MathF.Tau));
            velocity[i] = new Vector3(
                offset.X * style.Fan + R(-style.Throw.X, style.Throw.X),
                R(style.UpMin, style.UpMax),
                offset.Z * style.Fan + R(-style.Throw.Y, style.Throw.Y));
            spin[i] = new Vector3(R(-style.Spin, style.Spin), R(-style.Spin, style.Spin), R(-style.Spin, style.Spin));
        }
        PoseRing();
    }

    private void PoseRing()
    {
        if (ring is null) return;
        float r = RingFrom + (RingTo - RingFrom) * MathUtil.Clamp01(t / RingSeconds);
        ring.LocalPosition = new Vector3(0, 0.04f, 0);
        ring.Scale = new Vector3(r * 2f, 0.02f, r * 2f);
    }
}
