using System.Numerics;

namespace Velmora.Engine.Paths;

/// <summary>
/// A path through the scene made of straight segments, circular arcs and cubic Bézier pieces,
/// parameterised by distance. A closed path loops: every distance wraps modulo <see cref="Length"/>.
/// An open path stops at its ends: distances are clamped to [0, Length].
/// Queries allocate nothing, so they can run every frame for every follower.
/// </summary>
public sealed class CurvePath : IPath
{
    private readonly PathPiece[] _pieces;

    // What the searches ask of every piece, read once from the pieces into flat arrays: the pieces
    // never change after the path is built, and a search then reads them without virtual calls.
    private readonly float[] _starts;
    private readonly float[] _lengths;
    private readonly Vector3[] _boundsCentres;
    private readonly float[] _boundsRadii;

    // Where the path has been moved to since it was built: the pieces keep their first coordinates
    // and every point in or out is moved by this. Zero (and then skipped) unless the world moved.
    private Vector3 _offset;
    private bool _moved;

    internal CurvePath(PathPiece[] pieces, bool closed)
    {
        if (pieces.Length == 0)
        {
            throw new ArgumentException("A path needs at least one piece.");
        }

        this._pieces = pieces;
        _starts = new float[pieces.Length];
        _lengths = new float[pieces.Length];
        _boundsCentres = new Vector3[pieces.Length];
        _boundsRadii = new float[pieces.Length];
        float s = 0f;
        for (int i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i];
            p.Start = s;
            _starts[i] = s;
            _lengths[i] = p.Length;
            _boundsCentres[i] = p.BoundsCentre;
            _boundsRadii[i] = p.BoundsRadius;
            s += p.Length;
        }

