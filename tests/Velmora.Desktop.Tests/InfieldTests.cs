using System.Numerics;
using Velmora.Desktop.Render;
using Velmora.Game;

namespace Velmora.Desktop.Tests;

/// <summary>
/// The infield's grass reaches the kerb everywhere with no gap and no piece over another (nothing
/// lies under it but a narrow strip along the kerb, so a gap would show the sky's colour), in wide
/// pieces rather than hundreds of slivers meeting in the middle.
/// </summary>
public sealed class InfieldTests
{
    private static readonly TrackGeometry s_geometry = new();

    [Fact]
    public void The_infield_is_covered_once_up_to_the_kerb_in_few_pieces()
    {
        var markings = TrackMarkingsLayout.Build(s_geometry, false);
        var kerb = markings.LapEdges[0];
        var mid = Vector3.Zero;
        foreach (var p in kerb)
        {
            mid += p;
        }
        mid /= kerb.Count;
        mid.Y = 0;
        var b = new MeshBuilder();
        StadiumRenderer.InfieldFan(b, mid, kerb);
        var corners = b.positions;
        // Few pieces meet in the middle: far fewer than the kerb has corners.
        var glMid = new Vector3(mid.X, mid.Y, -mid.Z);
        int atMiddle = corners.Count(c => c == glMid);
        Assert.InRange(atMiddle, 8, kerb.Count / 3);

        // Points on a grid over the infield, and just inside the kerb all round (10 cm in).
        var inner = new List<Vector2>();
        for (int i = 0; i < kerb.Count; i++)
        {
            var t = Polyline.Tangent(kerb, i, true);
            var p = kerb[i] - Polyline.Outward(t) * 0.15f;
            var q = kerb[(i + 1) % kerb.Count] - Polyline.Outward(Polyline.Tangent(kerb, (i + 1) % kerb.Count, true)) * 0.15f;
            inner.Add(new Vector2(p.X, p.Z));
            inner.Add(new Vector2((p.X + q.X) / 2f, (p.Z + q.Z) / 2f));
        }
        var ring = kerb.Select(p => new Vector2(p.X, p.Z)).ToList();
        float minX = ring.Min(p => p.X), maxX = ring.Max(p => p.X), minZ = ring.Min(p => p.Y), maxZ = ring.Max(p => p.Y);
        for (float x = minX + 0.37f; x < maxX; x += 1.9f)
        {
            for (float z = minZ + 0.41f; z < maxZ; z += 1.7f)
            {
                if (InsideBy(ring, new Vector2(x, z), 0.2f))
                {
                    inner.Add(new Vector2(x, z));
                }
            }
        }
        Assert.True(inner.Count > 1500);
        var wrong = inner.Select(p => (p, n: GroundCover.Covering(corners, p))).Where(c => c.n != 1).ToList();
        Assert.True(wrong.Count == 0, $"{wrong.Count} of {inner.Count} points bare or covered twice, e.g. {string.Join(", ", wrong.Take(5).Select(w => $"({w.p.X:0.00}, {w.p.Y:0.00}) x{w.n}"))}");
    }

    /// <summary>Whether the point lies inside the loop, at least <paramref name="margin"/> from its edge.</summary>
    private static bool InsideBy(List<Vector2> loop, Vector2 p, float margin)
    {
        bool inside = false;
        float nearest = float.MaxValue;
        for (int i = 0, k = loop.Count - 1; i < loop.Count; k = i++)
        {
            var a = loop[i];
            var c = loop[k];
            if ((a.Y > p.Y) != (c.Y > p.Y) && p.X < (c.X - a.X) * (p.Y - a.Y) / (c.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
            var d = c - a;
            float t = Math.Clamp(Vector2.Dot(p - a, d) / d.LengthSquared(), 0f, 1f);
            nearest = MathF.Min(nearest, Vector2.Distance(p, a + d * t));
        }
        return inside && nearest >= margin;
    }
}
