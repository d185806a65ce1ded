/*
 * Checks which trigger contacts a PhysicsWorld reports, how often, in what order and at what
 * fraction of the step. Line and Body build colliders and add them to the shared world, and Step
 * appends to entered and exited, which are never cleared, so counts run from the start of the
 * test. Tests of a crossing step once before the jump, which gives the world a resting place to
 * sweep from. Setting Position makes the next step sweep the way between, while Teleport makes it
 * start from the new place.
 */
using System.Numerics;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

public class TriggerTests
{
    private readonly PhysicsWorld world = new();
    private readonly List<TriggerContact> entered = [];
    private readonly List<TriggerContact> exited = [];

    /// <summary>
    /// The line is added to the world here, so a test that calls this first finds it at
    /// world.Colliders[0] and can ask a contact for the other side.
    /// </summary>
    private PhysicsCollider Line(float x, string tag = "Finishline")
    {
        // A line across a track: 5 cm thick along x, 10 m wide, 2 m tall.
        var c = new PhysicsCollider(ColliderShape.Box(new Vector3(0.05f, 2f, 10f)), tag)
        {
            IsTrigger = true,
            Tag = tag,
            Position = new Vector3(x, 1f, 0f),
        };
        world.Add(c);
        return c;
    }

    private PhysicsCollider Body(ColliderShape shape, Vector3 at, string owner = "runner")
    {
        // Each call makes a new PhysicsBody, because colliders that share one do not report each
        // other.
        var c = new PhysicsCollider(shape, owner) { Position = at, Body = new PhysicsBody() };
        world.Add(c);
        return c;
    }

    private void Step(float dt = 0.02f) => world.Step(dt, entered.Add, exited.Add);

    /// <summary>
    /// Four shapes by three step lengths, 12 cases. The tests set the positions themselves, so the
    /// step length must not change the result, whether 10 m take 0.001 s or 0.5 s.
    /// </summary>
    public static TheoryData<string, float> BodiesAndFrameTimes()
    {
        var data = new TheoryData<string, float>();
        foreach (var shape in new[] { "sphere", "capsule", "box", "tiny sphere" })
        {
            foreach (float dt in new[] { 0.001f, 0.02f, 0.5f })
            {
                data.Add(shape, dt);
            }
        }

        return data;
    }

    /// <summary>
    /// The last arm serves "tiny sphere", 2 mm across, and would also take a misspelt name.
    /// </summary>
    private static ColliderShape ShapeNamed(string name) => name switch
    {
        "sphere" => ColliderShape.Sphere(0.2f),
        "capsule" => ColliderShape.Capsule(0.2f, 1.8f),
        "box" => ColliderShape.Box(new Vector3(0.4f, 1.8f, 0.3f)),
        _ => ColliderShape.Sphere(0.001f),
    };

    [Theory]
    [MemberData(nameof(BodiesAndFrameTimes))]
    public void A_body_jumping_ten_metres_through_a_thin_line_enters_it_exactly_once(string shape, float dt)
    {
        var line = Line(5f);
        var body = Body(ShapeNamed(shape), new Vector3(0f, 1f, 0.3f));
        Step(dt);
        Assert.Empty(entered);

        // Both ends of the jump are clear of the line at 5, so only the way between them can show
        // the crossing. The second jump and the standing step after it must add nothing.
        body.Position = new Vector3(10f, 1f, 0.3f);
        Step(dt);
        body.Position = new Vector3(20f, 1f, 0.3f);
        Step(dt);
        Step(dt);

        var contact = Assert.Single(entered);
        Assert.Same(line, contact.Other(body));
        Assert.Same(body, contact.Other(line));
        // The sphere touches when its centre is at 5 - 0.025 - 0.2 = 4.775, a fraction of 0.4775
        // of the 10 m; the tiny one gets to 4.974, or 0.4974.
        Assert.InRange(contact.Fraction, 0.45f, 0.5f);
        Assert.Empty(exited);   // it was never touching at the end of a step
    }

    [Fact]
    public void A_fast_trigger_sweeping_over_a_still_body_enters_it_too()
    {
        var line = Line(-5f);
        Body(ColliderShape.Sphere(0.1f), new Vector3(0f, 1f, 0f));
        Step();
        // The body does not move at all, so the sweep has to count the trigger's own movement.
        line.Position = new Vector3(5f, 1f, 0f);
        Step();
        Assert.Single(entered);
    }

