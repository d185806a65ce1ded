using System.Numerics;
using Velmora.Engine.Paths;
using Velmora.Engine.Rendering;

namespace Velmora.Game;

/// <summary>
/// What is painted on the stadium's track, sampled from the lane paths the race runs on: the nine
/// lane edges of the lap (inside kerb to outer edge, closed, in running order), the nine edges of
/// the extended home straight, the finish line and the sprint, 200 m and 400 m start lines, the
/// lane numbers behind the sprint start and short of the finish, and the run-ups of the jumps.
/// </summary>
public static class TrackMarkingsLayout
{
    /// <summary>
    /// The markings of the track described by <paramref name="g"/>. Where the straight runs on past
    /// the lap the two sets of lanes overlap; the lines painted there are those of the race that is
    /// run: a race on the straight (<paramref name="straightRace"/>) keeps the straight's lines and
    /// the bends' lines stop at its edge, any other race shows the lap's lines only.
    /// </summary>
    public static TrackMarkings Build(TrackGeometry g, bool straightRace = false)
    {
        ArgumentNullException.ThrowIfNull(g);
        var o = new TrackMarkings { LaneWidth = TrackGeometry.LaneWidth };
        o.LapEdges.AddRange(Edges(g._400mPaths, closed: true, step: 1.5f));
        o.StraightEdges.AddRange(Edges(g._StraightAwayPaths, closed: false, step: 2f));
        if (straightRace)
        {
            var band = Band(o.StraightEdges[0], o.StraightEdges[^1], margin: 0.1f);
            o.LaneLines.AddRange(o.StraightEdges);
            foreach (var edge in o.LapEdges)
            {
                o.LaneLines.AddRange(Outside(edge, band));
            }
        }
        else
        {
            foreach (var edge in o.LapEdges)
            {
                var closedLine = new List<Vector3>(edge) { edge[0] };
                o.LaneLines.Add(closedLine);
            }
        }

        o.Surround.AddRange(Surround(o.LapEdges[^1], o.StraightEdges[0], o.StraightEdges[^1], step: 1.5f));

        // The jumpers stand at their marks facing along x; their run-ups lie between the track and the stands.
        var lj = Positions.LongJumpPosition;
        var tj = Positions.TripleJumpPosition;
        o.Runways.Add(new(new Vector3(lj.X - 8f, 0, lj.Z), new Vector3(lj.X + 55f, 0, lj.Z), 1.5f));
        o.Runways.Add(new(new Vector3(tj.X + 8f, 0, tj.Z), new Vector3(tj.X - 55f, 0, tj.Z), 1.5f));
        var finish = TrackGeometry.FinishLine;
        o.Lines.Add(new(finish.Position, Vector3.Transform(Vector3.UnitZ, finish.Rotation), finish.Width, 0.08f));
        for (int lane = 1; lane <= TrackGeometry.LaneCount; lane++)
        {
            var straight = g._StraightAwayPaths[lane - 1];
            var lap = g._400mPaths[lane - 1];
            // Each race shows the starts of its own lanes: the sprint start on the straight, the others on the lap.
            if (straightRace)
            {
                AddStart(o, straight, Positions._100_Lanes[lane - 1], 0.4f);
                // Numbers behind the sprint start, read by the runner coming up to them.
                float d = straight.NearestDistance(Positions._100_Lanes[lane - 1]);
                o.Numbers.Add(new(lane, straight.PointAt(d - 1.2f), straight.DirectionAt(d - 1.2f)));
            }
            else
            {
                AddStart(o, lap, Positions._200_Lanes[lane - 1], 0.4f);
                AddStart(o, lap, Positions._400_Lanes[lane - 1], 0.4f);
            }
            float f = lap.NearestDistance(TrackGeometry.HomeStraightAt(lane, TrackGeometry.FinishLineX));
            o.Numbers.Add(new(lane, lap.PointAt(f - 2.5f), lap.DirectionAt(f - 2.5f)));
        }
        return o;
    }

