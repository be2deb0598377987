using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;

namespace Kerbside.Platform.Replays;

/// <summary>
/// A 64-bit fingerprint of a scene's physical state: the pose and the velocities of every body in the
/// physics world, in the order they joined it, bit for bit. Two runs that agree on it have moved every
/// body alike; the determinism checks and the replays compare it.
/// </summary>
public static class StateHash
{
    public static ulong Of(Scene scene)
    {
        var h = new Fnv64();
        if (scene.Physics is not PhysicsWorld world) return h.Value;
        var bodies = world.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var p = rb.Owner.Position;
            var q = rb.Owner.Rotation;
            var v = rb.LinearVelocity;
            var w = rb.AngularVelocity;
            h.Add(p.X); h.Add(p.Y); h.Add(p.Z);
            h.Add(q.X); h.Add(q.Y); h.Add(q.Z); h.Add(q.W);
            h.Add(v.X); h.Add(v.Y); h.Add(v.Z);
            h.Add(w.X); h.Add(w.Y); h.Add(w.Z);
        }
        return h.Value;
    }

    /// <summary>The hash as the replay lines print it: sixteen lower-case hexadecimal digits.</summary>
    public static string Format(ulong hash) => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>FNV-1a over 64 bits: the state hash, replay checksums and content fingerprints.</summary>
public struct Fnv64
{
    private const ulong Offset = 1469598103934665603UL, Prime = 1099511628211UL;
    private ulong h;
    private bool started;

    public readonly ulong Value => started ? h : Offset;

    public void Add(byte b)
    {
        if (!started) { h = Offset; started = true; }
        h ^= b;
        h *= Prime;
    }

    public void Add(ReadOnlySpan<byte> bytes)
    {
        for (int i = 0; i < bytes.Length; i++) Add(bytes[i]);
    }

    public void Add(uint v) { for (int i = 0; i < 4; i++) Add((byte)(v >> (8 * i))); }
    public void Add(ulong v) { for (int i = 0; i < 8; i++) Add((byte)(v >> (8 * i))); }
    public void Add(float f) => Add(BitConverter.SingleToUInt32Bits(f));

    public static ulong Of(ReadOnlySpan<byte> bytes)
    {
        var f = new Fnv64();
        f.Add(bytes);
        return f.Value;
    }
}