    [Fact]
    public void A_body_that_misses_the_line_sideways_reports_nothing()
    {
        Line(5f);
        // The line ends at z = 5 and the sphere begins at 5.8, so it passes beside the line
        // although their ranges along x cross.
        var body = Body(ShapeNamed("sphere"), new Vector3(0f, 1f, 6f));
        Step();
        body.Position = new Vector3(10f, 1f, 6f);
        Step();
        Assert.Empty(entered);
    }

    [Fact]
    public void Staying_inside_reports_one_enter_and_leaving_then_returning_reports_another()
    {
        // The zone covers x from 0 to 20, so the body starts outside at -2 and is inside for every
        // stop of the loop from 0 to 19.
        var zone = new PhysicsCollider(ColliderShape.Box(new Vector3(20f, 2f, 2f))) { IsTrigger = true, Position = new Vector3(10f, 1f, 0f) };
        world.Add(zone);
        var body = Body(ShapeNamed("sphere"), new Vector3(-2f, 1f, 0f));
        Step();
        for (float x = 0f; x <= 19f; x += 1f)
        {
            body.Position = new Vector3(x, 1f, 0f);
            Step();
        }

        Assert.Single(entered);
        Assert.Empty(exited);

        body.Position = new Vector3(25f, 1f, 0f);
        Step();
        Assert.Single(exited);

        // The exit before this ended the contact, so coming back counts as a second enter and not
        // as a continued stay.
        body.Position = new Vector3(15f, 1f, 0f);
        Step();
        Assert.Equal(2, entered.Count);
    }

    [Fact]
    public void Crossings_within_one_step_are_reported_in_the_order_they_happened()
    {
        Line(5f);
        // Both touch with their centre at x = 4.775. This one gets there after 6.775 of 14 m, a
        // fraction of 0.48; the one ahead after 0.275 of 1.5 m, or 0.18.
        var behind = Body(ShapeNamed("sphere"), new Vector3(-2f, 1f, -2f), "behind");
        var ahead = Body(ShapeNamed("sphere"), new Vector3(4.5f, 1f, 2f), "ahead");
        Step();

        // Both cross in the same step; the one that started nearer the line reaches it first,
        // although the other one was registered first and ends up farther along.
        behind.Position = new Vector3(12f, 1f, -2f);
        ahead.Position = new Vector3(6f, 1f, 2f);
        Step();

        // The line was added first, so Colliders[0] is the line and Other gives the runner.
        Assert.Equal(["ahead", "behind"], entered.Select(c => (string)c.Other(world.Colliders[0]).Owner!).ToArray());
        Assert.True(entered[0].Fraction < entered[1].Fraction);
    }

    [Fact]
    public void Teleporting_over_a_line_is_not_a_crossing_but_appearing_inside_one_is_an_enter()
    {
        Line(5f);
        var body = Body(ShapeNamed("sphere"), new Vector3(0f, 1f, 0f));
        Step();
        body.Teleport(new Vector3(10f, 1f, 0f));
        Step();
        Assert.Empty(entered);

        // Its first step already finds it overlapping the line, with no movement before it, and
        // that must count as an enter. The first body rests at x = 10 and adds nothing.
        Body(ShapeNamed("sphere"), new Vector3(5f, 1f, 1f), "born inside");
        Step();
        Assert.Equal("born inside", Assert.Single(entered).Other(world.Colliders[0]).Owner);
    }

    [Fact]
    public void Colliders_of_one_body_and_layers_told_apart_never_report_each_other()
    {
        var shared = new PhysicsBody();
        // All three colliders overlap at one point, so only the rules keep them silent: torso and
        // hull share a body, torso and ghost are on layers kept apart, and hull and ghost are both
        // solid.
        var torso = new PhysicsCollider(ColliderShape.Sphere(0.2f)) { IsTrigger = true, Body = shared, Position = new Vector3(0, 1, 0) };
        var hull = new PhysicsCollider(ColliderShape.Box(Vector3.One)) { Body = shared, Position = new Vector3(0, 1, 0) };
        var ghost = new PhysicsCollider(ColliderShape.Sphere(0.5f)) { Layer = 3, Position = new Vector3(0, 1, 0) };
        world.Add(torso);
        world.Add(hull);
        world.Add(ghost);
        world.SetLayerCollision(0, 3, false);
        Step();
        Assert.Empty(entered);
    }

    [Fact]
    public void A_collider_removed_by_an_earlier_callback_gets_no_later_events()
    {
        var dip = Line(4f, "Dipline");
        var finish = Line(5f, "Finishline");
        var body = Body(ShapeNamed("sphere"), new Vector3(0f, 1f, 0f));
        Step();
        body.Position = new Vector3(10f, 1f, 0f);
        var seen = new List<string>();
        // The sweep crosses the line at 4 before the one at 5, both in this step. Removing the
        // body in the first callback must drop the second contact, though it belongs to the same
        // step.
        world.Step(0.02f, c =>
        {
            seen.Add(c.Other(body).Tag);
            world.Remove(body);
        });
        Assert.Equal(["Dipline"], seen);
        // Removing the body takes only the body out; both lines still belong to the world.
        Assert.NotNull(dip.World);
        Assert.NotNull(finish.World);
    }

