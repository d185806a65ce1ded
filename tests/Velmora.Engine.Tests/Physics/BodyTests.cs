/*
 * Steps a PhysicsWorld and checks what it does to a collider through its attached body. One test
 * drops a sliding dynamic body onto a thin floor and checks its height after each step; the other
 * moves a kinematic collider by hand between two steps and reads back the velocity.
 */
using System.Numerics;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData("sphere", 0.02f)]
    [InlineData("box", 0.02f)]
    [InlineData("sphere", 0.2f)]
    public void A_falling_body_lands_on_solid_ground_instead_of_passing_through(string shape, float dt)
    {
        var world = new PhysicsWorld();
        // Sizes are full extents, so the floor is 0.1 thick and its top lies at y = 0.
        world.Add(new PhysicsCollider(ColliderShape.Box(new Vector3(100, 0.1f, 100))) { Position = new Vector3(0, -0.05f, 0) });
        var body = new PhysicsBody(isKinematic: false) { UseGravity = true, Velocity = new Vector3(4, 0, 0) };
        var c = new PhysicsCollider(shape == "box" ? ColliderShape.Box(new Vector3(0.5f, 1.8f, 0.3f)) : ColliderShape.Sphere(0.3f))
        {
            Body = body,
            Position = new Vector3(0, 3, 0),
        };
        world.Add(c);

        // Height of the centre at rest. The sphere falls 2.7 in 15 steps of 0.2, on average 0.18 a
        // step, which is more than the floor's thickness.
        float bottom = shape == "box" ? 0.9f : 0.3f;
        for (int i = 0; i < (int)(3f / dt); i++)
        {
            world.Step(dt);
            Assert.True(c.Position.Y >= bottom - 0.06f, $"sank to {c.Position.Y}");
        }

        Assert.Equal(bottom, c.Position.Y, 1);
        Assert.True(c.Position.X > 4f);            // it kept sliding forward
        Assert.True(MathF.Abs(body.Velocity.Y) < 0.5f);
    }

    [Fact]
    public void A_kinematic_body_reports_the_velocity_it_was_moved_at()
    {
        var world = new PhysicsWorld();
        var body = new PhysicsBody();
        var c = new PhysicsCollider(ColliderShape.Sphere(0.3f)) { Body = body };
        world.Add(c);
        world.Step(0.02f);
        c.Position = new Vector3(0.2f, 0, 0);
        world.Step(0.02f);
        // 0.2 moved during a step of 0.02 gives 10.
        Assert.Equal(10f, body.Velocity.X, 3);
        Assert.Equal(new Vector3(0.2f, 0, 0), c.Position);   // the world does not move kinematic bodies
    }
}
