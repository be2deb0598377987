using System.Diagnostics;
using System.Numerics;
using Kerbside.Desktop.UI;
using Raylib_cs;

namespace Kerbside.Desktop.Render;

internal enum RecordedPass { Shadow, Main }

/// <summary>One draw of a frame, kept so that the bench can replay the same triangles with the same shader.</summary>
/// <remarks>An instanced draw keeps its copies' matrices in <paramref name="Copies"/>.</remarks>
internal readonly record struct RecordedDraw(RecordedPass Pass, Mesh Mesh, Raylib_cs.Material Material, Matrix4x4 Transform, Vector4 Paint, Vector4 Lamps, float Kind, Matrix4x4[]? Copies = null)
{
    public long Triangles => (long)Mesh.TriangleCount * (Copies?.Length ?? 1);

    public void Draw(SceneShader shader)
    {
        shader.Sync(Material.Shader.Id);
        if (Copies is { } c) Raylib.DrawMeshInstanced(Mesh, Material, c, c.Length);
        else Raylib.DrawMesh(Mesh, Material, Transform);
    }
}

/// <summary>
/// Everything a frame drew, in order: the shadow pass, the world's meshes, the decals, the sky and the
/// interface. The bench replays it with nothing of the game around it.
/// </summary>
internal sealed class FrameRecording
{
    public readonly List<RecordedDraw> Draws = new();
    public Matrix4x4 MainView, MainProjection;

    /// <summary>Where the map round the focus sat in the sun's view.</summary>
    public Vector2 ShadowCentre;
    public bool Has3D, HasShadow, HasSky;
    public FrameLight Light;
    public SkyDome.Colors Sky;
    public Renderer.View SkyView;
    public float SkyAspect;
    public readonly List<DecalQuad> Decals = new();
    public UiVertex[] Ui = new UiVertex[4096];
    public int UiCount;
    public readonly List<UiRun> UiRuns = new();
    public Canvas UiCanvas;

    /// <summary>Share of the window's size the 3D view was drawn at.</summary>
    public float RenderScale = 1f;

    /// <summary>The screen's dimming layer folded into the frame, and how many of the interface's runs lay under it.</summary>
    public ScreenCover Cover;
    public int UiUnder;

    /// <summary>Where the interface covered the world opaquely (window pixels), so the world was not shaded there.</summary>
    public readonly List<System.Numerics.Vector4> Occluders = new();

    public void Clear()
    {
        Draws.Clear(); Decals.Clear(); UiRuns.Clear(); Occluders.Clear();
        Has3D = HasShadow = HasSky = false;
        RenderScale = 1f;
        Cover = default;
        UiCount = 0;
        UiUnder = 0;
    }

    /// <summary>Keeps a copy of the frame's interface.</summary>
    public void TakeInterface(UiBatch batch, Canvas canvas)
    {
        var v = batch.Vertices;
        if (Ui.Length < v.Length) Ui = new UiVertex[Math.Max(v.Length, Ui.Length * 2)];
        v.CopyTo(Ui);
        UiCount = v.Length;
        UiRuns.Clear();
        UiRuns.AddRange(batch.Runs);
        UiUnder = batch.RunsUnderCover;
        UiCanvas = canvas;
    }

    /// <summary>Draw calls of the whole frame: meshes of both passes, the sky, each decal, each run of the interface.</summary>
    public int DrawCalls => Draws.Count + (HasSky ? 1 : 0) + Decals.Count + UiRuns.Count;

    /// <summary>Triangles of the whole frame, the interface's included.</summary>
    public long Triangles
    {
        get
        {
            long t = (HasSky ? 2 : 0) + Decals.Count * 2 + UiCount / 2;
            foreach (var d in Draws) t += d.Triangles;
            return t;
        }
    }
}

/// <summary>Where a replayed frame's time went, milliseconds; with fences each pass is waited for before the next.</summary>
internal readonly record struct ReplayTimes(double Shadow, double World, double Interface, double Present)
{
    public double Total => Shadow + World + Interface + Present;
}

internal sealed partial class Renderer
{
    private Vector4 paint = Vector4.One, lamps;
    private float kind = -1;
    private RecordedPass pass;

    /// <summary>When set, the next frame's draws are written into it.</summary>
    public FrameRecording? Recording { get; set; }

    private void SetPaint(Vector4 v) { paint = v; shader.SetPaint(v); }
    private void SetLamps(Vector4 v) { lamps = v; shader.SetLamps(v); }
    private void SetKind(float k) { kind = k; shader.SetKind(k); }

    /// <summary>
    /// Triangles asked for between handovers to the driver's workers. Each handover is a batch the
    /// workers share out by screen tiles; a small one (a car, a few buildings) covers few tiles and keeps
    /// most workers idle, a huge one keeps them waiting for the game: measured on the driving test, 4,000
    /// to 6,000 gave the shortest frames (2,000 was 1-1.5 ms slower, one handover a frame 2-7 ms).
    /// </summary>
    private const int HandoverTriangles = 6000;

    private int sinceHandover;

    /// <summary>
    /// Lets the software renderer's workers start on what has been asked so far. It draws a batch only
    /// once it is handed over; without this the workers wait while the game asks for the whole frame,
    /// then the game waits while they draw it.
    /// </summary>
    private void Handover()
    {
        Gl.Flush();
        sinceHandover = 0;
    }

