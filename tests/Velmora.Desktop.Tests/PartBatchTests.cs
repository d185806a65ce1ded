using System.Numerics;
using Velmora.Desktop.Render;

namespace Velmora.Desktop.Tests;

/// <summary>
/// A figure's parts are placed on the program's side before they are drawn as one mesh: the corners
/// must land where the part's placing puts them, and the normals must stay square to the faces when a
/// part is stretched (a box for the torso, a sphere pulled into an ellipsoid), or the light on it is wrong.
/// </summary>
public sealed class PartBatchTests
{
    /// <summary>An octahedron (corners on the axes) with a normal per face: every face slants, as a sphere's do.</summary>
    private static PartBatch.Shape Octahedron()
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new List<ushort>();
        foreach (float x in new[] { 1f, -1f })
        {
            foreach (float y in new[] { 1f, -1f })
            {
                foreach (float z in new[] { 1f, -1f })
                {
                    var n = Vector3.Normalize(new Vector3(x, y, z));
                    int first = pos.Count;
                    pos.AddRange([new Vector3(x, 0, 0), new Vector3(0, y, 0), new Vector3(0, 0, z)]);
                    nrm.AddRange([n, n, n]);
                    idx.AddRange([(ushort)first, (ushort)(first + 1), (ushort)(first + 2)]);
                }
            }
        }
        return new PartBatch.Shape { positions = pos.ToArray(), normals = nrm.ToArray(), indices = idx.ToArray() };
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0f)]
    [InlineData(0.36f, 0.5f, 0.2f, 0.7f)]
    [InlineData(0.05f, 0.45f, 0.05f, 2.1f)]
    [InlineData(2f, 0.1f, 1f, -1.2f)]
    public void Placed_corners_land_where_the_placing_puts_them_and_normals_stay_square_to_the_faces(float sx, float sy, float sz, float angle)
    {
        var shape = Octahedron();
        var rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(0.3f, 1f, -0.5f)), angle));
        var placing = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(4f, 1f, -3f);
        var pos = new Vector3[shape.positions.Length];
        var nrm = new Vector3[shape.positions.Length];
        PartBatch.Place(shape, placing, pos, nrm);

        for (int i = 0; i < pos.Length; i++)
        {
            var expected = new Vector3(4f, 1f, -3f) + Vector3.Transform(shape.positions[i] * new Vector3(sx, sy, sz), rotation);
            Assert.True(Vector3.Distance(expected, pos[i]) < 1e-4f, $"corner {i} at {pos[i]}, expected {expected}");
        }
        for (int t = 0; t < shape.indices.Length; t += 3)
        {
            var a = pos[shape.indices[t]];
            var b = pos[shape.indices[t + 1]];
            var c = pos[shape.indices[t + 2]];
            var n = Vector3.Normalize(nrm[shape.indices[t]]);
            // Square to both edges of the face, and pointing out of the shape.
            Assert.True(MathF.Abs(Vector3.Dot(n, Vector3.Normalize(b - a))) < 1e-4f, $"triangle {t / 3}: normal off the face");
            Assert.True(MathF.Abs(Vector3.Dot(n, Vector3.Normalize(c - a))) < 1e-4f, $"triangle {t / 3}: normal off the face");
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f - new Vector3(4f, 1f, -3f)) > 0f, $"triangle {t / 3}: normal points inward");
        }
    }

    /// <summary>
    /// A capped cylinder from y = 0 to 1 laid out as a generated one: <paramref name="stacks"/> rings
    /// of <paramref name="slices"/> columns (the first column repeated at the seam), radial normals
    /// with those of the bottom and top rings turned a little (as the caps turn them), every side
    /// triangle facing out, then a fan for each cap.
    /// </summary>
    private static PartBatch.Shape StackedCylinder(int slices, int stacks)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new List<ushort>();
        int Corner(int ring, int column)
        {
            float angle = MathF.Tau * column / slices;
            float turn = ring == 0 ? 0.1f : ring == stacks ? -0.1f : 0f;
            pos.Add(new Vector3(MathF.Cos(angle), ring / (float)stacks, MathF.Sin(angle)));
            nrm.Add(new Vector3(MathF.Cos(angle + turn), 0f, MathF.Sin(angle + turn)));
            return pos.Count - 1;
        }
        var grid = new int[stacks + 1, slices + 1];
        for (int r = 0; r <= stacks; r++)
        {
            for (int c = 0; c <= slices; c++)
            {
                grid[r, c] = Corner(r, c);
            }
        }
        void Facing(int a, int b, int c, Vector3 outward)
        {
            var n = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            idx.AddRange(Vector3.Dot(n, outward) > 0f ? [(ushort)a, (ushort)b, (ushort)c] : [(ushort)a, (ushort)c, (ushort)b]);
        }
        for (int r = 0; r < stacks; r++)
        {
            for (int c = 0; c < slices; c++)
            {
                var outward = pos[grid[r, c]] + pos[grid[r, c + 1]];
                outward.Y = 0f;
                Facing(grid[r, c], grid[r + 1, c], grid[r, c + 1], outward);
                Facing(grid[r, c + 1], grid[r + 1, c], grid[r + 1, c + 1], outward);
            }
        }
        foreach (float y in new[] { 0f, 1f })
        {
            var up = new Vector3(0f, y == 0f ? -1f : 1f, 0f);
            pos.Add(new Vector3(0f, y, 0f));
            nrm.Add(up);
            int centre = pos.Count - 1;
            int first = pos.Count;
            for (int c = 0; c < slices; c++)
            {
                float angle = MathF.Tau * c / slices;
                pos.Add(new Vector3(MathF.Cos(angle), y, MathF.Sin(angle)));
                nrm.Add(up);
            }
            for (int c = 0; c < slices; c++)
            {
                Facing(centre, first + c, first + (c + 1) % slices, up);
            }
        }
        return new PartBatch.Shape { positions = pos.ToArray(), normals = nrm.ToArray(), indices = idx.ToArray() };
    }

    /// <summary>
    /// The normal the shape's surface has at <paramref name="p"/> (interpolated across the triangle it
    /// lies in, as the shading is), or null when no triangle covers it.
    /// </summary>
    private static Vector3? NormalAt(PartBatch.Shape shape, Vector3 p)
    {
        for (int t = 0; t < shape.indices.Length; t += 3)
        {
            var a = shape.positions[shape.indices[t]];
            var b = shape.positions[shape.indices[t + 1]];
            var c = shape.positions[shape.indices[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            float area = n.Length();
            if (area < 1e-9f || MathF.Abs(Vector3.Dot(p - a, n / area)) > 1e-4f)
            {
                continue;
            }
            float wa = Vector3.Dot(Vector3.Cross(c - b, p - b), n) / (area * area);
            float wb = Vector3.Dot(Vector3.Cross(a - c, p - c), n) / (area * area);
            float wc = 1f - wa - wb;
            if (wa >= -1e-4f && wb >= -1e-4f && wc >= -1e-4f)
            {
                return shape.normals[shape.indices[t]] * wa + shape.normals[shape.indices[t + 1]] * wb + shape.normals[shape.indices[t + 2]] * wc;
            }
        }
        return null;
    }

    [Theory]
    [InlineData(10, 8)]
    [InlineData(6, 5)]
    [InlineData(12, 3)]
    public void A_cylinder_with_its_middle_stacks_merged_covers_and_shades_its_side_as_before_with_fewer_triangles(int slices, int stacks)
    {
        var stacked = StackedCylinder(slices, stacks);
        var merged = PartBatch.MergedStacks(stacked);

        // The caps, the two end stacks and one stack for the middle (a short cylinder has no middle to merge).
        int expected = 2 * slices + 2 * slices * Math.Min(stacks, 3);
        Assert.Equal(expected, merged.indices.Length / 3);

        // Every point of the side, at every height and between columns, is covered and gets the
        // normal the stacked shape gives it there; so do points on the caps.
        for (int c = 0; c < slices; c++)
        {
            foreach (float along in new[] { 0.1f, 0.5f, 0.9f })
            {
                for (int h = 0; h <= 20; h++)
                {
                    float y = h / 20f;
                    var p = Vector3.Lerp(stacked.positions[c], stacked.positions[c + 1], along) + new Vector3(0f, y, 0f);
                    var before = NormalAt(stacked, p);
                    var after = NormalAt(merged, p);
                    Assert.True(before != null, $"the fixture leaves a gap at {p}");
                    Assert.True(after != null, $"the merged side leaves a gap at column {c}, height {y}");
                    Assert.True(Vector3.Distance(before!.Value, after!.Value) < 1e-4f, $"the normal at column {c}, height {y} is {after} instead of {before}");
                }
            }
            var onCap = new Vector3(0.5f * MathF.Cos(MathF.Tau * (c + 0.5f) / slices), 1f, 0.5f * MathF.Sin(MathF.Tau * (c + 0.5f) / slices));
            var capNormal = NormalAt(merged, onCap);
            Assert.True(capNormal != null && Vector3.Distance(capNormal.Value, Vector3.UnitY) < 1e-4f, $"the top cap is missing or turned at column {c}");
        }

        // Every triangle still faces out of the cylinder (the back faces are culled when drawn).
        for (int t = 0; t < merged.indices.Length; t += 3)
        {
            var a = merged.positions[merged.indices[t]];
            var b = merged.positions[merged.indices[t + 1]];
            var c = merged.positions[merged.indices[t + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), merged.normals[merged.indices[t]]) > 0f, $"triangle {t / 3} faces inward");
        }
    }

    [Fact]
    public void Triangles_of_no_area_are_left_out_and_the_others_kept_in_their_order()
    {
        var shape = new PartBatch.Shape
        {
            positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new Vector3(2f, 0f, 0f), Vector3.UnitZ],
            normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitY],
            // A real triangle, one along a line (a pole's ring), one with a corner twice, another real one.
            indices = [0, 1, 2, 0, 1, 3, 2, 2, 4, 0, 4, 1],
        };
        var kept = PartBatch.WithoutSlivers(shape);

        Assert.Equal(6, kept.indices.Length);
        var corners = kept.indices.Select(i => kept.positions[i]).ToArray();
        Assert.Equal([Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.Zero, Vector3.UnitZ, Vector3.UnitX], corners);
        Assert.Equal(Vector3.UnitY, kept.normals[kept.indices[4]]);
    }
}
