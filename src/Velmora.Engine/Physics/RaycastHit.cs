using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public PhysicsCollider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
}