    /// <summary>Draws copies of a mesh, one matrix each, in one instanced draw.</summary>
    private void SubmitCopies(Mesh mesh, Raylib_cs.Material mat, List<Matrix4x4> raylibTransforms)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(raylibTransforms);
        shader.Sync(mat.Shader.Id);
        unsafe
        {
            fixed (Matrix4x4* p = span) Raylib.DrawMeshInstanced(mesh, mat, p, span.Length);
        }
        DrawCalls++;
        Triangles += (long)mesh.TriangleCount * span.Length;
        sinceHandover += mesh.TriangleCount * span.Length;
        Recording?.Draws.Add(new RecordedDraw(pass, mesh, mat, Matrix4x4.Identity, paint, lamps, kind, span.ToArray()));
    }

    private void Submit(Mesh mesh, Raylib_cs.Material mat, Matrix4x4 raylibTransform)
    {
        shader.Sync(mat.Shader.Id);
        Raylib.DrawMesh(mesh, mat, raylibTransform);
        Drawn(mesh, mat, raylibTransform);
    }

    /// <summary>Counts a draw just asked for, towards the frame and the next handover, and records it for the bench.</summary>
    private void Drawn(Mesh mesh, Raylib_cs.Material mat, Matrix4x4 raylibTransform)
    {
        DrawCalls++;
        Triangles += mesh.TriangleCount;
        sinceHandover += mesh.TriangleCount;
        Recording?.Draws.Add(new RecordedDraw(pass, mesh, mat, raylibTransform, paint, lamps, kind));
    }

    private void Mark(RecordedPass p, FrameLight light)
    {
        pass = p;
        var r = Recording;
        if (r is null) return;
        r.Has3D = true;
        if (p == RecordedPass.Shadow) r.HasShadow = true;
        else { r.MainView = Rlgl.GetMatrixModelview(); r.MainProjection = Rlgl.GetMatrixProjection(); r.Light = light; }
    }

    private void RecordSky(in SkyDome.Colors sky, in View view, float aspect)
    {
        var r = Recording;
        if (r is null) return;
        r.HasSky = true; r.Sky = sky; r.SkyView = view; r.SkyAspect = aspect;
        if (Decals is { } d) r.Decals.AddRange(d.Quads);
    }

    /// <summary>
    /// Draws a recorded frame again with nothing of the game around it: the shadow pass, a clear, the
    /// world, its decals and sky, the interface, the swap. The bench's floor for what the frame's
    /// pixels cost. With <paramref name="fenced"/> each pass is waited for, so that its time is its own.
    /// </summary>
    public ReplayTimes Replay(FrameRecording r, bool fenced)
    {
        long t0 = Stopwatch.GetTimestamp();
        if (r.HasShadow && shadows is not null)
        {
            // The same copy of the still map and the same casters on top (or all of them, without copying).
            void Casters() { foreach (var d in r.Draws) if (d.Pass == RecordedPass.Shadow) d.Draw(shader); }
            shadows.DrawFocus(r.ShadowCentre, () => { }, Casters, out _, out _);
            if (fenced) Gl.Finish();
        }
        long t1 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ClearColor);
        if (r.Has3D)
        {
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            bool scaled = BeginWorldTarget(width, height, r.RenderScale);
            Raylib.BeginMode3D(new Camera3D(Vector3.UnitZ, Vector3.Zero, Vector3.UnitY, 45, CameraProjection.Perspective));
            Rlgl.SetMatrixModelView(r.MainView);
            Rlgl.SetMatrixProjection(r.MainProjection);
            Rlgl.SetCullFace(0);
            shader.SetFrame(r.Light);
            shader.Covered = r.Light.Cover.On;
            shader.Shadowless = r.Light.ShadowTexel <= 0;
            if (shadows is not null) shader.BindShadowMap(shadows.Target.Depth.Id);
            DrawOccluders(r.Occluders, width, height);
            // Handed over to the workers as the game hands its frame over.
            int handover = 0;
            foreach (var d in r.Draws)
            {
                if (d.Pass != RecordedPass.Main) continue;
                shader.SetPaint(d.Paint); shader.SetLamps(d.Lamps); shader.SetKind(d.Kind);
                d.Draw(shader);
                if ((handover += (int)d.Triangles) >= HandoverTriangles) { Gl.Flush(); handover = 0; }
            }
            DecalPainter.Submit(r.Decals, r.Light.Cover, coverShader);
            if (r.HasSky) sky.Draw(r.Sky, r.SkyView, r.SkyAspect, r.Light.Cover);
            Raylib.EndMode3D();
            shader.Covered = shader.Shadowless = false;
            Rlgl.SetCullFace(1);
            if (scaled) EndWorldTarget(width, height, r.Cover);
            Gl.Flush();
        }
        if (fenced) Gl.Finish();
        long t2 = Stopwatch.GetTimestamp();
        UiRenderer.Submit(r.UiCanvas, r.Ui.AsSpan(0, r.UiCount), r.UiRuns, r.UiUnder, r.Cover, coverShader);
        if (fenced) Gl.Finish();
        long t3 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long t4 = Stopwatch.GetTimestamp();
        static double Ms(long a, long b) => Stopwatch.GetElapsedTime(a, b).TotalMilliseconds;
        return new ReplayTimes(Ms(t0, t1), Ms(t1, t2), Ms(t2, t3), Ms(t3, t4));
    }
}
