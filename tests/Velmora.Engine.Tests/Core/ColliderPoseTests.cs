using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Core;

/// <summary>
/// A collider whose object stands still keeps the pose it took up; these check that every way its
/// placement (or its shape's pose) can change afterwards is taken up at the next step.
/// </summary>
public sealed class ColliderPoseTests
{
    private sealed class Counter : Component
    {
        public readonly List<string> hits = new();

        protected override void OnTriggerEnter(Collider other) => hits.Add(other.GameObject.Name);
    }

    private sealed class Mover : Component
    {
        public Vector3 velocity;

        protected override void Update() => Transform.Position += velocity * Engine.Time.DeltaTime;
    }

    public static TheoryData<string> Changes() => new()
    {
        "own position",
        "own turn",
        "parent moved",
        "grandparent turned",
        "parent turned and moved",
        "moved to another parent",
        "new parent without keeping the place",
        "shape moved behind its back",
        "shape shifted behind its back",
        "shape teleported behind its back",
    };

    // A thin line across the runner's way (along z) under two containers, standing well off the
    // way (at z = 100) until the change puts it on the way at x = 5.
    private static (BoxCollider Line, Transform Parent, Transform Grand) Build(bool onTheWay)
    {
        var grand = new GameObject("Grand").Transform;
        var parent = new GameObject("Parent").Transform;
        parent.SetParent(grand, false);
        var line = new GameObject("Line");
        line.Transform.SetParent(parent, false);
        var box = line.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.05f, 2f, 10f);
        box.IsTrigger = true;
        line.Transform.LocalPosition = new Vector3(5f, 0f, onTheWay ? 0f : 100f);
        return (box, parent, grand);
    }

    private static void Apply(string change, BoxCollider line, Transform parent, Transform grand)
    {
        var t = line.Transform;
        var halfTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        switch (change)
        {
            case "own position":
                t.LocalPosition = new Vector3(5f, 0f, 0f);
                break;
            case "own turn":
                // It stands at x = 5 but its box sits 1 to 11 m to the side of it; a quarter turn
                // lays the box along the way from x = 1 on.
                t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
                break;
            case "parent moved":
                parent.LocalPosition = new Vector3(0f, 0f, -100f);
                break;
            case "grandparent turned":
                // (5, 0, 100) turned half about y is (-5, 0, -100).
                grand.LocalRotation = halfTurn;
                grand.LocalPosition = new Vector3(10f, 0f, 100f);
                break;
            case "parent turned and moved":
                // (5, 0, 100) turned half about x is (5, 0, -100).
                parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
                parent.LocalPosition = new Vector3(0f, 0f, 100f);
                break;
            case "moved to another parent":
                {
                    var other = new GameObject("Other").Transform;
                    t.SetParent(other, worldPositionStays: true);
                    other.LocalPosition = new Vector3(0f, 0f, -100f);
                    break;
                }
            case "new parent without keeping the place":
                {
                    var other = new GameObject("Other").Transform;
                    other.LocalPosition = new Vector3(0f, 0f, -100f);
                    t.SetParent(other, worldPositionStays: false);
                    break;
                }
            // The object stands on the way all along; only its shape is put off it.
            case "shape moved behind its back":
                line.Body.Position = new Vector3(5f, 0f, 100f);
                break;
            case "shape shifted behind its back":
                line.Body.Shift(new Vector3(0f, 0f, 100f));
                break;
            default:
                line.Body.Teleport(new Vector3(5f, 0f, 100f));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_line_that_stood_still_follows_its_object_wherever_it_is_put(string change)
    {
        var engine = new GameEngine();
        using var entered = engine.Enter();
        bool turns = change == "own turn";
        var (line, parent, grand) = Build(onTheWay: turns || change.Contains("behind its back", StringComparison.Ordinal));
        if (turns)
        {
            line.Center = new Vector3(0f, 0f, 6f);
        }
        var lineHits = line.GameObject.AddComponent<Counter>();

        // Long enough standing still for the shape to hold its pose.
        for (int i = 0; i < 10; i++)
        {
            engine.Tick(0.02f);
        }
        Apply(change, line, parent, grand);
        engine.Tick(0.02f);
        Assert.Equal(line.Transform.Position, line.Body.Position);
        Assert.Equal(line.Transform.Rotation, line.Body.Rotation);
        Assert.Equal(5f, line.Body.Position.X, 3);
        Assert.Equal(0f, line.Body.Position.Z, 3);

        // A runner setting off from the origin along the way meets it once, on its way.
        var runner = new GameObject("Runner");
        runner.AddComponent<SphereCollider>().Radius = 0.1f;
        runner.AddComponent<Mover>().velocity = new Vector3(20f, 0f, 0f);
        engine.Tick(1f / 60f);
        Assert.Empty(lineHits.hits);
        for (int i = 0; i < 60; i++)
        {
            engine.Tick(1f / 60f);
        }
        Assert.Equal(new[] { "Runner" }, lineHits.hits);
    }

    [Fact]
    public void A_standing_collider_takes_up_its_objects_new_tag_and_layer()
    {
        var engine = new GameEngine();
        using var entered = engine.Enter();
        var (line, _, _) = Build(onTheWay: false);
        for (int i = 0; i < 5; i++)
        {
            engine.Tick(0.02f);
        }
        line.GameObject.Tag = "Finishline";
        line.GameObject.Layer = 7;
        engine.Tick(0.02f);
        Assert.Equal("Finishline", line.Body.Tag);
        Assert.Equal(7, line.Body.Layer);
    }
}
