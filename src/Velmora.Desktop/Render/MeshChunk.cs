using System.Numerics;
using Raylib_cs;

namespace Velmora.Desktop.Render;

/// <summary>An uploaded mesh with its bounding sphere (GL space), for culling whole chunks.</summary>
internal struct MeshChunk
{
    public Mesh mesh;
    public Vector3 centre;
    public float radius;

    public static MeshChunk From(MeshBuilder b)
    {
        var c = new MeshChunk { mesh = b.Build() };
        if (b.vertexCount > 0)
        {
            c.centre = (b.min + b.max) * 0.5f;
            c.radius = (b.max - b.min).Length() * 0.5f;
        }
        return c;
    }

    public readonly bool empty => mesh.VertexCount == 0;
}

/// <summary>
/// raylib's generated shapes come with every triangle's corners written out apart. The same
/// shape with shared corners and an index list draws the same triangles in the same order, while
/// the GL driver shades each shared corner once instead of once per triangle (a sphere's corners
/// are shared by about six triangles).
/// </summary>
internal static class SharedCorners
{
    /// <summary>The mesh with equal corners (position, normal, texture place) merged, uploaded; the given mesh is unloaded.</summary>
    public static unsafe Mesh Of(Mesh loose)
    {
        int n = loose.VertexCount;
        if (n == 0 || loose.Indices != null || loose.Vertices == null || loose.Normals == null || loose.TexCoords == null)
        {
            return loose;
        }
        var pos = new ReadOnlySpan<Vector3>(loose.Vertices, n);
        var nrm = new ReadOnlySpan<Vector3>(loose.Normals, n);
        var uv = new ReadOnlySpan<Vector2>(loose.TexCoords, n);
        var first = new Dictionary<(Vector3, Vector3, Vector2), int>();
        var order = new List<int>();
        var index = new int[n];
        for (int i = 0; i < n; i++)
        {
            var key = (pos[i], nrm[i], uv[i]);
            if (!first.TryGetValue(key, out int at))
            {
                at = order.Count;
                first[key] = at;
                order.Add(i);
            }
            index[i] = at;
        }
        if (order.Count > ushort.MaxValue)
        {
            return loose;
        }
        var m = new Mesh(order.Count, n / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        var v = m.VerticesAs<Vector3>();
        var nn = m.NormalsAs<Vector3>();
        var t = m.TexCoordsAs<Vector2>();
        for (int k = 0; k < order.Count; k++)
        {
            v[k] = pos[order[k]];
            nn[k] = nrm[order[k]];
            t[k] = uv[order[k]];
        }
        var ix = m.IndicesAs<ushort>();
        for (int i = 0; i < n; i++)
        {
            ix[i] = (ushort)index[i];
        }
        Raylib.UploadMesh(ref m, false);
        Raylib.UnloadMesh(loose);
        return m;
    }
}
