using System.Numerics;

namespace Velmora.Engine.Paths;

/// <summary>A straight segment.</summary>
internal sealed class LinePiece : PathPiece
{
    private readonly Vector3 a;
    private readonly Vector3 direction;
    private readonly float length;

    public LinePiece(Vector3 from, Vector3 to)
    {
        a = from;
        var d = to - from;
        length = d.Length();
        if (length <= 0f)
        {
            throw new ArgumentException("A path segment needs two distinct points.");
        }

        direction = d / length;
    }

    public override float Length => length;

    public override Vector3 BoundsCentre => a + direction * (length * 0.5f);

    public override float BoundsRadius => length * 0.5f;

    public override Vector3 PointAt(float local) => a + direction * local;

    public override Vector3 DirectionAt(float local) => direction;

    public override float Nearest(Vector3 point, float from, float to, out float sqrDistance)
    {
        float t = Math.Clamp(Vector3.Dot(point - a, direction), from, to);
        sqrDistance = Vector3.DistanceSquared(point, a + direction * t);
        return t;
    }
}
