using System.Numerics;
using Velmora.Desktop.Render;
using Velmora.Engine.Rendering;
using Velmora.Game;

namespace Velmora.Desktop.Tests;

/// <summary>
/// The track surface is laid everywhere the runners run (every point of the lap and of the straight,
/// with its extensions past both ends of the lap, lies under a triangle) and once only between the
/// bends, where the lap and the straight share the home straight: no pixel there is shaded twice.
/// (Where the extensions run off over the bends' outer lanes the pieces overlap in part.)
/// </summary>
public sealed class TrackSurfaceTests
{
    private static readonly TrackGeometry s_geometry = new();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheHomeStraightIsCoveredOnceAndNothingIsLeftBare(bool straightRace)
    {
        var markings = TrackMarkingsLayout.Build(s_geometry, straightRace);
        var b = new MeshBuilder();
        StadiumRenderer.TrackSurface(b, markings);
        var corners = b.positions;

        var samples = new List<Vector3>();
        Sample(samples, markings.LapEdges[0], markings.LapEdges[^1], closed: true);
        Sample(samples, markings.StraightEdges[0], markings.StraightEdges[^1], closed: false);
        Assert.True(samples.Count > 1000);

        // The bends are half circles: the straights lie between their centres.
        var kerb = markings.LapEdges[0];
        float minX = kerb.Min(p => p.X), maxX = kerb.Max(p => p.X);
        float radius = (kerb.Max(p => p.Z) - kerb.Min(p => p.Z)) / 2f;
        float left = minX + radius + 0.5f, right = maxX - radius - 0.5f;
        Assert.True(right - left > 50f);

        var wrong = new List<string>();
        foreach (var p in samples)
        {
            int covering = Covering(corners, new Vector2(p.X, -p.Z));
            bool betweenBends = p.X > left && p.X < right;
            if (covering == 0 || (betweenBends && covering != 1))
            {
                wrong.Add($"({p.X:0.0}, {p.Z:0.0}) x{covering}");
            }
        }
        Assert.True(wrong.Count == 0, $"{wrong.Count} of {samples.Count} points bare or covered twice between the bends, e.g. {string.Join(", ", wrong.Take(5))}");
    }

    /// <summary>Points across the surface between two edges sampled in step, off every piece's edges and diagonal.</summary>
    private static void Sample(List<Vector3> into, List<Vector3> inner, List<Vector3> outer, bool closed)
    {
        int n = Math.Min(inner.Count, outer.Count);
        int segs = closed ? n : n - 1;
        float[] along = [0.3f, 0.7f];
        float[] across = [0.05f, 0.45f, 0.85f, 0.97f];
        for (int i = 0; i < segs; i++)
        {
            int j = (i + 1) % n;
            foreach (float u in along)
            {
                var a = Vector3.Lerp(inner[i], inner[j], u);
                var c = Vector3.Lerp(outer[i], outer[j], u);
                foreach (float v in across)
                {
                    into.Add(Vector3.Lerp(a, c, v));
                }
            }
        }
    }

    private static int Covering(IReadOnlyList<Vector3> corners, Vector2 p)
    {
        int count = 0;
        for (int t = 0; t + 2 < corners.Count; t += 3)
        {
            if (InTriangle(p, Flat(corners[t]), Flat(corners[t + 1]), Flat(corners[t + 2])))
            {
                count++;
            }
        }
        return count;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 q, Vector2 r) => (p.X - r.X) * (q.Y - r.Y) - (q.X - r.X) * (p.Y - r.Y);
        float d1 = Side(p, a, b);
        float d2 = Side(p, b, c);
        float d3 = Side(p, c, a);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0;
        bool positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }
}
