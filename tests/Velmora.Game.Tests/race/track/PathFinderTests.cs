/*
 * Checks how PathFinder shifts a runner sideways off its path to get past others and brings it
 * back when the way is clear. The constructor puts a runner on the home straight at 6 m/s with a
 * box body in a separate PhysicsWorld, and Other and Body add the bodies it may meet. Run then
 * calls Steer in fixed steps, and the tests read distanceFromLeft and the two hit flags. The
 * expected sideways speed is 0.2 of the running speed, here 1.2 m/s. The last test instead goes
 * through the engine's start-up to see whether the component stays enabled.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Physics;
using Velmora.Game;

namespace Velmora.Game.Tests.race.track;

public sealed class PathFinderTests : IDisposable
{
    /// <summary>
    /// Bodies are put on this layer and the finder's mask is built from it; if the two differ, the
    /// finder misses the bodies.
    /// </summary>
    private const int RunnerLayer = 8;

    private readonly HeadlessRace race = HeadlessRace.Create(Discipline._1500m, RaceOptions.LanePathsOnly with { Seed = 7 });
    private readonly PhysicsWorld world = new();
    private readonly Athlete runner;
    private readonly PathFinder finder;

    public PathFinderTests()
    {
        // Running +x along lane 1 of the home straight at 6 m/s.
        runner = race.AddDormantTeam(1).Legs[0].athlete!;
        runner.Transform.Position = TrackGeometry.HomeStraightAt(1, 0f);
        // Facing +x puts the runner's left, the infield, towards +z and its right towards −z,
        // which the offsets and signs below depend on.
        runner.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitX, Vector3.UnitY);
        runner.targetPosition = runner.Transform.Position;
        runner.speed = 6f;
        finder = runner.GameObject.AddComponent<PathFinder>();
        finder.world = world;
        finder.layerMask = 1 << RunnerLayer;
        Body(runner.GameObject, runner.Transform.Position);
    }

    public void Dispose() => race.Dispose();

    private PhysicsCollider Body(GameObject owner, Vector3 at, Vector3 velocity = default)
    {
        // The box is 1.8 m high with its centre 0.9 m up, so it stands on the owner's position
        // rather than sinking half into the ground.
        var c = new PhysicsCollider(ColliderShape.Box(new Vector3(0.5f, 1.8f, 0.3f), new Vector3(0f, 0.9f, 0f)), owner)
        {
            Position = at,
            Layer = RunnerLayer,
            Body = new PhysicsBody(isKinematic: false) { Velocity = velocity },
        };
        world.Add(c);
        return c;
    }

    /// <summary>
    /// The speed goes into the body's velocity, not into the athlete's own speed field; changing
    /// that velocity is enough to turn a blocker into a runner who is pulling away.
    /// </summary>
    private Athlete Other(int lane, Vector3 at, float speed = 0f)
    {
        var other = race.AddDormantTeam(lane).Legs[0].athlete!;
        other.Transform.Position = at;
        Body(other.GameObject, at, new Vector3(speed, 0f, 0f));
        return other;
    }

    private void Run(float seconds)
    {
        // The small margin stops rounding in the running sum from adding an extra step: half a
        // second is 25 steps of 0.02 s.
        for (float t = 0f; t < seconds - 1e-4f; t += 0.02f)
        {
            finder.Steer(0.02f);
        }
    }

    [Fact]
    public void With_nothing_around_a_runner_drifts_back_onto_its_path_and_stops_there()
    {
        finder.distanceFromLeft = 1f;
        Run(0.5f);
        // At 1.2 m/s the offset loses 0.6 m in half a second, going from 1 to 0.4. The second run
        // has time for more than the remaining 0.4 m, so it also shows that the offset stops at
        // exactly zero and does not overshoot.
        Assert.Equal(1f - 0.2f * 6f * 0.5f, finder.distanceFromLeft, 3);
        Run(1f);
        Assert.Equal(0f, finder.distanceFromLeft);
        Assert.Equal(Vector3.Zero, runner.positionOffset);
    }

    [Fact]
    public void A_boxed_in_runner_keeps_its_offset()
    {
        finder.distanceFromLeft = 1f;
        Other(2, runner.Transform.Position + new Vector3(0.5f, 0f, 1.2f));   // on its left (inside), nothing ahead
        Run(1f);
        Assert.True(finder.hitFromSide);
        Assert.False(finder.hitFromfront);
        Assert.Equal(1f, finder.distanceFromLeft, 4);

        // The offset points to the runner's right: outwards, towards lane 2.
        Assert.Equal(-1f, runner.positionOffset.Z, 3);
    }

    [Fact]
    public void A_slower_runner_ahead_makes_it_move_out_but_a_faster_one_does_not()
    {
        // Lane 3 only names the team; the body itself stands 1.5 m straight ahead in the runner's
        // own line, and at 5 m/s it is slower than the runner's 6.
        var ahead = Other(3, runner.Transform.Position + new Vector3(1.5f, 0f, 0f), speed: 5f);
        Run(0.5f);
        Assert.True(finder.hitFromfront);
        Assert.Equal(0.2f * 6f * 0.5f, finder.distanceFromLeft, 3);

        // Faster than us: not in the way, so no further out (it is close enough on the left to hold us).
        world.Colliders.Single(c => c.Owner == ahead.GameObject).Body!.Velocity = new Vector3(7f, 0f, 0f);
        Run(0.5f);
        Assert.False(finder.hitFromfront);
        Assert.Equal(0.6f, finder.distanceFromLeft, 3);
    }

    [Fact]
    public void Team_mates_are_not_in_the_way()
    {
        var mate = new GameObject("mate");
        // The mate has no Athlete component and belongs to the team only through its parent, so
        // both bodies, ahead and on the left, have to be recognised by way of the hierarchy.
        mate.Transform.SetParent(runner.team!.Transform, false);
        Body(mate, runner.Transform.Position + new Vector3(1.5f, 0f, 0f));
        Body(mate, runner.Transform.Position + new Vector3(0f, 0f, 1.2f));
        finder.distanceFromLeft = 0.5f;
        Run(0.1f);
        Assert.False(finder.hitFromfront);
        Assert.False(finder.hitFromSide);
        Assert.True(finder.distanceFromLeft < 0.5f);
    }

    [Fact]
    public void After_the_break_on_a_straight_a_relay_runner_comes_back_in_unless_anchored()
    {
        Other(2, runner.Transform.Position + new Vector3(1.5f, 0f, 0f));
        // With this flag set, even a standing body 1.5 m ahead is not reported, and the offset
        // falls by 0.6 m from 1 to 0.4.
        finder.nonAnchorStraightAway = true;
        finder.distanceFromLeft = 1f;
        Run(0.5f);
        Assert.False(finder.hitFromfront);
        Assert.Equal(1f - 0.6f, finder.distanceFromLeft, 3);

        // The first flag is still set, so this one must win: the offset holds at 0.4 where it
        // would otherwise have run down to zero.
        finder.anchorStraightAway = true;
        Run(0.5f);
        Assert.Equal(0.4f, finder.distanceFromLeft, 3);
    }

    [Fact]
    public void Only_the_running_leg_steers()
    {
        var team = runner.team!;
        // This runner is leg index 0, so it no longer counts as the current leg and Steer must
        // leave its offset untouched.
        team.currentLegIndex = 1;   // someone else is running now
        finder.distanceFromLeft = 1f;
        Run(0.5f);
        Assert.Equal(1f, finder.distanceFromLeft);
    }

    [Theory]
    [InlineData(Discipline._100m, false)]
    [InlineData(Discipline._200m, false)]
    [InlineData(Discipline._400m, false)]
    [InlineData(Discipline._400mH, false)]
    [InlineData(Discipline._110mH, false)]
    [InlineData(Discipline._100mH, false)]
    [InlineData(Discipline._4x100m, false)]
    [InlineData(Discipline._4x200m, false)]
    [InlineData(Discipline._800m, true)]
    [InlineData(Discipline._4x400m, true)]
    public void Steering_is_off_in_races_run_in_lanes(Discipline discipline, bool steers)
    {
        // The event, the athlete and its root have to be in place before StartPending, as Enabled
        // is read straight after it.
        race.root.Event_ = new _Event(Gender.Men, discipline);
        var go = new GameObject("solo");
        var pf = go.AddComponent<PathFinder>();
        pf.athlete = go.AddComponent<Athlete>();
        pf.athlete.root = race.root;
        race.engine.StartPending();
        Assert.Equal(steers, pf.Enabled);
    }
}
