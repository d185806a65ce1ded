/*
 * Finds the distance between two convex cores by searching for the point nearest the origin in the
 * set of differences a - b. Distance builds a simplex of up to four support points, and after each
 * new one Closest hands it to Segment, Triangle or Tetrahedron. These write the vertices worth
 * keeping and their weights into shared spans, which Closest then compacts in place. The same
 * weights applied to the points on each core give the closest points. Overlap adds the radii,
 * which Distance itself ignores.
 */
using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>
/// Gilbert–Johnson–Keerthi distance between two convex cores (their radii are left to the caller).
/// The simplex lives on the stack, so a query allocates nothing.
/// </summary>
internal static class Gjk
{
    /// <summary>
    /// When the cap is reached, the current v is returned. It still comes from a point of the
    /// difference set, so apart from rounding its length can overstate the distance but not
    /// understate it.
    /// </summary>
    private const int MaxIterations = 48;

    /// <summary>
    /// Distance between the cores of <paramref name="a"/> and <paramref name="b"/>, 0 when they
    /// intersect, with the closest points on each. When <paramref name="stopBeyond"/> is given and
    /// the cores are proven farther apart than it, the search stops early and returns a lower bound
    /// above it (the points are then only approximate).
    /// </summary>
    public static float Distance(in ConvexCore a, in ConvexCore b, out Vector3 pointA, out Vector3 pointB, float stopBeyond = float.MaxValue)
    {
        // Parallel arrays: w[i] is pa[i] - pb[i], and lam[i] is the weight of that vertex in the
        // nearest point. A slot must be moved in all of them together, or the points on the cores
        // no longer match v.
        Span<Vector3> w = stackalloc Vector3[4];
        Span<Vector3> pa = stackalloc Vector3[4];
        Span<Vector3> pb = stackalloc Vector3[4];
        Span<float> lam = stackalloc float[4];

        // The direction only selects the first vertex, taken from the sides where the cores face
        // each other. Coincident centres give no direction, so an arbitrary axis stands in.
        var d = a.Inner - b.Inner;
        if (d.LengthSquared() < 1e-12f)
        {
            d = Vector3.UnitX;
        }

        pa[0] = a.Support(-d);
        pb[0] = b.Support(d);
        w[0] = pa[0] - pb[0];
        lam[0] = 1f;
        int count = 1;
        var v = w[0];
        // The zero threshold grows with the starting distance: at scale 1 a v shorter than 1e-6
        // counts as touching, at scale 100 one shorter than 1e-4.
        float scale = MathF.Max(1f, v.Length());
        float tinySq = 1e-12f * scale * scale;

        for (int iter = 0; iter < MaxIterations; iter++)
        {
            float vv = v.LengthSquared();
            if (vv <= tinySq)
            {
                pointA = pointB = Combine(pa, lam, count);
                return 0f;
            }

            // The farthest point of a against v, less the farthest of b along v, is the difference
            // vertex lying farthest towards the origin.
            var sa = a.Support(-v);
            var sb = b.Support(v);
            var nw = sa - sb;
            float vw = Vector3.Dot(v, nw);
            // vw / |v| is a lower bound on the distance: v = (2, 0, 0) and nw.X = 1.5 give 3 / 2 =
            // 1.5. The default stopBeyond squares to infinity, so the test then fails and the
            // search runs on.
            if (vw > 0f && vw * vw > vv * stopBeyond * stopBeyond)
            {
                pointA = Combine(pa, lam, count);
                pointB = Combine(pb, lam, count);
                return vw / MathF.Sqrt(vv);
            }

            // No support point gets meaningfully closer: v is the answer.
            if (vv - vw <= 1e-6f * vv || Contains(w, count, nw))
            {
                break;
            }

            w[count] = nw;
            pa[count] = sa;
            pb[count] = sb;
            count++;

            // Closest may lower count again, which leaves room for the next vertex; a count still
            // at 4 means no face was nearer.
            var nv = Closest(w, pa, pb, lam, ref count);
            if (count == 4)
            {
                // The origin is inside the tetrahedron: the cores intersect.
                pointA = pointB = Combine(pa, lam, count);
                return 0f;
            }

            if (nv.LengthSquared() >= vv)
            {
                // Rounding stalls progress; keep the better of the two.
                v = nv.LengthSquared() < vv ? nv : v;
                break;
            }

            v = nv;
        }

        pointA = Combine(pa, lam, count);
        pointB = Combine(pb, lam, count);
        return v.Length();
    }

    /// <summary>True when the cores come within the sum of their radii (plus a tiny tolerance).</summary>
    public static bool Overlap(in ConvexCore a, in ConvexCore b)
    {
        // The same limit goes into the search and the comparison. With radii 0.5 and 0.3, a proven
        // bound of 0.9 ends the search at once and already answers no.
        float reach = a.Radius + b.Radius;
        float dist = Distance(a, b, out _, out _, reach + 1e-5f);
        return dist <= reach + 1e-5f;
    }

