using System.Numerics;

namespace Velmora.Engine.Paths;

/// <summary>
/// A circular arc: centre, radius, the plane given by its axis, and a signed sweep about that axis
/// (right-hand rule: a positive sweep about +Y turns +X towards −Z).
/// </summary>
internal sealed class ArcPiece : PathPiece
{
    private readonly Vector3 _centre;
    private readonly Vector3 _u;      // from centre to the start point, length = radius
    private readonly Vector3 _v;      // u turned a quarter in the sweep's direction, length = radius
    private readonly Vector3 _axis;   // unit normal of the arc's plane
    private readonly float _radius;
    private readonly float _sweep;    // absolute sweep in radians
    private readonly float _length;
    private readonly Vector3 _boundsCentre;
    private readonly float _boundsRadius;
    private readonly double _centreSize;   // |x| + |y| + |z| of the centre, for the distance bound's margin

    public ArcPiece(Vector3 centre, Vector3 start, Vector3 axis, float sweepRadians)
    {
        this._centre = centre;
        _centreSize = Math.Abs((double)centre.X) + Math.Abs((double)centre.Y) + Math.Abs((double)centre.Z);
        axis = Vector3.Normalize(axis);
        var r = start - centre;
        r -= axis * Vector3.Dot(r, axis);
        _radius = r.Length();
        if (_radius <= 0f || sweepRadians == 0f || float.IsNaN(sweepRadians))
        {
            throw new ArgumentException("An arc needs a start point away from its centre and a non-zero sweep.");
        }

        if (Math.Abs(sweepRadians) > 2f * MathF.PI)
        {
            throw new ArgumentException("An arc may not sweep more than a full turn.");
        }

        // Keep a positive sweep: flipping the axis flips the turning direction.
        if (sweepRadians < 0f)
        {
            axis = -axis;
            sweepRadians = -sweepRadians;
        }

        this._axis = axis;
        _u = r;
        _v = Vector3.Cross(axis, r);
        _sweep = sweepRadians;
        _length = _radius * _sweep;

        // The chord midpoint and half-chord bound the arc for sweeps up to a half turn; beyond that
        // the circle itself is the tighter simple bound.
        if (_sweep <= MathF.PI)
        {
            var p0 = PointAt(0f);
            var p1 = PointAt(_length);
            var mid = PointAt(_length * 0.5f);
            _boundsCentre = (p0 + p1) * 0.5f;
            _boundsRadius = MathF.Max(Vector3.Distance(_boundsCentre, p0), Vector3.Distance(_boundsCentre, mid));
        }
        else
        {
            _boundsCentre = centre;
            _boundsRadius = _radius;
        }
    }

    public Vector3 Centre => _centre;

    public float Radius => _radius;

    public override float Length => _length;

    public override Vector3 BoundsCentre => _boundsCentre;

    public override float BoundsRadius => _boundsRadius;

    public override Vector3 PointAt(float local)
    {
        float phi = local / _radius;
        return _centre + _u * MathF.Cos(phi) + _v * MathF.Sin(phi);
    }

    public override Vector3 DirectionAt(float local)
    {
        float phi = local / _radius;
        return (_v * MathF.Cos(phi) - _u * MathF.Sin(phi)) / _radius;
    }

    // Point and heading share their angle: its cosine and sine are worked out once, and each is
    // then formed exactly as PointAt and DirectionAt form it.
    public override void PlacementAt(float local, out Vector3 point, out Quaternion rotation)
    {
        float phi = local / _radius;
        float cos = MathF.Cos(phi);
        float sin = MathF.Sin(phi);
        point = _centre + _u * cos + _v * sin;
        rotation = MathUtil.LookRotation((_v * cos - _u * sin) / _radius, Vector3.UnitY);
    }

    public override float Nearest(Vector3 point, float from, float to, out float sqrDistance)
    {
        float local = NearestLocal(point, from, to, out _);
        sqrDistance = Vector3.DistanceSquared(point, PointAt(local));
        return local;
    }

    // Inside the range the point found lies in the direction of the point's projection, and its
    // distance is known without placing it: the bound saves the sine and the cosine.
    public override float NearestBounded(Vector3 point, float from, float to, out float sqrBound, out bool exact)
    {
        float local = NearestLocal(point, from, to, out bool inside);
        if (inside && TryDistanceBound(point, out sqrBound))
        {
            exact = false;
            return local;
        }
        exact = true;
        sqrBound = Vector3.DistanceSquared(point, PointAt(local));
        return local;
    }

    public override float SqrDistanceAt(Vector3 point, float local) => Vector3.DistanceSquared(point, PointAt(local));

    private float NearestLocal(Vector3 point, float from, float to, out bool inside)
    {
        // The nearest point of the full circle lies in the direction of the point's projection onto
        // the plane; the distance grows monotonically with the angle away from it, so outside the
        // allowed range the nearer end of the range wins.
        inside = false;
        var d = point - _centre;
        float x = Vector3.Dot(d, _u);
        float y = Vector3.Dot(d, _v);
        float local;
        if (x == 0f && y == 0f)
        {
            local = from;
        }
        else
        {
            float phi = MathF.Atan2(y, x);
            if (phi < 0f)
            {
                phi += 2f * MathF.PI;
            }

            float phiFrom = from / _radius;
            float phiTo = to / _radius;
            if (phi >= phiFrom && phi <= phiTo)
            {
                local = phi * _radius;
                inside = true;
            }
            else
            {
                float dFrom = AngleGap(phi, phiFrom);
                float dTo = AngleGap(phi, phiTo);
                local = dFrom <= dTo ? from : to;
            }
        }

        return Math.Clamp(local, from, to);
    }

    /// <summary>
    /// A number no smaller than the squared distance from <paramref name="point"/> to the arc's point
    /// found in the direction of its projection, worked out in double precision from the point's
    /// height over the plane and its distance from the axis. The margins (a ten-thousandth of the
    /// sizes involved, on the angle and on the place) are far wider than the rounding of the single
    /// precision angle and point they stand for. False near the axis, where the angle means little.
    /// </summary>
    private bool TryDistanceBound(Vector3 point, out float sqrBound)
    {
        sqrBound = 0f;
        double dx = (double)point.X - _centre.X;
        double dy = (double)point.Y - _centre.Y;
        double dz = (double)point.Z - _centre.Z;
        double h = (dx * _axis.X) + (dy * _axis.Y) + (dz * _axis.Z);
        double px = dx - (h * _axis.X);
        double py = dy - (h * _axis.Y);
        double pz = dz - (h * _axis.Z);
        double rho = Math.Sqrt((px * px) + (py * py) + (pz * pz));
        double r = _radius;
        if (!(rho > 0.01 * r))
        {
            return false;
        }
        double angle = 1e-4 * (1.0 + ((Math.Abs(h) + rho) / rho));
        double place = (1e-4 * (_centreSize + r + Math.Abs(h) + rho)) + 1e-4;
        double gap = rho - r;
        double distance = Math.Sqrt((h * h) + (gap * gap) + (rho * r * angle * angle)) + place;
        double bound = (distance * distance * 1.001) + 1e-6;
        if (!(bound < float.MaxValue))
        {
            return false;
        }
        sqrBound = (float)bound;
        return true;
    }

    private static float AngleGap(float a, float b)
    {
        float g = MathF.Abs(a - b) % (2f * MathF.PI);
        return g > MathF.PI ? 2f * MathF.PI - g : g;
    }
}
