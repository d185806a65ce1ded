using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>
/// The local shape of a collider: a box (half extents), a sphere (radius) or a capsule (radius and
/// total height along one local axis, caps included), each offset by a local centre.
/// </summary>
public readonly struct ColliderShape
{
    private ColliderShape(ShapeKind kind, Vector3 centre, Vector3 halfExtents, float radius, float height, int axis)
    {
        Kind = kind;
        Centre = centre;
        HalfExtents = halfExtents;
        Radius = radius;
        Height = height;
        Axis = axis;
    }

    public ShapeKind Kind { get; }

    /// <summary>Offset of the shape from its collider's position, in the collider's local frame.</summary>
    public Vector3 Centre { get; }

    /// <summary>Box half sizes.</summary>
    public Vector3 HalfExtents { get; }

    /// <summary>Sphere or capsule radius.</summary>
    public float Radius { get; }

    /// <summary>Capsule total height, caps included.</summary>
    public float Height { get; }

    /// <summary>Capsule axis: 0 = local X, 1 = local Y, 2 = local Z.</summary>
    public int Axis { get; }

    public static ColliderShape Box(Vector3 size) => Box(size, Vector3.Zero);

    public static ColliderShape Box(Vector3 size, Vector3 centre)
    {
        if (size.X < 0f || size.Y < 0f || size.Z < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(size), "A box size cannot be negative.");
        }

        return new ColliderShape(ShapeKind.Box, centre, size * 0.5f, 0f, 0f, 1);
    }

    public static ColliderShape Sphere(float radius) => Sphere(radius, Vector3.Zero);

    public static ColliderShape Sphere(float radius, Vector3 centre)
    {
        if (radius < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(radius), "A radius cannot be negative.");
        }

        return new ColliderShape(ShapeKind.Sphere, centre, Vector3.Zero, radius, 0f, 1);
    }

    public static ColliderShape Capsule(float radius, float height, int axis = 1) => Capsule(radius, height, axis, Vector3.Zero);

    public static ColliderShape Capsule(float radius, float height, int axis, Vector3 centre)
    {
        if (radius < 0f || height < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(radius), "A capsule's radius and height cannot be negative.");
        }

        if (axis is < 0 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(axis), "A capsule axis is 0 (X), 1 (Y) or 2 (Z).");
        }

        return new ColliderShape(ShapeKind.Capsule, centre, Vector3.Zero, radius, height, axis);
    }
}
