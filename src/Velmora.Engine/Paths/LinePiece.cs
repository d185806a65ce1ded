/*
 * Answers each query from a start point, a unit direction and a length fixed in the constructor,
 * so local distances are plain multiples of the direction.
 */
using System.Numerics;

namespace Velmora.Engine.Paths;

/// <summary>A straight segment.</summary>
internal sealed class LinePiece : PathPiece
{
    private readonly Vector3 _a;
    private readonly Vector3 _direction;
    private readonly float _length;

    // Worked out once: a straight has one heading and one bounding sphere.
    private readonly Vector3 _boundsCentre;
    private readonly float _boundsRadius;
    private readonly Quaternion _rotation;

    public LinePiece(Vector3 from, Vector3 to)
    {
        _a = from;
        var d = to - from;
        _length = d.Length();
        // Must come before the division below, which would give a NaN direction for coincident
        // points.
        if (_length <= 0f)
        {
            throw new ArgumentException("A path segment needs two distinct points.");
        }

        _direction = d / _length;
        _boundsCentre = _a + _direction * (_length * 0.5f);
        _boundsRadius = _length * 0.5f;
        _rotation = MathUtil.LookRotation(_direction, Vector3.UnitY);
    }

    public override float Length => _length;

    public override Vector3 BoundsCentre => _boundsCentre;

    public override float BoundsRadius => _boundsRadius;

    /// <summary>
    /// Does not clamp: a local outside [0, Length] gives a point beyond the ends, so
    /// CurvePath.PieceAt clamps first.
    /// </summary>
    public override Vector3 PointAt(float local) => _a + _direction * local;

    public override Vector3 DirectionAt(float local) => _direction;

    public override Quaternion RotationAt(float local) => _rotation;

    public override float Nearest(Vector3 point, float from, float to, out float sqrDistance)
    {
        // With a unit direction the dot product is already a distance. From the origin along +X,
        // length 10, point (12, 3, 0) projects to 12, clamps to 10 and gives 4 + 9 = 13 squared.
        float t = Math.Clamp(Vector3.Dot(point - _a, _direction), from, to);
        sqrDistance = Vector3.DistanceSquared(point, _a + _direction * t);
        return t;
    }
}
