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
}
