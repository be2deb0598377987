/*
 * Turns a screenshot file into pixels that tests can read by position. Load walks the file's
 * chunks, takes the size and format from IHDR, joins the IDAT bodies and inflates them as one
 * stream. It then undoes each row's filter from top to bottom, because a row can depend on the one
 * above it. The result goes to the private constructor as four bytes per pixel, which the indexer
 * reads back without the alpha.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kerbside.WindowTests;

/// <summary>A decoded picture: 8-bit RGB(A) PNGs as the game saves them, read without any library.</summary>
public sealed class Png
{
    public int Width { get; }
    public int Height { get; }
    private readonly byte[] rgba;

    private Png(int w, int h, byte[] rgba) { Width = w; Height = h; this.rgba = rgba; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get { int i = (y * Width + x) * 4; return (rgba[i], rgba[i + 1], rgba[i + 2]); }
    }

    /// <summary>
    /// Formats outside the supported set throw InvalidDataException instead of giving wrong pixels:
    /// interlaced files, depths other than 8, and colour types other than 2 (RGB) and 6 (RGBA).
    /// </summary>
    public static Png Load(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[0] != 0x89 || data[1] != (byte)'P') throw new InvalidDataException($"{path} is not a PNG");
        int pos = 8, w = 0, h = 0, depth = 0, type = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string kind = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (kind == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                depth = body[8]; type = body[9];
                if (body[12] != 0) throw new InvalidDataException("interlaced PNGs are not read");
            }
            else if (kind == "IDAT") idat.Write(body);
            else if (kind == "IEND") break;
            // Beyond the body, a chunk takes 12 bytes: length, type and a trailing checksum, which
            // is skipped unchecked.
            pos += 12 + len;
        }
        if (depth != 8 || type is not (2 or 6)) throw new InvalidDataException($"only 8-bit RGB and RGBA PNGs are read (depth {depth}, type {type})");
        int bpp = type == 6 ? 4 : 3, stride = w * bpp;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        // Each row has one filter byte ahead of its pixels, hence stride + 1.
        var raw = new byte[(stride + 1) * h];
        int read = 0;
        // A single Read may return fewer bytes than asked for, so it repeats until the buffer is
        // full or the stream ends.
        while (read < raw.Length) { int n = z.Read(raw, read, raw.Length - read); if (n == 0) break; read += n; }
        var pixels = new byte[w * h * 4];
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are the same channel to the left, above and above left. Those
                // outside the picture count as 0, and prev starts zeroed for the top row.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // The cast wraps modulo 256, as the filters require: 250 + 10 gives 4.
                cur[i] = (byte)(cur[i] + filter switch
                {
                    0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad PNG filter {filter}"),
                });
            }
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                pixels[o] = cur[x * bpp]; pixels[o + 1] = cur[x * bpp + 1]; pixels[o + 2] = cur[x * bpp + 2];
                pixels[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new Png(w, h, pixels);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 50, 60, 50 the
    /// estimate is 60, so b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
