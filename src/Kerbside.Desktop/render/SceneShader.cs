using System.Numerics;
using Raylib_cs;

namespace Kerbside.Desktop.Render;

/// <summary>How a draw places its mesh: with its own model matrix, merged into the still world (no matrix), or many copies at once.</summary>
internal enum Placement { Moving, Still, Instanced }

/// <summary>Which of the world's two programs a draw uses.</summary>
internal enum ShaderKind
{
    /// <summary>Matte and glowing surfaces: the light is worked out per corner (faces are flat), so a pixel only
    /// looks up its texture, its shadow and its fog. Almost everything of the world.</summary>
    Matte,
    /// <summary>Everything else as well: highlights and sky reflection on glossy surfaces and water, car lamps.</summary>
    Lit,
}

/// <summary>
/// The world's shaders: a directional sun with soft shadow-map shadows, hemisphere ambient light,
/// highlights on glossy surfaces, car lamps, and distance fog into the horizon colour. Faces are flat,
/// so what depends only on a face's normal — the sun's angle, the ambient share, a glow — is done for
/// its corners; a software renderer runs every line of a pixel shader for every pixel, whatever its
/// branches say, so the matte program leaves out what only glossy surfaces and lamps need.
/// </summary>
internal sealed class SceneShader : IDisposable
{
    private const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec4 lamps;
        uniform float kindOverride;
        uniform float shadowDepthRange;
        uniform vec4 paint;
        uniform vec4 colDiffuse;
        uniform vec3 camPos;
        out vec3 fragToEye;
        out vec2 fragUv;
        out vec3 fragLight;
        flat out vec3 fragBase;
        flat out vec3 fragAmbient;
        flat out vec3 fragSun;
        #ifdef LIT
        flat out vec3 fragNormal;
        flat out vec3 fragGloss;
        flat out vec4 fragGlow;
        #endif
        void main()
        {
        #if defined(STILL)
            // The still world is merged in world coordinates: no model matrix, unit normals.
            vec4 wp = vec4(vertexPosition, 1.0);
            vec3 n = vertexNormal;
        #elif defined(INSTANCED)
            // Each copy's own matrix; mvp is then the view and projection alone.
            vec4 wp = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
        #else
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
        #endif
            // From the surface to the eye: straight across a triangle, so interpolating it is exact.
            fragToEye = camPos - wp.xyz;
            fragUv = vertexTexCoord;
            // A face is one colour: a painted part takes the draw's paint.
            fragBase = mix(paint.rgb, vertexColor.rgb, vertexColor.a) * colDiffuse.rgb;
            float kind = kindOverride >= 0.0 ? kindOverride : vertexTexCoord2.y;
            float ndl = max(dot(n, -sunDir), 0.0);
            float glow = kind > 0.5 && kind < 1.5 ? 1.0 : 0.0;
            // A glowing surface ignores the sun and the shadow: a fixed light of 1.15.
            fragAmbient = mix(ambient * (0.62 + 0.38 * (n.y * 0.5 + 0.5)), vec3(1.15), glow);
            fragSun = sunColor * ndl * (1.0 - glow);
            // The sun's view is orthographic: no division. The bias, 0.32 m plus up to 1 m more as the sun
            // grazes the face, is a distance, whatever depth the scene's map spans.
            vec3 l = (lightVP * wp).xyz * 0.5 + 0.5;
            fragLight = vec3(l.xy, min(l.z - (0.32 + 1.0 * (1.0 - ndl)) / shadowDepthRange, 1.0));
        #ifdef LIT
            fragNormal = n;
            // The sun's highlight (only on faces it reaches), its sharpness, and how much sky the surface
            // reflects at a grazing angle: water 80 and 0.45, glossy 48 and 0.22, none on matte.
            float gloss = kind > 1.5 ? 1.0 : 0.0;
            fragGloss = vec3(gloss * (ndl > 0.0 ? 1.0 : 0.0), kind > 2.5 ? 80.0 : 48.0, kind > 2.5 ? 0.45 : 0.22 * gloss);
            int lamp = int(vertexTexCoord2.x + 0.5);
            float on = lamp == 1 ? lamps.x : lamp == 2 ? lamps.y : lamp == 3 ? lamps.z : lamp == 4 ? lamps.w : lamp == 5 ? 0.55 : 0.0;
            vec3 lampColor = lamp == 1 ? vec3(1.0, 0.16, 0.12) : lamp == 3 || lamp == 4 ? vec3(1.0, 0.62, 0.12) : vec3(1.0, 0.98, 0.9);
            fragGlow = vec4(lampColor * 1.25, on);
        #endif
        #ifdef INSTANCED
            gl_Position = mvp * wp;
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    private const string Fragment = """
        in vec3 fragToEye;
        in vec2 fragUv;
        in vec3 fragLight;
        flat in vec3 fragBase;
        flat in vec3 fragAmbient;
        flat in vec3 fragSun;
        #ifdef LIT
        flat in vec3 fragNormal;
        flat in vec3 fragGloss;
        flat in vec4 fragGlow;
        #endif
        uniform sampler2D texture0;
        #ifdef HW_SHADOW
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float shadowTexel;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        #ifdef COVER
        COVER_LINES
        #endif

        float shadowAt()
        {
            vec3 p = fragLight;
        #ifdef HW_SHADOW
            // The sampler compares and blends the four nearest texels itself.
            float s = texture(shadowMap, p);
        #else
            vec2 t = p.xy / shadowTexel - 0.5;
            vec2 f = fract(t);
            vec2 b = (floor(t) + 0.5) * shadowTexel;
            float s00 = step(p.z, texture(shadowMap, b).r);
            float s10 = step(p.z, texture(shadowMap, b + vec2(shadowTexel, 0.0)).r);
            float s01 = step(p.z, texture(shadowMap, b + vec2(0.0, shadowTexel)).r);
            float s11 = step(p.z, texture(shadowMap, b + vec2(shadowTexel)).r);
            float s = mix(mix(s00, s10, f.x), mix(s01, s11, f.x), f.y);
        #endif
            // Fade out toward the map's edge so that its border never shows; nothing outside it.
            vec2 e = min(p.xy, 1.0 - p.xy);
            return mix(1.0, s, clamp(min(e.x, e.y) * 12.0, 0.0, 1.0));
        }

        void main()
        {
            vec4 t = texture(texture0, fragUv);
            vec3 albedo = t.rgb * mix(vec3(1.0), fragBase, t.a);
        #ifdef NO_SHADOW
            float sh = 1.0;
        #else
            float sh = shadowAt();
        #endif
            vec3 col = albedo * (fragAmbient + fragSun * sh);
            float d = length(fragToEye);
        #ifdef LIT
            vec3 v = fragToEye / max(d, 0.0001);
            vec3 h = normalize(v - sunDir);
            float specular = pow(max(dot(fragNormal, h), 0.0), fragGloss.y) * sh * fragGloss.x;
            float fr = pow(1.0 - max(dot(fragNormal, v), 0.0), 3.0);
            col = mix(col, skyColor, fr * fragGloss.z) + sunColor * specular * 0.55;
            col = mix(col, fragGlow.rgb, fragGlow.a);
        #endif
            // fogRange holds the fog's scale and offset over distance, worked out once a frame.
            float fog = clamp(d * fogRange.x + fogRange.y, 0.0, 1.0);
            col = mix(col, fogColor, fog * (2.0 - fog));
        #ifdef COVER
            col = covered(col);
        #endif
            // Opaque but for a see-through draw, whose material carries its opacity.
            finalColor = vec4(col, colDiffuse.a);
        }
        """;

    private static readonly string FragmentSource = Fragment.Replace("COVER_LINES", ScreenCover.ProgramLines);

    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>The uniforms of one program.</summary>
    private sealed class Program
    {
        public readonly Shader Shader;
        public readonly int Paint, Lamps, Kind, SunDir, SunColor, Ambient, Sky, Cam, FogColor, FogRange, LightVp, ShadowMap, Texel, DepthRange;
        public readonly CoverUniforms Cover;

        public Program(Shader s)
        {
            Shader = s;
            int L(string name) => Raylib.GetShaderLocation(s, name);
            Paint = L("paint"); Lamps = L("lamps"); Kind = L("kindOverride");
            SunDir = L("sunDir"); SunColor = L("sunColor"); Ambient = L("ambient"); Sky = L("skyColor");
            Cam = L("camPos"); FogColor = L("fogColor"); FogRange = L("fogRange");
            LightVp = L("lightVP"); ShadowMap = L("shadowMap"); Texel = L("shadowTexel");
            DepthRange = L("shadowDepthRange");
            Cover = CoverUniforms.Of(s);
        }
    }

    private readonly Program[] programs;

    public Shader Depth { get; }
    public Shader DepthInstanced { get; }

    /// <summary>Programs of one set: two kinds of surface by three placements.</summary>
    public const int SetSize = 6;

    /// <summary>
    /// True while the frame's draws are under a screen's dimming layer: <see cref="For"/> then gives the
    /// programs that mix the layer in (set by the renderer for each frame).
    /// </summary>
    public bool Covered { get; set; }

    /// <summary>
    /// True while the frame has no shadows (quality Low, shadows turned off): <see cref="For"/> then gives
    /// the programs without the shadow lookup, which would only have found "lit" at every pixel.
    /// </summary>
    public bool Shadowless { get; set; }

    /// <summary>True when the shadow map is sampled with the texture unit's own depth compare (one fetch, not four).</summary>
    public bool HardwareShadowCompare { get; }

    public SceneShader(bool hardwareShadowCompare)
    {
        HardwareShadowCompare = hardwareShadowCompare;
        string defines = "#version 330\n" + (hardwareShadowCompare ? "#define HW_SHADOW 1\n" : "");
        // The plain set, the same programs mixing in a screen's dimming layer, and both again without the shadow lookup.
        programs = new Program[4 * SetSize];
        for (int i = 0; i < programs.Length; i++)
        {
            var placement = (Placement)((i % SetSize) >> 1);
            string d = defines + ((ShaderKind)(i & 1) == ShaderKind.Lit ? "#define LIT 1\n" : "") +
                       (placement == Placement.Still ? "#define STILL 1\n" : placement == Placement.Instanced ? "#define INSTANCED 1\n" : "") +
                       ((i / SetSize & 1) != 0 ? "#define COVER 1\n" : "") + ((i / SetSize & 2) != 0 ? "#define NO_SHADOW 1\n" : "");
            var shader = Raylib.LoadShaderFromMemory(d + Vertex, d + FragmentSource);
            if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("the world's shader did not compile (OpenGL 3.3 is needed)");
            if (placement == Placement.Instanced) TakeInstanceTransform(shader);
            programs[i] = new Program(shader);
        }
        Depth = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        DepthInstanced = Raylib.LoadShaderFromMemory(DepthInstancedVertex, DepthFragment);
        if (!Raylib.IsShaderValid(Depth) || !Raylib.IsShaderValid(DepthInstanced)) throw new InvalidOperationException("the shadow shader did not compile (OpenGL 3.3 is needed)");
        TakeInstanceTransform(DepthInstanced);
        paintSet = Enumerable.Repeat(new Vector4(float.NaN), programs.Length).ToArray();
        lampsSet = Enumerable.Repeat(new Vector4(float.NaN), programs.Length).ToArray();
        kindSet = Enumerable.Repeat(float.NaN, programs.Length).ToArray();
        frameSet = new int[programs.Length];
        frameStamp = 1;
    }

    /// <summary>The program for a kind of surface, merged into the still world or drawn with its own matrix.</summary>
    public Shader For(ShaderKind kind, Placement placement) => programs[Index(kind, placement)].Shader;

    /// <summary>Where the program for a kind and placement sits among all of them, covered or not as the frame is.</summary>
    public int Index(ShaderKind kind, Placement placement) =>
        ((int)kind | (int)placement << 1) + (Covered ? SetSize : 0) + (Shadowless ? 2 * SetSize : 0);

    /// <summary>The program at an <see cref="Index"/>.</summary>
    public Shader At(int index) => programs[index].Shader;

    public int Count => programs.Length;

    /// <summary>raylib's instanced drawing hands each copy's matrix to the attribute at the model matrix's location.</summary>
    private static unsafe void TakeInstanceTransform(Shader shader) =>
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");


    // What the next draw's paint, lamps and kind are, and what each program was last given: a program is
    // brought up to date only when it is about to draw (Sync), not every program at every change.
    private Vector4 paintNow = Vector4.One, lampsNow;
    private float kindNow = -1;
    private readonly Vector4[] paintSet, lampsSet;
    private readonly float[] kindSet;

    public void SetPaint(Vector4 rgba) => paintNow = rgba;
    public void SetLamps(Vector4 brakeReverseLeftRight) => lampsNow = brakeReverseLeftRight;

    /// <summary>Overrides the vertices' surface kind for the next draws; −1 keeps theirs.</summary>
    public void SetKind(float kind) => kindNow = kind;

    /// <summary>Before a draw: hands the paint, lamps and kind set since to the program it draws with, if it is one of these.</summary>
    public void Sync(uint shaderId)
    {
        for (int i = 0; i < programs.Length; i++)
        {
            var p = programs[i];
            if (p.Shader.Id != shaderId) continue;
            if (frameSet[i] != frameStamp) { ApplyFrame(p); frameSet[i] = frameStamp; }
            if (paintSet[i] != paintNow) { Raylib.SetShaderValue(p.Shader, p.Paint, paintNow, ShaderUniformDataType.Vec4); paintSet[i] = paintNow; }
            if (lampsSet[i] != lampsNow) { Raylib.SetShaderValue(p.Shader, p.Lamps, lampsNow, ShaderUniformDataType.Vec4); lampsSet[i] = lampsNow; }
            // Written as a test for equality so that the first sync (NaN) always sets it.
            if (!(kindSet[i] == kindNow)) { Raylib.SetShaderValue(p.Shader, p.Kind, kindNow, ShaderUniformDataType.Float); kindSet[i] = kindNow; }
            return;
        }
    }

    // The frame's light, handed to a program when it first draws in the frame (Sync), not to all of them.
    private FrameLight frame;
    private int frameStamp;
    private readonly int[] frameSet;

    public void SetFrame(FrameLight f)
    {
        frame = f;
        frameStamp++;
    }

    private void ApplyFrame(Program p)
    {
        var f = frame;
        float scale = 1f / MathF.Max(f.FogRange.Y - f.FogRange.X, 0.001f);
        var fog = new Vector2(scale, -f.FogRange.X * scale);
        var s = p.Shader;
        Raylib.SetShaderValue(s, p.SunDir, f.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.SunColor, f.SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.Ambient, f.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.Sky, f.Sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.Cam, f.CameraPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.FogColor, f.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.FogRange, fog, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValueMatrix(s, p.LightVp, f.LightViewProjection);
        Raylib.SetShaderValue(s, p.Texel, f.ShadowTexel, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, p.DepthRange, Math.Max(1f, f.ShadowDepthRange), ShaderUniformDataType.Float);
        p.Cover.Set(s, f.Cover);
        // The shadow map sits on a texture unit of its own, one the meshes' materials never use.
        int slot = ShadowSlot;
        Raylib.SetShaderValue(s, p.ShadowMap, slot, ShaderUniformDataType.Int);
    }

    private const int ShadowSlot = 10;

    /// <summary>Binds the shadow map to its own texture unit for the frame's draws.</summary>
    public void BindShadowMap(uint depthTextureId)
    {
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(depthTextureId);
        Rlgl.ActiveTextureSlot(0);
    }

    public void Dispose()
    {
        foreach (var p in programs) Raylib.UnloadShader(p.Shader);
        Raylib.UnloadShader(Depth);
        Raylib.UnloadShader(DepthInstanced);
    }
}

/// <summary>The light and air of one frame, in game-world coordinates.</summary>
/// <param name="ShadowDepthRange">Metres the shadow map's depth spans, so that the bias is the same distance in every scene.</param>
internal readonly record struct FrameLight(
    Vector3 SunDirection, Vector3 SunColor, Vector3 Ambient, Vector3 Sky, Vector3 CameraPosition,
    Vector3 FogColor, Vector2 FogRange, Matrix4x4 LightViewProjection, float ShadowTexel, float ShadowDepthRange = 399)
{
    /// <summary>A screen's dimming layer the world mixes in as it is drawn (off when its opacity is 0).</summary>
    public ScreenCover Cover { get; init; }
}
