using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Visuals;
using Raylib_cs;

namespace Kerbside.Desktop.Render;

/// <summary>
/// Draws the active scene's visuals in lit, shaded 3D from the active camera: shadow pass from the
/// sun, merged static world, the moving visuals one by one, then the sky where nothing covers it. The game's world is
/// left-handed as seen (x right, y up, z forward); GL's is right-handed, so the view mirrors x and
/// front faces are culled instead of back faces.
/// </summary>
internal sealed partial class Renderer : IDisposable
{
    private readonly SceneShader shader;
    private readonly SurfaceTextures surfaces;
    private readonly MeshLibrary meshes;
    private readonly ShadowMap? shadows;
    private readonly StaticWorld world = new();
    private readonly SceneLook defaultLook = new();
    private readonly SkyDome sky = new();

    /// <summary>What the frame is cleared to before the world and the interface are drawn.</summary>
    public static readonly Color ClearColor = new(14, 20, 26, 255);

    /// <summary>Draw calls of the last frame's world (the overlay shows it).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Extra camera shake in metres (the platform's vibrate).</summary>
    public Vector3 ExtraShake { get; set; }

    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>Prints the decals; set by the host once the fonts are loaded.</summary>
    public DecalPainter? Decals { get; set; }
    public StaticWorld World => world;

    public Renderer()
    {
        var map = new ShadowMap();
        if (map.Valid) shadows = map;
        else map.Dispose();
        shader = new SceneShader(shadows?.HardwareCompare ?? false);
        surfaces = new SurfaceTextures(shader);
        meshes = new MeshLibrary();
    }

    private static Vector3 Gl(Vector3 v) => new(-v.X, v.Y, v.Z);
    private static Vector3 Rgb(Rgba c) => new(c.R, c.G, c.B);

    /// <summary>The view the frame is drawn from, in game-world coordinates.</summary>
    public readonly record struct View(Vector3 Position, Vector3 Forward, Vector3 Up, float FieldOfView, float Near, float Far);

    /// <summary>True when the scene has anything to draw in 3D.</summary>
    public static bool Has3D(SceneCensus census) => census.Visuals.Count > 0;

    public View ChooseView(SceneCensus census)
    {
        var cam = census.ActiveCamera();
        if (cam is not null)
        {
            var o = cam.Owner;
            return new View(o.Position + cam.Shake + ExtraShake, o.Forward, o.Up, cam.FieldOfView, cam.Near, cam.Far);
        }
        // No camera: look at the middle of the static world from a raised corner.
        var (c, r) = world.Bounds;
        var eye = c + new Vector3(-0.7f, 0.55f, -0.9f) * r;
        return new View(eye + ExtraShake, Vector3.Normalize(c - eye), Vector3.UnitY, 55f, 0.1f, Math.Max(600f, r * 4));
    }

    /// <summary>Draws the 3D part of the frame into the current target (inside BeginDrawing).</summary>
    public void DrawScene(Scene scene, SceneCensus census, int width, int height)
    {
        DrawCalls = 0;
        world.Update(scene, census);
        var look = census.Look ?? defaultLook;
        var view = ChooseView(census);
        var fwd = Vector3.Normalize(view.Forward);
        var glCam = new Camera3D(Gl(view.Position), Gl(view.Position + fwd), Gl(view.Up), view.FieldOfView, CameraProjection.Perspective);

        Matrix4x4 lightVp = Matrix4x4.Identity;
        float texel = 0;
        if (shadows is not null && ShadowsEnabled)
        {
            float extent = Math.Max(5f, look.ShadowExtent);
            var focus = view.Position + new Vector3(fwd.X, 0, fwd.Z) * extent * 0.55f;
            focus.Y = 0;
            lightVp = ShadowPass(census, Gl(focus), Gl(Vector3.Normalize(look.SunDirection)), extent);
            texel = 1f / ShadowMap.Resolution;
        }

        Raylib.BeginMode3D(glCam);
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(view.FieldOfView * MathUtil.Deg2Rad, (double)width / Math.Max(1, height), view.Near, view.Far));
        Rlgl.Scalef(-1, 1, 1);
        Rlgl.SetCullFace(0); // front faces, because x is mirrored
        var light = new FrameLight(Vector3.Normalize(look.SunDirection), Rgb(look.SunColor), Rgb(look.Ambient), Rgb(look.SkyHorizon),
            view.Position, Rgb(look.FogColor), new Vector2(look.FogStart, look.FogEnd), lightVp, texel);
        shader.SetFrame(light);
        if (shadows is not null) shader.BindShadowMap(shadows.Target.Depth.Id);

        SetPaint(Vector4.One); SetLamps(Vector4.Zero); SetKind(-1);
        Mark(RecordedPass.Main, light);
        foreach (var c in world.Chunks)
        {
            if (!Visible(c.Center, c.Radius, view)) continue;
            Submit(c.Mesh, surfaces.For(c.Material, c.Shader), Matrix4x4.Identity);
        }
        DrawDynamic(census, view, shadowPass: false);
        Decals?.Draw(census.Decals, view.Position, MathF.Min(view.Far, 120f));
        var skyColors = SkyDome.Colors.Of(look);
        float aspect = (float)width / Math.Max(1, height);
        sky.Draw(skyColors, view, aspect);
        RecordSky(skyColors, view, aspect);
        DrawCalls++;
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
    }

    private static bool Visible(Vector3 center, float radius, in View v)
    {
        var d = center - v.Position;
        float along = Vector3.Dot(d, Vector3.Normalize(v.Forward));
        if (along < -radius) return false;
        return d.Length() - radius < v.Far;
    }

    private Matrix4x4 ShadowPass(SceneCensus census, Vector3 focusGl, Vector3 sunGl, float extent)
    {
        var cam = ShadowMap.SunCamera(focusGl, sunGl, extent);
        Raylib.BeginTextureMode(shadows!.Target);
        Raylib.ClearBackground(Color.White);
        Raylib.BeginMode3D(cam);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(-extent, extent, -extent, extent, 1, 400));
        Rlgl.Scalef(-1, 1, 1);
        var viewM = Rlgl.GetMatrixModelview();
        var projM = Rlgl.GetMatrixProjection();
        Mark(RecordedPass.Shadow, default);
        Rlgl.DisableBackfaceCulling();
        var depth = surfaces.DepthMaterial;
        // The game-world focus, for culling what lies outside the map.
        var focus = new Vector3(-focusGl.X, focusGl.Y, focusGl.Z);
        foreach (var c in world.Chunks)
        {
            if (!c.CastsShadow) continue;
            if (Vector3.Distance(new Vector3(c.Center.X, 0, c.Center.Z), focus) > c.Radius + extent * 1.5f) continue;
            Submit(c.Mesh, depth, Matrix4x4.Identity);
        }
        DrawDynamic(census, new View(focus, Vector3.UnitZ, Vector3.UnitY, 60, 0.1f, 1e6f), shadowPass: true);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        return Raymath.MatrixMultiply(viewM, projM);
    }

    public void Dispose()
    {
        Decals?.Dispose();
        world.Dispose();
        sky.Dispose();
        meshes.Dispose();
        surfaces.Dispose();
        shadows?.Dispose();
        shader.Dispose();
    }
}
