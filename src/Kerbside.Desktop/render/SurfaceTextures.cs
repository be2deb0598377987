using System.Runtime.InteropServices;
using Kerbside.Platform.Visuals;
using Raylib_cs;

namespace Kerbside.Desktop.Render;

/// <summary>The textures and raylib materials of every surface material, made once at start.</summary>
internal sealed unsafe class SurfaceTextures : IDisposable
{
    private readonly Texture2D[] textures;
    private readonly SceneShader shader;
    private readonly Raylib_cs.Material[][] materials;

    public Raylib_cs.Material DepthMaterial { get; }
    public Raylib_cs.Material DepthInstancedMaterial { get; }

    public SurfaceTextures(SceneShader shader)
    {
        this.shader = shader;
        materials = new Raylib_cs.Material[shader.Count][];
        int n = Enum.GetValues<Platform.Visuals.Material>().Length;
        textures = new Texture2D[n];
        for (int k = 0; k < materials.Length; k++) materials[k] = new Raylib_cs.Material[n];
        Raylib_cs.Material Material(Shader s, Texture2D tex)
        {
            var mat = Raylib.LoadMaterialDefault();
            mat.Shader = s;
            mat.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
            mat.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
            return mat;
        }
        for (int i = 0; i < n; i++)
        {
            textures[i] = Make(TextureArt.Paint((Platform.Visuals.Material)i));
            for (int k = 0; k < materials.Length; k++) materials[k][i] = Material(shader.At(k), textures[i]);
        }
        var depth = Raylib.LoadMaterialDefault();
        depth.Shader = shader.Depth;
        DepthMaterial = depth;
        var instanced = Raylib.LoadMaterialDefault();
        instanced.Shader = shader.DepthInstanced;
        DepthInstancedMaterial = instanced;
    }

    private static Texture2D Make(byte[] rgba)
    {
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            var image = new Image
            {
                Data = (void*)handle.AddrOfPinnedObject(), Width = TextureArt.Size, Height = TextureArt.Size,
                Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.GenTextureMipmaps(ref tex);
            // Bilinear from the nearest mipmap keeps distant asphalt calm at half the cost of trilinear;
            // anisotropic filtering would stall the software renderer.
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            return tex;
        }
        finally { handle.Free(); }
    }

    /// <summary>The material of a surface drawn with its own matrix, merged into the still world, or in copies.</summary>
    /// <remarks>Under a screen's dimming layer, the material of the program that mixes it in.</remarks>
    public Raylib_cs.Material For(Platform.Visuals.Material m, ShaderKind kind, Placement placement = Placement.Moving) => materials[shader.Index(kind, placement)][(int)m];

    /// <summary>The program a visual needs: the lit one for cars (paint, glass, lamps), glass, metal and water.</summary>
    public static ShaderKind ShaderFor(Shape shape, Platform.Visuals.Material m) =>
        shape == Shape.Car || KindOf(m) is SurfaceKind.Glossy or SurfaceKind.Water ? ShaderKind.Lit : ShaderKind.Matte;

    /// <summary>The surface kind a material gives its vertices.</summary>
    public static SurfaceKind KindOf(Platform.Visuals.Material m) => m switch
    {
        Platform.Visuals.Material.Emissive => SurfaceKind.Emissive,
        Platform.Visuals.Material.Glass or Platform.Visuals.Material.Metal => SurfaceKind.Glossy,
        Platform.Visuals.Material.Water => SurfaceKind.Water,
        _ => SurfaceKind.Matte,
    };

    public void Dispose()
    {
        foreach (var t in textures) Raylib.UnloadTexture(t);
    }
}
