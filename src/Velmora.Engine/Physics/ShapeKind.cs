/*
 * Tags a shape as one of three kinds; a default value means Box.
 */
namespace Velmora.Engine.Physics;

public enum ShapeKind
{
    Box = 0,
    Sphere = 1,
    Capsule = 2,
}
