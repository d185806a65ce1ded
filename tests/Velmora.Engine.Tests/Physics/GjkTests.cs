/*
 * Checks Gjk.Distance against distances worked out by hand for pairs of convex cores. Pairs
 * supplies a name and the expected distance, the switch builds the two cores for that name, and
 * three shared assertions follow. Capsules and spheres get radius 0, which makes them plain
 * segments and points, so no rounding radius enters the numbers.
 */
using System.Numerics;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

public class GjkTests
{
    public static TheoryData<string, float> Pairs => new()
    {
        { "box-box apart", 1.5f },
        { "box-box turned", 2f - MathF.Sqrt(2f) + 0.5f },
        { "box-box overlapping", 0f },
        { "segment-box", 0.75f },
        { "point-segment", 2f },
        { "segment-segment crossing", 0f },
        { "swept point through box", 0f },
        { "swept point past box", 1f },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Core_distance_matches_the_geometry(string pair, float expected)
    {
        var unit = ColliderShape.Box(Vector3.One * 2f);   // half extents 1
        var none = Quaternion.Identity;
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        ConvexCore a;
        ConvexCore b;
        switch (pair)
        {
            case "box-box apart":
                a = ConvexCore.FromShape(unit, Vector3.Zero, none);
                // The gap lies along x alone: 3.5 - 1 - 1 = 1.5. The small y and z offsets leave
                // the facing sides overlapping, so they add nothing.
                b = ConvexCore.FromShape(unit, new Vector3(3.5f, 0.3f, -0.2f), none);
                break;
            case "box-box turned":
                a = ConvexCore.FromShape(unit, Vector3.Zero, turned);                 // corner at x = √2
                b = ConvexCore.FromShape(unit, new Vector3(3.5f, 0, 0), none);         // face at x = 2.5
                // Equals the table's value, about 1.086, written here as face minus corner.
                expected = 2.5f - MathF.Sqrt(2f);
                break;
            case "box-box overlapping":
                a = ConvexCore.FromShape(unit, Vector3.Zero, turned);
                // The left face is at x = 0.5, short of the turned corner at √2, so the boxes
                // overlap.
                b = ConvexCore.FromShape(unit, new Vector3(1.5f, 0.5f, 0.5f), none);
                break;
            case "segment-box":
                a = ConvexCore.FromShape(ColliderShape.Capsule(0f, 4f, 2), new Vector3(1.75f, 0, 0), none);
                b = ConvexCore.FromShape(ColliderShape.Box(Vector3.One * 2f), Vector3.Zero, none);
                break;
            case "point-segment":
                // z = 0.5 is within the segment's -2 to 2, so the nearest point is straight below,
                // 2 away.
                a = ConvexCore.FromShape(ColliderShape.Sphere(0f), new Vector3(0, 2, 0.5f), none);
                b = ConvexCore.FromShape(ColliderShape.Capsule(0f, 4f, 2), Vector3.Zero, none);
                break;
            case "segment-segment crossing":
                a = ConvexCore.FromShape(ColliderShape.Capsule(0f, 4f, 0), Vector3.Zero, none);
                b = ConvexCore.FromShape(ColliderShape.Capsule(0f, 4f, 2), Vector3.Zero, none);
                break;
            case "swept point through box":
                a = ConvexCore.FromShape(ColliderShape.Sphere(0f), new Vector3(-5, 0.2f, 0.1f), none);
                // The sweep stretches the point into its path from x = -5 to 5, which crosses a
                // box only 0.05 thick.
                a.Sweep = new Vector3(10, 0, 0);
                b = ConvexCore.FromShape(ColliderShape.Box(new Vector3(0.05f, 2, 2)), Vector3.Zero, none);
                break;
            default:
                // The path runs at z = 2 and the box ends at z = 1, which leaves 1.
                a = ConvexCore.FromShape(ColliderShape.Sphere(0f), new Vector3(-5, 0, 2f), none);
                a.Sweep = new Vector3(10, 0, 0);
                b = ConvexCore.FromShape(ColliderShape.Box(new Vector3(0.05f, 2, 2)), Vector3.Zero, none);
                break;
        }

        float d = Gjk.Distance(a, b, out var pa, out var pb);
        Assert.Equal(expected, d, 3);
        // The two returned points must be as far apart as the distance says, so they coincide when
        // the cores overlap.
        Assert.Equal(expected, Vector3.Distance(pa, pb), 3);
        // Swapping the arguments must not change the result; in the swept cases this puts the
        // sweep on the second core.
        Assert.Equal(d, Gjk.Distance(b, a, out _, out _), 3);
    }
}
