using System.Numerics;

namespace Velmora.Engine.Paths;

/// <summary>
/// A cubic Bézier piece. Distance along it maps to the curve parameter through a table of arc
/// lengths at sample parameters, refined between samples by Newton steps on a Gauss-Legendre arc
/// length, so equal distances are equal lengths along the curve. Nearest-point searches scan the
/// sample chords and polish the best one with Newton steps on the curve itself.
/// </summary>
internal sealed class CubicPiece : PathPiece
{
    private const int Samples = 48;
    private const float Dt = 1f / Samples;

    private readonly Vector3 _p0;
    private readonly Vector3 _p1;
    private readonly Vector3 _p2;
    private readonly Vector3 _p3;
    private readonly float[] _lengths = new float[Samples + 1];   // arc length at t = i / Samples
    private readonly Vector3[] _points = new Vector3[Samples + 1];

    // Each sample chord's vector and squared length, worked out once for the nearest-point scan.
    private readonly Vector3[] _chords = new Vector3[Samples];
    private readonly float[] _chordLengthsSq = new float[Samples];
    private readonly Vector3 _boundsCentre;
    private readonly float _boundsRadius;

    public CubicPiece(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        this._p0 = p0;
        this._p1 = p1;
        this._p2 = p2;
        this._p3 = p3;
        _points[0] = p0;
        for (int i = 1; i <= Samples; i++)
        {
            _points[i] = Evaluate(i * Dt);
            _lengths[i] = _lengths[i - 1] + ArcLength((i - 1) * Dt, i * Dt);
        }

        for (int i = 0; i < Samples; i++)
        {
            _chords[i] = _points[i + 1] - _points[i];
            _chordLengthsSq[i] = _chords[i].LengthSquared();
        }

        if (_lengths[Samples] <= 0f)
        {
            throw new ArgumentException("A Bézier piece needs distinct end points.");
        }

        // The control polygon's box holds the curve.
        var min = Vector3.Min(Vector3.Min(p0, p1), Vector3.Min(p2, p3));
        var max = Vector3.Max(Vector3.Max(p0, p1), Vector3.Max(p2, p3));
        _boundsCentre = (min + max) * 0.5f;
        _boundsRadius = (max - min).Length() * 0.5f;
    }

    public override float Length => _lengths[Samples];

    public override Vector3 BoundsCentre => _boundsCentre;

    public override float BoundsRadius => _boundsRadius;

    public override Vector3 PointAt(float local) => Evaluate(ParameterAt(local));

    public override Vector3 DirectionAt(float local)
    {
        var d = Derivative(ParameterAt(local));
        float len = d.Length();
        return len > 0f ? d / len : Vector3.Normalize(_p3 - _p0);
    }

    public override float Nearest(Vector3 point, float from, float to, out float sqrDistance)
    {
        float tFrom = ParameterAt(from);
        float tTo = ParameterAt(to);
        int iFrom = Math.Clamp((int)(tFrom * Samples), 0, Samples - 1);
        int iTo = Math.Clamp((int)MathF.Ceiling(tTo * Samples), 1, Samples);

        // Best chord of the sample polyline.
        float bestT = tFrom;
        float bestSq = float.MaxValue;
        for (int i = iFrom; i < iTo; i++)
        {
            var a = _points[i];
            var ab = _chords[i];
            float ll = _chordLengthsSq[i];
            float s = ll > 0f ? Math.Clamp(Vector3.Dot(point - a, ab) / ll, 0f, 1f) : 0f;
            float t = Math.Clamp((i + s) * Dt, tFrom, tTo);
            float sq = Vector3.DistanceSquared(point, Evaluate(t));
            if (sq < bestSq)
            {
                bestSq = sq;
                bestT = t;
            }
        }

        // Newton on f(t) = B'(t)·(B(t) − p), kept inside the range; keep the best iterate.
        float tt = bestT;
        for (int k = 0; k < 5; k++)
        {
            var b = Evaluate(tt) - point;
            var d1 = Derivative(tt);
            var d2 = SecondDerivative(tt);
            float f = Vector3.Dot(d1, b);
            float df = Vector3.Dot(d2, b) + d1.LengthSquared();
            if (df <= 0f)
            {
                break;
            }

            tt = Math.Clamp(tt - f / df, tFrom, tTo);
            float sq = Vector3.DistanceSquared(point, Evaluate(tt));
            if (sq < bestSq)
            {
                bestSq = sq;
                bestT = tt;
            }
        }

        sqrDistance = bestSq;
        return Math.Clamp(LengthAt(bestT), from, to);
    }

    private float ParameterAt(float local)
    {
        if (local <= 0f)
        {
            return 0f;
        }

        if (local >= _lengths[Samples])
        {
            return 1f;
        }

        int lo = 0;
        int hi = Samples;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= local)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        float span = _lengths[hi] - _lengths[lo];
        float f = span > 0f ? (local - _lengths[lo]) / span : 0f;
        float t0 = lo * Dt;
        float t = t0 + f * Dt;
        for (int k = 0; k < 3; k++)
        {
            float speed = Derivative(t).Length();
            if (speed <= 0f)
            {
                break;
            }

            t = Math.Clamp(t - (_lengths[lo] + ArcLength(t0, t) - local) / speed, t0, hi * Dt);
        }

        return t;
    }

    private float LengthAt(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        int i = Math.Min((int)(t * Samples), Samples - 1);
        return _lengths[i] + ArcLength(i * Dt, t);
    }

    private Vector3 Evaluate(float t)
    {
        float s = 1f - t;
        return _p0 * (s * s * s) + _p1 * (3f * s * s * t) + _p2 * (3f * s * t * t) + _p3 * (t * t * t);
    }

    private Vector3 Derivative(float t)
    {
        float s = 1f - t;
        return (_p1 - _p0) * (3f * s * s) + (_p2 - _p1) * (6f * s * t) + (_p3 - _p2) * (3f * t * t);
    }

    private Vector3 SecondDerivative(float t)
    {
        return (_p2 - 2f * _p1 + _p0) * (6f * (1f - t)) + (_p3 - 2f * _p2 + _p1) * (6f * t);
    }

    private float ArcLength(float ta, float tb)
    {
        // Three-point Gauss-Legendre on |B'(t)|; over one sample interval of the gentle curves paths
        // are made of it is exact to far below a millimetre.
        const float node = 0.7745967f;
        const float outerWeight = 0.5555556f;
        const float middleWeight = 0.8888889f;
        float half = (tb - ta) * 0.5f;
        float mid = (ta + tb) * 0.5f;
        return half * (outerWeight * Derivative(mid - half * node).Length()
            + middleWeight * Derivative(mid).Length()
            + outerWeight * Derivative(mid + half * node).Length());
    }
}
