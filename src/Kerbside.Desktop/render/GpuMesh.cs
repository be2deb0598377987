using Raylib_cs;

namespace Kerbside.Desktop.Render;

/// <summary>Uploads what a <see cref="MeshBuilder"/> holds as one raylib mesh (unindexed, so any size).</summary>
internal static class GpuMesh
{
    public static Mesh Upload(MeshBuilder b)
    {
        var src = b.Vertices;
        var mesh = new Mesh(src.Length, src.Length / 3);
        mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocTexCoords(); mesh.AllocTexCoords2(); mesh.AllocColors();
        var pos = mesh.VerticesAs<float>();
        var nrm = mesh.NormalsAs<float>();
        var uv = mesh.TexCoordsAs<float>();
        var uv2 = mesh.TexCoords2As<float>();
        var col = mesh.ColorsAs<uint>();
        for (int i = 0; i < src.Length; i++)
        {
            ref readonly var v = ref src[i];
            pos[i * 3] = v.Position.X; pos[i * 3 + 1] = v.Position.Y; pos[i * 3 + 2] = v.Position.Z;
            nrm[i * 3] = v.Normal.X; nrm[i * 3 + 1] = v.Normal.Y; nrm[i * 3 + 2] = v.Normal.Z;
            uv[i * 2] = v.Uv.X; uv[i * 2 + 1] = v.Uv.Y;
            uv2[i * 2] = v.Extra.X; uv2[i * 2 + 1] = v.Extra.Y;
            col[i] = v.Color;
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
