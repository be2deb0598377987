using System.Numerics;
using Kerbside.Platform.Engine;

namespace Kerbside.Platform.Visuals;

/// <summary>
/// The skid marks of a scene: strips of dark quads laid on the ground behind sliding tyres, each strip
/// joined edge to edge, fading out over <see cref="FadeSeconds"/> of game time. They are kept in a ring
/// of at most <see cref="MaxQuads"/> quads (the oldest makes way for the newest) along at most
/// <see cref="MaxStrips"/> strips at once, so a long drift costs the same as a short one; the renderer
/// draws the whole ring as one mesh. They go with their scene.
/// </summary>
public sealed class SkidMarks : Component
{
    /// <summary>Quads the ring holds: four corners each.</summary>
    public const int MaxQuads = 3072;

    /// <summary>Strips that can be laid at once (a wheel each).</summary>
    public const int MaxStrips = 16;

    /// <summary>Length of road a quad covers before the next one starts, metres.</summary>
    public const float StepMetres = 0.35f;

    /// <summary>A tyre that moved further than this between two marks was moved, not slid: the strip starts afresh.</summary>
    public const float JumpMetres = 4f;

    /// <summary>
    /// Height of the marks above the ground the tyre touches, metres: the roads and their paint are drawn
    /// a few centimetres above the ground that the wheels feel, and the marks go over them.
    /// </summary>
    public const float Height = 0.04f;

    private struct Strip
    {
        public bool Open;
        public Vector3 Point, Left, Right;
        public float Strength;
    }

    private readonly Vector3[] corners = new Vector3[MaxQuads * 4];
    private readonly double[] born = new double[MaxQuads];
    private readonly float[] strength = new float[MaxQuads];
    private readonly Strip[] strips = new Strip[MaxStrips];
    private int head, count, stripsTaken;

    /// <summary>Seconds of game time over which a mark fades away.</summary>
    public float FadeSeconds { get; set; } = 40f;

    /// <summary>How dark a mark of full strength is, 0 to 1.</summary>
    public float Opacity { get; set; } = 0.8f;

    /// <summary>Quads in the ring now.</summary>
    public int Count => count;

    /// <summary>
    /// Bumped by one for every quad laid (and once when the ring is cleared), so that the renderer
    /// uploads only the quads laid since it last looked.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>The ring slot the next quad goes in; the slots in use are 0 to <see cref="Count"/> - 1.</summary>
    public int Head => head;

    /// <summary>A strip for one wheel, or -1 when all are taken.</summary>
    public int TakeStrip() => stripsTaken < MaxStrips ? stripsTaken++ : -1;

    /// <summary>
    /// The tyre of <paramref name="strip"/> slides at <paramref name="point"/> on ground of normal
    /// <paramref name="normal"/>, its axle along <paramref name="axle"/>: the strip goes on to here (a
    /// quad every <see cref="StepMetres"/>), or starts here.
    /// </summary>
    public void Lay(int strip, Vector3 point, Vector3 normal, Vector3 axle, float width, float markStrength)
    {
        if ((uint)strip >= MaxStrips || !IsFinite(point) || !IsFinite(axle)) return;
        ref var s = ref strips[strip];
        var half = axle * (width * 0.5f);
        var at = point + normal * Height;
        var left = at - half;
        var right = at + half;
        float strength01 = Math.Clamp(markStrength, 0f, 1f);
        if (!s.Open || Vector3.DistanceSquared(s.Point, point) > JumpMetres * JumpMetres)
        {
            s = new Strip { Open = true, Point = point, Left = left, Right = right, Strength = strength01 };
            return;
        }
        if (Vector3.DistanceSquared(s.Point, point) < StepMetres * StepMetres) return;
        int q = head;
        corners[q * 4] = s.Left;
        corners[q * 4 + 1] = s.Right;
        corners[q * 4 + 2] = right;
        corners[q * 4 + 3] = left;
        born[q] = Clock.GameTime;
        strength[q] = (s.Strength + strength01) * 0.5f;
        head = (head + 1) % MaxQuads;
        if (count < MaxQuads) count++;
        s.Point = point;
        s.Left = left;
        s.Right = right;
        s.Strength = strength01;
        Version++;
    }

    /// <summary>The tyre of <paramref name="strip"/> grips again: its strip ends.</summary>
    public void Lift(int strip)
    {
        if ((uint)strip < MaxStrips) strips[strip].Open = false;
    }

    public void Clear()
    {
        head = count = 0;
        for (int i = 0; i < strips.Length; i++) strips[i].Open = false;
        Version++;
    }

    /// <summary>The <paramref name="k"/>-th quad from the oldest: its four corners (start left, start right, end right, end left).</summary>
    public ReadOnlySpan<Vector3> Quad(int k) => corners.AsSpan(Index(k) * 4, 4);

    /// <summary>How dark the <paramref name="k"/>-th quad from the oldest is now, 0 to 1 (0 once faded).</summary>
    public float Alpha(int k, double now)
    {
        int i = Index(k);
        float age = (float)(now - born[i]);
        float fade = FadeSeconds > 0 ? 1f - age / FadeSeconds : 1f;
        return fade <= 0f ? 0f : Opacity * strength[i] * MathF.Min(1f, fade * 3f);
    }

    private int Index(int k) => (head - count + k + MaxQuads) % MaxQuads;

    /// <summary>The corners of the quad in ring slot <paramref name="slot"/> (0 to <see cref="Count"/> - 1).</summary>
    public ReadOnlySpan<Vector3> SlotCorners(int slot) => corners.AsSpan(slot * 4, 4);

    /// <summary>How dark the quad in ring slot <paramref name="slot"/> is now.</summary>
    public float SlotAlpha(int slot, double now) => Alpha((slot - (head - count) + 2 * MaxQuads) % MaxQuads, now);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
