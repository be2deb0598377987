using Raylib_cs;

namespace Kerbside.Desktop.Render;

/// <summary>
/// Uploads what a <see cref="MeshBuilder"/> holds as one raylib mesh. Corners shared by a face's
/// triangles are stored once and indexed: the software renderer shades each stored corner on the
/// game's own thread, so a quad costs four corners instead of six. A mesh with more corners than 16-bit
/// indices reach is uploaded as it is.
/// </summary>
internal static class GpuMesh
{
    public static Mesh Upload(MeshBuilder b)
    {
        var src = b.Vertices;
        var unique = new Dictionary<MeshVertex, int>(src.Length / 2);
        var order = new List<MeshVertex>(src.Length / 2);
        var indices = new ushort[src.Length];
        bool indexed = true;
        for (int i = 0; i < src.Length && indexed; i++)
        {
            if (!unique.TryGetValue(src[i], out int at))
            {
                at = order.Count;
                if (at > ushort.MaxValue) { indexed = false; break; }
                unique[src[i]] = at;
                order.Add(src[i]);
            }
            indices[i] = (ushort)at;
        }
        ReadOnlySpan<MeshVertex> verts = indexed ? System.Runtime.InteropServices.CollectionsMarshal.AsSpan(order) : src;
        var mesh = new Mesh(verts.Length, src.Length / 3);
        mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocTexCoords(); mesh.AllocTexCoords2(); mesh.AllocColors();
        var pos = mesh.VerticesAs<float>();
        var nrm = mesh.NormalsAs<float>();
        var uv = mesh.TexCoordsAs<float>();
        var uv2 = mesh.TexCoords2As<float>();
        var col = mesh.ColorsAs<uint>();
        for (int i = 0; i < verts.Length; i++)
        {
            ref readonly var v = ref verts[i];
            pos[i * 3] = v.Position.X; pos[i * 3 + 1] = v.Position.Y; pos[i * 3 + 2] = v.Position.Z;
            nrm[i * 3] = v.Normal.X; nrm[i * 3 + 1] = v.Normal.Y; nrm[i * 3 + 2] = v.Normal.Z;
            uv[i * 2] = v.Uv.X; uv[i * 2 + 1] = v.Uv.Y;
            uv2[i * 2] = v.Extra.X; uv2[i * 2 + 1] = v.Extra.Y;
            col[i] = v.Color;
        }
        if (indexed)
        {
            mesh.AllocIndices();
            indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