    /// <summary>
    /// A repeated vertex adds nothing and would flatten the simplex. The tolerance is relative: for
    /// p of length 10, points within 1e-5 count as the same.
    /// </summary>
    private static bool Contains(Span<Vector3> w, int count, Vector3 p)
    {
        for (int i = 0; i < count; i++)
        {
            if (Vector3.DistanceSquared(w[i], p) <= 1e-12f * MathF.Max(1f, p.LengthSquared()))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The weights sum to 1, so the result lies within the hull of the points given.
    /// </summary>
    private static Vector3 Combine(Span<Vector3> p, Span<float> lam, int count)
    {
        var r = Vector3.Zero;
        for (int i = 0; i < count; i++)
        {
            r += p[i] * lam[i];
        }

        return r;
    }

    /// <summary>Closest point of the simplex to the origin; reduces the simplex to the feature holding it.</summary>
    private static Vector3 Closest(Span<Vector3> w, Span<Vector3> pa, Span<Vector3> pb, Span<float> lam, ref int count)
    {
        Span<int> keep = stackalloc int[4];
        int kc;
        switch (count)
        {
            case 2:
                kc = Segment(w, 0, 1, keep, lam);
                break;
            case 3:
                kc = Triangle(w, 0, 1, 2, keep, lam);
                break;
            default:
                kc = Tetrahedron(w, keep, lam);
                break;
        }

        // Only vertices move; lam is already written in the order of keep. For keep = [0, 2],
        // vertex 2 drops into slot 1, where lam[1] is its weight.
        for (int j = 0; j < kc; j++)
        {
            int i = keep[j];
            w[j] = w[i];
            pa[j] = pa[i];
            pb[j] = pb[i];
        }

        count = kc;
        return Combine(w, lam, kc);
    }

    private static int Segment(Span<Vector3> w, int ia, int ib, Span<int> keep, Span<float> lam)
    {
        var a = w[ia];
        var ab = w[ib] - a;
        float ll = ab.LengthSquared();
        // Fraction of the way from a to b nearest the origin: a = (-1, 1, 0) and b = (3, 1, 0)
        // give 4 / 16 = 0.25, hence weights 0.75 and 0.25. A zero-length segment falls back to a.
        float t = ll > 0f ? -Vector3.Dot(a, ab) / ll : 0f;
        if (t <= 0f)
        {
            keep[0] = ia;
            lam[0] = 1f;
            return 1;
        }

        if (t >= 1f)
        {
            keep[0] = ib;
            lam[0] = 1f;
            return 1;
        }

        keep[0] = ia;
        keep[1] = ib;
        lam[0] = 1f - t;
        lam[1] = t;
        return 2;
    }

    // Voronoi-region walk of the triangle (after Ericson, Real-Time Collision Detection, 5.1.5).
    private static int Triangle(Span<Vector3> w, int ia, int ib, int ic, Span<int> keep, Span<float> lam)
    {
        var a = w[ia];
        var b = w[ib];
        var c = w[ic];
        var ab = b - a;
        var ac = c - a;
        var ap = -a;
        float d1 = Vector3.Dot(ab, ap);
        float d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
        {
            return One(ia, keep, lam);
        }

        var bp = -b;
        float d3 = Vector3.Dot(ab, bp);
        float d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            return One(ib, keep, lam);
        }

        // vc, vb and va are the unnormalised weights of c, b and a. One that is not positive puts
        // the origin on or beyond the opposite edge.
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            // d1 - d3 equals the squared length of ab, so the quotient is the fraction from a to
            // b.
            return Two(ia, ib, d1 / (d1 - d3), keep, lam);
        }

        var cp = -c;
        float d5 = Vector3.Dot(ab, cp);
        float d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            return One(ic, keep, lam);
        }

        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            return Two(ia, ic, d2 / (d2 - d6), keep, lam);
        }

        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && (d4 - d3) >= 0f && (d5 - d6) >= 0f)
        {
            return Two(ib, ic, (d4 - d3) / ((d4 - d3) + (d5 - d6)), keep, lam);
        }

        float sum = va + vb + vc;
        // Written as a negation so that NaN takes this branch too.
        if (!(sum > 0f))
        {
            // Degenerate (flat) triangle: its best edge.
            return BestEdge(w, ia, ib, ic, keep, lam);
        }

        float v = vb / sum;
        float u = vc / sum;
        keep[0] = ia;
        keep[1] = ib;
        keep[2] = ic;
        lam[0] = 1f - v - u;
        lam[1] = v;
        lam[2] = u;
        return 3;
    }

    private static int BestEdge(Span<Vector3> w, int ia, int ib, int ic, Span<int> keep, Span<float> lam)
    {
        Span<int> k = stackalloc int[2];
        Span<float> l = stackalloc float[2];
        float best = float.MaxValue;
        int bestCount = 0;
        // Edges ab, bc and ac as index pairs.
        Span<int> pairs = [ia, ib, ib, ic, ia, ic];
        for (int e = 0; e < 3; e++)
        {
            int n = Segment(w, pairs[2 * e], pairs[2 * e + 1], k, l);
            var p = Vector3.Zero;
            for (int i = 0; i < n; i++)
            {
                p += w[k[i]] * l[i];
            }

            float sq = p.LengthSquared();
            if (sq < best)
            {
                best = sq;
                bestCount = n;
                for (int i = 0; i < n; i++)
                {
                    keep[i] = k[i];
                    lam[i] = l[i];
                }
            }
        }

        // Tetrahedron passes faces such as 0, 3, 1, whose edge 3-1 comes out in descending order.
        SortKeep(keep, lam, bestCount);
        return bestCount;
    }

    private static int Tetrahedron(Span<Vector3> w, Span<int> keep, Span<float> lam)
    {
        // Faces with the vertex opposite each.
        Span<int> faces = [0, 1, 2, 3, 0, 2, 3, 1, 0, 3, 1, 2, 1, 3, 2, 0];
        float volume = Vector3.Dot(w[3] - w[0], Vector3.Cross(w[1] - w[0], w[2] - w[0]));
        float scale = MathF.Max(1e-20f, (w[1] - w[0]).Length() * (w[2] - w[0]).Length() * (w[3] - w[0]).Length());
        // The volume is judged against the edge lengths, so size does not matter. In a flat
        // tetrahedron the side tests mean little, so all four faces are searched.
        bool flat = MathF.Abs(volume) <= 1e-6f * scale;

        Span<int> k = stackalloc int[3];
        Span<float> l = stackalloc float[3];
        float best = float.MaxValue;
        // Stays 4 only if no face supplies a nearest point, which is how an enclosed origin is
        // recognised.
        int bestCount = 4;
        for (int f = 0; f < 4; f++)
        {
            int ia = faces[4 * f];
            int ib = faces[4 * f + 1];
            int ic = faces[4 * f + 2];
            int id = faces[4 * f + 3];
            var n = Vector3.Cross(w[ib] - w[ia], w[ic] - w[ia]);
            float sideOrigin = Vector3.Dot(-w[ia], n);
            float sideOpposite = Vector3.Dot(w[id] - w[ia], n);
            // Opposite signs mean the face separates the origin from the fourth vertex. With
            // sideOrigin = -1 and sideOpposite = 1 the face is searched.
            if (!flat && sideOrigin * sideOpposite >= 0f)
            {
                continue;   // the origin is on the inner side of this face
            }

            int m = Triangle(w, ia, ib, ic, k, l);
            var p = Vector3.Zero;
            for (int i = 0; i < m; i++)
            {
                p += w[k[i]] * l[i];
            }

            float sq = p.LengthSquared();
            if (sq < best)
            {
                best = sq;
                bestCount = m;
                for (int i = 0; i < m; i++)
                {
                    keep[i] = k[i];
                    lam[i] = l[i];
                }
            }
        }

        if (bestCount == 4)
        {
            for (int i = 0; i < 4; i++)
            {
                keep[i] = i;
                // Equal weights merely name some point inside; they do not reproduce the origin.
                // Distance therefore checks for a count of 4 before it uses the returned vector.
                lam[i] = 0.25f;
            }

            return 4;
        }

        SortKeep(keep, lam, bestCount);
        return bestCount;
    }

    // Compaction copies vertex keep[j] into slot j, which is safe only in ascending order.
    private static void SortKeep(Span<int> keep, Span<float> lam, int n)
    {
        // Weights travel with their indices: keep [0, 3, 1] with lam [0.2, 0.3, 0.5] becomes [0,
        // 1, 3] with [0.2, 0.5, 0.3].
        for (int i = 1; i < n; i++)
        {
            int ki = keep[i];
            float li = lam[i];
            int j = i - 1;
            while (j >= 0 && keep[j] > ki)
            {
                keep[j + 1] = keep[j];
                lam[j + 1] = lam[j];
                j--;
            }

            keep[j + 1] = ki;
            lam[j + 1] = li;
        }
    }

    private static int One(int i, Span<int> keep, Span<float> lam)
    {
        keep[0] = i;
        lam[0] = 1f;
        return 1;
    }

    /// <summary>
    /// t runs from vertex i to vertex j, so j receives t itself.
    /// </summary>
    private static int Two(int i, int j, float t, Span<int> keep, Span<float> lam)
    {
        keep[0] = i;
        keep[1] = j;
        lam[0] = 1f - t;
        lam[1] = t;
        return 2;
    }
}
