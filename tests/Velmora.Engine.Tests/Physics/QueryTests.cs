/*
 * Checks Raycast and OverlapSphere on a PhysicsWorld, with expected distances worked out from the
 * placed shapes. QueryTests fills its world through the Add helper, tags each collider with a
 * string owner and recognizes results by that name. QueryLayerTests compares queries limited to
 * one layer with wider searches of the same world after various changes to its colliders. No test
 * here calls Step, so the queries have to answer from the colliders as they stand at the time of
 * the call.
 */
using System.Numerics;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Layers are bit positions, not masks: queries take 1 &lt;&lt; Runners, which is 256.
    /// </summary>
    private const int Runners = 8;
    private const int Scenery = 1;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so colliders added by one case
    /// are not seen by another.
    /// </summary>
    private readonly PhysicsWorld world = new();

    /// <summary>
    /// Returns the collider so that a test can move, turn or reshape it after it has joined the
    /// world.
    /// </summary>
    private PhysicsCollider Add(ColliderShape shape, Vector3 at, int layer, string owner, bool trigger = false)
    {
        var c = new PhysicsCollider(shape, owner) { Position = at, Layer = layer, IsTrigger = trigger };
        world.Add(c);
        return c;
    }

    [Fact]
    public void Raycast_hits_the_nearest_collider_on_the_mask_and_passes_through_others()
    {
        Add(ColliderShape.Box(new Vector3(1, 2, 1)), new Vector3(0, 1, 3), Scenery, "wall");
        Add(ColliderShape.Capsule(0.3f, 1.8f), new Vector3(0, 0.9f, 6), Runners, "runner far");
        Add(ColliderShape.Sphere(0.5f), new Vector3(0, 1, 10), Runners, "runner farther");
        var origin = new Vector3(0, 1, 0);

        Assert.True(world.Raycast(origin, Vector3.UnitZ, 20f, out var hit));
        Assert.Equal("wall", hit.Collider.Owner);
        // The wall's near face is at 3 - 0.5 = 2.5.
        Assert.Equal(2.5f, hit.Distance, 3);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        // The direction has length 3, yet the distance must still come out as 6 - 0.3 = 5.7 and
        // not a third of it, so the result may not depend on the direction's length.
        Assert.True(world.Raycast(origin, Vector3.UnitZ * 3f, 20f, out hit, 1 << Runners));
        Assert.Equal("runner far", hit.Collider.Owner);
        Assert.Equal(5.7f, hit.Distance, 3);

        // A reach of 5.6 ends just short of the runner's surface at 5.7.
        Assert.False(world.Raycast(origin, Vector3.UnitZ, 5.6f, out _, 1 << Runners));
        // A collider refused by accept must not end the search: the ray goes on to the sphere
        // behind it, at 10 - 0.5 = 9.5.
        Assert.True(world.Raycast(origin, Vector3.UnitZ, 20f, out hit, 1 << Runners, accept: c => (string)c.Owner! != "runner far"));
        Assert.Equal("runner farther", hit.Collider.Owner);
        Assert.Equal(9.5f, hit.Distance, 3);
    }

    [Fact]
    public void Raycast_ignores_the_shape_it_starts_in_and_triggers_on_request()
    {
        Add(ColliderShape.Box(new Vector3(0.5f, 1.8f, 0.3f)), new Vector3(0, 0.9f, 0), Runners, "self");
        Add(ColliderShape.Box(new Vector3(10, 2, 0.05f)), new Vector3(0, 1, 1.5f), Scenery, "line", trigger: true);
        Add(ColliderShape.Sphere(0.4f), new Vector3(0, 1, 1.9f), Runners, "ahead");

        // The origin lies inside "self", which must not be reported. Triggers count by default, so
        // the thin line is hit before the sphere, whose surface is at 1.9 - 0.4 = 1.5.
        Assert.True(world.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 2f, out var hit));
        Assert.Equal("line", hit.Collider.Owner);
        Assert.True(world.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 2f, out hit, includeTriggers: false));
        Assert.Equal("ahead", hit.Collider.Owner);
        Assert.Equal(1.5f, hit.Distance, 3);
    }

    [Fact]
    public void Rotated_box_is_hit_on_its_turned_face()
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        var box = Add(ColliderShape.Box(new Vector3(2, 2, 2)), new Vector3(5, 0, 0), Scenery, "turned");
        box.Rotation = q;
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitX, 10f, out var hit));
        // The eighth turn points a vertical edge at the ray, √2 from the centre, so the hit comes
        // at about 3.586; unturned, the face would be hit at 4.
        Assert.Equal(5f - MathF.Sqrt(2f), hit.Distance, 3);
    }

    [Fact]
    public void Overlap_sphere_finds_every_shape_it_touches_on_the_mask()
    {
        Add(ColliderShape.Box(new Vector3(1, 1, 1)), new Vector3(2.4f, 0, 0), Runners, "box");          // face at 1.9
        Add(ColliderShape.Capsule(0.3f, 2f, 0), new Vector3(0, 0, 3.2f), Runners, "capsule");           // side at 2.9
        Add(ColliderShape.Sphere(0.5f), new Vector3(-2.2f, 0, 0), Runners, "sphere");                  // near side 1.7
        Add(ColliderShape.Sphere(0.5f), new Vector3(-3f, 0, 0), Runners, "too far");                   // near side 2.5
        Add(ColliderShape.Sphere(0.5f), new Vector3(0, 0, -1), Scenery, "other layer");
        Add(ColliderShape.Sphere(0.5f), new Vector3(0, 0, -1.5f), Runners, "trigger", trigger: true);

        var results = new PhysicsCollider?[10];
        int n = world.OverlapSphere(Vector3.Zero, 2f, results, 1 << Runners);
        // The names are sorted because the order of the results is not what is tested. The
        // trigger's near side is at 1, so it counts here.
        Assert.Equal(["box", "sphere", "trigger"], results.Take(n).Select(c => (string)c!.Owner!).Order().ToArray());

        n = world.OverlapSphere(Vector3.Zero, 3f, results, 1 << Runners, includeTriggers: false);
        Assert.Equal(["box", "capsule", "sphere", "too far"], results.Take(n).Select(c => (string)c!.Owner!).Order().ToArray());

        // With no mask all six shapes touch the sphere, but the span holds two, so the count stops
        // at its length.
        n = world.OverlapSphere(Vector3.Zero, 3f, results.AsSpan(0, 2));
        Assert.Equal(2, n);
    }

    [Fact]
    public void Queries_find_a_collider_where_it_was_last_placed_turned_or_reshaped_without_a_step()
    {
        var runner = Add(ColliderShape.Sphere(0.5f), new Vector3(0, 1, 5), Runners, "runner");
        var wall = Add(ColliderShape.Box(new Vector3(4, 2, 0.2f)), new Vector3(10, 1, 0), Scenery, "wall");
        var results = new PhysicsCollider?[4];
        var origin = new Vector3(0, 1, 0);
        // Queries once before anything moves, so that anything the world kept from this answer
        // would be out of date in the checks below.
        Assert.True(world.Raycast(origin, Vector3.UnitZ, 10f, out _));

        runner.Position = new Vector3(0, 1, -5);
        Assert.False(world.Raycast(origin, Vector3.UnitZ, 10f, out _, 1 << Runners));
        Assert.True(world.Raycast(origin, -Vector3.UnitZ, 10f, out var hit, 1 << Runners));
        Assert.Equal(4.5f, hit.Distance, 3);

        // The centres are 2.5 apart. Radii of 0.5 and 0.6 reach only 1.1; once the runner's radius
        // is 2 they reach 2.6 and touch.
        Assert.Equal(0, world.OverlapSphere(new Vector3(0, 1, -2.5f), 0.6f, results, 1 << Runners));
        runner.Shape = ColliderShape.Sphere(2f);
        Assert.Equal(1, world.OverlapSphere(new Vector3(0, 1, -2.5f), 0.6f, results, 1 << Runners));

        // Turned a quarter about y, the wall's 4 m face runs along the ray instead of across it.
        Assert.False(world.Raycast(new Vector3(8, 1, 0), Vector3.UnitZ, 1.5f, out _, 1 << Scenery));
        wall.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Assert.True(world.Raycast(new Vector3(10, 1, -5), Vector3.UnitZ, 10f, out hit, 1 << Scenery));
        // The turned wall spans z = -2 to 2, so the ray from z = -5 meets it after 3; unturned it
        // would be 4.9.
        Assert.Equal(3f, hit.Distance, 3);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]        // along an axis, skimming the box's top face
    [InlineData(1f, 0f, 0f)]
    [InlineData(1f, 1e-7f, 0f)]     // all but parallel to a face
    [InlineData(0.6f, 0.8f, 0f)]
    public void A_ray_grazing_a_shape_finds_it_exactly_as_far_as_the_shape_itself_says(float dx, float dy, float dz)
    {
        // The sphere's top is at y = 1.5; a ray that runs just inside it, or starts at its surface,
        // must not be refused on bounds.
        Add(ColliderShape.Sphere(0.5f), new Vector3(3, 1, 0), Runners, "ball");
        var dir = Vector3.Normalize(new Vector3(dx, dy, dz));
        // The ray passes 0.4999 from the centre of a ball of radius 0.5. Half the chord inside is
        // √(0.25 - 0.2499), about 0.01, so the hit is expected near 2.99. The cross product has
        // length 1 because each direction lies in the xy plane.
        var origin = new Vector3(3, 1, 0) - dir * 3f + Vector3.Cross(dir, Vector3.UnitZ) * 0.4999f;
        Assert.True(world.Raycast(origin, dir, 3f, out var hit));
        Assert.InRange(hit.Distance, 2.9f, 3f);
        // Stopping 1 mm before the reported hit must find nothing, which shows that the hit is the
        // first contact.
        Assert.False(world.Raycast(origin, dir, hit.Distance - 1e-3f, out _));
    }

    [Fact]
    public void Unbounded_queries_and_a_collider_at_an_infinite_place_still_get_exact_answers()
    {
        Add(ColliderShape.Sphere(0.5f), new Vector3(1e6f, 0, 0), Runners, "far");
        Add(ColliderShape.Sphere(0.5f), new Vector3(float.PositiveInfinity, 0, 0), Runners, "lost");
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitX, float.PositiveInfinity, out var hit));
        Assert.Equal("far", hit.Collider.Owner);
        // Both balls are on the positive side, so an endless ray the other way must come back
        // empty.
        Assert.False(world.Raycast(Vector3.Zero, -Vector3.UnitX, float.PositiveInfinity, out _));

        var results = new PhysicsCollider?[4];
        Assert.Equal(1, world.OverlapSphere(Vector3.Zero, 2e6f, results));
        // A NaN centre must give a count of zero, not a match with everything.
        Assert.Equal(0, world.OverlapSphere(new Vector3(float.NaN, 0, 0), 1f, results));
    }
}

