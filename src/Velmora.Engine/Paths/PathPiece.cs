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

    public Vector3 StartPoint => PointAt(0f);

    public Vector3 EndPoint => PointAt(Length);
}
