using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Core;

public sealed class TransformTests
{
    [Fact]
    public void Parenting_keeps_world_placement_when_asked_and_moves_with_the_parent()
    {
        _ = new Engine();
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
        _ = new Engine();
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.transform.SetParent(a.transform);
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
