using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Velmora.Desktop.Render;

/// <summary>
/// Collects the parts of a figure (spheres, cylinders, boxes, each placed and coloured) and draws them
/// as one mesh: the corners are placed here and the colour goes with each corner, so a figure of a
/// hundred parts is one draw instead of a hundred, with the same triangles in the same order. Each
/// draw costs a software GL driver its own setup on the program's thread.
/// </summary>
internal sealed unsafe class PartBatch : IDisposable
{
    private const int MaxVertices = 16384;
    private const int MaxIndices = 49152;

    private Mesh _mesh;
    private readonly Vector3[] _pos = new Vector3[MaxVertices];
    private readonly Vector3[] _nrm = new Vector3[MaxVertices];
    private readonly RlColor[] _col = new RlColor[MaxVertices];
    private readonly ushort[] _idx = new ushort[MaxIndices];
    private int _vertices;
    private int _indices;

    /// <summary>A shape's corners, normals and triangles as the batch copies them.</summary>
    internal sealed class Shape
    {
        public required Vector3[] positions { get; init; }
        public required Vector3[] normals { get; init; }
        public required ushort[] indices { get; init; }
    }

    public PartBatch()
    {
        _mesh = new Mesh(MaxVertices, MaxIndices / 3);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocColors();
        _mesh.AllocIndices();
        Raylib.UploadMesh(ref _mesh, true);
    }

    /// <summary>The parts drawn by the last flushes since <see cref="ResetCount"/> (for the frame report).</summary>
    public int draws { get; private set; }

    public void ResetCount() => draws = 0;

    /// <summary>A copy of an uploaded mesh's corners and triangles (its own index list, or one a corner when it has none).</summary>
    public static Shape ShapeOf(Mesh m)
    {
        int n = m.VertexCount;
        var pos = new ReadOnlySpan<Vector3>(m.Vertices, n).ToArray();
        var nrm = new ReadOnlySpan<Vector3>(m.Normals, n).ToArray();
        ushort[] idx;
        if (m.Indices != null)
        {
            idx = new ReadOnlySpan<ushort>(m.Indices, m.TriangleCount * 3).ToArray();
        }
        else
        {
            idx = new ushort[n];
            for (int i = 0; i < n; i++)
            {
                idx[i] = (ushort)i;
            }
        }
        return new Shape { positions = pos, normals = nrm, indices = idx };
    }

    /// <summary>
    /// The shape without its triangles of no area (a generated sphere closes each pole with a ring
    /// of them): they never cover a pixel, yet the GL driver transforms and sets up every one.
    /// </summary>
    public static Shape WithoutSlivers(Shape shape)
    {
        var kept = new List<ushort>(shape.indices.Length);
        for (int t = 0; t + 2 < shape.indices.Length; t += 3)
        {
            var a = shape.positions[shape.indices[t]];
            var b = shape.positions[shape.indices[t + 1]];
            var c = shape.positions[shape.indices[t + 2]];
            if (Vector3.Cross(b - a, c - a).LengthSquared() > SliverArea * SliverArea)
            {
                kept.AddRange(shape.indices.AsSpan(t, 3));
            }
        }
        return Compact(shape.positions, shape.normals, kept);
    }

    /// <summary>Twice the area below which a triangle of a unit shape counts as having none.</summary>
    private const float SliverArea = 1e-6f;

    /// <summary>
    /// A cylinder along y (a generated one: its side cut into several stacks, capped at both ends)
    /// with the stacks between the two end ones drawn as one: there every corner of a column has the
    /// same normal and colour, so one long stack is shaded as the several short ones were. The end
    /// stacks (whose bottom and top corners carry normals turned a little by the caps) and the caps
    /// are kept as they are, in the same order.
    /// </summary>
    public static Shape MergedStacks(Shape cylinder)
    {
        var pos = cylinder.positions;
        var nrm = cylinder.normals;
        const float Near = 1e-4f;
        bool Side(int i) => MathF.Abs(nrm[i].Y) < 0.5f;
        // The heights of the side's rings, bottom to top.
        var levels = new List<float>();
        for (int i = 0; i < pos.Length; i++)
        {
            if (Side(i) && !levels.Exists(y => MathF.Abs(y - pos[i].Y) < Near))
            {
                levels.Add(pos[i].Y);
            }
        }
        levels.Sort();
        if (levels.Count < 5)
        {
            return cylinder;
        }
        float first = levels[1], second = levels[2], last = levels[^2];
        var positions = new List<Vector3>(pos);
        var normals = new List<Vector3>(nrm);
        // A corner at the top of the first middle stack moves up to the bottom of the top stack, onto
        // the corner already there in its column with its normal (a new one where there is none).
        var raised = new Dictionary<int, ushort>();
        ushort Raise(int i)
        {
            if (raised.TryGetValue(i, out var at))
            {
                return at;
            }
            var want = new Vector3(pos[i].X, last, pos[i].Z);
            int found = -1;
            for (int k = 0; k < pos.Length; k++)
            {
                if (Side(k) && Vector3.DistanceSquared(pos[k], want) < Near * Near && Vector3.DistanceSquared(nrm[k], nrm[i]) < Near * Near)
                {
                    found = k;
                    break;
                }
            }
            if (found < 0)
            {
                found = positions.Count;
                positions.Add(want);
                normals.Add(nrm[i]);
            }
            raised[i] = (ushort)found;
            return (ushort)found;
        }
        var kept = new List<ushort>(cylinder.indices.Length);
        for (int t = 0; t + 2 < cylinder.indices.Length; t += 3)
        {
            int a = cylinder.indices[t], b = cylinder.indices[t + 1], c = cylinder.indices[t + 2];
            float low = MathF.Min(pos[a].Y, MathF.Min(pos[b].Y, pos[c].Y));
            float high = MathF.Max(pos[a].Y, MathF.Max(pos[b].Y, pos[c].Y));
            bool side = Side(a) && Side(b) && Side(c);
            if (!side || high <= first + Near || low >= last - Near)
            {
                // A cap, or the bottom or top stack.
                kept.Add((ushort)a);
                kept.Add((ushort)b);
                kept.Add((ushort)c);
            }
            else if (low >= first - Near && high <= second + Near)
            {
                foreach (int i in (ReadOnlySpan<int>)[a, b, c])
                {
                    kept.Add(pos[i].Y > first + Near ? Raise(i) : (ushort)i);
                }
            }
        }
        return Compact(positions, normals, kept);
    }

