using System.Numerics;
using Raylib_cs;

namespace Kerbside.Desktop.Render;

/// <summary>
/// A screen's dimming layer, folded into the drawing under it. A pause, result or wait screen lays a
/// translucent colour over the whole room between the banners; blending it over the finished world is
/// a second pass over most of the window, which a software renderer pays for pixel by pixel. Instead,
/// everything under the layer mixes the layer's colour in as it is drawn: the same pixels, for the cost
/// of a mix in programs that run anyway.
/// </summary>
/// <param name="Color">The layer's colour at its top edge and its opacity, 0-1, as its 8-bit vertex colour holds them; opacity 0: no cover.</param>
/// <param name="Bottom">Its colour at its bottom edge (the layer fades evenly from top to bottom), same opacity.</param>
/// <param name="Rect">Where the layer lies in the framebuffer's own pixels, y up: left, bottom, right, top.</param>
internal readonly record struct ScreenCover(Vector4 Color, Vector4 Bottom, Vector4 Rect)
{
    public bool On => Color.W > 0;

    /// <summary>A cover fading from <paramref name="top"/> to <paramref name="bottom"/> over a rectangle of the window (pixels, y down) of a window <paramref name="windowHeight"/> high.</summary>
    public static ScreenCover Over(Color top, Color bottom, float x0, float y0, float x1, float y1, int windowHeight) =>
        new(new Vector4(top.R, top.G, top.B, top.A) / 255f, new Vector4(bottom.R, bottom.G, bottom.B, top.A) / 255f,
            new Vector4(x0, windowHeight - y1, x1, windowHeight - y0));

    /// <summary>
    /// The lines a fragment program adds to mix a cover in: the uniforms, and a function applied to the
    /// finished colour. A pixel is under the layer when its centre lies inside the layer's rectangle, as
    /// for the layer's own quad.
    /// </summary>
    public const string ProgramLines = """
        uniform vec4 coverRect;
        uniform vec4 coverBase;
        uniform vec3 coverSlope;
        vec3 covered(vec3 col)
        {
            vec2 fc = gl_FragCoord.xy;
            bool inside = fc.x >= coverRect.x && fc.x < coverRect.z && fc.y > coverRect.y && fc.y <= coverRect.w;
            // What is under the layer is first what the window would have kept of it (no more than full
            // brightness), then the layer over it: its colour runs evenly from its top edge to its bottom
            // edge, as its quad's corners blend it, so the mix is one multiply and two adds a channel.
            vec3 c = clamp(col, 0.0, 1.0) * coverBase.w + coverBase.rgb + coverSlope * fc.y;
            return inside ? c : col;
        }
        """;

}

/// <summary>Where a program compiled with <see cref="ScreenCover.ProgramLines"/> takes its cover (−1: it has none).</summary>
internal readonly record struct CoverUniforms(int Rect, int Base, int Slope)
{
    public static CoverUniforms Of(Shader s) =>
        new(Raylib.GetShaderLocation(s, "coverRect"), Raylib.GetShaderLocation(s, "coverBase"), Raylib.GetShaderLocation(s, "coverSlope"));

    /// <summary>Hands a cover to the program: the layer's colour as a line over the framebuffer's rows, already weighed by its opacity.</summary>
    public void Set(Shader s, in ScreenCover c)
    {
        if (Rect < 0) return;
        float a = c.Color.W, rows = MathF.Max(1e-3f, c.Rect.W - c.Rect.Y);
        var top = new Vector3(c.Color.X, c.Color.Y, c.Color.Z);
        var bottom = new Vector3(c.Bottom.X, c.Bottom.Y, c.Bottom.Z);
        // At row y (up) the layer is top + (bottom - top) * (rectTop - y) / rows.
        var slope = (top - bottom) / rows;
        var at0 = top - slope * c.Rect.W;
        Raylib.SetShaderValue(s, Rect, c.Rect, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, Base, new Vector4(at0 * a, 1 - a), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, Slope, slope * a, ShaderUniformDataType.Vec3);
    }
}

/// <summary>
/// raylib's own program for flat and textured shapes, with a cover mixed in: for what is drawn under a
/// screen's dimming layer outside the world's programs (decals, tyre marks and smoke, the interface
/// under the layer, the smaller 3D view stretched over the window).
/// </summary>
internal sealed class CoverShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """ + "\n" + ScreenCover.ProgramLines + "\n" + """
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(covered(c.rgb), c.a);
        }
        """;

    private readonly CoverUniforms uniforms;

    public Shader Shader { get; }

    public CoverShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the cover's shader did not compile (OpenGL 3.3 is needed)");
        uniforms = CoverUniforms.Of(Shader);
    }

    /// <summary>
    /// Sets the cover for the next draws. What is added to the frame (sparks) takes only the layer's
    /// darkening, not its colour: the colour is already in what they are added to.
    /// </summary>
    public void Set(in ScreenCover c, bool additive = false) =>
        uniforms.Set(Shader, additive ? c with { Color = new Vector4(0, 0, 0, c.Color.W), Bottom = new Vector4(0, 0, 0, c.Color.W) } : c);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
