using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Game;

namespace Velmora.Game.Tests.scenes;

/// <summary>The white lines the stadium paints: each follows its lanes and none crosses another.</summary>
public sealed class TrackMarkingsLayoutTests
{
    private static readonly TrackGeometry s_geometry = new();

    /// <summary>What the host paints: the lane lines, or every edge when there are none.</summary>
    private static List<(List<Vector3> line, bool closed)> Painted(TrackMarkings m)
    {
        if (m.LaneLines.Count > 0)
        {
            return m.LaneLines.Select(l => (l, false)).ToList();
        }
        return m.LapEdges.Select(l => (l, true)).Concat(m.StraightEdges.Select(l => (l, false))).ToList();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_two_lane_lines_cross(bool straightRace)
    {
        var lines = Painted(TrackMarkingsLayout.Build(s_geometry, straightRace));
        var segments = new List<(int line, Vector2 a, Vector2 b)>();
        for (int k = 0; k < lines.Count; k++)
        {
            var (pts, closed) = lines[k];
            int n = closed ? pts.Count : pts.Count - 1;
            for (int i = 0; i < n; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Count];
                segments.Add((k, new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)));
            }
        }
        int crossings = 0;
        Vector2 where = default;
        for (int i = 0; i < segments.Count; i++)
        {
            for (int j = i + 1; j < segments.Count; j++)
            {
                if (segments[i].line != segments[j].line && Cross(segments[i].a, segments[i].b, segments[j].a, segments[j].b))
                {
                    crossings++;
                    where = segments[i].a;
                }
            }
        }
        Assert.True(crossings == 0, $"{crossings} crossings, one near ({where.X:0.0}, {where.Y:0.0})");
    }

    [Fact]
    public void A_straight_race_paints_its_nine_lines_the_whole_length_of_the_straight()
    {
        var m = TrackMarkingsLayout.Build(s_geometry, straightRace: true);
        foreach (var edge in m.StraightEdges)
        {
            Assert.Contains(m.LaneLines, l => ReferenceEquals(l, edge));
        }
        Assert.Equal(9, m.StraightEdges.Count);
        // Its start lines are the sprint's own, across the straight's lanes behind the 100 m start.
        Assert.All(m.Numbers.Where(n => n.Position.X < 0), n => Assert.True(n.Position.X < Positions._100_Lanes[0].X));
    }

    /// <summary>Whether two segments cross properly (touching ends and shared points do not count).</summary>
    private static bool Cross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (Math.Max(a.X, b.X) < Math.Min(c.X, d.X) || Math.Max(c.X, d.X) < Math.Min(a.X, b.X)
            || Math.Max(a.Y, b.Y) < Math.Min(c.Y, d.Y) || Math.Max(c.Y, d.Y) < Math.Min(a.Y, b.Y))
        {
            return false;
        }
        static float Side(Vector2 p, Vector2 q, Vector2 r) => (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
        const float eps = 1e-4f;
        float d1 = Side(a, b, c), d2 = Side(a, b, d), d3 = Side(c, d, a), d4 = Side(c, d, b);
        return ((d1 > eps && d2 < -eps) || (d1 < -eps && d2 > eps)) && ((d3 > eps && d4 < -eps) || (d3 < -eps && d4 > eps));
    }

    /// <summary>
    /// The boards stand 14 m outside the outline the host builds round (the surround, or the lap's
    /// outer edge without one): every lane of every path, the straight's ends too, lies inside it.
    /// </summary>
    [Fact]
    public void The_stands_close_round_every_lane_the_runners_run()
    {
        var m = TrackMarkingsLayout.Build(s_geometry, straightRace: true);
        var ring = m.Surround.Count > 2 ? m.Surround : m.LapEdges[^1];
        var paths = s_geometry._StraightAwayPaths.Concat(s_geometry._400mPaths).Concat(s_geometry._1500mStartPaths).Concat(s_geometry._800mFirstLapPaths);
        foreach (var path in paths)
        {
            for (float d = 0; d <= path.Length; d += 1f)
            {
                var p = path.PointAt(d);
                Assert.True(TrackMarkingsLayout.Inside(ring, p), $"({p.X:0.0}, {p.Z:0.0}) lies outside the stands' line");
            }
        }
        // And it is one closed loop round the lap, not a line through it.
        Assert.All(m.LapEdges[^1], p => Assert.True(TrackMarkingsLayout.Inside(ring, p * 0.999f)));
    }
}
