using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Visuals;
using Raylib_cs;
using Kerbside.Desktop;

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
    private readonly CoverShader coverShader = new();

    /// <summary>
    /// The screen's dimming layer over this frame's 3D view, when the interface folds it into the
    /// drawing (set before <see cref="Prepare"/>; off by default).
    /// </summary>
    public ScreenCover Cover { get; set; }

    /// <summary>
    /// Rectangles of the window (pixels, y down: left, top, right, bottom) that the interface covers
    /// opaquely this frame: the world is not shaded there. Set by the host before <see cref="DrawScene"/>.
    /// </summary>
    public List<Vector4> Occluders { get; } = new();

    /// <summary>What the frame is cleared to before the world and the interface are drawn.</summary>
    public static readonly Color ClearColor = new(14, 20, 26, 255);

    /// <summary>Draw calls of the last frame's world (the overlay shows it).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles the last frame's world asked for, both passes (the bench reports it).</summary>
    public long Triangles { get; private set; }

    /// <summary>Extra camera shake in metres (the platform's vibrate).</summary>
    public Vector3 ExtraShake { get; set; }

    /// <summary>Shadows asked for by the environment (KERBSIDE_SHADOWS=0 turns them off whatever the quality).</summary>
    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>Skid marks and tyre smoke, drawn over the world.</summary>
    public TyreEffects? Tyres { get; set; }

    /// <summary>Share of the window's size the 3D view is drawn at; the interface is always drawn sharp on top.</summary>
    public float RenderScale { get; private set; } = 1f;

    /// <summary>How far off things keep their full detail, as a share of the distances set for High.</summary>
    public float DetailScale { get; private set; } = 1f;

    private bool qualityShadows = true;

    /// <summary>Sets how much is drawn: High everything at the window's size, Medium the 3D view at 3/4, Low at 1/2 without shadows.</summary>
    public void Apply(RenderQuality quality)
    {
        (RenderScale, DetailScale, qualityShadows) = quality switch
        {
            RenderQuality.Low => (0.5f, 0.5f, false),
            RenderQuality.Medium => (0.75f, 0.75f, true),
            _ => (1f, 1f, true),
        };
    }

    private RenderTexture2D scaledTarget;
    private bool hasScaledTarget;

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
        shadowStill = DrawShadowStill;
        shadowMoving = DrawShadowMoving;
    }

    private static Vector3 ToGl(Vector3 v) => new(-v.X, v.Y, v.Z);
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

    /// <summary>
    /// The part of the frame's 3D drawn before the window is cleared: the still world brought up to
    /// date, the view chosen and the shadows drawn. The shadow copy waits for all drawing asked before
    /// it, so it comes before the window's clear, not after it.
    /// </summary>
    public void Prepare(Scene scene, SceneCensus census, int width, int height)
    {
        DrawCalls = 0;
        Triangles = 0;
        int rebuilds = world.Rebuilds;
        world.Update(scene, census);
        // A merge frees its builders' memory in the C heap (the driver's copies): handed back at once.
        if (world.Rebuilds != rebuilds) NativeHeap.GiveBack();
        var look = census.Look ?? defaultLook;
        var view = ChooseView(census);
        var fwd = Vector3.Normalize(view.Forward);
        float aspect = (float)width / Math.Max(1, height);
        var frustum = new Frustum(view, aspect);
        var glCam = new Camera3D(ToGl(view.Position), ToGl(view.Position + fwd), ToGl(view.Up), view.FieldOfView, CameraProjection.Perspective);

        Matrix4x4 lightVp = Matrix4x4.Identity;
        float texel = 0, depthRange = 1;
        if (shadows is not null && ShadowsEnabled && qualityShadows)
        {
            float extent = Math.Max(5f, look.ShadowExtent);
            var focus = view.Position + new Vector3(fwd.X, 0, fwd.Z) * extent * 0.55f;
            focus.Y = 0;
            lightVp = ShadowPass(census, view.Position, focus, Vector3.Normalize(look.SunDirection), extent);
            texel = 1f / ShadowMap.Resolution;
            depthRange = shadows.Frame.DepthRange;
        }
        // A smaller 3D view takes the cover as it is stretched over the window; at full size the world's programs mix it in.
        var light = new FrameLight(Vector3.Normalize(look.SunDirection), Rgb(look.SunColor), Rgb(look.Ambient), Rgb(look.SkyHorizon),
            view.Position, Rgb(look.FogColor), new Vector2(look.FogStart, look.FogEnd), lightVp, texel, depthRange)
        { Cover = RenderScale >= 0.999f ? Cover : default };
        prepared = new Prepared(look, view, frustum, aspect, glCam, light, scene.Run.Clock.GameTime);
    }

    /// <summary>What <see cref="Prepare"/> worked out for the frame's main pass.</summary>
    private readonly record struct Prepared(SceneLook Look, View View, Frustum Frustum, float Aspect, Camera3D Camera, FrameLight Light, double GameTime);

    private Prepared prepared;

    /// <summary>Draws the 3D part of the frame into the current target (inside BeginDrawing, after <see cref="Prepare"/>).</summary>
    public void DrawScene(SceneCensus census, int width, int height)
    {
        var (look, view, frustum, aspect, glCam, light, _) = prepared;
        bool scaled = BeginWorldTarget(width, height);
        Raylib.BeginMode3D(glCam);
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(view.FieldOfView * MathUtil.Deg2Rad, aspect, view.Near, view.Far));
        Rlgl.Scalef(-1, 1, 1);
        Rlgl.SetCullFace(0); // front faces, because x is mirrored
        shader.SetFrame(light);
        shader.Covered = light.Cover.On;
        shader.Shadowless = light.ShadowTexel <= 0;
        if (shadows is not null) shader.BindShadowMap(shadows.Target.Depth.Id);

        SetPaint(Vector4.One); SetLamps(Vector4.Zero); SetKind(-1);
        var occluders = scaled ? Inset(Occluders, RenderScale) : Occluders;
        Recording?.Occluders.AddRange(occluders);
        DrawOccluders(occluders, width, height);
        Mark(RecordedPass.Main, light);
        // What moves first (it stands in front of the ground), then the still world near to far within
        // each layer: the depth test then turns away most hidden pixels before they are shaded.
        DrawDynamic(census, view.Position, frustum, null, shadowPass: false);
        Handover();
        DrawStillWorld(frustum);
        DrawSeeThrough(census, frustum);
        if (Tyres is { } tyres)
        {
            var fwd = Vector3.Normalize(view.Forward);
            var right = Vector3.Normalize(Vector3.Cross(view.Up, fwd));
            tyres.Draw(census.Marks, census.Particles, view.Position, right, Vector3.Cross(fwd, right), prepared.GameTime, coverShader, light.Cover);
            DrawCalls += tyres.DrawCalls;
        }
        Decals?.Draw(census.Decals, view.Position, MathF.Min(view.Far, 120f), light.Cover, coverShader);
        var skyColors = SkyDome.Colors.Of(look);
        sky.Draw(skyColors, view, aspect, light.Cover);
        RecordSky(skyColors, view, aspect);
        DrawCalls++;
        Triangles += 2;
        Raylib.EndMode3D();
        shader.Covered = shader.Shadowless = false;
        Rlgl.SetCullFace(1);
        if (scaled) EndWorldTarget(width, height, Cover);
        if (Recording is { } r) { r.RenderScale = scaled ? RenderScale : 1f; r.Cover = Cover; }
        Handover();
    }

    /// <summary>
    /// Writes the nearest depth, and no colour, where the interface will cover the world opaquely: the
    /// depth test then turns the world's pixels there away before they are shaded (the software renderer
    /// skips the program of a block where none passes).
    /// </summary>
    private void DrawOccluders(List<Vector4> rects, int width, int height)
    {
        if (rects.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.DisableBackfaceCulling();
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var r in rects)
        {
            // Window pixels to the clip square; z = -1 is the near plane, depth 0.
            float x0 = r.X / width * 2 - 1, x1 = r.Z / width * 2 - 1, y0 = 1 - r.Y / height * 2, y1 = 1 - r.W / height * 2;
            Rlgl.Vertex3f(x0, y0, -1); Rlgl.Vertex3f(x0, y1, -1); Rlgl.Vertex3f(x1, y1, -1); Rlgl.Vertex3f(x1, y0, -1);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.EnableBackfaceCulling();
        Rlgl.ColorMask(true, true, true, true);
    }

    private readonly List<Vector4> inset = new(8);

    /// <summary>
    /// The occluders of a 3D view drawn at <paramref name="scale"/> of the window and stretched over it,
    /// each drawn in by two of the view's texels: a window pixel just outside an opaque panel blends the
    /// texels round it as the view is stretched, and those stay the world's.
    /// </summary>
    private List<Vector4> Inset(List<Vector4> rects, float scale)
    {
        inset.Clear();
        float m = 2f / Math.Max(scale, 0.01f);
        foreach (var r in rects)
            if (r.Z - r.X > 2 * m && r.W - r.Y > 2 * m) inset.Add(new Vector4(r.X + m, r.Y + m, r.Z - m, r.W - m));
        return inset;
    }

    /// <summary>When the 3D view is drawn smaller than the window, starts drawing into a target of that size.</summary>
    private bool BeginWorldTarget(int width, int height, float? scale = null)
    {
        float s = scale ?? RenderScale;
        if (s >= 0.999f) return false;
        int w = Math.Max(1, (int)MathF.Round(width * s)), h = Math.Max(1, (int)MathF.Round(height * s));
        if (!hasScaledTarget || scaledTarget.Texture.Width != w || scaledTarget.Texture.Height != h)
        {
            if (hasScaledTarget) Raylib.UnloadRenderTexture(scaledTarget);
            scaledTarget = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(scaledTarget.Texture, TextureFilter.Bilinear);
            hasScaledTarget = true;
        }
        Raylib.BeginTextureMode(scaledTarget);
        Raylib.ClearBackground(ClearColor);
        return true;
    }

    /// <summary>Stretches the smaller 3D view over the window, smoothly, mixing in the screen's dimming layer if there is one.</summary>
    private void EndWorldTarget(int width, int height, in ScreenCover cover)
    {
        Raylib.EndTextureMode();
        var t = scaledTarget.Texture;
        if (cover.On)
        {
            coverShader.Set(cover);
            Raylib.BeginShaderMode(coverShader.Shader);
        }
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        if (cover.On) Raylib.EndShaderMode();
    }

    /// <summary>The program that mixes a screen's dimming layer into flat and textured shapes (the interface under it).</summary>
    public CoverShader CoverProgram => coverShader;

    private readonly List<(int Rank, float Depth, int Index)> order = new();

    private void DrawStillWorld(in Frustum frustum)
    {
        order.Clear();
        var chunks = world.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            var centre = c.Center;
            float radius = c.Radius;
            if (!frustum.Sees(centre, radius)) continue;
            order.Add((StaticWorld.DrawRank(c.Material), frustum.Depth(centre) - radius, i));
        }
        order.Sort();
        foreach (var (_, _, i) in order)
        {
            var c = chunks[i];
            SubmitStill(c.Mesh, surfaces.For(c.Material, c.Shader, Placement.Still));
            if (sinceHandover < HandoverTriangles) continue;
            // raylib's flush of its own batch unbinds the vertex array and the program: the next chunk opens a run again.
            CloseStillRun();
            Handover();
        }
        CloseStillRun();
    }

    private int stillFor = -1;
    private Vector3 stillSun;
    private float stillTexel;

    /// <summary>
    /// The sun's shadows of this frame: the still world's map redrawn only when the still world, the
    /// sun or the texel size changed; then the map around the focus. Returns the sun's view-projection.
    /// </summary>
    private Matrix4x4 ShadowPass(SceneCensus census, Vector3 eye, Vector3 focus, Vector3 sunDir, float extent)
    {
        var map = shadows!;
        UpdateStillShadows(sunDir, extent);
        // The still map may have coarser texels than asked (a big level): the focus map follows it.
        var centre = map.FocusTexels(ToGl(focus));
        shadowBox = new ShadowBox(map.Frame, centre, ShadowMap.Resolution);
        shadowCensus = census;
        shadowEye = eye;
        map.DrawFocus(centre, shadowStill, shadowMoving, out var viewM, out var projM);
        shadowCensus = null;
        if (Recording is { } r) r.ShadowCentre = centre;
        return Raymath.MatrixMultiply(viewM, projM);
    }

    // What the focus map's casters are drawn with this frame; the two callbacks are made once, so that
    // a frame's shadow pass makes no garbage.
    private ShadowBox shadowBox;
    private SceneCensus? shadowCensus;
    private Vector3 shadowEye;
    private readonly Action shadowStill, shadowMoving;

    /// <summary>The still casters round the focus, drawn into the focus map when the still map cannot be copied.</summary>
    private void DrawShadowStill()
    {
        Mark(RecordedPass.Shadow, default);
        var depth = surfaces.DepthMaterial;
        var chunks = world.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (c.CastsShadow && shadowBox.Touches(c.Min, c.Max)) Submit(c.Mesh, depth, Matrix4x4.Identity);
        }
    }

    private void DrawShadowMoving()
    {
        Mark(RecordedPass.Shadow, default);
        DrawDynamic(shadowCensus!, shadowEye, null, shadowBox, shadowPass: true);
    }

    /// <summary>Redraws the still world's shadow map when the still world, the sun or the texel size changed.</summary>
    private void UpdateStillShadows(Vector3 sunDir, float extent)
    {
        var sunGl = ToGl(sunDir);
        float texel = extent * 2 / ShadowMap.Resolution;
        if (stillFor == world.Rebuilds && stillSun == sunGl && stillTexel == texel) return;
        stillFor = world.Rebuilds; stillSun = sunGl; stillTexel = texel;
        DrawStillShadows(shadows!, sunGl, texel);
    }

    /// <summary>
    /// Merges a scene's still world and draws its shadows as the scene loads, so that its first frame
    /// does not pay for them (the first frame only redoes them if the scene's start changed what is shown).
    /// </summary>
    public void PrepareStill(Scene scene, SceneCensus census)
    {
        world.Update(scene, census);
        var look = census.Look ?? defaultLook;
        if (shadows is not null && ShadowsEnabled && qualityShadows) UpdateStillShadows(Vector3.Normalize(look.SunDirection), Math.Max(5f, look.ShadowExtent));
    }

    /// <summary>Draws every still caster into the level's shadow map, from the sun's frame fitted round them.</summary>
    private void DrawStillShadows(ShadowMap map, Vector3 sunGl, float texel)
    {
        // Where the casters lie across the sun's view (metres) and along it.
        var probe = SunFrame.For(sunGl, 1, 0, 1);
        var lo = new Vector2(float.MaxValue); var hi = new Vector2(float.MinValue);
        float dmin = float.MaxValue, dmax = float.MinValue;
        void Take(Vector3 p, bool across)
        {
            var g = ToGl(p);
            if (across) { var t = probe.Texels(g); lo = Vector2.Min(lo, t); hi = Vector2.Max(hi, t); }
            float d = Vector3.Dot(g, probe.Forward);
            dmin = MathF.Min(dmin, d); dmax = MathF.Max(dmax, d);
        }
        foreach (var c in world.Chunks)
        {
            if (!c.CastsShadow) continue;
            for (int k = 0; k < 8; k++)
                Take(new Vector3((k & 1) == 0 ? c.Min.X : c.Max.X, (k & 2) == 0 ? c.Min.Y : c.Max.Y, (k & 4) == 0 ? c.Min.Z : c.Max.Z), true);
        }
        if (lo.X > hi.X) lo = hi = Vector2.Zero;
        // Depth for what moves about the level (cars, people, a camera's focus off the still world).
        var (centre, radius) = world.Bounds;
        for (int k = 0; k < 8; k++)
            Take(centre + new Vector3((k & 1) == 0 ? -radius : radius, (k & 2) == 0 ? -5 : 30, (k & 4) == 0 ? -radius : radius), false);
        // A level too big for the map at this texel gets coarser texels (the map round the focus then covers more).
        var span = hi - lo;
        texel = MathF.Max(texel, MathF.Max(span.X, span.Y) / (ShadowMap.MaxStatic - 8));
        var frame = SunFrame.For(sunGl, texel, dmin, dmax);
        var depth = surfaces.DepthMaterial;
        map.DrawStill(frame, lo / texel, hi / texel, box =>
        {
            var recording = Recording;
            Recording = null; // drawn once for the scene, not a part of this frame's draws
            var chunks = world.Chunks;
            for (int i = 0; i < chunks.Count; i++)
            {
                var c = chunks[i];
                if (c.CastsShadow && box.Touches(c.Min, c.Max)) Submit(c.Mesh, depth, Matrix4x4.Identity);
            }
            Recording = recording;
        });
    }

    public void Dispose()
    {
        if (hasScaledTarget) Raylib.UnloadRenderTexture(scaledTarget);
        Decals?.Dispose();
        Tyres?.Dispose();
        ReleaseSeeThrough();
        world.Dispose();
        sky.Dispose();
        meshes.Dispose();
        surfaces.Dispose();
        shadows?.Dispose();
        coverShader.Dispose();
        shader.Dispose();
    }
}
