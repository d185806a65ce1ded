using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Velmora.Desktop.Render;

/// <summary>
/// Collects triangles given in scene space and uploads them as one raylib mesh (indexed when its
/// distinct corners fit a 16-bit index, else without an index buffer, so there is no size limit). Each triangle is wound to face along the normal it is given,
/// so the mirror into GL space never leaves a face culled from the wrong side.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nrm = new();
    private readonly List<RlColor> _col = new();
    private readonly List<Vector2> _uv = new();

    public int vertexCount => _pos.Count;

    /// <summary>The corners so far (GL space), three a triangle.</summary>
    public IReadOnlyList<Vector3> positions => _pos;

    public Vector3 min { get; private set; } = new(float.MaxValue);

    public Vector3 max { get; private set; } = new(float.MinValue);

    public void Clear()
    {
        _pos.Clear();
        _nrm.Clear();
        _col.Clear();
        _uv.Clear();
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
    }

    /// <summary>A triangle in scene space facing along <paramref name="normal"/> (scene space).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, RlColor color, Vector2 ua = default, Vector2 ub = default, Vector2 uc = default)
    {
        var ga = Gl.P(a);
        var gb = Gl.P(b);
        var gc = Gl.P(c);
        var gn = Gl.P(normal);
        var face = Vector3.Cross(gb - ga, gc - ga);
        if (Vector3.Dot(face, gn) < 0)
        {
            (gb, gc) = (gc, gb);
            (ub, uc) = (uc, ub);
        }
        Add(ga, gn, color, ua);
        Add(gb, gn, color, ub);
        Add(gc, gn, color, uc);
    }

    /// <summary>A quad a-b-c-d (in order round its edge) facing along <paramref name="normal"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, RlColor color)
    {
        Triangle(a, b, c, normal, color, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1));
        Triangle(a, c, d, normal, color, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 1));
    }

    /// <summary>A quad with its own texture coordinates (a, b, c, d in order round the edge).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, RlColor color, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        Triangle(a, b, c, normal, color, ua, ub, uc);
        Triangle(a, c, d, normal, color, ua, uc, ud);
    }

    /// <summary>An axis-aligned box standing on <paramref name="baseCentre"/>, turned about Y by <paramref name="yaw"/> radians.</summary>
    public void Box(Vector3 baseCentre, Vector3 size, float yaw, RlColor color, bool bottom = false)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var hx = Vector3.Transform(new Vector3(size.X / 2, 0, 0), rot);
        var hz = Vector3.Transform(new Vector3(0, 0, size.Z / 2), rot);
        var up = new Vector3(0, size.Y, 0);
        var b0 = baseCentre - hx - hz;
        var b1 = baseCentre + hx - hz;
        var b2 = baseCentre + hx + hz;
        var b3 = baseCentre - hx + hz;
        var nx = Vector3.Normalize(hx);
        var nz = Vector3.Normalize(hz);
        Quad(b0 + up, b1 + up, b2 + up, b3 + up, Vector3.UnitY, color);
        Quad(b0, b1, b1 + up, b0 + up, -nz, color);
        Quad(b1, b2, b2 + up, b1 + up, nx, color);
        Quad(b2, b3, b3 + up, b2 + up, nz, color);
        Quad(b3, b0, b0 + up, b3 + up, -nx, color);
        if (bottom)
        {
            Quad(b0, b1, b2, b3, -Vector3.UnitY, color);
        }
    }

    /// <summary>
    /// Uploads what was collected; an empty builder gives an empty mesh (VertexCount 0). Corners
    /// shared by several triangles (the same place, normal, colour and texture place) are uploaded
    /// once with an index list, so the GL driver shades each once; the triangles and their order are
    /// the same. A mesh with more distinct corners than an index can count is uploaded as it is.
    /// </summary>
    public Mesh Build()
    {
        int n = _pos.Count;
        if (n == 0)
        {
            return default;
        }
        var first = new Dictionary<(Vector3, Vector3, RlColor, Vector2), int>();
        var order = new List<int>();
        var index = new int[n];
        for (int i = 0; i < n && order.Count <= ushort.MaxValue; i++)
        {
            var key = (_pos[i], _nrm[i], _col[i], _uv[i]);
            if (!first.TryGetValue(key, out int at))
            {
                at = order.Count;
                first[key] = at;
                order.Add(i);
            }
            index[i] = at;
        }
        bool indexed = order.Count <= ushort.MaxValue;
        int count = indexed ? order.Count : n;
        var m = new Mesh(count, n / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocTexCoords();
        var v = m.VerticesAs<Vector3>();
        var nn = m.NormalsAs<Vector3>();
        var c = m.ColorsAs<RlColor>();
        var t = m.TexCoordsAs<Vector2>();
        for (int k = 0; k < count; k++)
        {
            int i = indexed ? order[k] : k;
            v[k] = _pos[i];
            nn[k] = _nrm[i];
            c[k] = _col[i];
            t[k] = _uv[i];
        }
        if (indexed)
        {
            m.AllocIndices();
            var ix = m.IndicesAs<ushort>();
            for (int i = 0; i < n; i++)
            {
                ix[i] = (ushort)index[i];
            }
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private void Add(Vector3 p, Vector3 n, RlColor c, Vector2 uv)
    {
        _pos.Add(p);
        _nrm.Add(n);
        _col.Add(c);
        _uv.Add(uv);
        min = Vector3.Min(min, p);
        max = Vector3.Max(max, p);
    }
}
