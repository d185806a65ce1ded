using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>
/// A shape in world space as a convex core (a point, a segment or an oriented box) grown by a radius,
/// optionally swept along a displacement. Every collider query reduces to the distance between two
/// cores compared with the sum of their radii.
/// </summary>
internal struct ConvexCore
{
    public CoreKind Kind;
    public Vector3 A;        // point, segment start or box centre
    public Vector3 B;        // segment end
    public Vector3 AxisX;    // box unit axes
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;     // box half extents along those axes
    public Vector3 Sweep;    // the core is swept from its pose along this displacement
    public float Radius;

    public enum CoreKind
    {
        Point,
        Segment,
        Box,
    }

    public static ConvexCore FromShape(in ColliderShape shape, Vector3 position, Quaternion rotation, float margin = 0f) =>
        Place(Turned(shape, rotation, margin), position);

    /// <summary>
    /// The shape turned by <paramref name="rotation"/> but not yet placed: <see cref="A"/> holds the
    /// turned centre and, for a capsule, <see cref="B"/> the turned half axis. <see cref="Place"/>
    /// puts it at a position; a collider that only moves keeps its turned shape.
    /// </summary>
    public static ConvexCore Turned(in ColliderShape shape, Quaternion rotation, float margin = 0f)
    {
        var c = new ConvexCore { A = Vector3.Transform(shape.Centre, rotation) };
        switch (shape.Kind)
        {
            case ShapeKind.Sphere:
                c.Kind = CoreKind.Point;
                c.Radius = shape.Radius;
                break;
            case ShapeKind.Capsule:
                {
                    float half = MathF.Max(0f, shape.Height * 0.5f - shape.Radius);
                    var axis = shape.Axis switch
                    {
                        0 => Vector3.UnitX,
                        2 => Vector3.UnitZ,
                        _ => Vector3.UnitY,
                    };
                    c.Kind = CoreKind.Segment;
                    c.B = Vector3.Transform(axis, rotation) * half;
                    c.Radius = shape.Radius;
                    break;
                }

            default:
                {
                    // A box may be given a rounded margin (its core shrunk by it): contact resolution
                    // then gets a separation normal while the box sinks into something by less than that.
                    var h = shape.HalfExtents;
                    float m = MathF.Min(margin, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
                    c.Kind = CoreKind.Box;
                    c.AxisX = Vector3.Transform(Vector3.UnitX, rotation);
                    c.AxisY = Vector3.Transform(Vector3.UnitY, rotation);
                    c.AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
                    c.Half = h - new Vector3(m);
                    c.Radius = m;
                    break;
                }
        }

        return c;
    }

    /// <summary>A shape from <see cref="Turned"/> put at <paramref name="position"/>.</summary>
    public static ConvexCore Place(in ConvexCore turned, Vector3 position)
    {
        var c = default(ConvexCore);
        Place(turned, position, ref c);
        return c;
    }

    /// <summary>As <see cref="Place(in ConvexCore, Vector3)"/>, written into <paramref name="into"/> (not the same as <paramref name="turned"/>).</summary>
    public static void Place(in ConvexCore turned, Vector3 position, ref ConvexCore into)
    {
        into = turned;
        into.A = position + turned.A;
        if (into.Kind == CoreKind.Segment)
        {
            into.B = into.A + turned.B;
            into.A -= turned.B;
        }
    }

    /// <summary>
    /// As <see cref="Place(in ConvexCore, Vector3, ref ConvexCore)"/> for an <paramref name="into"/>
    /// last placed from this very <paramref name="turned"/>: only the points that carry the position are written.
    /// </summary>
    public static void PlaceAgain(in ConvexCore turned, Vector3 position, ref ConvexCore into)
    {
        into.A = position + turned.A;
        if (into.Kind == CoreKind.Segment)
        {
            into.B = into.A + turned.B;
            into.A -= turned.B;
        }
    }

    /// <summary>The point of the (swept) core farthest along <paramref name="d"/>.</summary>
    public readonly Vector3 Support(Vector3 d)
    {
        Vector3 p;
        switch (Kind)
        {
            case CoreKind.Point:
                p = A;
                break;
            case CoreKind.Segment:
                p = Vector3.Dot(d, B - A) > 0f ? B : A;
                break;
            default:
                p = A
                    + AxisX * (Vector3.Dot(d, AxisX) >= 0f ? Half.X : -Half.X)
                    + AxisY * (Vector3.Dot(d, AxisY) >= 0f ? Half.Y : -Half.Y)
                    + AxisZ * (Vector3.Dot(d, AxisZ) >= 0f ? Half.Z : -Half.Z);
                break;
        }

        return Vector3.Dot(d, Sweep) > 0f ? p + Sweep : p;
    }

    /// <summary>A point inside the core (its centre at the start of the sweep).</summary>
    public readonly Vector3 Inner => Kind == CoreKind.Segment ? (A + B) * 0.5f : A;

    public readonly ConvexCore Translated(Vector3 by)
    {
        var c = this;
        c.A += by;
        c.B += by;
        return c;
    }

    public readonly void Bounds(out Vector3 min, out Vector3 max)
    {
        switch (Kind)
        {
            case CoreKind.Point:
                min = max = A;
                break;
            case CoreKind.Segment:
                min = Vector3.Min(A, B);
                max = Vector3.Max(A, B);
                break;
            default:
                var e = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
                min = A - e;
                max = A + e;
                break;
        }

        min = Vector3.Min(min, min + Sweep) - new Vector3(Radius);
        max = Vector3.Max(max, max + Sweep) + new Vector3(Radius);
    }
}
