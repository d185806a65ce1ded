using System.Numerics;

namespace Velmora.Engine.Paths;

/// <summary>
/// What the game asks of a lane path: its length, points, directions and rotations at a distance,
/// and the distance of the point nearest a position. Closed paths wrap distances; open ones clamp.
/// </summary>
public interface IPath
{
    float Length { get; }

    bool Loop { get; }

    Vector3 GetPointAtDistance(float distance);

    /// <summary>Unit tangent at a distance.</summary>
    Vector3 GetDirectionAtDistance(float distance);

    /// <summary>Rotation facing along the path (Y up).</summary>
    Quaternion GetRotationAtDistance(float distance);

    /// <summary>
    /// The point and the rotation at a distance, exactly as <see cref="GetPointAtDistance"/> and
    /// <see cref="GetRotationAtDistance"/> give them (a follower asks for both every frame).
    /// </summary>
    void GetPlacementAtDistance(float distance, out Vector3 point, out Quaternion rotation)
    {
        point = GetPointAtDistance(distance);
        rotation = GetRotationAtDistance(distance);
    }

    /// <summary>Distance along the path of the point nearest <paramref name="position"/>; a hint (last known distance, or negative for none) lets the search stay local.</summary>
    float GetClosestDistanceAlongPath(Vector3 position, float hint = -1f);

    Vector3 GetClosestPointOnPath(Vector3 position);

    /// <summary>Moves the whole path by <paramref name="by"/> (a floating origin moving the world); distances along it stay as they were.</summary>
    void Translate(Vector3 by);
}
