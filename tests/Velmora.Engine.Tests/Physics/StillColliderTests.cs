/*
 * Run plays one scenario in a fresh world and returns a text log of it; the theory calls it with
 * and without the far body and demands equal logs. The scenario lets a trigger line and a runner
 * rest, applies the named change, and then sends the runner across the line's possible places.
 * Because bounds and movement are logged after each step as well as contacts, the first differing
 * entry shows where the two worlds part.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

/// <summary>
/// A world passes by the colliders that stood still, until one of them is changed. Each case runs
/// the same changes in two worlds, one of which also holds a body far away (a world with a body
/// looks at every collider every step), and compares every contact and every swept bound.
/// </summary>
public sealed class StillColliderTests
{
    public static TheoryData<string> Changes() => new()
    {
        "moved",
        "reshaped",
        "teleported",
        "shifted",
        "switched off, moved and on",
        "switched off and on",
        "given a body and left without",
    };

    private static List<string> Run(string change, bool withFarBody)
    {
        var world = new PhysicsWorld();
        var log = new List<string>();
        if (withFarBody)
        {
            // Must not affect the result: it is 1000 m below, and the loop below stops its layer
            // 31 from colliding with layers 0 to 30. It is not logged either, so both logs can be
            // equal.
            var far = new PhysicsCollider(ColliderShape.Sphere(0.1f), "far") { Position = new Vector3(0f, -1000f, 0f), Body = new PhysicsBody() };
            world.Add(far);
            far.Layer = 31;
            for (int layer = 0; layer < 31; layer++)
            {
                world.SetLayerCollision(31, layer, false);
            }
        }
        var line = new PhysicsCollider(ColliderShape.Box(new Vector3(0.05f, 2f, 10f)), "line") { IsTrigger = true, Position = new Vector3(5f, 1f, 0f) };
        var runner = new PhysicsCollider(ColliderShape.Sphere(0.2f), "runner") { Position = new Vector3(0f, 1f, 0f) };
        world.Add(line);
        world.Add(runner);

        void Step(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // The fraction is written with R, which keeps every digit needed to read the same
                // float back, so even the smallest difference in it shows.
                world.Step(
                    0.02f,
                    c => log.Add(string.Create(CultureInfo.InvariantCulture, $"enter {c.A.Owner} {c.B.Owner} {c.Fraction:R}")),
                    c => log.Add($"exit {c.A.Owner} {c.B.Owner}"));
                foreach (var c in new[] { line, runner })
                {
                    log.Add(string.Create(CultureInfo.InvariantCulture, $"{c.Owner} {c.BoundsMin} {c.BoundsMax} {c.StepDelta} {c.Moved}"));
                }
            }
        }

        Step(5);   // both stand still long enough to be passed by
        switch (change)
        {
            case "moved":
                // The line now covers 0.075 to 0.125, inside the runner's -0.2 to 0.2.
                line.Position = new Vector3(0.1f, 1f, 0f);
                break;
            case "reshaped":
                // 11 m wide around x = 5 spans -0.5 to 10.5, which takes in the runner at 0.
                line.Shape = ColliderShape.Box(new Vector3(11f, 2f, 10f));
                break;
            case "teleported":
                line.Teleport(new Vector3(0.1f, 1f, 0f));
                break;
            case "shifted":
                line.Shift(new Vector3(-4.9f, 0f, 0f));
                break;
            case "switched off, moved and on":
                line.Enabled = false;
                Step(3);
                line.Position = new Vector3(0.1f, 1f, 0f);
                Step(3);
                line.Enabled = true;
                break;
            case "switched off and on":
                line.Enabled = false;
                Step(3);
                // Here the runner goes to the line, so they already overlap when the line is
                // switched on without having moved.
                runner.Position = new Vector3(5f, 1f, 0f);
                Step(3);
                line.Enabled = true;
                break;
            default:
                // While the line has a body, the world without the far one holds a body too; the
                // three steps after its removal let the line come to rest again before it moves.
                line.Body = new PhysicsBody();
                Step(3);
                line.Body = null;
                Step(3);
                line.Position = new Vector3(0.1f, 1f, 0f);
                break;
        }
        Step(3);
        // The runner then runs through wherever the line is, and away.
        runner.Position = new Vector3(-20f, 1f, 0f);
        Step(3);
        // Starting from -20, this 40 m sweep passes both x = 0.1 and x = 5, wherever the change
        // left the line.
        runner.Position = new Vector3(20f, 1f, 0f);
        Step(3);
        return log;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_collider_passed_by_while_still_is_looked_at_again_after_any_change(string change)
    {
        var passedBy = Run(change, withFarBody: false);
        var everyStep = Run(change, withFarBody: true);
        // Two logs without a contact would be equal and prove little, so at least one enter is
        // required.
        Assert.Contains(everyStep, line => line.StartsWith("enter", StringComparison.Ordinal));
        Assert.Equal(everyStep, passedBy);
    }
}