public class QueryLayerTests
{
    /// <summary>
    /// No ball is ever put on this layer, so adding its bit to a mask makes the mask name two
    /// layers without letting in another collider.
    /// </summary>
    private const int Unused = 31;

    // Balls on three layers, all around the origin, added in an order that mixes the layers;
    // queries on one layer must find what a search of every collider finds on it, in the same
    // order, whatever was moved between layers, taken out, put back or switched off.
    [Theory]
    [InlineData("none")]
    [InlineData("layer changed")]
    [InlineData("layer changed twice")]
    [InlineData("removed and added again")]
    [InlineData("switched off")]
    [InlineData("moved to a layer of its own")]
    public void A_query_on_one_layer_finds_exactly_what_a_search_of_every_collider_finds_there(string change)
    {
        var world = new PhysicsWorld();
        var balls = new List<PhysicsCollider>();
        // Three rows of five, spaced 0.4 apart, with five balls on each of layers 0 to 2. Ball 7,
        // for example, is on layer 1 at x = 0, z = 0.4.
        for (int i = 0; i < 15; i++)
        {
            var c = new PhysicsCollider(ColliderShape.Sphere(0.3f), i)
            {
                Layer = i % 3,
                Position = new Vector3((i % 5) * 0.4f - 0.8f, 0f, (i / 5) * 0.4f),
            };
            world.Add(c);
            balls.Add(c);
        }

        // "none" matches no case and leaves the world as built.
        switch (change)
        {
            case "layer changed":
                balls[4].Layer = 0;
                break;
            case "layer changed twice":
                balls[0].Layer = 2;
                balls[7].Layer = 2;
                // Ball 0 goes from layer 0 to 2 and then to 1, so it must be found only on the
                // last.
                balls[0].Layer = 1;
                break;
            case "removed and added again":
                world.Remove(balls[3]);
                world.Remove(balls[6]);
                // Ball 3 comes back after the others were added, while ball 6 stays out; both were
                // on layer 0.
                world.Add(balls[3]);
                break;
            case "switched off":
                balls[9].Enabled = false;
                break;
            case "moved to a layer of its own":
                balls[5].Layer = 7;
                break;
        }

        var all = new PhysicsCollider?[32];
        var one = new PhysicsCollider?[32];
        // Layer 5 is empty in every case and layer 7 in all but the last, so queries with no match
        // are compared too.
        foreach (int layer in new[] { 0, 1, 2, 7, 5 })
        {
            // The farthest centre is about 0.894 away and the radii reach 1.2, so every enabled
            // ball in the world is found, and 32 slots hold them all. Filtering keeps their order,
            // which the one-layer query must repeat.
            int n = world.OverlapSphere(new Vector3(0f, 0f, 0.4f), 0.9f, all);
            var expected = all.Take(n).Where(c => c!.Layer == layer).ToList();
            int m = world.OverlapSphere(new Vector3(0f, 0f, 0.4f), 0.9f, one, 1 << layer);
            Assert.Equal(expected, one.Take(m).ToList());

            // The nearest along a ray, ties and all: against a search that looks at every collider.
            var origin = new Vector3(-3f, 0f, 0.4f);
            // The ray runs along the middle row; the other rows are 0.4 to the side, beyond the
            // radius of 0.3. With no change made, layer 0 is first hit on ball 6, at 3 - 0.4 - 0.3
            // = 2.3.
            bool hitAll = world.Raycast(origin, Vector3.UnitX, 10f, out var refHit, (1 << layer) | (1 << Unused));
            bool hitOne = world.Raycast(origin, Vector3.UnitX, 10f, out var hit, 1 << layer);
            Assert.Equal(hitAll, hitOne);
            // Compared after a miss as well, so both calls must then leave the same values in
            // their out arguments.
            Assert.Equal(refHit.Collider, hit.Collider);
            Assert.Equal(refHit.Distance, hit.Distance);
        }
    }
}
