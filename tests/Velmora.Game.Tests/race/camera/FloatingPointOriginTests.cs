/*
 * Checks when the floating origin moves a scene, what it takes along and what it does to physics
 * bodies. The first two tests build a few objects in a bare engine, put the carrier somewhere and
 * let a Tick decide whether to shift. Their objects are created without naming an engine, so the
 * engine is entered first. The third test takes a running race, turns the automatic shift off and
 * calls Shift by hand, so that positions read just before and just after differ by that one move
 * only.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Physics;

namespace Velmora.Game.Tests.race.camera;

public sealed class FloatingPointOriginTests
{
    [Fact]
    public void The_scene_moves_back_only_once_the_carrier_is_past_the_threshold_on_the_ground_plane()
    {
        var engine = new GameEngine(1);
        using var entered_engine = engine.Enter();
        var carrier = new GameObject("camera");
        var origin = carrier.AddComponent<FloatingPointOrigin>();
        var other = new GameObject("stand");
        other.Transform.Position = new Vector3(3, 1, 2);
        var child = new GameObject("seat");
        child.Transform.SetParent(other.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 2, 0);

        // Exactly 100 m is not yet past the default threshold, and the 50 m of height must not
        // count: with it the distance would be 111.8 m and the stand would have moved.
        carrier.Transform.Position = new Vector3(100f, 50f, 0f);
        engine.Tick(1 / 60f);
        Assert.Equal(new Vector3(3, 1, 2), other.Transform.Position);

        // Ten centimetres more tips it over. The carrier's x and z come off every root, so the
        // stand goes from x = 3 to -97.1, while the carrier keeps its height of 50.
        carrier.Transform.Position = new Vector3(100.1f, 50f, 0f);
        engine.Tick(1 / 60f);
        Assert.Equal(new Vector3(0, 50, 0), carrier.Transform.Position);
        Assert.Equal(new Vector3(3 - 100.1f, 1, 2), other.Transform.Position);
        // The child moves once, through its parent. Shifted on its own as well, it would stand at
        // x = -197.2.
        Assert.Equal(new Vector3(3 - 100.1f, 3, 2), child.Transform.Position);
        Assert.Equal(new Vector3(100.1f, 0, 0), origin.totalShift);
    }

    [Fact]
    public void After_a_move_far_bodies_fall_asleep_and_near_ones_get_the_default_threshold()
    {
        var engine = new GameEngine(1);
        using var entered_engine = engine.Enter();
        var carrier = new GameObject("camera");
        carrier.AddComponent<FloatingPointOrigin>();
        // Kinematic bodies stay where they are put, so the distances below depend on the shift
        // alone.
        SphereCollider Body(Vector3 at)
        {
            var go = new GameObject("body");
            go.Transform.Position = at;
            var c = go.AddComponent<SphereCollider>();
            c.Body.Body = new PhysicsBody(isKinematic: true);
            return c;
        }
        // After the 200 m shift along x these stand 1,001 m and 999 m from the origin.
        var far = Body(new Vector3(1201f, 0, 0));
        var near = Body(new Vector3(1199f, 0, 0));
        // The carrier is still at the origin, so this tick shifts nothing; the thresholds checked
        // below come from the second tick.
        engine.Tick(1 / 60f);
        carrier.Transform.Position = new Vector3(200f, 0, 0);
        engine.Tick(1 / 60f);
        // With this threshold any speed counts as rest. The two bodies pin the sleeping distance
        // between 999 m and 1,001 m.
        Assert.Equal(float.MaxValue, far.Body.Body!.SleepThreshold);
        Assert.Equal(0.14f, near.Body.Body!.SleepThreshold);
        Assert.Equal(999f, near.Body.Position.X, 3);
    }

    [Fact]
    public void A_shift_takes_every_world_position_of_a_race_along_and_leaves_the_runners_on_their_paths()
    {
        using var race = HeadlessRace.Create(Discipline._1500m, Gender.Men, playerLane: 3, seed: 5);
        race.RunUntil(() => race.starter.Go, 30f);
        // The runners have to be under way, so that their last and target positions are no longer
        // those of the start.
        race.RunUntil(() => race.starter.time > 3f, 30f);
        var origin = Assert.Single(race.engine.FindAll<FloatingPointOrigin>(), o => !o.GameObject.Destroyed);
        // No tick may shift the scene by itself from here on, or the comparison with p would be
        // off.
        origin.threshold = float.PositiveInfinity;
        var lanes = (LaneManager)race.root.laneManager!;
        var paths = lanes.AllPaths.Append(lanes.JavelinPath!).Distinct().ToList();
        var athletes = race.root.allTeams.SelectMany(t => t.Legs).Select(l => l.athlete!).ToList();

        // Reads everything afresh in the same order on each call, so index i is the same item
        // before and after. Paths are sampled at two distances to catch one whose start moves
        // without the rest.
        List<Vector3> WorldData() =>
        [
            .. paths.Select(p => p.GetPointAtDistance(0f)),
            .. paths.Select(p => p.GetPointAtDistance(p.Length * 0.37f)),
            .. new[] { race.root.curverMarker1!, race.root.curverMarker2! }.SelectMany(m => m.laneCurveDistanceMarkerPairs).SelectMany(p => new[] { p.marker1, p.marker2 }),
            .. athletes.SelectMany(a => new[] { a.Transform.Position, a.startPosition, a.targetPosition, a.lastPosition, a.targetLongDistanceStartPosition }),
            .. race.root.allTeams.Select(t => t.lastPoint),
            race.root.finish!.measureMarker,
            CameraFollow.Instance!.TargetPosition,
            .. race.engine.Physics.Colliders.Select(c => c.Position),
        ];

        var before = WorldData();
        var p = new Vector3(57.5f, 0f, -31.25f);
        origin.Shift(p);
        var after = WorldData();
        Assert.Equal(before.Count, after.Count);
        for (int i = 0; i < before.Count; i++)
        {
            // A shift subtracts p from each position; 0.1 mm is left for float rounding.
            Assert.True(Vector3.Distance(before[i] - p, after[i]) < 1e-4f, $"item {i}: {before[i]} became {after[i]}");
        }

        // One more frame: the runners carry on from where the shift put them, along their moved paths.
        var places = athletes.Select(a => a.Transform.Position).ToList();
        // A runner pulled back to a path or target that had stayed behind would jump about 65 m,
        // the length of p, far outside the half metre allowed.
        race.engine.Tick(race.frameTime);
        for (int i = 0; i < athletes.Count; i++)
        {
            Assert.InRange(Vector3.Distance(places[i], athletes[i].Transform.Position), 0f, 0.5f);
        }
    }
}
