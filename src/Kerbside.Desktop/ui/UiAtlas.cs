using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kerbside.Desktop.UI;

/// <summary>
/// One texture the interface's baked pictures share (panel and button looks), packed in shelves, with
/// a white block in the corner for flat shapes. When it is full it is emptied and its users bake again.
/// </summary>
internal sealed unsafe class UiAtlas : IDisposable
{
    public const int Size = 2048;

    /// <summary>Side of the white block at the origin, texels.</summary>
    private const int WhiteSide = 4;

    /// <summary>Empty texels kept around every picture, so that filtering never reaches a neighbour.</summary>
    private const int Padding = 2;

    private int shelfX, shelfY, shelfHeight;

    public Texture2D Texture { get; }

    /// <summary>Bumped whenever the atlas is emptied: what was placed before is gone.</summary>
    public int Generation { get; private set; }

    public UiAtlas()
    {
        var img = Raylib.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        Texture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
        var white = new uint[WhiteSide * WhiteSide];
        Array.Fill(white, 0xffffffffu);
        Upload(0, 0, WhiteSide, WhiteSide, white);
        Reset();
    }

    /// <summary>Texture coordinate of the middle of the white block.</summary>
    public static System.Numerics.Vector2 WhiteUv => new(WhiteSide / 2f / Size, WhiteSide / 2f / Size);

    private void Reset()
    {
        shelfX = WhiteSide + Padding;
        shelfY = 0;
        shelfHeight = WhiteSide;
    }

    /// <summary>Finds room for a picture; false when the atlas is full (then it has been emptied).</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w + Padding > Size || h + Padding > Size) return false;
        if (shelfX + w + Padding > Size)
        {
            shelfY += shelfHeight + Padding;
            shelfX = 0;
            shelfHeight = 0;
        }
        if (shelfY + h + Padding > Size)
        {
            Reset();
            Generation++;
            return false;
        }
        x = shelfX; y = shelfY;
        shelfX += w + Padding;
        shelfHeight = Math.Max(shelfHeight, h);
        return true;
    }

    /// <summary>Writes RGBA8 texels (R in the low byte) into a rectangle of the atlas.</summary>
    public void Upload(int x, int y, int w, int h, ReadOnlySpan<uint> texels)
    {
        fixed (uint* p = texels)
            Raylib.UpdateTextureRec(Texture, new Rectangle(x, y, w, h), p);
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);
}
