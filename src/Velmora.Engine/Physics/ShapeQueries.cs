/*
 * Answers point-distance and raycast questions about a ConvexCore by direct formulas, without
 * iteration or shared state. Both PointDistance and Ray switch on the core's kind, and any kind
 * other than Point or Segment is handled as an oriented box. Ray first uses PointDistance to
 * reject origins inside the shape, then hands over to one solver per kind. Directions must be unit
 * length, since the sphere formula leaves out the division by the squared length and the results
 * are compared with a distance. Box axes must be unit length and mutually perpendicular.
 */
using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>Closed-form ray and point tests against unswept cores.</summary>
internal static class ShapeQueries
{
    /// <summary>Distance from a point to a core, its radius included (negative inside).</summary>
    public static float PointDistance(in ConvexCore c, Vector3 p)
    {
        switch (c.Kind)
        {
            case ConvexCore.CoreKind.Point:
                return Vector3.Distance(p, c.A) - c.Radius;
            case ConvexCore.CoreKind.Segment:
                return Vector3.Distance(p, ClosestOnSegment(c.A, c.B, p)) - c.Radius;
            default:
                {
                    var d = p - c.A;
                    var q = c.A;
                    float outside = 0f;
                    // Starts at the lowest float so the first axis always replaces it.
                    float insideMax = float.MinValue;
                    AccumulateBoxAxis(c.AxisX, c.Half.X, d, ref q, ref outside, ref insideMax);
                    AccumulateBoxAxis(c.AxisY, c.Half.Y, d, ref q, ref outside, ref insideMax);
                    AccumulateBoxAxis(c.AxisZ, c.Half.Z, d, ref q, ref outside, ref insideMax);
                    // Outside, q is the closest point on the box; inside, q equals p, so the depth
                    // to the nearest face is used instead. With half extents of 1, an offset of
                    // (3,0,0) gives 2 and (0.5,0,0) gives max(-0.5,-1,-1) = -0.5.
                    float dist = outside > 0f ? Vector3.Distance(p, q) : insideMax;
                    return dist - c.Radius;
                }
        }
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float ll = ab.LengthSquared();
        // A zero-length segment would divide by zero, so it collapses to a. Clamping keeps the
        // result between the end points.
        float t = ll > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / ll, 0f, 1f) : 0f;
        return a + ab * t;
    }

    /// <summary>
    /// First hit of the ray with the core within <paramref name="maxDistance"/>. A ray that starts
    /// inside the shape does not hit it (so a body's own rays ignore the body).
    /// </summary>
    public static bool Ray(in ConvexCore c, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        // Touching the surface counts as inside, so a ray starting exactly on it also misses.
        if (PointDistance(c, origin) <= 0f)
        {
            return false;
        }

        switch (c.Kind)
        {
            case ConvexCore.CoreKind.Point:
                if (!RaySphere(c.A, c.Radius, origin, dir, out t))
                {
                    return false;
                }

                normal = Vector3.Normalize(origin + dir * t - c.A);
                break;
            case ConvexCore.CoreKind.Segment:
                if (!RayCapsule(c.A, c.B, c.Radius, origin, dir, out t))
                {
                    return false;
                }

                var hit = origin + dir * t;
                // The normal points from the nearest spot on the core segment to the hit, which
                // suits both the side and the round caps.
                normal = Vector3.Normalize(hit - ClosestOnSegment(c.A, c.B, hit));
                break;
            default:
                if (!RayBox(c, origin, dir, out t, out normal))
                {
                    return false;
                }

                break;
        }

        // The range is checked last, so t and normal may describe a hit that is too far away even
        // though the result is false.
        return t <= maxDistance;
    }

    private static void AccumulateBoxAxis(Vector3 u, float h, Vector3 d, ref Vector3 q, ref float outside, ref float insideMax)
    {
        float s = Vector3.Dot(d, u);
        // Adding each clamped projection to the centre builds the closest point one axis at a
        // time, so all three axes must be accumulated before q is read.
        q += u * Math.Clamp(s, -h, h);
        if (MathF.Abs(s) > h)
        {
            // Only whether this ends above zero matters, not its size.
            outside += 1f;
        }

        insideMax = MathF.Max(insideMax, MathF.Abs(s) - h);
    }

    private static bool RaySphere(Vector3 centre, float r, Vector3 o, Vector3 d, out float t)
    {
        var m = o - centre;
        float b = Vector3.Dot(m, d);
        float c = m.LengthSquared() - r * r;
        t = 0f;
        // Starting outside and heading away from the centre can never hit.
        if (c > 0f && b > 0f)
        {
            return false;
        }

        float disc = b * b - c;
        if (disc < 0f)
        {
            return false;
        }

        // Takes the nearer root of t² + 2bt + c = 0. For a unit sphere at the origin and a ray
        // from (-3,0,0) along +X, b = -3, c = 8 and disc = 1, so t = 2.
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    private static bool RayCapsule(Vector3 a, Vector3 b, float r, Vector3 o, Vector3 d, out float t)
    {
        // Starts at the largest float so that any real hit is nearer; on a miss it keeps that
        // value.
        t = float.MaxValue;
        bool any = false;
        var axis = b - a;
        float len = axis.Length();
        if (len > 0f)
        {
            var ax = axis / len;
            var m = o - a;
            float md = Vector3.Dot(m, ax);
            float nd = Vector3.Dot(d, ax);
            // Removing the part along the axis reduces the side test to a ray against a circle.
            // The direction's remainder is no longer unit length, hence the division by qa below.
            var mp = m - ax * md;
            var np = d - ax * nd;
            float qa = np.LengthSquared();
            // A ray almost parallel to the axis cannot meet the side, so only the end spheres are
            // tried.
            if (qa > 1e-12f)
            {
                float qb = Vector3.Dot(mp, np);
                float qc = mp.LengthSquared() - r * r;
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    float tc = (-qb - MathF.Sqrt(disc)) / qa;
                    float s = md + tc * nd;
                    // The cylinder formula is endless, so a hit counts only where its position s
                    // along the axis lies between the end points.
                    if (tc >= 0f && s >= 0f && s <= len)
                    {
                        t = tc;
                        any = true;
                    }
                }
            }
        }

        // A miss leaves ta at 0, so the returned bool must be tested before the comparison. The
        // same holds for tb.
        if (RaySphere(a, r, o, d, out float ta) && ta < t)
        {
            t = ta;
            any = true;
        }

        if (RaySphere(b, r, o, d, out float tb) && tb < t)
        {
            t = tb;
            any = true;
        }

        return any;
    }

    private static bool RayBox(in ConvexCore c, Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        // Each slab narrows the interval [tMin, tMax]; the ray hits if it is still non-empty after
        // all three. Starting at 0 ignores anything behind the origin.
        float tMin = 0f;
        float tMax = float.MaxValue;
        normal = Vector3.Zero;
        t = 0f;
        var m = o - c.A;
        if (!Slab(c.AxisX, c.Half.X, m, d, ref tMin, ref tMax, ref normal)
            || !Slab(c.AxisY, c.Half.Y, m, d, ref tMin, ref tMax, ref normal)
            || !Slab(c.AxisZ, c.Half.Z, m, d, ref tMin, ref tMax, ref normal))
        {
            return false;
        }

        t = tMin;
        return true;
    }

    private static bool Slab(Vector3 u, float h, Vector3 m, Vector3 d, ref float tMin, ref float tMax, ref Vector3 normal)
    {
        float s = Vector3.Dot(m, u);
        float v = Vector3.Dot(d, u);
        // A ray parallel to the faces never crosses them, so it passes only if it already runs
        // between them, and the interval stays unchanged.
        if (MathF.Abs(v) < 1e-12f)
        {
            return s >= -h && s <= h;
        }

        float t1 = (-h - s) / v;
        float t2 = (h - s) / v;
        // Moving along +u enters through the -h face, whose outward normal is -u. Moving the other
        // way swaps the crossings and flips the normal.
        var n = -u;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
            n = u;
        }

        // The latest entry decides where the box is met, so its face supplies the normal; on a tie
        // the earlier axis keeps it.
        if (t1 > tMin)
        {
            tMin = t1;
            normal = n;
        }

        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }
}
