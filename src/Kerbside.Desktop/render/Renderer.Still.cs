using System.Numerics;
using Raylib_cs;

namespace Kerbside.Desktop.Render;

internal sealed partial class Renderer
{
    /// <summary>
    /// The still world's chunks drawn one after another with the same program. raylib's DrawMesh sends
    /// every uniform for every mesh and binds, then unbinds, its program, textures and vertex array; the
    /// still world's chunks share them (no model matrix, one program per kind, sorted by material), and
    /// on a software renderer each of those calls is state the game's own thread works through. A run
    /// binds the program and sends the uniforms once, then per chunk only the texture when it changes
    /// and the chunk's vertex array: the same calls DrawMesh makes, with the same values.
    /// </summary>
    private struct StillRun
    {
        public uint Shader, Texture;
        public Color Diffuse;
    }

    private StillRun run;

    /// <summary>Draws a chunk of the still world (identity placement) in the open run, opening one for its program if need be.</summary>
    private unsafe void SubmitStill(Mesh mesh, Raylib_cs.Material mat)
    {
        var s = mat.Shader;
        shader.Sync(s.Id);
        if (run.Shader != s.Id) OpenStillRun(mat);
        var map = mat.Maps[(int)MaterialMapIndex.Albedo];
        if (map.Texture.Id != run.Texture)
        {
            Rlgl.EnableTexture(map.Texture.Id);
            run.Texture = map.Texture.Id;
        }
        var c = map.Color;
        if (c.R != run.Diffuse.R || c.G != run.Diffuse.G || c.B != run.Diffuse.B || c.A != run.Diffuse.A) SetDiffuse(s, c);
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
        Drawn(mesh, mat, Matrix4x4.Identity);
    }

    /// <summary>Binds a run's program and sends it what DrawMesh would for an identity placement.</summary>
    private unsafe void OpenStillRun(Raylib_cs.Material mat)
    {
        CloseStillRun();
        var s = mat.Shader;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(s.Id);
        run.Shader = s.Id;
        SetDiffuse(s, mat.Maps[(int)MaterialMapIndex.Albedo].Color);
        int Loc(ShaderLocationIndex i) => s.Locs[(int)i];
        if (Loc(ShaderLocationIndex.ColorSpecular) != -1)
        {
            var c = mat.Maps[(int)MaterialMapIndex.Metalness].Color;
            var v = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            Rlgl.SetUniform(Loc(ShaderLocationIndex.ColorSpecular), &v, (int)ShaderUniformDataType.Vec4, 1);
        }
        // As DrawMesh works them out, so that every value is the same to the bit.
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        if (Loc(ShaderLocationIndex.MatrixView) != -1) Rlgl.SetUniformMatrix(Loc(ShaderLocationIndex.MatrixView), view);
        if (Loc(ShaderLocationIndex.MatrixProjection) != -1) Rlgl.SetUniformMatrix(Loc(ShaderLocationIndex.MatrixProjection), projection);
        var model = Raymath.MatrixMultiply(Matrix4x4.Identity, Rlgl.GetMatrixTransform());
        if (Loc(ShaderLocationIndex.MatrixModel) != -1) Rlgl.SetUniformMatrix(Loc(ShaderLocationIndex.MatrixModel), model);
        if (Loc(ShaderLocationIndex.MatrixNormal) != -1)
            Rlgl.SetUniformMatrix(Loc(ShaderLocationIndex.MatrixNormal), Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), projection);
        Rlgl.SetUniformMatrix(Loc(ShaderLocationIndex.MatrixMvp), mvp);
        // The world's materials hold one texture, the albedo, on unit 0.
        int unit = 0;
        Rlgl.SetUniform(Loc(ShaderLocationIndex.MapAlbedo), &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        run.Texture = mat.Maps[(int)MaterialMapIndex.Albedo].Texture.Id;
        Rlgl.EnableTexture(run.Texture);
    }

    private unsafe void SetDiffuse(Shader s, Color c)
    {
        run.Diffuse = c;
        int at = s.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (at == -1) return;
        var v = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        Rlgl.SetUniform(at, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>Leaves GL as DrawMesh does: no texture on unit 0, no vertex array or buffers, no program.</summary>
    private void CloseStillRun()
    {
        if (run.Shader == 0) return;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
        run = default;
    }
}