    /// <summary>The corners the triangles use, in the order first used, and the triangles renumbered.</summary>
    private static Shape Compact(IReadOnlyList<Vector3> positions, IReadOnlyList<Vector3> normals, List<ushort> indices)
    {
        var map = new Dictionary<ushort, ushort>();
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new ushort[indices.Count];
        for (int i = 0; i < indices.Count; i++)
        {
            if (!map.TryGetValue(indices[i], out var at))
            {
                at = (ushort)pos.Count;
                map[indices[i]] = at;
                pos.Add(positions[indices[i]]);
                nrm.Add(normals[indices[i]]);
            }
            idx[i] = at;
        }
        return new Shape { positions = pos.ToArray(), normals = nrm.ToArray(), indices = idx };
    }

    /// <summary>Adds the shape placed by <paramref name="placing"/> (scale, rotation, then translation; GL space) in one colour.</summary>
    public void Add(Shape shape, in Matrix4x4 placing, RlColor colour, Material material)
    {
        if (_vertices + shape.positions.Length > MaxVertices || _indices + shape.indices.Length > MaxIndices)
        {
            Flush(material);
        }
        int first = _vertices;
        Place(shape, placing, _pos.AsSpan(first), _nrm.AsSpan(first));
        _col.AsSpan(first, shape.positions.Length).Fill(colour);
        _vertices += shape.positions.Length;
        for (int i = 0; i < shape.indices.Length; i++)
        {
            _idx[_indices + i] = (ushort)(first + shape.indices[i]);
        }
        _indices += shape.indices.Length;
        draws++;
    }

    /// <summary>
    /// The shape's corners placed by <paramref name="placing"/>, and its normals turned as the GL
    /// shader turns a model's normals (by the inverse transpose: a stretched shape's normals stay square
    /// to its faces).
    /// </summary>
    internal static void Place(Shape shape, in Matrix4x4 placing, Span<Vector3> positions, Span<Vector3> normals)
    {
        var normal = Matrix4x4.Invert(placing, out var inverse) ? Matrix4x4.Transpose(inverse) : placing;
        for (int i = 0; i < shape.positions.Length; i++)
        {
            positions[i] = Vector3.Transform(shape.positions[i], placing);
            normals[i] = Vector3.TransformNormal(shape.normals[i], normal);
        }
    }

    /// <summary>Draws what was collected with the material (its own colour left white) and starts again.</summary>
    public void Flush(Material material)
    {
        if (_indices == 0)
        {
            return;
        }
        fixed (Vector3* p = _pos)
        {
            Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexVertices, p, _vertices * sizeof(Vector3), 0);
        }
        fixed (Vector3* nn = _nrm)
        {
            Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexNormals, nn, _vertices * sizeof(Vector3), 0);
        }
        fixed (RlColor* c = _col)
        {
            Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexColors, c, _vertices * sizeof(RlColor), 0);
        }
        fixed (ushort* ix = _idx)
        {
            Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexIndices, ix, _indices * sizeof(ushort), 0);
        }
        var drawn = _mesh;
        drawn.VertexCount = _vertices;
        drawn.TriangleCount = _indices / 3;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
        Raylib.DrawMesh(drawn, material, Matrix4x4.Identity);
        _vertices = 0;
        _indices = 0;
    }

    public void Dispose()
    {
        if (_mesh.VaoId != 0)
        {
            Raylib.UnloadMesh(_mesh);
            _mesh = default;
        }
    }
}