    [Fact]
    public void Contacts_that_begin_at_the_same_moment_come_in_the_order_the_colliders_were_added()
    {
        Line(5f);
        // The starts differ in x so that from left to right the second comes before the first, the
        // reverse of the order in which they were added.
        var first = Body(ShapeNamed("sphere"), new Vector3(-1f, 1f, -2f), "first");
        var second = Body(ShapeNamed("sphere"), new Vector3(-3f, 1f, 2f), "second");
        Step();

        // Side by side after the jump, then both cross at the same instant.
        first.Teleport(new Vector3(0f, 1f, -2f));
        second.Teleport(new Vector3(0f, 1f, 2f));
        Step();
        first.Position = new Vector3(10f, 1f, -2f);
        second.Position = new Vector3(10f, 1f, 2f);
        Step();

        Assert.Equal(["first", "second"], entered.Select(c => (string)c.Other(world.Colliders[0]).Owner!).ToArray());
        // Exact equality is right here: both have the same shape, start and end along x, and
        // differ only in z.
        Assert.Equal(entered[0].Fraction, entered[1].Fraction);
    }

    [Fact]
    public void A_collider_disabled_or_moved_to_another_world_still_meets_lines_afterwards()
    {
        Line(5f);
        var body = Body(ShapeNamed("sphere"), new Vector3(0f, 1f, 0f));
        Step();
        body.Enabled = false;
        // One step while off and one after switching on, both without movement, so the crossing
        // below begins from a resting place again.
        Step();
        body.Enabled = true;
        Step();
        body.Position = new Vector3(10f, 1f, 0f);
        Step();
        Assert.Single(entered);

        var other = new PhysicsWorld();
        var otherLine = new PhysicsCollider(ColliderShape.Box(new Vector3(0.05f, 2f, 10f))) { IsTrigger = true, Position = new Vector3(15f, 1f, 0f) };
        other.Add(otherLine);
        // Leaves the first world before it joins the second, where it rests for one step at x = 10
        // and then crosses the line at 15.
        world.Remove(body);
        other.Add(body);
        var seen = new List<TriggerContact>();
        other.Step(0.02f, seen.Add);
        body.Position = new Vector3(20f, 1f, 0f);
        other.Step(0.02f, seen.Add);
        Assert.Same(otherLine, Assert.Single(seen).Other(body));

        // The body has moved on meanwhile, but the first world no longer holds it and must report
        // nothing new.
        Step();
        Assert.Single(entered);
    }

    public static TheoryData<string> TriggerChanges() => new() { "made a trigger", "other line removed from the world", "added to the world" };

    // The sweep remembers where its triggers are while nothing changes order; a line made a trigger
    // (or one whose neighbour in the sweep leaves, or a new one) must be met on the next step all the same.
    [Theory]
    [MemberData(nameof(TriggerChanges))]
    public void A_line_that_becomes_a_trigger_between_steps_is_met_on_the_next(string change)
    {
        // Sweep order along x: the other line, the body, the line; the body's jump keeps it there.
        var other = Line(-3f);
        // Built by hand and not by Line, since two of the cases need it solid at first or not yet
        // in the world.
        var line = new PhysicsCollider(ColliderShape.Box(new Vector3(0.05f, 2f, 10f)), "line") { Position = new Vector3(5f, 1f, 0f) };
        line.IsTrigger = change != "made a trigger";
        if (change != "added to the world")
        {
            world.Add(line);
        }
        var body = Body(ShapeNamed("sphere"), new Vector3(0f, 1f, 0f));
        // Steps in which nothing changes, so that whatever the world keeps about its triggers is
        // in place before the change.
        for (int i = 0; i < 3; i++)
        {
            Step();
        }
        switch (change)
        {
            case "made a trigger":
                line.IsTrigger = true;
                break;
            case "other line removed from the world":
                world.Remove(other);
                break;
            default:
                world.Add(line);
                break;
        }
        Step();
        // The way swept covers x from -0.2 to 6.2; its low end stays left of the line's 4.975, so
        // the order along x does not change.
        body.Position = new Vector3(6f, 1f, 0f);
        Step();
        Assert.Same(line, Assert.Single(entered).Other(body));
    }
}
