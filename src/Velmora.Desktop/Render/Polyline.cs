using System.Numerics;

namespace Velmora.Desktop.Render;

/// <summary>Directions along and across a polyline on the ground.</summary>
internal static class Polyline
{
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
