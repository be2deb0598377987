using Kerbside.Platform.Visuals;

namespace Kerbside.Desktop.Render;

/// <summary>
/// The surface textures, painted by the game when it starts: light detail that the object's colour
/// tints (alpha 255), except where alpha is 0 (a building's glass), which keeps its own colour.
/// Pure pixel work, so it is tested without a window.
/// </summary>
internal static class TextureArt
{
    public const int Size = 128;

    /// <summary>RGBA pixels, row by row from the top, of a material's tile.</summary>
    public static byte[] Paint(Material material)
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var (r, g, b, a) = Pixel(material, x, y);
                int i = (y * Size + x) * 4;
                px[i] = ToByte(r); px[i + 1] = ToByte(g); px[i + 2] = ToByte(b); px[i + 3] = ToByte(a);
            }
        return px;
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>Hash noise in 0..1 for a lattice point.</summary>
    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xffffff) / (float)0xffffff;
    }

    /// <summary>Smooth value noise that tiles every <see cref="Size"/> pixels.</summary>
    private static float Smooth(float x, float y, int cell, int seed)
    {
        int n = Size / cell;
        float fx = x / cell, fy = y / cell;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3 - 2 * tx); ty = ty * ty * (3 - 2 * ty);
        float H(int i, int j) => Hash(((i % n) + n) % n, ((j % n) + n) % n, seed);
        float a = H(x0, y0), b = H(x0 + 1, y0), c = H(x0, y0 + 1), d = H(x0 + 1, y0 + 1);
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    private static (float, float, float, float) Grey(float v) => (v, v, v, 1f);

    private static (float R, float G, float B, float A) Pixel(Material m, int x, int y)
    {
        float fine = Hash(x, y, (int)m + 7);
        switch (m)
        {
            case Material.Asphalt:
            {
                float v = 0.86f + 0.08f * Smooth(x, y, 16, 1) + 0.1f * (fine - 0.5f);
                if (fine > 0.985f) v += 0.12f;
                float crack = MathF.Abs(Smooth(x, y, 64, 9) - 0.5f);
                if (crack < 0.006f) v -= 0.05f;
                return Grey(v);
            }
            case Material.Grass:
            {
                float blade = Hash(x, y / 3, 3);
                float v = 0.8f + 0.12f * Smooth(x, y, 32, 2) + 0.12f * (blade - 0.5f);
                return (v * 0.97f, v, v * 0.9f, 1f);
            }
            case Material.Paving:
            {
                // Four slabs a tile, offset every other row, with grout lines.
                int row = y / 32;
                int sx = (x + (row % 2) * 16) % 32, sy = y % 32;
                bool grout = sx < 2 || sy < 2;
                float slab = 0.9f + 0.07f * (Hash((x + (row % 2) * 16) / 32, row, 4) - 0.5f);
                float v = grout ? 0.7f : slab + 0.05f * (fine - 0.5f);
                return Grey(v);
            }
            case Material.Concrete:
            {
                float v = 0.88f + 0.1f * Smooth(x, y, 32, 5) + 0.05f * (fine - 0.5f);
                if (x == 0 || y == 0) v -= 0.14f;
                return Grey(v);
            }
            case Material.Building: return Facade(x, y, fine);
            case Material.Glass:
            {
                float v = 0.75f + 0.25f * (1f - y / (float)Size);
                if (((x + y) % 64) < 10) v += 0.1f;
                return (v, v, v, 1f);
            }
            case Material.Metal:
            {
                float v = 0.85f + 0.1f * Hash(0, y, 6) + 0.03f * (fine - 0.5f);
                return Grey(v);
            }
            case Material.Water:
            {
                float w = Smooth(x, y, 16, 8) * 0.6f + Smooth(x, y, 8, 11) * 0.4f;
                float v = 0.82f + 0.16f * w;
                return (v, v, v, 1f);
            }
            case Material.Sand:
            {
                float v = 0.88f + 0.07f * Smooth(x, y, 16, 12) + 0.1f * (fine - 0.5f);
                return (v, v * 0.98f, v * 0.95f, 1f);
            }
            case Material.Rock:
            {
                float v = 0.7f + 0.25f * Smooth(x, y, 32, 13) + 0.12f * Smooth(x, y, 8, 14) - 0.06f;
                return Grey(v);
            }
            case Material.Wood:
            {
                int plank = y / 16;
                float grain = Smooth(x * 0.25f, y * 4f, 8, 15 + plank);
                float v = 0.8f + 0.12f * grain + 0.06f * Hash(plank, 0, 16);
                if (y % 16 == 0) v -= 0.25f;
                return (v, v * 0.95f, v * 0.9f, 1f);
            }
            case Material.Paint:
            {
                float v = 0.95f + 0.05f * (fine - 0.5f);
                if (Smooth(x, y, 8, 17) > 0.82f) v -= 0.12f;
                return Grey(v);
            }
            default: return (1f, 1f, 1f, 1f);
        }
    }

    /// <summary>One floor of a building front, 4 m by 3.2 m: wall, a ledge, and two windows with frames.</summary>
    private static (float, float, float, float) Facade(int x, int y, float fine)
    {
        float wall = 0.93f + 0.05f * (fine - 0.5f);
        if (y >= Size - 8) return Grey(wall - 0.14f); // ledge at the floor line
        int wx = x % 64;
        bool inWin = wx >= 14 && wx < 50 && y >= 28 && y < 100;
        bool frame = wx >= 11 && wx < 53 && y >= 25 && y < 104;
        if (inWin)
        {
            // Glass keeps its own colour: sky reflected at the top, darker below, a mullion.
            if (wx is 31 or 32 || y is 62 or 63) return (0.85f, 0.87f, 0.88f, 1f);
            float t = (y - 28) / 72f;
            float r = 0.55f - 0.25f * t, g = 0.7f - 0.25f * t, b = 0.82f - 0.2f * t;
            if ((wx - 14) + (y - 28) / 2 is > 8 and < 15) { r += 0.15f; g += 0.15f; b += 0.12f; }
            return (r, g, b, 0f);
        }
        if (frame) return (0.98f, 0.98f, 0.98f, 0f);
        if (y >= 104 && y < 108 && wx >= 9 && wx < 55) return Grey(0.78f); // sill
        return Grey(wall);
    }
}
