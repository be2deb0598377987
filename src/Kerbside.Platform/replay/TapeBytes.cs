using System.Buffers.Binary;
using System.Text;

namespace Kerbside.Platform.Replays;

/// <summary>
/// A growing byte buffer written in little-endian order: bytes, variable-length integers, floats and
/// short strings. A recording appends to one a frame at a time; its capacity only grows, so a long
/// recording allocates a few times, never every frame.
/// </summary>
public sealed class TapeWriter
{
    private byte[] buffer;
    private int length;

    public TapeWriter(int capacity = 4096) => buffer = new byte[Math.Max(16, capacity)];

    public int Length => length;
    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

    public void Clear() => length = 0;

    private Span<byte> Take(int n)
    {
        if (length + n > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + n));
        var s = buffer.AsSpan(length, n);
        length += n;
        return s;
    }

    public void Byte(byte b) => Take(1)[0] = b;

    /// <summary>An unsigned integer in 7-bit groups, low group first: small numbers take one byte.</summary>
    public void VarUInt(ulong v)
    {
        while (v >= 0x80)
        {
            Byte((byte)(v | 0x80));
            v >>= 7;
        }
        Byte((byte)v);
    }

    /// <summary>A signed integer, zig-zag folded so that small negatives stay short.</summary>
    public void VarInt(long v) => VarUInt((ulong)((v << 1) ^ (v >> 63)));

    public void Float(float f) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), f);
    public void Double(double d) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), d);
    public void UInt32(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), v);
    public void UInt64(ulong v) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), v);

    /// <summary>A string of at most 255 UTF-8 bytes, length first.</summary>
    public void ShortString(string s)
    {
        int n = Encoding.UTF8.GetByteCount(s);
        if (n > 255) throw new ArgumentException("a tape string holds at most 255 bytes", nameof(s));
        Byte((byte)n);
        Encoding.UTF8.GetBytes(s, Take(n));
    }

    public void Bytes(ReadOnlySpan<byte> b) => b.CopyTo(Take(b.Length));
}

/// <summary>Reads what a <see cref="TapeWriter"/> wrote; running past the end or a malformed value throws <see cref="ReplayFormatException"/>.</summary>
public ref struct TapeReader
{
    private readonly ReadOnlySpan<byte> data;
    private int at;

    public TapeReader(ReadOnlySpan<byte> data) { this.data = data; at = 0; }

    public readonly int Position => at;
    public readonly bool AtEnd => at >= data.Length;
    public readonly int Remaining => data.Length - at;

    private ReadOnlySpan<byte> Take(int n)
    {
        if (n < 0 || at + n > data.Length) throw new ReplayFormatException("it ends too soon");
        var s = data.Slice(at, n);
        at += n;
        return s;
    }

    public byte Byte() => Take(1)[0];

    public ulong VarUInt()
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            v |= (ulong)(b & 0x7f) << shift;
            if ((b & 0x80) == 0) return v;
        }
        throw new ReplayFormatException("a number in it is malformed");
    }

    public long VarInt()
    {
        ulong z = VarUInt();
        return (long)(z >> 1) ^ -(long)(z & 1);
    }

    /// <summary>A non-negative integer no greater than <paramref name="max"/>.</summary>
    public int Count(int max, string what)
    {
        ulong v = VarUInt();
        if (v > (ulong)max) throw new ReplayFormatException($"its {what} ({v}) is out of range");
        return (int)v;
    }

    public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
    public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    public ulong UInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    /// <summary>A finite float; anything else means the data is damaged.</summary>
    public float FiniteFloat(string what)
    {
        float f = Float();
        if (!float.IsFinite(f)) throw new ReplayFormatException($"its {what} is not a number");
        return f;
    }

    public string ShortString()
    {
        int n = Byte();
        try { return new UTF8Encoding(false, true).GetString(Take(n)); }
        catch (DecoderFallbackException) { throw new ReplayFormatException("a name in it is not text"); }
    }

    public ReadOnlySpan<byte> Bytes(int n) => Take(n);
}

/// <summary>A replay's bytes are not a replay this game can play: damaged, foreign or made by another build.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
