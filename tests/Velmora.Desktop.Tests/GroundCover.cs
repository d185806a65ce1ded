using System.Numerics;

namespace Velmora.Desktop.Tests;

/// <summary>Point-in-triangle counts for meshes laid flat on the ground.</summary>
internal static class GroundCover
{
    /// <summary>
    /// How many of the triangles (GL space: z mirrored) hold the point (x, z) in scene space. With a
    /// <paramref name="reach"/>, triangles whose first corner lies farther than that along either axis
    /// are passed by (for meshes of short pieces).
    /// </summary>
    public static int Covering(IReadOnlyList<Vector3> corners, Vector2 p, float reach = float.PositiveInfinity)
    {
        int count = 0;
        for (int t = 0; t + 2 < corners.Count; t += 3)
        {
            var a = new Vector2(corners[t].X, -corners[t].Z);
            if (MathF.Abs(a.X - p.X) > reach || MathF.Abs(a.Y - p.Y) > reach)
            {
                continue;
            }
            var b = new Vector2(corners[t + 1].X, -corners[t + 1].Z);
            var c = new Vector2(corners[t + 2].X, -corners[t + 2].Z);
            float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos))
            {
                count++;
            }
        }
        return count;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
