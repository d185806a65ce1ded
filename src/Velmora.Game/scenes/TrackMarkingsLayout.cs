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
    /// <summary>The markings of the track described by <paramref name="g"/>.</summary>
    public static TrackMarkings Build(TrackGeometry g)
    {
        ArgumentNullException.ThrowIfNull(g);
        var o = new TrackMarkings { LaneWidth = TrackGeometry.LaneWidth };
        o.LapEdges.AddRange(Edges(g._400mPaths, closed: true, step: 1.5f));
        o.StraightEdges.AddRange(Edges(g._StraightAwayPaths, closed: false, step: 2f));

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
            AddStart(o, straight, Positions._100_Lanes[lane - 1], 0.4f);
            AddStart(o, lap, Positions._200_Lanes[lane - 1], 0.4f);
            AddStart(o, lap, Positions._400_Lanes[lane - 1], 0.4f);
            // Numbers behind the sprint start and just short of the finish, read by the runner coming up to them.
            float d = straight.NearestDistance(Positions._100_Lanes[lane - 1]);
            o.Numbers.Add(new(lane, straight.PointAt(d - 1.2f), straight.DirectionAt(d - 1.2f)));
            float f = lap.NearestDistance(TrackGeometry.HomeStraightAt(lane, TrackGeometry.FinishLineX));
            o.Numbers.Add(new(lane, lap.PointAt(f - 2.5f), lap.DirectionAt(f - 2.5f)));
        }
        return o;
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
