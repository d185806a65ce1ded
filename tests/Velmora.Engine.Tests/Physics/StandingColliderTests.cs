/*
 * Steps a PhysicsWorld in fixed 0.02 s slices and compares the trigger events it reports with the
 * expected ones. The first three tests share a pattern: let things stand still for some steps,
 * change one thing, step again and look at the result. Events are collected as strings in one list
 * that is never cleared, so an assertion on it covers the whole history of the test. The last test
 * needs no such list: it teleports many balls about and checks the reported contacts against a
 * count made by comparing every pair on an integer grid.
 */
using System.Numerics;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

/// <summary>
/// Colliders that stand still keep what a step worked out for them; these check that every change
/// to one of them, or to the world's list of them, is taken up by the next step.
/// </summary>
public class StandingColliderTests
{
    private readonly PhysicsWorld world = new();
    private readonly List<string> events = [];

    /// <summary>
    /// The tags are logged as A/B, so the expected "line/ball" also fixes which collider the
    /// contact names first.
    /// </summary>
    private void Step(int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            world.Step(0.02f, c => events.Add("enter " + c.A.Tag + "/" + c.B.Tag), c => events.Add("exit " + c.A.Tag + "/" + c.B.Tag));
        }
    }

    // A line across the way at x = 0 and a ball 3 m along the way, apart.
    private (PhysicsCollider Line, PhysicsCollider Ball) Build()
    {
        // The line covers x from -0.025 to 0.025 and z from -5 to 5; the ball begins at x = 2.8,
        // so nothing touches until a test changes something.
        var line = new PhysicsCollider(ColliderShape.Box(new Vector3(0.05f, 2f, 10f)))
        {
            IsTrigger = true,
            Tag = "line",
            Position = new Vector3(0f, 1f, 0f),
        };
        var ball = new PhysicsCollider(ColliderShape.Sphere(0.2f)) { Tag = "ball", Position = new Vector3(3f, 1f, 0f) };
        world.Add(line);
        world.Add(ball);
        return (line, ball);
    }

    /// <summary>
    /// These strings are also the keys of the switch in the test. A new one needs its own case
    /// there, or it runs the default branch that adds a ball.
    /// </summary>
    public static TheoryData<string> Changes() => new()
    {
        "moved onto the ball",
        "turned onto the ball",
        "reshaped to reach the ball",
        "teleported onto the ball",
        "shifted onto the ball",
        "ball switched back on beside it after the line moved",
        "ball put back into the world beside it after the line moved",
        "a new ball added on it",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_a_line_that_stood_still_is_met_by_the_next_step(string change)
    {
        var (line, ball) = Build();
        // With the ball out of play from the start, the line can later move to x = 3 without an
        // event, and only the ball's return makes the contact.
        if (change.StartsWith("ball switched", StringComparison.Ordinal))
        {
            ball.Enabled = false;
        }
        if (change.StartsWith("ball put back", StringComparison.Ordinal))
        {
            world.Remove(ball);
        }

        // Several steps standing still, so both keep what the steps worked out.
        Step(5);
        Assert.Empty(events);

        switch (change)
        {
            case "moved onto the ball":
                line.Position = new Vector3(3f, 1f, 0f);
                break;
            case "turned onto the ball":
                // A quarter turn about the vertical lays the 10 m length along x, so the line
                // spans -5 to 5 and covers the ball at 3.
                line.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
                break;
            case "reshaped to reach the ball":
                // 7 m wide around x = 0 reaches 3.5, past the ball's near edge at 2.8.
                line.Shape = ColliderShape.Box(new Vector3(7f, 2f, 10f));
                break;
            case "teleported onto the ball":
                line.Teleport(new Vector3(3f, 1f, 0f));
                break;
            case "shifted onto the ball":
                line.Shift(new Vector3(3f, 0f, 0f));
                break;
            case "ball switched back on beside it after the line moved":
                line.Teleport(new Vector3(3f, 1f, 0f));
                // The line comes to rest at its new place before the ball returns, so the ball has
                // to be matched with where the line is now and not where it first stood.
                Step(3);
                ball.Enabled = true;
                break;
            case "ball put back into the world beside it after the line moved":
                line.Teleport(new Vector3(3f, 1f, 0f));
                Step(3);
                world.Add(ball);
                break;
            default:
                // It lies within the line's length at z = 2 and has the same tag as the first
                // ball, which stays apart at x = 3, so the expected event reads the same.
                world.Add(new PhysicsCollider(ColliderShape.Sphere(0.2f)) { Tag = "ball", Position = new Vector3(0f, 1f, 2f) });
                break;
        }
        Step();
        Assert.Equal(new[] { "enter line/ball" }, events);

        // And once apart again, the parting is seen as well.
        line.Teleport(new Vector3(-20f, 1f, 0f));
        // At x = -20 even the widest form, the turned line from -25 to -15, is clear of both
        // balls.
        Step();
        Assert.Equal(new[] { "enter line/ball", "exit line/ball" }, events);
    }

    [Fact]
    public void A_line_switched_off_while_everything_stood_still_meets_nothing_until_switched_on()
    {
        var (line, ball) = Build();
        line.Teleport(new Vector3(3f, 1f, 0f));
        Step(3);
        Assert.Equal(new[] { "enter line/ball" }, events);
        // Switching off ends the contact silently: no exit is logged in the steps that follow.
        line.Enabled = false;
        Step(3);
        // The ball now covers 2.9 to 3.3 and still overlaps the line at 2.975 to 3.025, so only
        // the switch keeps them from meeting.
        ball.Position = new Vector3(3.1f, 1f, 0f);
        Step(3);
        Assert.Equal(new[] { "enter line/ball" }, events);
        line.Enabled = true;
        Step();
        // The second enter comes without an exit between, because the contact starts afresh once
        // the line is on.
        Assert.Equal(new[] { "enter line/ball", "enter line/ball" }, events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_given_to_a_collider_already_standing_in_the_world_falls(bool hadBodyBefore)
    {
        var ball = new PhysicsCollider(ColliderShape.Sphere(0.2f)) { Position = new Vector3(0f, 10f, 0f) };
        if (hadBodyBefore)
        {
            ball.Body = new PhysicsBody();
        }
        world.Add(ball);
        if (hadBodyBefore)
        {
            // Taken away only after the collider was added, so the world has held it with a body
            // and must then treat it as one without.
            ball.Body = null;
        }
        Step(5);
        // Exact equality is meant: without a body nothing may move the ball, not even by a
        // rounding error.
        Assert.Equal(10f, ball.Position.Y);
        ball.Body = new PhysicsBody(isKinematic: false) { UseGravity = true };
        Step(10);
        // Ten steps are 0.2 s; under earthly gravity that is a fall of about 0.2 m, so 9.9 leaves
        // half of it as margin.
        Assert.True(ball.Position.Y < 9.9f, "the ball fell to " + ball.Position.Y.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData(2)]   // one trigger in two
    [InlineData(3)]
    [InlineData(7)]   // few triggers among many solid ones
    public void Pairs_with_a_trigger_touch_exactly_when_their_shapes_do_however_solid_and_trigger_ones_are_mixed(int triggerEvery)
    {
        // Balls on a grid of half metres, 0.3 m in radius: neighbours along an axis touch (0.5 m
        // apart) and so do two on one place, diagonal ones do not (0.71 m). Some are teleported to
        // new places every step.
        const int n = 40;
        var balls = new PhysicsCollider[n];
        // Pairs in contact according to the callbacks, kept across steps, so a missed exit shows
        // up as a pair too many.
        var touching = new HashSet<(int, int)>();
        var place = new (int X, int Y, int Z)[n];
        uint seed = 12345u;
        int Next(int range)
        {
            // The fixed seed makes every run the same. The product wraps at 32 bits, and the low 8
            // bits are dropped below because they repeat soonest in such a generator.
            seed = seed * 1664525u + 1013904223u;
            return (int)((seed >> 8) % (uint)range);
        }

        (int, int, int) RandomPlace() => (Next(8), Next(2), Next(6));

        for (int i = 0; i < n; i++)
        {
            place[i] = RandomPlace();
            // The index is stored as the owner so that Key can turn a contact back into a pair of
            // indices. With triggerEvery = 7 the triggers are 0, 7, 14, 21, 28 and 35, six of 40.
            balls[i] = new PhysicsCollider(ColliderShape.Sphere(0.3f), i) { IsTrigger = i % triggerEvery == 0 };
            balls[i].Teleport(new Vector3(place[i].X * 0.5f, place[i].Y * 0.5f, place[i].Z * 0.5f));
            world.Add(balls[i]);
        }

        for (int step = 0; step < 30; step++)
        {
            // Add and Remove return false for a pair already there or not there, so a doubled
            // enter or a stray exit fails at once.
            world.Step(
                0.02f,
                c => Assert.True(touching.Add(Key(c)), "entered twice"),
                c => Assert.True(touching.Remove(Key(c)), "left without entering"));

            var expected = new HashSet<(int, int)>();
            for (int i = 0; i < n; i++)
            {
                for (int j = i + 1; j < n; j++)
                {
                    int dx = place[i].X - place[j].X;
                    int dy = place[i].Y - place[j].Y;
                    int dz = place[i].Z - place[j].Z;
                    // Worked out in whole grid steps, so rounding plays no part: 0 is the same
                    // place, 1 a neighbour, and the nearest diagonal gives 2. Pairs of two solid
                    // balls are left out.
                    if ((balls[i].IsTrigger || balls[j].IsTrigger) && dx * dx + dy * dy + dz * dz <= 1)
                    {
                        expected.Add((i, j));
                    }
                }
            }

            Assert.Equal(expected.OrderBy(p => p), touching.OrderBy(p => p));
            for (int k = 0; k < 8; k++)
            {
                int i = Next(n);
                place[i] = RandomPlace();
                // Teleported and not moved by Position, since a sweep would also enter balls
                // passed on the way, which the expected set does not count. A ball drawn twice
                // keeps its last place.
                balls[i].Teleport(new Vector3(place[i].X * 0.5f, place[i].Y * 0.5f, place[i].Z * 0.5f));
            }
        }

        // Puts the smaller index first, whichever collider the contact names as A, to match the
        // (i, j) pairs with i below j.
        static (int, int) Key(TriggerContact c)
        {
            int a = (int)c.A.Owner!;
            int b = (int)c.B.Owner!;
            return a < b ? (a, b) : (b, a);
        }
    }
}
