using System.Numerics;
using Raylib_cs;

namespace Kerbside.Desktop.Render;

/// <summary>
/// The world's shader: a directional sun with soft shadow-map shadows, hemisphere ambient light,
/// highlights on glossy surfaces, car lamps, and distance fog into the horizon colour.
/// </summary>
internal sealed class SceneShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        out vec3 fragPos;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragExtra;
        out vec4 fragLight;
        void main()
        {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            fragUv = vertexTexCoord;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragColor = vertexColor;
            fragExtra = vertexTexCoord2;
            fragLight = lightVP * wp;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        in vec3 fragPos;
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragExtra;
        in vec4 fragLight;
        uniform sampler2D texture0;
        #ifdef HW_SHADOW
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform vec4 colDiffuse;
        uniform vec4 paint;
        uniform vec4 lamps;
        uniform float kindOverride;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float shadowTexel;
        uniform float shadowOn;
        out vec4 finalColor;

        float shadowAt(float ndl)
        {
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (shadowOn < 0.5 || p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = 0.0008 + 0.0025 * (1.0 - ndl);
        #ifdef HW_SHADOW
            // The sampler compares and blends the four nearest texels itself.
            float s = texture(shadowMap, vec3(p.xy, p.z - bias));
        #else
            vec2 t = p.xy / shadowTexel - 0.5;
            vec2 f = fract(t);
            vec2 b = (floor(t) + 0.5) * shadowTexel;
            float z = p.z - bias;
            float s00 = step(z, texture(shadowMap, b).r);
            float s10 = step(z, texture(shadowMap, b + vec2(shadowTexel, 0.0)).r);
            float s01 = step(z, texture(shadowMap, b + vec2(0.0, shadowTexel)).r);
            float s11 = step(z, texture(shadowMap, b + vec2(shadowTexel)).r);
            float s = mix(mix(s00, s10, f.x), mix(s01, s11, f.x), f.y);
        #endif
            // Fade out toward the map's edge so that its border never shows.
            vec2 e = min(p.xy, 1.0 - p.xy);
            return mix(1.0, s, clamp(min(e.x, e.y) * 12.0, 0.0, 1.0));
        }

        void main()
        {
            vec4 t = texture(texture0, fragUv);
            vec3 base = mix(paint.rgb, fragColor.rgb, fragColor.a) * colDiffuse.rgb;
            vec3 albedo = mix(t.rgb, t.rgb * base, t.a);
            float kind = kindOverride >= 0.0 ? kindOverride : fragExtra.y;
            int lamp = int(fragExtra.x + 0.5);
            vec3 n = normalize(fragNormal);
            vec3 l = -sunDir;
            float ndl = max(dot(n, l), 0.0);
            float sh = ndl > 0.0 ? shadowAt(ndl) : 0.0;
            vec3 amb = ambient * (0.62 + 0.38 * (n.y * 0.5 + 0.5));
            vec3 col = albedo * (amb + sunColor * (ndl * sh));
            vec3 v = normalize(camPos - fragPos);
            if (kind > 1.5)
            {
                vec3 h = normalize(l + v);
                float specular = pow(max(dot(n, h), 0.0), kind > 2.5 ? 80.0 : 48.0) * sh;
                float fr = pow(1.0 - max(dot(n, v), 0.0), 3.0);
                col = mix(col, skyColor, fr * (kind > 2.5 ? 0.45 : 0.22)) + sunColor * specular * 0.55;
            }
            else if (kind > 0.5) col = albedo * 1.15;
            if (lamp > 0)
            {
                float on = lamp == 1 ? lamps.x : lamp == 2 ? lamps.y : lamp == 3 ? lamps.z : lamp == 4 ? lamps.w : 0.55;
                vec3 glow = lamp == 1 ? vec3(1.0, 0.16, 0.12) : lamp == 3 || lamp == 4 ? vec3(1.0, 0.62, 0.12) : vec3(1.0, 0.98, 0.9);
                col = mix(col, glow * 1.25, on);
            }
            float d = length(fragPos - camPos);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            col = mix(col, fogColor, fog * (2.0 - fog));
            // Opaque but for a see-through draw, whose material carries its opacity.
            finalColor = vec4(col, colDiffuse.a);
        }
        """;

    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    public Shader Shader { get; }
    public Shader Depth { get; }
    private readonly int paintLoc, lampsLoc, kindLoc, sunDirLoc, sunColorLoc, ambientLoc, skyLoc, camLoc, fogColorLoc, fogRangeLoc, lightVpLoc, shadowMapLoc, texelLoc, shadowOnLoc;

    /// <summary>True when the shadow map is sampled with the texture unit's own depth compare (one fetch, not four).</summary>
    public bool HardwareShadowCompare { get; }

    public SceneShader(bool hardwareShadowCompare)
    {
        HardwareShadowCompare = hardwareShadowCompare;
        Shader = Raylib.LoadShaderFromMemory(Vertex, "#version 330\n" + (hardwareShadowCompare ? "#define HW_SHADOW 1\n" : "") + Fragment);
        Depth = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        if (!Raylib.IsShaderValid(Shader) || !Raylib.IsShaderValid(Depth))
            throw new InvalidOperationException("the world's shader did not compile (OpenGL 3.3 is needed)");
        paintLoc = Loc("paint"); lampsLoc = Loc("lamps"); kindLoc = Loc("kindOverride");
        sunDirLoc = Loc("sunDir"); sunColorLoc = Loc("sunColor"); ambientLoc = Loc("ambient"); skyLoc = Loc("skyColor");
        camLoc = Loc("camPos"); fogColorLoc = Loc("fogColor"); fogRangeLoc = Loc("fogRange");
        lightVpLoc = Loc("lightVP"); shadowMapLoc = Loc("shadowMap"); texelLoc = Loc("shadowTexel"); shadowOnLoc = Loc("shadowOn");
        SetPaint(new Vector4(1)); SetLamps(Vector4.Zero); SetKind(-1);
    }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void SetPaint(Vector4 rgba) => Raylib.SetShaderValue(Shader, paintLoc, rgba, ShaderUniformDataType.Vec4);
    public void SetLamps(Vector4 brakeReverseLeftRight) => Raylib.SetShaderValue(Shader, lampsLoc, brakeReverseLeftRight, ShaderUniformDataType.Vec4);

    /// <summary>Overrides the vertices' surface kind for the next draws; −1 keeps theirs.</summary>
    public void SetKind(float kind) => Raylib.SetShaderValue(Shader, kindLoc, kind, ShaderUniformDataType.Float);

    public void SetFrame(in FrameLight f)
    {
        Raylib.SetShaderValue(Shader, sunDirLoc, f.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, sunColorLoc, f.SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientLoc, f.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, skyLoc, f.Sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, camLoc, f.CameraPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColorLoc, f.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogRangeLoc, f.FogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValueMatrix(Shader, lightVpLoc, f.LightViewProjection);
        Raylib.SetShaderValue(Shader, texelLoc, f.ShadowTexel, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, shadowOnLoc, f.ShadowTexel > 0 ? 1f : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>Binds the shadow map to a texture unit of its own, one the meshes' materials never use.</summary>
    public void BindShadowMap(uint depthTextureId)
    {
        const int slot = 10;
        Rlgl.EnableShader(Shader.Id);
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(depthTextureId);
        int s = slot;
        unsafe { Rlgl.SetUniform(shadowMapLoc, &s, (int)ShaderUniformDataType.Int, 1); }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
        Raylib.UnloadShader(Depth);
    }
}

/// <summary>The light and air of one frame, in game-world coordinates.</summary>
internal readonly record struct FrameLight(
    Vector3 SunDirection, Vector3 SunColor, Vector3 Ambient, Vector3 Sky, Vector3 CameraPosition,
    Vector3 FogColor, Vector2 FogRange, Matrix4x4 LightViewProjection, float ShadowTexel);
