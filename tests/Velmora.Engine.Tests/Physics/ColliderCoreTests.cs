/*
 * Takes one long-lived collider through a list of poses and sizes, and after each row builds a
 * second collider at the same pose to compare with it. The bounds, the slack and each compared
 * field of the cached core must match. The kept collider carries its state from row to row, so a
 * row tests the change from the row before it and the order of the list matters. Each shape name
 * from Shapes runs the whole list once.
 */
using System.Numerics;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

/// <summary>
/// A collider keeps its shape in world space (turned, placed, bounded, with the allowance queries
/// give its bounds) from one change to the next; after any sequence of changes it must hold
/// exactly, bit for bit, what a collider built afresh at the same pose holds.
/// </summary>
public class ColliderCoreTests
{
    /// <summary>
    /// The axis leans off all three coordinate axes, so the turn mixes x, y and z. It is normalized
    /// because CreateFromAxisAngle gives a unit quaternion only for a unit axis.
    /// </summary>
    private static readonly Quaternion Turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(0.3f, 1f, -0.2f)), 0.8f);

    public static TheoryData<string> Shapes() => new() { "box", "capsule", "sphere" };

    /// <summary>
    /// Only the box size and the radii grow; the capsule's height and the offsets stay as they are.
    /// </summary>
    private static ColliderShape ShapeNamed(string name, float grow = 1f) => name switch
    {
        "box" => ColliderShape.Box(new Vector3(0.4f, 1.8f, 0.3f) * grow, new Vector3(0f, 0.9f, 0.05f)),
        "capsule" => ColliderShape.Capsule(0.25f * grow, 1.8f, 1, new Vector3(0f, 0.9f, 0f)),
        _ => ColliderShape.Sphere(0.12f * grow, new Vector3(0f, 1.25f, 0.05f)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void After_every_move_turn_and_reshape_a_collider_holds_exactly_what_a_fresh_one_would(string shape)
    {
        var kept = new PhysicsCollider(ShapeNamed(shape));
        var steps = new (string What, Vector3 Position, Quaternion Rotation, float Grow)[]
        {
            ("start", new Vector3(1f, 0f, 2f), Quaternion.Identity, 1f),
            ("move without turning", new Vector3(1.25f, 0f, 2.5f), Quaternion.Identity, 1f),
            ("turn in place", new Vector3(1.25f, 0f, 2.5f), Turn, 1f),
            ("move turned", new Vector3(-3f, 0.5f, 7f), Turn, 1f),
            ("far away", new Vector3(1e5f, 0f, -2e5f), Turn, 1f),
            ("reshaped there", new Vector3(1e5f, 0f, -2e5f), Turn, 2f),
            ("turned back near", new Vector3(0.5f, 0f, 0.5f), Quaternion.Identity, 2f),
            ("at an infinite place", new Vector3(float.PositiveInfinity, 0f, 0f), Quaternion.Identity, 2f),
            ("back from it", new Vector3(2f, 0f, 0f), Quaternion.Identity, 1f),
            ("a zero of the other sign", new Vector3(-0f, 0f, -0f), new Quaternion(-0f, 0f, -0f, 1f), 1f),
        };
        foreach (var (what, position, rotation, grow) in steps)
        {
            var s = ShapeNamed(shape, grow);
            // The shape is assigned only when it differs, so rows with an unchanged size test the
            // position and rotation setters alone, with no shape change to hide a stale value.
            if (!s.Equals(kept.Shape))
            {
                kept.Shape = s;
            }
            kept.Position = position;
            kept.Rotation = rotation;

            var fresh = new PhysicsCollider(s) { Position = position, Rotation = rotation };
            kept.CoreBounds(out var min, out var max, out float slack);
            fresh.CoreBounds(out var fmin, out var fmax, out float fslack);
            AssertSame(what + ": min", fmin, min);
            AssertSame(what + ": max", fmax, max);
            Assert.True(Bits(fslack) == Bits(slack), what + ": slack " + slack + " against " + fslack);
            var core = kept.CachedCore;
            var fcore = fresh.CachedCore;
            AssertSame(what + ": A", fcore.A, core.A);
            AssertSame(what + ": B", fcore.B, core.B);
            AssertSame(what + ": axis", fcore.AxisX, core.AxisX);
            AssertSame(what + ": axis y", fcore.AxisY, core.AxisY);
            AssertSame(what + ": axis z", fcore.AxisZ, core.AxisZ);
            AssertSame(what + ": half", fcore.Half, core.Half);
            Assert.True(Bits(fcore.Radius) == Bits(core.Radius) && fcore.Kind == core.Kind, what + ": radius or kind");
        }
    }

    /// <summary>
    /// Comparing bits tells -0 from 0, which == treats as equal, and lets a NaN match a NaN of the
    /// same bits, which == never does.
    /// </summary>
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    private static void AssertSame(string what, Vector3 expected, Vector3 actual) =>
        Assert.True(
            Bits(expected.X) == Bits(actual.X) && Bits(expected.Y) == Bits(actual.Y) && Bits(expected.Z) == Bits(actual.Z),
            what + ": " + actual + " against " + expected);
}
