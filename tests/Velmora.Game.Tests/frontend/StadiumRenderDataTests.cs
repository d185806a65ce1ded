using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Game.Tests.frontend;

/// <summary>What the race scene hands the host to draw the stadium with.</summary>
public sealed class StadiumRenderDataTests
{
    private static TrackRenderer ShownTrack(FrontEndWorld w) =>
        Assert.Single(RenderRegistry.Of(w.Engine).Tracks, t => t.IsActiveAndEnabled);

    [Fact]
    public void The_race_scene_shows_the_track_in_the_stored_colour_with_markings_laid_on_its_lane_paths_and_keeps_them_on_a_restart()
    {
        using var w = new FrontEndWorld();
        Assert.Empty(RenderRegistry.Of(w.Engine).Tracks); // the menus show no stadium
        w.Engine.Storage.Settings.SetString(StoredSettings.TrackColourName, "Blue");
        QuickRace.Start(w.Engine, new RaceChoices { discipline = "_100m" });
        w.Tick(4);

        var track = ShownTrack(w);
        var surface = Assert.Single(w.Engine.FindAll<TrackMesh>());
        Assert.Equal("Blue", surface.material?.name);
        Assert.Equal(StadiumScenery.ColourOf(surface), track.SurfaceColour);
        Assert.NotEqual(StadiumScenery.DefaultTrackColour, track.SurfaceColour);

        var m = track.Markings!;
        var lanes = Assert.Single(w.Engine.FindAll<LaneManager>());
        Assert.Equal(TrackGeometry.LaneCount + 1, m.LapEdges.Count);
        Assert.Equal(TrackGeometry.LaneCount + 1, m.StraightEdges.Count);
        Assert.Single(m.LapEdges.Select(e => e.Count).Distinct()); // samples straight across the track
        // The kerb runs half a lane inside lane 1, the outer edge half a lane outside lane 8, all the way round.
        var lane1 = lanes._400mPaths[0];
        var lane8 = lanes._400mPaths[TrackGeometry.LaneCount - 1];
        Assert.All(m.LapEdges[0], p => Assert.InRange(Vector3.Distance(p, lane1.GetClosestPointOnPath(p)), 0.55f, 0.7f));
        Assert.All(m.LapEdges[^1], p => Assert.InRange(Vector3.Distance(p, lane8.GetClosestPointOnPath(p)), 0.55f, 0.7f));
        // The finish line and three starts per lane; two numbers per lane.
        Assert.Equal(1 + 3 * TrackGeometry.LaneCount, m.Lines.Count);
        Assert.Equal(TrackGeometry.FinishLineX, m.Lines[0].Position.X, 0.01f);
        Assert.Equal(Enumerable.Range(1, TrackGeometry.LaneCount).SelectMany(l => new[] { l, l }), m.Numbers.Select(n => n.Lane));

        var ui = PlayerUI.Instance!;
        ui.Again();
        w.TickUntilLoaded();
        Assert.NotSame(track, ShownTrack(w));
        Assert.Same(m, ShownTrack(w).Markings); // the host keeps the meshes it built
    }
}
