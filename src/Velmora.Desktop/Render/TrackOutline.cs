using System.Numerics;

namespace Velmora.Desktop.Render;

/// <summary>
/// What the stadium mesh is built from: the centre line of lane 1 round the lap (closed, in running
/// order) and any straight stretches beyond it (the extended home straight), sampled from the
/// game's lane paths, plus the lane count and width.
/// </summary>
internal sealed class TrackOutline
{
    /// <summary>Lane 1 centre points round the lap, in running order; the last joins the first.</summary>
    public readonly List<Vector3> lap = new();

    /// <summary>Open lane-1 centre polylines (the straight-away lanes), in running order.</summary>
    public readonly List<List<Vector3>> straights = new();

    /// <summary>Painted start lines: lane-1 relative points where a lane's line crosses, with the lane.</summary>
    public readonly List<(int lane, Vector3 point, Vector3 direction)> startMarks = new();

    public int laneCount = 8;

    public float laneWidth = 1.22f;

    /// <summary>x of the finish line on the home straight.</summary>
    public float finishX = 41.47f;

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
