using System.Numerics;
using Velmora.Engine.Paths;
using Velmora.Game;

namespace Velmora.Desktop.Render;

/// <summary>
/// What the stadium mesh is built from, sampled from the game's lane paths: the nine lane edges of
/// the lap (inside kerb to outer edge, closed, in running order), the nine edges of the extended
/// home straight, the lines painted across the track, and where each lane's number is painted.
/// </summary>
internal sealed class TrackOutline
{
    public readonly List<List<Vector3>> lapEdges = new();

    public readonly List<List<Vector3>> straightEdges = new();

    /// <summary>Lines across the track: middle, running direction, width across.</summary>
    public readonly List<(Vector3 position, Vector3 direction, float width, float thickness)> lines = new();

    /// <summary>Lane numbers: lane, centre point, running direction.</summary>
    public readonly List<(int lane, Vector3 position, Vector3 direction)> numbers = new();

    public float laneWidth = TrackGeometry.LaneWidth;

    /// <summary>Run-ups of the jumps beside the back straight: from, to, width.</summary>
    public readonly List<(Vector3 from, Vector3 to, float width)> runways = new();

    /// <summary>The outline of the game's track: every lane's lap and straight-away path, and the finish and start lines.</summary>
    public static TrackOutline FromGeometry(TrackGeometry g)
    {
        var o = new TrackOutline();
        o.lapEdges.AddRange(Edges(g._400mPaths, closed: true, step: 1.5f));
        o.straightEdges.AddRange(Edges(g._StraightAwayPaths, closed: false, step: 2f));

        // The jumpers stand at their marks facing along x; their run-ups lie between the track and the stands.
        var lj = Positions.LongJumpPosition;
        var tj = Positions.TripleJumpPosition;
        o.runways.Add((new Vector3(lj.X - 8f, 0, lj.Z), new Vector3(lj.X + 55f, 0, lj.Z), 1.5f));
        o.runways.Add((new Vector3(tj.X + 8f, 0, tj.Z), new Vector3(tj.X - 55f, 0, tj.Z), 1.5f));
        var finish = TrackGeometry.FinishLine;
        o.lines.Add((finish.Position, Vector3.Transform(Vector3.UnitZ, finish.Rotation), finish.Width, 0.08f));
        for (int lane = 1; lane <= TrackGeometry.LaneCount; lane++)
        {
            var straight = g._StraightAwayPaths[lane - 1];
            var lap = g._400mPaths[lane - 1];
            AddStart(o, straight, Positions._100_Lanes[lane - 1], 0.4f);
            AddStart(o, lap, Positions._200_Lanes[lane - 1], 0.4f);
            AddStart(o, lap, Positions._400_Lanes[lane - 1], 0.4f);
            // Numbers behind the sprint start and just short of the finish, read by the runner coming up to them.
            float d = straight.NearestDistance(Positions._100_Lanes[lane - 1]);
            o.numbers.Add((lane, straight.PointAt(d - 1.2f), straight.DirectionAt(d - 1.2f)));
            float f = lap.NearestDistance(TrackGeometry.HomeStraightAt(lane, TrackGeometry.FinishLineX));
            o.numbers.Add((lane, lap.PointAt(f - 2.5f), lap.DirectionAt(f - 2.5f)));
        }
        return o;
    }

    private static void AddStart(TrackOutline o, CurvePath path, Vector3 start, float ahead)
    {
        float d = path.NearestDistance(start) + ahead;
        var line = TrackGeometry.AcrossLane(path, d);
        o.lines.Add((line.Position, path.DirectionAt(d), TrackGeometry.LaneWidth - 0.05f, 0.05f));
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

    /// <summary>Outward (towards the outer lanes) for a running direction: the runner's right.</summary>
    public static Vector3 Outward(Vector3 direction)
    {
        var d = new Vector3(direction.X, 0, direction.Z);
        if (d.LengthSquared() < 1e-10f)
        {
            return Vector3.UnitX;
        }
        d = Vector3.Normalize(d);
        return new Vector3(d.Z, 0, -d.X);
    }

    /// <summary>Tangent of a polyline at point i (closed or open).</summary>
    public static Vector3 Tangent(List<Vector3> pts, int i, bool closed)
    {
        int n = pts.Count;
        Vector3 a, b;
        if (closed)
        {
            a = pts[(i - 1 + n) % n];
            b = pts[(i + 1) % n];
        }
        else
        {
            a = pts[Math.Max(0, i - 1)];
            b = pts[Math.Min(n - 1, i + 1)];
        }
        var t = b - a;
        return t.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(t);
    }
}