    /// <summary>
    /// The convex hull of the lap's outer edge and the straight's ends (monotone chain on the ground
    /// plane), sampled every <paramref name="step"/> metres and turned to run the way the lap does.
    /// </summary>
    private static List<Vector3> Surround(List<Vector3> lapOuter, List<Vector3> straightInner, List<Vector3> straightOuter, float step)
    {
        var pts = new List<Vector3>(lapOuter) { straightInner[0], straightInner[^1], straightOuter[0], straightOuter[^1] };
        pts.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Z.CompareTo(b.Z));
        static float CrossZ(Vector3 o, Vector3 a, Vector3 b) => (a.X - o.X) * (b.Z - o.Z) - (a.Z - o.Z) * (b.X - o.X);
        List<Vector3> Chain(IEnumerable<Vector3> ordered)
        {
            var chain = new List<Vector3>();
            foreach (var p in ordered)
            {
                while (chain.Count >= 2 && CrossZ(chain[^2], chain[^1], p) <= 0)
                {
                    chain.RemoveAt(chain.Count - 1);
                }
                chain.Add(p);
            }
            chain.RemoveAt(chain.Count - 1);
            return chain;
        }
        var hull = Chain(pts);
        hull.AddRange(Chain(Enumerable.Reverse(pts)));
        if (Math.Sign(Area(hull)) != Math.Sign(Area(lapOuter)))
        {
            hull.Reverse();
        }
        var sampled = new List<Vector3>();
        for (int i = 0; i < hull.Count; i++)
        {
            var a = Flat(hull[i]);
            var b = Flat(hull[(i + 1) % hull.Count]);
            int parts = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / step));
            for (int k = 0; k < parts; k++)
            {
                sampled.Add(Vector3.Lerp(a, b, k / (float)parts));
            }
        }
        return sampled;
    }

    private static float Area(List<Vector3> loop)
    {
        float area = 0;
        for (int i = 0, j = loop.Count - 1; i < loop.Count; j = i++)
        {
            area += loop[j].X * loop[i].Z - loop[i].X * loop[j].Z;
        }
        return area / 2f;
    }

    /// <summary>The straight's lanes as a closed outline: along the inner edge, back along the outer one.</summary>
    private static List<Vector3> Band(List<Vector3> inner, List<Vector3> outer, float margin)
    {
        var band = new List<Vector3>(inner.Count + outer.Count);
        for (int i = 0; i < inner.Count; i++)
        {
            band.Add(inner[i] + Vector3.Normalize(inner[i] - outer[i]) * margin);
        }
        for (int i = outer.Count - 1; i >= 0; i--)
        {
            band.Add(outer[i] + Vector3.Normalize(outer[i] - inner[i]) * margin);
        }
        return band;
    }

    /// <summary>Whether a ground point lies inside a closed outline (x and z; crossing count).</summary>
    internal static bool Inside(List<Vector3> outline, Vector3 p)
    {
        bool inside = false;
        for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
        {
            var a = outline[i];
            var b = outline[j];
            if ((a.Z > p.Z) != (b.Z > p.Z) && p.X < (b.X - a.X) * (p.Z - a.Z) / (b.Z - a.Z) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    /// <summary>
    /// The pieces of a closed edge outside an outline, each cut where it meets the outline (found by
    /// halving the step that crosses it); an edge wholly outside comes back whole, closed.
    /// </summary>
    private static List<List<Vector3>> Outside(List<Vector3> edge, List<Vector3> outline)
    {
        int n = edge.Count;
        var pieces = new List<List<Vector3>>();
        int first = -1;
        for (int i = 0; i < n; i++)
        {
            if (Inside(outline, edge[i]))
            {
                first = i;
                break;
            }
        }
        if (first < 0)
        {
            pieces.Add(new List<Vector3>(edge) { edge[0] });
            return pieces;
        }
        List<Vector3>? piece = null;
        for (int k = 1; k <= n; k++)
        {
            var prev = edge[(first + k - 1) % n];
            var here = edge[(first + k) % n];
            bool prevIn = Inside(outline, prev);
            bool hereIn = Inside(outline, here);
            if (prevIn && !hereIn)
            {
                piece = new List<Vector3> { Crossing(outline, prev, here) };
            }
            else if (!prevIn && hereIn && piece != null)
            {
                piece.Add(Crossing(outline, prev, here));
                pieces.Add(piece);
                piece = null;
                continue;
            }
            if (!hereIn)
            {
                piece?.Add(here);
            }
        }
        return pieces;
    }

    private static Vector3 Crossing(List<Vector3> outline, Vector3 a, Vector3 b)
    {
        bool aIn = Inside(outline, a);
        for (int i = 0; i < 24; i++)
        {
            var m = (a + b) * 0.5f;
            if (Inside(outline, m) == aIn)
            {
                a = m;
            }
            else
            {
                b = m;
            }
        }
        return (a + b) * 0.5f;
    }

    private static void AddStart(TrackMarkings o, CurvePath path, Vector3 start, float ahead)
    {
        float d = path.NearestDistance(start) + ahead;
        var line = TrackGeometry.AcrossLane(path, d);
        o.Lines.Add(new(line.Position, path.DirectionAt(d), TrackGeometry.LaneWidth - 0.05f, 0.05f));
    }

    /// <summary>
    /// Lane edges from lane centre lines: lane 1 is sampled evenly and every other lane at its point
    /// nearest lane 1's, so each sample runs straight across the track; edges lie half-way between
    /// neighbouring lanes (the kerb and the outer edge half a lane beyond lanes 1 and 8).
    /// </summary>
    private static List<List<Vector3>> Edges(CurvePath[] lanes, bool closed, float step)
    {
        int n = lanes.Length;
        var first = lanes[0];
        int samples = Math.Max(2, (int)(first.Length / step));
        var centres = new List<Vector3>[n];
        for (int k = 0; k < n; k++)
        {
            centres[k] = new List<Vector3>(samples + 1);
        }
        int count = closed ? samples : samples + 1;
        float[] hints = new float[n];
        for (int i = 0; i < count; i++)
        {
            float d = first.Length * i / samples;
            var p = first.PointAt(d);
            centres[0].Add(Flat(p));
            for (int k = 1; k < n; k++)
            {
                float dk = lanes[k].NearestDistance(p, hints[k]);
                hints[k] = dk;
                centres[k].Add(Flat(lanes[k].PointAt(dk)));
            }
        }
        var edges = new List<List<Vector3>>(n + 1);
        for (int e = 0; e <= n; e++)
        {
            var edge = new List<Vector3>(count);
            for (int i = 0; i < count; i++)
            {
                Vector3 q;
                if (e == 0)
                {
                    q = centres[0][i] - (centres[1][i] - centres[0][i]) * 0.5f;
                }
                else if (e == n)
                {
                    q = centres[n - 1][i] + (centres[n - 1][i] - centres[n - 2][i]) * 0.5f;
                }
                else
                {
                    q = (centres[e - 1][i] + centres[e][i]) * 0.5f;
                }
                edge.Add(q);
            }
            edges.Add(edge);
        }
        return edges;
    }

    private static Vector3 Flat(Vector3 p) => new(p.X, 0f, p.Z);
}
