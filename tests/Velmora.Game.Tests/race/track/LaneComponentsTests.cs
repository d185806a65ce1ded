/*
 * Checks the lane components on a headless race or a bare engine. The first test fixes the order
 * of LaneManager.AllPaths, where a path's index stands for the path, so PathAt and IndexOfPath
 * must undo each other. The next two follow PlaceIndividual, which sets an athlete's path,
 * position and facing by event. The last covers TrackColourManager, which reads a colour name from
 * the stored settings and paints its meshes with it.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Paths;
using Velmora.Game;
using Velmora.TestSupport;

namespace Velmora.Game.Tests.race.track;

public class LaneComponentsTests
{
    [Fact]
    public void Lane_manager_lists_every_path_but_the_javelins_in_network_order()
    {
        using var race = HeadlessRace.Create(Discipline._400m, RaceOptions.LanePathsOnly with { Seed = 7 });
        var m = race.laneManager;
        Assert.Same(m, LaneManager.Instance);
        // Six sets of eight lanes and three single paths make 51, at indexes 0 to 50.
        Assert.Equal(6 * 8 + 3, m.AllPaths.Count);
        IPath[][] sets = [m._StraightAwayPaths, m._400mPaths, m._800mFirstLapPaths, m._4x400m3rdleg, m._400mAnchor, m._1500mStartPaths];
        for (int s = 0; s < sets.Length; s++)
        {
            for (int lane = 0; lane < 8; lane++)
            {
                // The sets follow one another in blocks of eight: _400mPaths[3], in the second
                // set, is at 1 * 8 + 3 = 11. Reordering the sets would change which path an index
                // means.
                Assert.Same(sets[s][lane], m.AllPaths[s * 8 + lane]);
                Assert.Equal(s * 8 + lane, m.IndexOfPath(sets[s][lane]));
            }
        }

        Assert.Equal([m.left, m.right, m.top], m.AllPaths.Skip(48));
        Assert.DoesNotContain(m.JavelinPath, m.AllPaths);
        Assert.Equal(-1, m.IndexOfPath(m.JavelinPath));
        // 51 is the first index past the end, and gives null instead of throwing.
        Assert.Null(m.PathAt(51));
        Assert.Same(m._400mPaths[3], m.PathAt(m.IndexOfPath(m._400mPaths[3])));

        // Every path is its own object, even where two sets share a shape.
        Assert.Equal(m.AllPaths.Count, m.AllPaths.Distinct().Count());
    }

    [Fact]
    public void An_800m_runner_is_put_five_metres_behind_its_line_on_its_first_lap_path()
    {
        using var race = HeadlessRace.Create(Discipline._800m, RaceOptions.LanePathsOnly with { Seed = 7 });
        var athlete = race.AddDormantTeam(6).Legs[0].athlete!;
        race.laneManager.PlaceIndividual(athlete, Discipline._800m, 6);

        // Lanes count from 1 and the arrays from 0, so lane 6 is at index 5.
        var path = race.laneManager._800mFirstLapPaths[5];
        Assert.Same(path, athlete.path);
        Assert.Equal(Positions._800_Lanes[5], athlete.targetLongDistanceStartPosition);
        Assert.Equal(athlete.Transform.Position, athlete.startPosition);
        Assert.True(athlete.isActive);
        // Both distances are taken along the same path, so the 5 m are measured round the lane and
        // not straight across.
        float behind = path.GetClosestDistanceAlongPath(Positions._800_Lanes[5]) - path.GetClosestDistanceAlongPath(athlete.startPosition);
        Assert.Equal(5f, behind, 2);
        // A dot product above 0.9999 allows less than one degree between the runner's facing and
        // the path.
        Assert.True(Vector3.Dot(athlete.Transform.Forward, path.GetDirectionAtDistance(athlete.pathDistance)) > 0.9999f);
    }

    [Fact]
    public void Jumpers_are_turned_to_their_runway_and_other_events_keep_their_path()
    {
        using var race = HeadlessRace.Create(Discipline.LongJump, RaceOptions.LanePathsOnly with { Seed = 7 });
        var jumper = race.AddDormantTeam(1).Legs[0].athlete!;
        // Given a path first, so that the null below shows that placing a jumper clears it.
        jumper.path = race.laneManager._400mPaths[0];
        race.laneManager.PlaceIndividual(jumper, Discipline.LongJump, 1);
        Assert.Null(jumper.path);
        Assert.Equal(Positions.LongJumpPosition, jumper.Transform.Position);
        Assert.True(Vector3.Distance(Vector3.UnitX, jumper.Transform.Forward) < 1e-5f);

        var other = race.AddDormantTeam(2).Legs[0].athlete!;
        other.path = race.laneManager._400mPaths[1];
        // For the 5000 m the call leaves both the path and the start position as they were.
        race.laneManager.PlaceIndividual(other, Discipline._5000m, 2);
        Assert.Same(race.laneManager._400mPaths[1], other.path);
        Assert.Equal(Vector3.Zero, other.startPosition);
    }

    [Fact]
    public void Track_colour_from_the_settings_paints_every_track_mesh_and_an_unknown_one_changes_nothing()
    {
        using var folder = new TempDataFolder();
        var engine = new GameEngine(seed: 1) { Storage = new Velmora.Engine.Storage.PersistentStorage(folder.Path) };
        // Disposal runs in reverse order: the engine is left before the folder that holds its
        // settings is removed.
        using var entered_engine = engine.Enter();
        var meshes = new List<TrackMesh> { new GameObject("a").AddComponent<TrackMesh>(), new GameObject("b").AddComponent<TrackMesh>() };

        engine.Storage.Settings.SetString(StoredSettings.TrackColourName, "Blue");
        var painter = MakePainter(meshes);
        Assert.All(meshes, m => Assert.Equal("Blue", m.material?.name));

        // The meshes are already blue, so an unknown name that reset or cleared the material would
        // show.
        engine.Storage.Settings.SetString(StoredSettings.TrackColourName, "Tartan Gold");
        painter.ApplyStoredColour();
        Assert.All(meshes, m => Assert.Equal("Blue", m.material?.name));

        static TrackColourManager MakePainter(List<TrackMesh> meshes)
        {
            var go = new GameObject("Track");
            // Inactive while the component is added, so its start-up waits until trackMeshes is
            // set.
            go.SetActive(false);
            var painter = go.AddComponent<TrackColourManager>();
            painter.trackMeshes = meshes;
            go.SetActive(true);   // created with its meshes: it paints them there and then
            return painter;
        }
    }
}
