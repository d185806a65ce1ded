using System.Numerics;

namespace Velmora.Engine.Paths;

/// <summary>One piece of a <see cref="CurvePath"/>, parameterised by distance along itself.</summary>
internal abstract class PathPiece
{
    /// <summary>Distance along the whole path where this piece begins.</summary>
    public float Start;

    public abstract float Length { get; }

    /// <summary>Centre and radius of a sphere that holds the whole piece, for pruning nearest-point searches.</summary>
    public abstract Vector3 BoundsCentre { get; }

    public abstract float BoundsRadius { get; }

    public abstract Vector3 PointAt(float local);

    /// <summary>Unit tangent at a local distance.</summary>
    public abstract Vector3 DirectionAt(float local);

    /// <summary>Orientation facing along the tangent (local +Z forward) with +Y up.</summary>
    public virtual Quaternion RotationAt(float local) => MathUtil.LookRotation(DirectionAt(local), Vector3.UnitY);

    /// <summary>What <see cref="PointAt"/> and <see cref="RotationAt"/> give at a local distance, in one call.</summary>
    public virtual void PlacementAt(float local, out Vector3 point, out Quaternion rotation)
    {
        point = PointAt(local);
        rotation = RotationAt(local);
    }

    /// <summary>
    /// The local distance in [from, to] of the point of this piece nearest to <paramref name="point"/>,
    /// and the squared distance to it.
    /// </summary>
    public abstract float Nearest(Vector3 point, float from, float to, out float sqrDistance);

    /// <summary>
    /// The local distance <see cref="Nearest"/> gives, with a squared distance that is either the one
    /// <see cref="Nearest"/> gives (<paramref name="exact"/> true) or a number sure to be no smaller
    /// than it, enough to rule far pieces out; <see cref="SqrDistanceAt"/> then gives the distance itself.
    /// </summary>
    public virtual float NearestBounded(Vector3 point, float from, float to, out float sqrBound, out bool exact)
    {
        exact = true;
        return Nearest(point, from, to, out sqrBound);
    }

    /// <summary>
    /// After <see cref="NearestBounded"/> gave only a bound: the squared distance <see cref="Nearest"/>
    /// gives for the local distance found (a piece that never bounds is never asked).
    /// </summary>
    public virtual float SqrDistanceAt(Vector3 point, float local) => Vector3.DistanceSquared(point, PointAt(local));

    public Vector3 StartPoint => PointAt(0f);

    public Vector3 EndPoint => PointAt(Length);
}
