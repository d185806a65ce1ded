/*
 * Culls bounding spheres against five inward-facing planes; Set must run again whenever the camera
 * changes, before Sees. With no far plane, distance alone never hides a sphere.
 */
using System.Numerics;

namespace Velmora.Desktop.Render;

/// <summary>The view volume of the camera as planes (GL space), for skipping chunks out of sight.</summary>
internal struct Frustum
{
    private Vector4 _near, _left, _right, _top, _bottom;

    public void Set(Vector3 position, Vector3 forward, Vector3 up, float fovYDegrees, float aspect, float near)
    {
        var f = Vector3.Normalize(forward);
        // Up must not be parallel to forward, or this becomes NaN and Sees returns false.
        var r = Vector3.Normalize(Vector3.Cross(f, up));
        var u = Vector3.Cross(r, f);
        float halfV = fovYDegrees * 0.5f * MathF.PI / 180f;
        // Aspect scales the tangent, not the angle: 90 degrees at aspect 2 gives about 63.4 here.
        float halfH = MathF.Atan(MathF.Tan(halfV) * aspect);
        _near = Plane(f, position + f * near);
        _left = Plane(Vector3.Normalize(f * MathF.Sin(halfH) + r * MathF.Cos(halfH)), position);
        _right = Plane(Vector3.Normalize(f * MathF.Sin(halfH) - r * MathF.Cos(halfH)), position);
        _bottom = Plane(Vector3.Normalize(f * MathF.Sin(halfV) + u * MathF.Cos(halfV)), position);
        _top = Plane(Vector3.Normalize(f * MathF.Sin(halfV) - u * MathF.Cos(halfV)), position);
    }

    /// <summary>
    /// Conservative: a sphere outside near a corner can still pass.
    /// </summary>
    public readonly bool Sees(Vector3 centre, float radius) =>
        Dist(_near, centre) > -radius && Dist(_left, centre) > -radius && Dist(_right, centre) > -radius
        && Dist(_top, centre) > -radius && Dist(_bottom, centre) > -radius;

    /// <summary>
    /// The inward normal must be unit length so Dist compares directly with a radius.
    /// </summary>
    private static Vector4 Plane(Vector3 inward, Vector3 point) => new(inward, -Vector3.Dot(inward, point));

    private static float Dist(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
}
