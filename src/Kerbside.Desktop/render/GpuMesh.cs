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
    // Kept from one upload to the next (meshes are uploaded on the drawing thread only): a still world's
    // merge then leaves no garbage behind.
    private static readonly Dictionary<MeshVertex, int> unique = new();
    private static readonly List<MeshVertex> order = new();
    private static ushort[] indices = new ushort[1024];

    public static Mesh Upload(MeshBuilder b)
    {
        var src = b.Vertices;
        unique.Clear();
        order.Clear();
        if (indices.Length < src.Length) indices = new ushort[Math.Max(src.Length, indices.Length * 2)];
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
            indices.AsSpan(0, src.Length).CopyTo(mesh.IndicesAs<ushort>());
        }
        Raylib.UploadMesh(ref mesh, false);
        FreeCopies(ref mesh);
        return mesh;
    }

    /// <summary>
    /// Frees the mesh's corner arrays in the game's memory once the driver holds its own copy: drawing
    /// reads only the driver's buffers, and raylib's unloading skips what is gone. The indices stay: a draw
    /// tells an indexed mesh by them.
    /// </summary>
    private static unsafe void FreeCopies(ref Mesh mesh)
    {
        Raylib.MemFree(mesh.Vertices); mesh.Vertices = null;
        Raylib.MemFree(mesh.Normals); mesh.Normals = null;
        Raylib.MemFree(mesh.TexCoords); mesh.TexCoords = null;
        Raylib.MemFree(mesh.TexCoords2); mesh.TexCoords2 = null;
        Raylib.MemFree(mesh.Colors); mesh.Colors = null;
    }
}
