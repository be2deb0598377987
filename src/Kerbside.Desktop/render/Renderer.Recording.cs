using System.Numerics;
using Raylib_cs;

namespace Kerbside.Desktop.Render;

internal enum RecordedPass { Shadow, Main }

/// <summary>One draw of a frame, kept so that the bench can replay the same triangles with the same shader.</summary>
internal readonly record struct RecordedDraw(RecordedPass Pass, Mesh Mesh, Raylib_cs.Material Material, Matrix4x4 Transform, Vector4 Paint, Vector4 Lamps, float Kind);

/// <summary>A frame's draws and the matrices of its passes.</summary>
internal sealed class FrameRecording
{
    public readonly List<RecordedDraw> Draws = new();
    public Matrix4x4 ShadowView, ShadowProjection, MainView, MainProjection;
    public bool HasShadow;
    public FrameLight Light;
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

    private void Submit(Mesh mesh, Raylib_cs.Material mat, Matrix4x4 raylibTransform)
    {
        Raylib.DrawMesh(mesh, mat, raylibTransform);
        DrawCalls++;
        Recording?.Draws.Add(new RecordedDraw(pass, mesh, mat, raylibTransform, paint, lamps, kind));
    }

    private void Mark(RecordedPass p, Camera3D cam, SceneShader? s, FrameLight light)
    {
        pass = p;
        var r = Recording;
        if (r is null) return;
        if (p == RecordedPass.Shadow) { r.ShadowView = Rlgl.GetMatrixModelview(); r.ShadowProjection = Rlgl.GetMatrixProjection(); r.HasShadow = true; }
        else { r.MainView = Rlgl.GetMatrixModelview(); r.MainProjection = Rlgl.GetMatrixProjection(); r.Light = light; }
    }

    /// <summary>
    /// Draws a recorded frame again with nothing of the game around it: the shadow pass, a clear, the
    /// main pass, the swap. The bench's floor for what the frame's triangles cost.
    /// </summary>
    public void Replay(FrameRecording r)
    {
        if (r.HasShadow && shadows is not null)
        {
            Raylib.BeginTextureMode(shadows.Target);
            Raylib.ClearBackground(Color.White);
            Raylib.BeginMode3D(new Camera3D(Vector3.UnitZ, Vector3.Zero, Vector3.UnitY, 45, CameraProjection.Perspective));
            Rlgl.SetMatrixModelView(r.ShadowView);
            Rlgl.SetMatrixProjection(r.ShadowProjection);
            Rlgl.DisableBackfaceCulling();
            foreach (var d in r.Draws) if (d.Pass == RecordedPass.Shadow) Raylib.DrawMesh(d.Mesh, d.Material, d.Transform);
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.BeginMode3D(new Camera3D(Vector3.UnitZ, Vector3.Zero, Vector3.UnitY, 45, CameraProjection.Perspective));
        Rlgl.SetMatrixModelView(r.MainView);
        Rlgl.SetMatrixProjection(r.MainProjection);
        Rlgl.SetCullFace(0);
        shader.SetFrame(r.Light);
        if (shadows is not null) shader.BindShadowMap(shadows.Target.Depth.Id);
        foreach (var d in r.Draws)
        {
            if (d.Pass != RecordedPass.Main) continue;
            shader.SetPaint(d.Paint); shader.SetLamps(d.Lamps); shader.SetKind(d.Kind);
            Raylib.DrawMesh(d.Mesh, d.Material, d.Transform);
        }
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        Raylib.EndDrawing();
    }
}
