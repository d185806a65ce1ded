/*
 * Checks that world placement, which a transform remembers between reads, equals what a plain walk
 * up the parents gives. The Full… helpers and WalkRotation do that walk with no shortcut, from
 * local values alone, and serve as the reference. Tests read a placement first, so that it is
 * remembered, then change something at or above it and compare again. Comparisons are exact, often
 * down to the bits, except in the parenting test, whose expected values are worked out by hand and
 * allow a small tolerance.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Core;

public sealed class TransformTests
{
    [Fact]
    public void Parenting_keeps_world_placement_when_asked_and_moves_with_the_parent()
    {
        using var entered = new GameEngine().Enter();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var child = new GameObject("c");
        child.Transform.Position = new Vector3(10, 0, 5);
        // Passing true keeps the world position: the child is 5 along Z from the parent, which
        // under the quarter turn about Y becomes (-5, 0, 0) locally. Moving the parent to the
        // origin then puts the child at (0, 0, 5).
        child.Transform.SetParent(parent.Transform, true);
        AssertNear(new Vector3(10, 0, 5), child.Transform.Position);
        parent.Transform.Position = new Vector3(0, 0, 0);
        AssertNear(new Vector3(0, 0, 5), child.Transform.Position);

        var other = new GameObject("o");
        other.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Passing false keeps the local position instead: (0, 0, 1) turned a quarter about Y lands
        // on (1, 0, 0).
        other.Transform.SetParent(parent.Transform, false);
        AssertNear(new Vector3(1, 0, 0), other.Transform.Position);
        Assert.Same(other.Transform, parent.Transform.Find("o"));
    }

    [Fact]
    public void A_transform_cannot_become_its_own_ancestor()
    {
        using var entered = new GameEngine().Enter();
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.Transform.SetParent(a.Transform);
        // b is already under a, so this would close a ring, and anything that follows Parent up to
        // the root would never end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    /// <summary>
    /// Each name picks a case in the switch below; the last one is handled by its default branch,
    /// so a new or misspelt name would silently run the destroy case.
    /// </summary>
    public static TheoryData<string> ChangesAbove => new() { "move top", "turn top", "scale middle", "turn middle", "move middle", "reparent middle", "place leaf", "turn leaf", "destroy leaf then move top" };

    [Theory]
    [MemberData(nameof(ChangesAbove))]
    public void World_placement_read_after_a_change_anywhere_above_is_exactly_a_fresh_walk_up_the_tree(string change)
    {
        var engine = new GameEngine();
        using var entered_engine = engine.Enter();
        var top = new GameObject("top");
        var middle = new GameObject("middle");
        var leaf = new GameObject("leaf");
        var elsewhere = new GameObject("elsewhere");
        middle.Transform.SetParent(top.Transform, false);
        leaf.Transform.SetParent(middle.Transform, false);
        top.Transform.LocalPosition = new Vector3(3, 1, -2);
        top.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        middle.Transform.LocalPosition = new Vector3(0.5f, 0, 4);
        // An uneven scale on the middle level makes the order of scaling and turning matter for
        // the leaf.
        middle.Transform.LocalScale = new Vector3(1, 2, 1);
        leaf.Transform.LocalPosition = new Vector3(1, 0.25f, 0);
        leaf.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        elsewhere.Transform.LocalPosition = new Vector3(-5, 0, 0);
        elsewhere.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.1f);

        // Read first so every level holds a remembered placement that the change must replace.
        _ = leaf.Transform.Position;
        _ = leaf.Transform.Rotation;
        switch (change)
        {
            case "move top":
                top.Transform.Position += new Vector3(7, 0, 0);
                break;
            case "turn top":
                top.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -1.2f);
                break;
            case "scale middle":
                middle.Transform.LocalScale = new Vector3(3, 1, 0.5f);
                break;
            case "turn middle":
                middle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2.1f);
                break;
            case "move middle":
                middle.Transform.LocalPosition = new Vector3(-3f, 0.5f, 1f);
                break;
            case "reparent middle":
                // Local values stay as they are, so the world placement of both middle and leaf
                // must change to follow the new parent.
                middle.Transform.SetParent(elsewhere.Transform, false);
                break;
            case "place leaf":
                // Here the world position is set and the local one derived from it. The check
                // below turns that local position back into world space and must match exactly.
                leaf.Transform.Position = new Vector3(-1, 2, 9);
                break;
            case "turn leaf":
                leaf.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
                break;
            default:
                engine.DestroyImmediate(leaf);
                // Read after the leaf is destroyed, so that a placement is remembered again before
                // top moves. The destroyed leaf must still follow that change.
                _ = leaf.Transform.Position;
                top.Transform.LocalPosition = new Vector3(-8, 0, 1);
                break;
        }

        var t = leaf.Transform;
        // Equal without tolerance: a remembered position must come from the same arithmetic as
        // TransformPoint, not merely land close to it.
        Assert.Equal(t.Parent!.TransformPoint(t.LocalPosition), t.Position);
        Assert.Equal(WalkRotation(t), t.Rotation);
        // The middle level was remembered too while the leaf was read, so it could be stale even
        // when the leaf is right.
        var m = middle.Transform;
        Assert.Equal(m.Parent!.TransformPoint(m.LocalPosition), m.Position);
        Assert.Equal(WalkRotation(m), m.Rotation);
    }

    [Fact]
    public void Points_go_in_and_out_of_plain_and_turned_levels_exactly_as_the_full_formulas_say()
    {
        using var entered = new GameEngine().Enter();
        var random = new RandomSource(5);
        // Values where a shortcut shows: zeros of both signs, a number too small for normal
        // precision, one that overflows when doubled, infinity and NaN.
        var specials = new[] { 0f, -0f, 1f, -1f, 1e-40f, -3e38f, 123.25f, float.PositiveInfinity, float.NaN };
        var top = new GameObject("top");
        var plain = new GameObject("plain");
        var turned = new GameObject("turned");
        plain.Transform.SetParent(top.Transform, false);
        turned.Transform.SetParent(plain.Transform, false);
        top.Transform.LocalPosition = new Vector3(-0f, 0f, 2.5f);
        // A level that changes no ordinary point. Adding 0 to -0 gives +0, so skipping this level
        // without care would leave a different sign bit.
        plain.Transform.LocalPosition = new Vector3(0f, -0f, 0f);
        turned.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 2, 3)), 0.9f);
        turned.Transform.LocalScale = new Vector3(2f, 1f, 0.5f);
        for (int i = 0; i < 2000; i++)
        {
            // Every mix of the special values first, then ordinary points.
            var v = i < 729
                ? new Vector3(specials[i % 9], specials[i / 9 % 9], specials[i / 81])
                : new Vector3(random.Range(-300f, 300f), random.Range(-1f, 1f), random.Range(-300f, 300f));
            // Starting from each level in turn covers chains of three, two and one transforms.
            foreach (var t in new[] { turned.Transform, plain.Transform, top.Transform })
            {
                AssertSameBits(FullTransformPoint(t, v), t.TransformPoint(v));
                AssertSameBits(FullInverseTransformPoint(t, v), t.InverseTransformPoint(v));
            }
        }
    }

    public static TheoryData<string> ContainerChanges => new() { "none", "move top", "turn middle", "scale top", "reparent middle" };

    [Theory]
    [MemberData(nameof(ContainerChanges))]
    public void An_object_under_containers_at_the_origin_reads_and_sets_its_world_position_as_the_full_walk_does(string change)
    {
        var engine = new GameEngine();
        using var entered = engine.Enter();
        var top = new GameObject("top");
        var middle = new GameObject("middle");
        var leaf = new GameObject("leaf");
        var elsewhere = new GameObject("elsewhere");
        middle.Transform.SetParent(top.Transform, false);
        leaf.Transform.SetParent(middle.Transform, false);
        // Negative zeros still count as the origin, but they may decide the sign of a zero in the
        // result.
        middle.Transform.LocalPosition = new Vector3(-0f, 0f, -0f);
        elsewhere.Transform.LocalPosition = new Vector3(0.1f, 0, -3);
        var specials = new[] { 0f, -0f, 1e-40f, -7.5f, 3e38f, float.NegativeInfinity, float.NaN };

        // Read first: the containers are known to sit at the origin when the change comes.
        leaf.Transform.LocalPosition = new Vector3(-0f, 2, 5);
        // Without this read nothing would be known about the containers yet, and a change that
        // fails to undo that knowledge would go unnoticed.
        _ = leaf.Transform.Position;
        // "none" matches no case on purpose of the data: the containers then stay at the origin
        // and unturned for all the checks.
        switch (change)
        {
            case "move top":
                top.Transform.LocalPosition = new Vector3(1e-3f, 0, 0);
                break;
            case "turn middle":
                middle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
                break;
            case "scale top":
                top.Transform.LocalScale = new Vector3(2, 1, 1);
                break;
            case "reparent middle":
                middle.Transform.SetParent(elsewhere.Transform, false);
                break;
        }

        var t = leaf.Transform;
        // 7 × 7 = 49 pairs of X and Z, with Y held at 1.5. For i = 9 the digits are 2 and 1: X is
        // 1e-40 and Z is -0.
        for (int i = 0; i < specials.Length * specials.Length; i++)
        {
            var v = new Vector3(specials[i % specials.Length], 1.5f, specials[i / specials.Length]);
            t.LocalPosition = v;
            AssertSameBits(FullTransformPoint(t.Parent!, v), t.Position);
            // The same value is now used as a world position, which tests the setter's way down to
            // local space after the getter's way up.
            t.Position = v;
            AssertSameBits(FullInverseTransformPoint(t.Parent!, v), t.LocalPosition);
        }
    }

    /// <summary>
    /// The reference way out: scale, then turn, then move at this level, and the result is handed
    /// to the parent as its local point. Another order gives other points as soon as a level is
    /// both scaled and turned.
    /// </summary>
    private static Vector3 FullTransformPoint(Transform t, Vector3 local)
    {
        var p = Vector3.Transform(local * t.LocalScale, t.LocalRotation) + t.LocalPosition;
        return t.Parent == null ? p : FullTransformPoint(t.Parent, p);
    }

    /// <summary>
    /// The reference way in, in reverse: the parents are undone first, from the root down, then
    /// this level's move, turn and scale. An axis scaled to 0 has no inverse and gives 0, not
    /// infinity or NaN.
    /// </summary>
    private static Vector3 FullInverseTransformPoint(Transform t, Vector3 world)
    {
        var p = t.Parent == null ? world : FullInverseTransformPoint(t.Parent, world);
        p = Vector3.Transform(p - t.LocalPosition, Quaternion.Inverse(t.LocalRotation));
        var s = t.LocalScale;
        return new Vector3(s.X == 0 ? 0 : p.X / s.X, s.Y == 0 ? 0 : p.Y / s.Y, s.Z == 0 ? 0 : p.Z / s.Z);
    }

    /// <summary>
    /// Compares bits because == takes 0 and -0 as equal. Two NaNs pass whatever their bits are, as
    /// a NaN can carry different bits depending on how it was computed.
    /// </summary>
    private static void AssertSameBits(Vector3 expected, Vector3 actual)
    {
        static int B(float f) => BitConverter.SingleToInt32Bits(f);
        bool same = (B(expected.X) == B(actual.X) || (float.IsNaN(expected.X) && float.IsNaN(actual.X)))
            && (B(expected.Y) == B(actual.Y) || (float.IsNaN(expected.Y) && float.IsNaN(actual.Y)))
            && (B(expected.Z) == B(actual.Z) || (float.IsNaN(expected.Z) && float.IsNaN(actual.Z)));
        Assert.True(same, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The parent's turn stands on the left so that the local one applies first. The product is
    /// normalised at each level, while a root's rotation is returned untouched; exact comparison
    /// depends on both.
    /// </summary>
    private static Quaternion WalkRotation(Transform t) =>
        t.Parent == null ? t.LocalRotation : Quaternion.Normalize(WalkRotation(t.Parent) * t.LocalRotation);

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    public static TheoryData<string> ZeroSigns => new() { "position", "rotation", "scale" };

    // Setting a placement to what it already holds changes nothing; a value equal only as a
    // number (a zero of the other sign) is a new value all the same, and is kept bit for bit.
    [Theory]
    [MemberData(nameof(ZeroSigns))]
    public void A_zero_of_the_other_sign_is_kept_as_set_and_reaches_the_levels_below(string what)
    {
        using var entered = new GameEngine().Enter();
        var top = new GameObject("top").Transform;
        var leaf = new GameObject("leaf").Transform;
        leaf.SetParent(top, false);
        leaf.LocalPosition = new Vector3(1f, 2f, 3f);
        _ = leaf.Position;
        switch (what)
        {
            case "position":
                top.LocalPosition = new Vector3(-0f, 0f, 0f);
                // IsNegative looks at the sign bit; comparing with 0f would pass for either zero.
                Assert.True(float.IsNegative(top.LocalPosition.X));
                Assert.True(float.IsNegative(top.Position.X));
                break;
            case "rotation":
                top.LocalRotation = new Quaternion(-0f, 0f, 0f, 1f);
                Assert.True(float.IsNegative(top.LocalRotation.X));
                Assert.True(float.IsNegative(top.Rotation.X));
                break;
            default:
                // Set to plain zero first so that the next line differs from the held value in
                // nothing but the sign, the case where an equality test would wrongly skip the
                // set.
                top.LocalScale = new Vector3(1f, 0f, 1f);
                top.LocalScale = new Vector3(1f, -0f, 1f);
                Assert.True(float.IsNegative(top.LocalScale.Y));
                // A flattened level puts everything below it on its plane.
                Assert.Equal(0f, leaf.Position.Y);
                break;
        }
        // The leaf was read before the change, so this also shows that its remembered position was
        // replaced.
        Assert.Equal(top.TransformPoint(leaf.LocalPosition), leaf.Position);
    }
}
