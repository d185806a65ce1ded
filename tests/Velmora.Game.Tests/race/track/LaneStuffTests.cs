/*
 * Checks how LaneStuff sets out the starting blocks and lane markers of a 100 m race, and which
 * runner makes it put them away. The constructor adds two dormant teams, the player in lane 3 and
 * a rival in lane 5, stands both on their start points and wires a LaneStuff by hand. The tests
 * call PlaceBlocksAndMarkers first, because that call fills blocks and localTeam, and then pass
 * objects straight to LaneTriggerEntered instead of moving colliders.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Game.Tests.race.track;

public sealed class LaneStuffTests : IDisposable
{
    private readonly HeadlessRace race = HeadlessRace.Create(Discipline._100m, RaceOptions.LanePathsOnly with { Seed = 7 });
    private readonly LaneStuff stuff;
    private readonly GameObject container = new("Blocks and markers");
    private readonly AthleteTeam player;
    private readonly AthleteTeam rival;

    public LaneStuffTests()
    {
        player = race.AddDormantTeam(3, player: true);
        rival = race.AddDormantTeam(5);
        foreach (var team in new[] { player, rival })
        {
            // Runners must stand on their start points before any blocks are placed, since each
            // block is set relative to its runner's transform.
            race.laneManager.PlaceIndividual(team.Legs[0].athlete!, Discipline._100m, team.Lane);
        }

        var go = new GameObject("Lane stuff");
        stuff = go.AddComponent<LaneStuff>();
        stuff.root = race.root;
        stuff.startingBlock = () => new GameObject("Block");
        stuff.blocksAndMarkersContainer = container;
        stuff.laneCollider = new GameObject("Lane trigger").AddComponent<BoxCollider>();
        for (int lane = 1; lane <= 8; lane++)
        {
            var marker = new GameObject("Marker " + lane);
            marker.Transform.SetParent(container.Transform, false);
            // The list is indexed from zero, so the marker of lane 3 is laneMarkers[2].
            stuff.laneMarkers.Add(marker);
        }
    }

    public void Dispose() => race.Dispose();

    [Fact]
    public void Sprinters_get_blocks_under_them_and_their_lane_marker_five_metres_behind()
    {
        var distance = race.AddDormantTeam(6, legDiscipline: Discipline._800m);
        race.laneManager.PlaceIndividual(distance.Legs[0].athlete!, Discipline._800m, 6);
        stuff.PlaceBlocksAndMarkers();

        // Sorted by lane so that the check does not hang on dictionary order; the 800 m team in
        // lane 6 must be missing.
        Assert.Equal([player, rival], stuff.blocks.Keys.OrderBy(t => t.Lane));
        Assert.False(stuff.blocks.ContainsKey(distance));
        var athlete = player.Legs[0].athlete!;
        var block = stuff.blocks[player].Transform;
        Assert.Same(container.Transform, block.Parent);
        Assert.True(Vector3.Distance(athlete.Transform.TransformPoint(LaneStuff.BlockLocalPosition), block.Position) < 1e-3f);
        Assert.Same(player, stuff.localTeam);

        var marker = stuff.laneMarkers[2].Transform.Position;
        // The runner faces +x on the home straight, so five metres behind it is a smaller X in the
        // same lane.
        Assert.Equal(Positions._100_Lanes[2].X - 5f, marker.X, tolerance: 0.01);
        Assert.Equal(Positions._100_Lanes[2].Z, marker.Z, tolerance: 0.1);
    }

    [Fact]
    public void The_lane_trigger_goes_just_ahead_of_the_local_runner_and_only_that_runner_clears_the_blocks()
    {
        stuff.PlaceBlocksAndMarkers();
        stuff.PlaceLaneCollider();
        var trigger = stuff.laneCollider!.Transform.Position;
        Assert.Equal(Positions._100_Lanes[2].X + stuff.laneColliderAhead, trigger.X, tolerance: 0.01);
        Assert.Equal(Positions._100_Lanes[2].Z, trigger.Z, tolerance: 0.1);

        // Neither a rival's runner nor an object without an athlete may clear the blocks while a
        // local team is set.
        stuff.LaneTriggerEntered(rival.Legs[0].athlete!.GameObject);
        stuff.LaneTriggerEntered(new GameObject("a stray ball"));
        Assert.True(container.ActiveSelf);

        stuff.LaneTriggerEntered(player.Legs[0].athlete!.GameObject);
        Assert.False(container.ActiveSelf);
        Assert.All(stuff.blocks.Values, b => Assert.False(b.ActiveSelf));
    }

    [Fact]
    public void In_a_tournament_heat_without_the_player_any_runner_clears_the_blocks()
    {
        // These flags must change before PlaceBlocksAndMarkers, which picks localTeam; it stays
        // null here, so the rival's runner is enough.
        player.isPlayer = false;
        race.root.isTournament = true;
        race.root.myLane = -1;
        stuff.isTournament = true;
        stuff.PlaceBlocksAndMarkers();
        Assert.Null(stuff.localTeam);

        stuff.LaneTriggerEntered(rival.Legs[0].athlete!.GameObject);
        Assert.False(container.ActiveSelf);
    }
}
