using System.Numerics;
using Velmora.Desktop.Render;
using Velmora.Game;

namespace Velmora.Desktop.Tests;

/// <summary>
/// From inside the stadium the sky is drawn as a lid over the stands, before everything else: it
/// must cover the whole opening inside the stands' top edge (else the clear colour shows in a gap
/// between the sky and the stands) and reach only a little beyond it (what lies beyond is shaded
/// for nothing, behind the back wall).
/// </summary>
public sealed class SkyLidTests
{
    private static readonly TrackGeometry s_geometry = new();

    [Theory]
    [InlineData(false, 0.25f)]
    [InlineData(true, 0.25f)]
    [InlineData(false, 2f)]
    public void The_lid_covers_the_stands_top_edge_and_hardly_reaches_beyond_it(bool straightRace, float tolerance)
    {
        var markings = TrackMarkingsLayout.Build(s_geometry, straightRace);
        var ring = markings.Surround.Count > 2 ? markings.Surround : markings.LapEdges[^1];
        var rim = StadiumRenderer.StandsRim(ring, 17f);
        var lid = StadiumRenderer.LidOutline(rim, tolerance);
        // Far fewer sides than the edge has corners: wide pieces for the rasteriser.
        Assert.InRange(lid.Count, 8, rim.Count / 4);

        // Every point of the edge, and points between its corners, lie inside every side of the lid.
        var edge = new List<Vector2>();
        for (int i = 0; i < rim.Count; i++)
        {
            var a = new Vector2(rim[i].X, rim[i].Z);
            var c = new Vector2(rim[(i + 1) % rim.Count].X, rim[(i + 1) % rim.Count].Z);
            edge.Add(a);
            edge.Add(Vector2.Lerp(a, c, 0.5f));
        }
        float inside = edge.Min(p => Inside(lid, p));
        Assert.True(inside > 0.02f, $"a point of the stands' edge lies {inside:0.000} m inside the lid");

        // Each corner of the lid lies close to the edge: within a few times the tolerance.
        float farthest = lid.Max(c => edge.Min(p => Vector2.Distance(p, c)));
        Assert.True(farthest < 4f * tolerance + 0.1f, $"a corner of the lid lies {farthest:0.00} m beyond the stands");
    }

    /// <summary>How far the point lies inside the convex polygon (negative outside), whichever way round it runs.</summary>
    private static float Inside(List<Vector2> polygon, Vector2 p)
    {
        float area = 0f;
        for (int i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var c = polygon[(i + 1) % polygon.Count];
            area += a.X * c.Y - c.X * a.Y;
        }
        float turn = MathF.Sign(area);
        float least = float.MaxValue;
        for (int i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var d = polygon[(i + 1) % polygon.Count] - a;
            var left = new Vector2(-d.Y, d.X) * turn / d.Length();
            least = MathF.Min(least, Vector2.Dot(p - a, left));
        }
        return least;
    }

    /// <summary>
    /// The lid stands for the sky (and the frame's colour is not cleared) only where the stands, the
    /// ground and the lid fill every direction: a camera inside the stands and below their top edge.
    /// Elsewhere (the fly-round over the stadium, a camera outside) the sky is drawn behind everything.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0.1f, true)]        // the middle of the infield, at a follow camera's height
    [InlineData(0.9f, 4.8f, 0.1f, true)]    // out over the outer lanes and the boards
    [InlineData(0.9f, 7.9f, 0.3f, true)]    // the high follow camera
    [InlineData(0f, 38f, 0.5f, false)]      // high over the stadium
    [InlineData(0f, 9.2f, 0.1f, false)]     // too close under the lid
    [InlineData(0f, 5f, 2f, false)]         // a near limit that would cut the lid
    [InlineData(1.1f, 5f, 0.1f, false)]     // behind the stands' back wall
    [InlineData(0.999f, 5f, 0.1f, false)]   // within the last metre before the back wall
    [InlineData(0f, -1f, 0.1f, false)]      // under the ground
    public void The_lid_stands_for_the_sky_only_from_inside_the_stands(float outFraction, float height, float near, bool covers)
    {
        var markings = TrackMarkingsLayout.Build(s_geometry, false);
        var ring = markings.Surround;
        var rim = StadiumRenderer.StandsRim(ring, 17f);
        var rimInside = StadiumRenderer.StandsRim(ring, 16f);
        var centre = new Vector3(rim.Average(p => p.X), 0f, rim.Average(p => p.Z));
        // Along the line from the middle to a point of the edge on a bend: 0 the middle, 1 the back wall.
        var edge = rim.OrderBy(p => p.X).First();
        var at = centre + (new Vector3(edge.X, 0f, edge.Z) - centre) * outFraction;
        at.Y = height;
        Assert.Equal(covers, StadiumRenderer.LidCovers(rim, rimInside, at, near));
    }

