using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Game;

namespace Velmora.Game.Tests.race.track;

/// <summary>The starting blocks and lane markers of a whole race scene, as the runners leave them.</summary>
public sealed class LaneFurnitureInRaceTests
{
    [Theory]
    [InlineData(Discipline._100m)]
    [InlineData(Discipline._110mH)]
    [InlineData(Discipline._400m)]
    public void Blocks_stay_at_the_start_while_the_runners_go(Discipline discipline)
    {
        using var race = HeadlessRace.Create(discipline, new RaceOptions { Seed = 3 });
        race.RunUntil(() => race.engine.FindAll<LaneStuff>().First().blocks.Count == 8, 2f);
        var stuff = race.engine.FindAll<LaneStuff>().First();
        Assert.Equal(8, stuff.blocks.Count);
        var placed = stuff.blocks.ToDictionary(kv => kv.Key, kv => kv.Value.Transform.Position);

        race.StartRace();
        Assert.True(race.RunUntil(() => race.starter.time >= 3f, 20f));
        foreach (var (team, block) in stuff.blocks)
        {
            var runner = team.CurrentLeg!.athlete!.Transform.Position;
            Assert.True(Vector3.Distance(placed[team], block.Transform.Position) < 0.01f, $"lane {team.Lane}: the block moved");
            Assert.True(Vector3.Distance(runner, block.Transform.Position) > 10f, $"lane {team.Lane}: the block is still at the runner");
        }
        // The player's runner has passed the lane trigger: blocks and markers are put away.
        Assert.False(stuff.blocksAndMarkersContainer!.ActiveInHierarchy);
    }

    /// <summary>
    /// Nothing but the runners stands up in the lanes of a flat race: what is on the track there
    /// (the lane markers behind the runners, the blocks) is low.
    /// </summary>
    [Theory]
    [InlineData(Discipline._100m)]
    [InlineData(Discipline._200m)]
    [InlineData(Discipline._400m)]
    [InlineData(Discipline._800m)]
    public void Nothing_stands_up_in_the_lanes_of_a_flat_race(Discipline discipline)
    {
        using var race = HeadlessRace.Create(discipline, new RaceOptions { Seed = 3 });
        race.RunUntil(() => false, 0.5f);
        var lanes = race.root.allTeams.Select(t => t.CurrentLeg!.athlete!.path!).ToList();
        var runners = race.root.allTeams.Select(t => t.CurrentLeg!.athlete!.Transform).ToList();
        var markers = new HashSet<GameObject>();
        foreach (var shape in race.engine.FindAll<ShapeRenderer>().Where(s => s.IsActiveAndEnabled && s.MeshKey == null))
        {
            if (runners.Any(r => Under(shape.Transform, r)))
            {
                continue;
            }
            var centre = shape.Transform.TransformPoint(shape.Offset);
            bool inALane = lanes.Any(p => Vector3.Distance(Flat(p.GetClosestPointOnPath(centre)), Flat(centre)) < TrackGeometry.LaneWidth / 2f);
            if (!inALane)
            {
                continue;
            }
            float top = centre.Y + shape.Transform.LossyScale.Y * shape.Size.Y / 2f;
            Assert.True(top <= StadiumScenery.LaneMarkerHeight + 0.01f, $"{shape.GameObject.Name} stands {top:0.00} m high in a lane at ({centre.X:0.0}, {centre.Z:0.0})");
            if (shape.GameObject.Name.StartsWith("LaneMarker", StringComparison.Ordinal))
            {
                markers.Add(shape.GameObject);
            }
        }
        // The sprints' markers are on the track behind their runners; the middle distance has none.
        Assert.Equal(_Event.CheckIfLongDistanceEvent(discipline) ? 0 : 8, markers.Count);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static bool Under(Transform t, Transform ancestor)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }
        return false;
    }
}
