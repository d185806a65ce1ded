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
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var child = new GameObject("c");
        child.transform.position = new Vector3(10, 0, 5);
        child.transform.SetParent(parent.transform, true);
        AssertNear(new Vector3(10, 0, 5), child.transform.position);
        parent.transform.position = new Vector3(0, 0, 0);
        AssertNear(new Vector3(0, 0, 5), child.transform.position);

        var other = new GameObject("o");
        other.transform.localPosition = new Vector3(0, 0, 1);
        other.transform.SetParent(parent.transform, false);
        AssertNear(new Vector3(1, 0, 0), other.transform.position);
        Assert.Same(other.transform, parent.transform.Find("o"));
    }

    [Fact]
    public void A_transform_cannot_become_its_own_ancestor()
    {
        using var entered = new GameEngine().Enter();
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.transform.SetParent(a.transform);
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
    }

    public static TheoryData<string> ChangesAbove => new() { "move top", "turn top", "scale middle", "reparent middle", "place leaf", "turn leaf", "destroy leaf then move top" };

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
        middle.transform.SetParent(top.transform, false);
        leaf.transform.SetParent(middle.transform, false);
        top.transform.localPosition = new Vector3(3, 1, -2);
        top.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        middle.transform.localPosition = new Vector3(0.5f, 0, 4);
        middle.transform.localScale = new Vector3(1, 2, 1);
        leaf.transform.localPosition = new Vector3(1, 0.25f, 0);
        leaf.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        elsewhere.transform.localPosition = new Vector3(-5, 0, 0);
        elsewhere.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.1f);

        // Read first so every level holds a remembered placement that the change must replace.
        _ = leaf.transform.position;
        _ = leaf.transform.rotation;
        switch (change)
        {
            case "move top":
                top.transform.position += new Vector3(7, 0, 0);
                break;
            case "turn top":
                top.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -1.2f);
                break;
            case "scale middle":
                middle.transform.localScale = new Vector3(3, 1, 0.5f);
                break;
            case "reparent middle":
                middle.transform.SetParent(elsewhere.transform, false);
                break;
            case "place leaf":
                leaf.transform.position = new Vector3(-1, 2, 9);
                break;
            case "turn leaf":
                leaf.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
                break;
            default:
                engine.DestroyImmediate(leaf);
                _ = leaf.transform.position;
                top.transform.localPosition = new Vector3(-8, 0, 1);
                break;
        }

        var t = leaf.transform;
        Assert.Equal(t.parent!.TransformPoint(t.localPosition), t.position);
        Assert.Equal(WalkRotation(t), t.rotation);
        var m = middle.transform;
        Assert.Equal(m.parent!.TransformPoint(m.localPosition), m.position);
        Assert.Equal(WalkRotation(m), m.rotation);
    }

    [Fact]
    public void Points_go_in_and_out_of_plain_and_turned_levels_exactly_as_the_full_formulas_say()
    {
        using var entered = new GameEngine().Enter();
        var random = new RandomSource(5);
        var specials = new[] { 0f, -0f, 1f, -1f, 1e-40f, -3e38f, 123.25f, float.PositiveInfinity, float.NaN };
        var top = new GameObject("top");
        var plain = new GameObject("plain");
        var turned = new GameObject("turned");
        plain.transform.SetParent(top.transform, false);
        turned.transform.SetParent(plain.transform, false);
        top.transform.localPosition = new Vector3(-0f, 0f, 2.5f);
        plain.transform.localPosition = new Vector3(0f, -0f, 0f);
        turned.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 2, 3)), 0.9f);
        turned.transform.localScale = new Vector3(2f, 1f, 0.5f);
        for (int i = 0; i < 2000; i++)
        {
            // Every mix of the special values first, then ordinary points.
            var v = i < 729
                ? new Vector3(specials[i % 9], specials[i / 9 % 9], specials[i / 81])
                : new Vector3(random.Range(-300f, 300f), random.Range(-1f, 1f), random.Range(-300f, 300f));
            foreach (var t in new[] { turned.transform, plain.transform, top.transform })
            {
                AssertSameBits(FullTransformPoint(t, v), t.TransformPoint(v));
                AssertSameBits(FullInverseTransformPoint(t, v), t.InverseTransformPoint(v));
            }
        }
    }

    private static Vector3 FullTransformPoint(Transform t, Vector3 local)
    {
        var p = Vector3.Transform(local * t.localScale, t.localRotation) + t.localPosition;
        return t.parent == null ? p : FullTransformPoint(t.parent, p);
    }

    private static Vector3 FullInverseTransformPoint(Transform t, Vector3 world)
    {
        var p = t.parent == null ? world : FullInverseTransformPoint(t.parent, world);
        p = Vector3.Transform(p - t.localPosition, Quaternion.Inverse(t.localRotation));
        var s = t.localScale;
        return new Vector3(s.X == 0 ? 0 : p.X / s.X, s.Y == 0 ? 0 : p.Y / s.Y, s.Z == 0 ? 0 : p.Z / s.Z);
    }

    private static void AssertSameBits(Vector3 expected, Vector3 actual)
    {
        static int B(float f) => BitConverter.SingleToInt32Bits(f);
        bool same = (B(expected.X) == B(actual.X) || (float.IsNaN(expected.X) && float.IsNaN(actual.X)))
            && (B(expected.Y) == B(actual.Y) || (float.IsNaN(expected.Y) && float.IsNaN(actual.Y)))
            && (B(expected.Z) == B(actual.Z) || (float.IsNaN(expected.Z) && float.IsNaN(actual.Z)));
        Assert.True(same, $"expected {expected}, got {actual}");
    }

    private static Quaternion WalkRotation(Transform t) =>
        t.parent == null ? t.localRotation : Quaternion.Normalize(WalkRotation(t.parent) * t.localRotation);

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