    /// <summary>
    /// From every camera the lid is drawn for, the back of the stands and the concourse behind them
    /// (left out of those frames) lie behind the stands: the line of sight to any of their corners
    /// leaves the stands' top edge (seen from above) no higher than that edge, so it passes through the stands.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_lies_behind_the_stands_is_hidden_from_every_camera_the_lid_is_drawn_for(bool straightRace)
    {
        var markings = TrackMarkingsLayout.Build(s_geometry, straightRace);
        var ring = markings.Surround;
        var rim = StadiumRenderer.StandsRim(ring, 17f);
        var rimInside = StadiumRenderer.StandsRim(ring, 16f);
        var outline = rim.Select(p => new Vector2(p.X, p.Z)).ToList();
        var b = new MeshBuilder();
        StadiumRenderer.Surroundings(b, ring, 17f + StadiumRenderer.StandDepth);
        // The builder holds GL space: the scene's z is turned round.
        var behind = b.positions.Select(p => new Vector3(p.X, p.Y, -p.Z)).Distinct().ToList();
        Assert.NotEmpty(behind);

        var centre = new Vector3(rim.Average(p => p.X), 0f, rim.Average(p => p.Z));
        int cameras = 0;
        for (int k = 0; k < rim.Count; k += Math.Max(1, rim.Count / 12))
        {
            foreach (float outFraction in new[] { 0f, 0.5f, 0.8f, 0.9f, 0.95f })
            {
                foreach (float height in new[] { 0.3f, 4f, 8.5f })
                {
                    var camera = centre + (new Vector3(rim[k].X, 0f, rim[k].Z) - centre) * outFraction;
                    camera.Y = height;
                    if (!StadiumRenderer.LidCovers(rim, rimInside, camera, 0.1f))
                    {
                        continue;
                    }
                    cameras++;
                    for (int i = 0; i < behind.Count; i += 11)
                    {
                        float through = HeightWhereItLeaves(outline, camera, behind[i]);
                        // The back wall's top edge is the stands' own top edge: at most that high.
                        Assert.True(through <= rim[0].Y + 1e-3f, $"from {camera} the line to {behind[i]} passes over the stands at {through:0.00} m");
                    }
                }
            }
        }
        Assert.True(cameras > 20, $"only {cameras} cameras inside the stands");
    }

    /// <summary>The height at which the line from <paramref name="from"/> (inside) to <paramref name="to"/> leaves the outline seen from above.</summary>
    private static float HeightWhereItLeaves(List<Vector2> outline, Vector3 from, Vector3 to)
    {
        float lo = 0f, hi = 1f;
        if (InsidePlan(outline, new Vector2(to.X, to.Z)))
        {
            return to.Y;
        }
        for (int step = 0; step < 24; step++)
        {
            float mid = (lo + hi) / 2f;
            var p = Vector3.Lerp(from, to, mid);
            if (InsidePlan(outline, new Vector2(p.X, p.Z)))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        return Vector3.Lerp(from, to, hi).Y;
    }

    private static bool InsidePlan(List<Vector2> ring, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, k = ring.Count - 1; i < ring.Count; k = i++)
        {
            var a = ring[i];
            var c = ring[k];
            if ((a.Y > p.Y) != (c.Y > p.Y) && p.X < (c.X - a.X) * (p.Y - a.Y) / (c.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }
}