        Length = s;
        Closed = closed;
    }

    /// <summary>Total length in metres.</summary>
    public float Length { get; }

    /// <summary>True when the path loops (distances wrap), false when it stops at its ends.</summary>
    public bool Closed { get; }

    /// <summary>Number of pieces the path is made of.</summary>
    public int PieceCount => _pieces.Length;

    public Vector3 StartPoint => Out(_pieces[0].StartPoint);

    public Vector3 EndPoint => Out(_pieces[^1].EndPoint);

    float IPath.Length => Length;

    bool IPath.Loop => Closed;

    Vector3 IPath.GetPointAtDistance(float distance) => PointAt(distance);

    Vector3 IPath.GetDirectionAtDistance(float distance) => DirectionAt(distance);

    Quaternion IPath.GetRotationAtDistance(float distance) => RotationAt(distance);

    void IPath.GetPlacementAtDistance(float distance, out Vector3 point, out Quaternion rotation) =>
        PlacementAt(distance, out point, out rotation);

    float IPath.GetClosestDistanceAlongPath(Vector3 position, float hint) =>
        hint < 0f ? NearestDistance(position) : NearestDistance(position, hint);

    Vector3 IPath.GetClosestPointOnPath(Vector3 position) => NearestPoint(position);

    /// <summary>Moves the whole path by <paramref name="by"/>; distances along it, directions and rotations stay as they were.</summary>
    public void Translate(Vector3 by)
    {
        _offset += by;
        _moved = _offset != Vector3.Zero;
    }

    private Vector3 Out(Vector3 p) => _moved ? p + _offset : p;

    private Vector3 In(Vector3 p) => _moved ? p - _offset : p;

    /// <summary>Brings a distance onto the path: modulo the length when closed, clamped when open.</summary>
    public float Normalize(float distance)
    {
        if (Closed)
        {
            if (distance >= 0f && distance < Length)
            {
                // Already on the loop: the remainder would be the distance itself.
                return distance;
            }

            float d = distance % Length;
            if (d < 0f)
            {
                d += Length;
            }

            // A negative remainder just below zero can round up to Length.
            return d >= Length ? 0f : d;
        }

        return Math.Clamp(distance, 0f, Length);
    }

    public Vector3 PointAt(float distance)
    {
        var piece = PieceAt(Normalize(distance), out float local);
        return Out(piece.PointAt(local));
    }

    /// <summary>Unit tangent, in the direction of increasing distance.</summary>
    public Vector3 DirectionAt(float distance)
    {
        var piece = PieceAt(Normalize(distance), out float local);
        return piece.DirectionAt(local);
    }

    /// <summary>Orientation facing along the tangent (local +Z forward) with +Y up.</summary>
    public Quaternion RotationAt(float distance)
    {
        var piece = PieceAt(Normalize(distance), out float local);
        return piece.RotationAt(local);
    }

    /// <summary>The point and the rotation at a distance: the same values as <see cref="PointAt"/> and <see cref="RotationAt"/>.</summary>
    public void PlacementAt(float distance, out Vector3 point, out Quaternion rotation)
    {
        var piece = PieceAt(Normalize(distance), out float local);
        piece.PlacementAt(local, out point, out rotation);
        point = Out(point);
    }

    /// <summary>Distance along the path of the path point nearest to <paramref name="point"/>.</summary>
    public float NearestDistance(Vector3 point) => NearestDistance(point, 0f);

    /// <summary>
    /// Distance along the path of the path point nearest to <paramref name="point"/>, starting the
    /// search at the piece under <paramref name="hint"/> (for a follower, its last distance). The
    /// answer is the global nearest; the hint only makes it fast, because the first candidate
    /// usually rules every other piece out by its bounds.
    /// </summary>
    public float NearestDistance(Vector3 point, float hint)
    {
        point = In(point);
        int first = PieceIndexAt(Normalize(hint));
        float bestSq = float.MaxValue;
        float best = 0f;
        float reach = float.NaN;   // see ClearlyBeyond; worked out again whenever bestSq changes
        // The first piece may give only a bound of its squared distance: enough to rule the other
        // pieces out, and a bound rules out no piece the distance itself would keep. A piece the
        // bound keeps has the first piece's own distance asked first.
        bool bestExact = true;
        float firstLocal = 0f;
        int n = _pieces.Length;
        for (int k = 0; k < n; k++)
        {
            // Visit the hinted piece, then its neighbours outwards in both directions.
            int offset = (k + 1) >> 1;
            int i = (k & 1) == 1 ? first + offset : first - offset;
            // Wrapped onto the pieces: first is in [0, n) and offset at most n / 2 + 1, so one
            // step either way is enough.
            if (i >= n)
            {
                i -= n;
            }
            else if (i < 0)
            {
                i += n;
            }
            float local;
            float sq;
            if (k == 0)
            {
                local = _pieces[i].NearestBounded(point, 0f, _lengths[i], out sq, out bestExact);
                firstLocal = local;
            }
            else
            {
                if (float.IsNaN(reach))
                {
                    reach = MathF.Sqrt(bestSq);
                }
                if (ClearlyBeyond(i, point, reach) || LowerBoundSq(i, point) >= bestSq)
                {
                    continue;
                }
                if (!bestExact)
                {
                    bestExact = true;
                    bestSq = _pieces[first].SqrDistanceAt(point, firstLocal);
                    reach = MathF.Sqrt(bestSq);
                    if (ClearlyBeyond(i, point, reach) || LowerBoundSq(i, point) >= bestSq)
                    {
                        continue;
                    }
                }
                local = _pieces[i].Nearest(point, 0f, _lengths[i], out sq);
            }

            if (sq < bestSq)
            {
                bestSq = sq;
                best = _starts[i] + local;
                reach = float.NaN;
            }
        }

        return Closed && best >= Length ? 0f : best;
    }

    /// <summary>
    /// The nearest distance to <paramref name="point"/> among path distances within
    /// <paramref name="window"/> metres of <paramref name="hint"/> (wrapping on closed paths). Use it
    /// where a path passes close to itself and a follower must not jump to the other part.
    /// </summary>
    public float NearestDistanceLocal(Vector3 point, float hint, float window)
    {
        if (window <= 0f)
        {
            return Normalize(hint);
        }

        if (Closed && window * 2f >= Length)
        {
            return NearestDistance(point, hint);
        }

        point = In(point);
        float from = hint - window;
        float to = hint + window;
        if (!Closed)
        {
            from = Math.Max(from, 0f);
            to = Math.Min(to, Length);
            return NearestInRange(point, from, to, out _);
        }

        // A closed window may straddle the seam: split it in two ranges on [0, Length].
        float a = Normalize(from);
        float b = a + (to - from);
        if (b <= Length)
        {
            return NearestInRange(point, a, b, out _);
        }

        float d1 = NearestInRange(point, a, Length, out float sq1);
        float d2 = NearestInRange(point, 0f, b - Length, out float sq2);
        float d = sq1 <= sq2 ? d1 : d2;
        return d >= Length ? 0f : d;
    }

    /// <summary>The path point nearest to <paramref name="point"/>.</summary>
    public Vector3 NearestPoint(Vector3 point) => PointAt(NearestDistance(point));

    /// <summary>The path point nearest to <paramref name="point"/>, searching from <paramref name="hint"/>.</summary>
    public Vector3 NearestPoint(Vector3 point, float hint) => PointAt(NearestDistance(point, hint));

    private float NearestInRange(Vector3 point, float from, float to, out float bestSq)
    {
        bestSq = float.MaxValue;
        float best = from;
        int i0 = PieceIndexAt(from);
        int i1 = PieceIndexAt(to);
        for (int i = i0; i <= i1; i++)
        {
            if (LowerBoundSq(i, point) >= bestSq)
            {
                continue;
            }

            float start = _starts[i];
            float length = _lengths[i];
            float lf = Math.Clamp(from - start, 0f, length);
            float lt = Math.Clamp(to - start, 0f, length);
            float local = _pieces[i].Nearest(point, lf, lt, out float sq);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = start + local;
            }
        }

        return best;
    }

    /// <summary>
    /// True only where <see cref="LowerBoundSq"/> is sure to be at least reach²: the point lies
    /// beyond the piece's bounds by more than reach with a margin (a thousandth, relative and
    /// absolute) far wider than the rounding of either test, so no square root is needed. Far
    /// pieces pass it; near ones (and any NaN or overflow) fall through to the exact test.
    /// </summary>
    private bool ClearlyBeyond(int piece, Vector3 point, float reach)
    {
        float limit = (_boundsRadii[piece] + reach) * 1.001f + 0.001f;
        return Vector3.DistanceSquared(point, _boundsCentres[piece]) > limit * limit;
    }

    private float LowerBoundSq(int piece, Vector3 point)
    {
        float d = Vector3.Distance(point, _boundsCentres[piece]) - _boundsRadii[piece];
        return d <= 0f ? 0f : d * d;
    }

    private PathPiece PieceAt(float distance, out float local)
    {
        int i = PieceIndexAt(distance);
        local = Math.Clamp(distance - _starts[i], 0f, _lengths[i]);
        return _pieces[i];
    }

    private int PieceIndexAt(float distance)
    {
        var starts = _starts;
        int lo = 0;
        int hi = starts.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (starts[mid] <= distance)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }
}
