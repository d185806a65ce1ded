using System.Numerics;

namespace Velmora.Engine.Paths;

/// <summary>A straight open path from the origin (or wherever it was moved) along +X: test and benchmark runs that need no track.</summary>
public sealed class StraightPath : IPath
{
    private static readonly Quaternion s_alongX = MathUtil.LookRotation(Vector3.UnitX, Vector3.UnitY);

    private Vector3 _origin;

    public StraightPath(float length = 2000f) => this.Length = length;

    public float Length { get; }

    public bool Loop => false;

    public Vector3 GetPointAtDistance(float distance) => _origin + new Vector3(Math.Clamp(distance, 0f, Length), 0f, 0f);

    public Vector3 GetDirectionAtDistance(float distance) => Vector3.UnitX;

    public Quaternion GetRotationAtDistance(float distance) => s_alongX;

    public float GetClosestDistanceAlongPath(Vector3 position, float hint = -1f) => Math.Clamp(position.X - _origin.X, 0f, Length);

    public Vector3 GetClosestPointOnPath(Vector3 position) => GetPointAtDistance(GetClosestDistanceAlongPath(position));

    public void Translate(Vector3 by) => _origin += by;
}
