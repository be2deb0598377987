/*
 * Draws the sky by stretching one unit quad until it fills the view and colouring each pixel by
 * the direction from the eye through it. Construction compiles two variants of one fragment
 * source, with and without the dimming layer, and uploads the quad. Colors.Of turns a scene's look
 * into shader values, and Draw places the quad for the current view, sets the uniforms and issues
 * a single draw. The uniforms are set again on each draw, so nothing carries over between views
 * except the shader left in the shared material.
 */
using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Visuals;
using Raylib_cs;

namespace Kerbside.Desktop.Render;

/// <summary>
/// The sky: a gradient from the horizon up, fog colour below it and a soft sun, drawn after the world on
/// one far quad facing the camera. The depth test leaves every pixel the world already covered, so the
/// sky costs only the pixels where it shows.
/// </summary>
internal sealed class SkyDome : IDisposable
{
    /// <summary>
    /// World position goes to the fragment stage because colour depends on the direction from the
    /// camera, not on where the quad lies.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPos;
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// There is no version line here because the constructor puts it first, with the define after
    /// it. By height of the view direction, the top colour is reached at d.y = 0.55 (about 33
    /// degrees up) and full fog at d.y = -0.125; the step cuts the sun off below d.y = -0.02.
    /// </summary>
    private const string Fragment = """
        in vec3 fragPos;
        uniform vec3 camPos;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 fogColor;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        out vec4 finalColor;
        #ifdef COVER
        COVER_LINES
        #endif
        void main()
        {
            vec3 d = normalize(fragPos - camPos);
            float up = clamp(d.y / 0.55, 0.0, 1.0);
            vec3 col = d.y < 0.0 ? mix(skyHorizon, fogColor, clamp(-d.y * 8.0, 0.0, 1.0)) : mix(skyHorizon, skyTop, sqrt(up));
            float s = max(dot(d, toSun), 0.0);
            // The sun's disc (s^896) and glow (s^24) by squaring: a software renderer's pow is two
            // costly approximations, for every pixel of sky.
            float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8, s24 = s16 * s8;
            float s128 = s16 * s16; s128 *= s128; s128 *= s128;
            float s768 = s24 * s24; s768 *= s768; s768 *= s768; s768 *= s768; s768 *= s768;
            col += sunColor * (s768 * s128 * 1.2 + s24 * 0.22) * step(0.0, d.y + 0.02);
        #ifdef COVER
            col = covered(col);
        #endif
            finalColor = vec4(col, 1.0);
        }
        """;

    /// <summary>The sky's program and its uniforms; a second one mixes in a screen's dimming layer.</summary>
    private sealed class Program
    {
        public readonly Shader Shader;
        public readonly int Cam, Top, Horizon, Fog, Sun, SunColor;
        public readonly CoverUniforms Cover;

        public Program(bool covered)
        {
            // GLSL wants the version line ahead of other code, so the define follows it. The cover
            // lines are pasted into both variants, but the preprocessor drops them where COVER is
            // undefined.
            string fragment = "#version 330\n" + (covered ? "#define COVER 1\n" : "") + Fragment.Replace("COVER_LINES", ScreenCover.ProgramLines);
            Shader = Raylib.LoadShaderFromMemory(Vertex, fragment);
            if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the sky's shader did not compile (OpenGL 3.3 is needed)");
            int L(string name) => Raylib.GetShaderLocation(Shader, name);
            Cam = L("camPos"); Top = L("skyTop"); Horizon = L("skyHorizon"); Fog = L("fogColor");
            Sun = L("toSun"); SunColor = L("sunColor"); Cover = CoverUniforms.Of(Shader);
        }
    }

    /// <summary>
    /// Both programs compile when the object is made, so the GL context must already exist, and a
    /// failed compile throws here instead of in the middle of a frame.
    /// </summary>
    private readonly Program plain = new(covered: false), covered = new(covered: true);
    private readonly Mesh quad;
    private Raylib_cs.Material material;

    public SkyDome()
    {
        var b = new MeshBuilder();
        b.Quad(new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0), new Vector3(-1, 1, 0), -Vector3.UnitZ);
        quad = GpuMesh.Upload(b);
        material = Raylib.LoadMaterialDefault();
    }

    private static Vector3 Rgb(Rgba c) => new(c.R, c.G, c.B);

    /// <summary>The colours and sun of a scene's sky, as the shader takes them.</summary>
    public readonly record struct Colors(Vector3 Top, Vector3 Horizon, Vector3 Fog, Vector3 ToSun, Vector3 Sun)
    {
        /// <summary>
        /// The light's direction is negated to point at the sun, and has unit length so that its
        /// dot product with a view ray is a cosine. A zero direction would give NaN.
        /// </summary>
        public static Colors Of(SceneLook look) =>
            new(Rgb(look.SkyTop), Rgb(look.SkyHorizon), Rgb(look.FogColor), -Vector3.Normalize(look.SunDirection), Rgb(look.SunColor));
    }

    /// <summary>Draws inside the world's 3D pass (mirrored view), after everything else.</summary>
    public void Draw(in Colors look, in Renderer.View view, float aspect, in ScreenCover cover = default)
    {
        var fwd = Vector3.Normalize(view.Forward);
        // Removes the part of Up that lies along forward, so the quad's axes stay perpendicular
        // when the camera pitches. Up must not be parallel to forward, or this normalizes a zero
        // vector.
        var up = Vector3.Normalize(view.Up - fwd * Vector3.Dot(view.Up, fwd));
        var right = Vector3.Cross(up, fwd);
        // Just short of the far plane, so the quad is not clipped yet lies behind nearly
        // everything in view.
        float dist = view.Far * 0.92f;
        // Half the view's height at that distance plus 15% to spare at the edges: a 60 degree
        // field gives 0.577 × 1.15, about 0.66 of dist.
        float halfH = dist * MathF.Tan(view.FieldOfView * MathUtil.Deg2Rad / 2) * 1.15f;
        float halfW = halfH * aspect;
        // Rows: right, up, forward; then out to the far plane in front of the eye.
        var world = new Matrix4x4(
            right.X * halfW, right.Y * halfW, right.Z * halfW, 0,
            up.X * halfH, up.Y * halfH, up.Z * halfH, 0,
            fwd.X, fwd.Y, fwd.Z, 0,
            view.Position.X + fwd.X * dist, view.Position.Y + fwd.Y * dist, view.Position.Z + fwd.Z * dist, 1);
        var p = cover.On ? covered : plain;
        var shader = p.Shader;
        Raylib.SetShaderValue(shader, p.Cam, view.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, p.Top, look.Top, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, p.Horizon, look.Horizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, p.Fog, look.Fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, p.Sun, look.ToSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, p.SunColor, look.Sun, ShaderUniformDataType.Vec3);
        if (cover.On) p.Cover.Set(shader, cover);
        material.Shader = shader;
        Rlgl.DisableBackfaceCulling();
        // The matrix above is laid out for row vectors with its translation in the last row;
        // raylib expects the transpose.
        Raylib.DrawMesh(quad, material, Matrix4x4.Transpose(world));
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(quad);
        Raylib.UnloadShader(plain.Shader);
        Raylib.UnloadShader(covered.Shader);
    }
}
