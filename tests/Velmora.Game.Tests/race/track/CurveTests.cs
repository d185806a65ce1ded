/*
 * Checks where ROOT.CheckIfOnCurve says a runner is on the lap: on which bend, if any, and how far
 * round it. RootWithBends builds a bare root whose two markers take their lane ends from
 * TrackGeometry. The lap test picks points between those same ends on the real lane path and
 * compares the root's answer with the case and with TrackGeometry.BendAt. The last test checks the
 * ends themselves, on which the others rest.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Game.Tests.race.track;

public class CurveTests
{
    private static readonly TrackGeometry Track = new();

    private static ROOT RootWithBends(Discipline discipline)
    {
        // The engine is entered only while the objects are built; the using ends on return, before
        // the test queries the root.
        using var entered = new GameEngine(seed: 1).Enter();
        var root = new GameObject("ROOT").AddComponent<ROOT>();
        root.Event_ = new _Event(Gender.Men, discipline);
        root.curverMarker1 = Marker(1);
        root.curverMarker2 = Marker(2);
        return root;
    }

    private static CurveMarker Marker(int bend)
    {
        var marker = new GameObject("Bend " + bend).AddComponent<CurveMarker>();
        marker.Transform.Position = TrackGeometry.BendMarkerPosition(bend);
        // Pairs are added from lane 1 upwards, so lane n has its ends at index n - 1.
        for (int lane = 1; lane <= TrackGeometry.LaneCount; lane++)
        {
            TrackGeometry.BendEnds(bend, lane, out var start, out var end);
            marker.laneCurveDistanceMarkerPairs.Add(new CurveMarker.LaneCurveDistanceMarkerPair { marker1 = start, marker2 = end });
        }

        return marker;
    }

    public static TheoryData<int, int, float> Stations => new()
    {
        // lane, where (1, 2: that bend; 0: home straight; 3: back straight), how far along it (0 to 1)
        { 1, 0, 0.99f },
        { 1, 1, 0.01f },
        { 1, 1, 0.5f },
        { 1, 1, 0.99f },
        { 1, 3, 0.5f },
        { 4, 2, 0.1f },
        { 8, 2, 0.7f },
        { 8, 1, 0.3f },
        { 8, 0, 0.2f },
    };

    [Theory]
    [MemberData(nameof(Stations))]
    public void Points_round_the_lap_are_on_the_right_bend_and_that_far_round_it(int lane, int where, float along)
    {
        var root = RootWithBends(Discipline._400m);
        var lap = Track._400mPaths[lane - 1];
        TrackGeometry.BendEnds(1, lane, out var s1, out var e1);
        // The straights have no ends of their own: the back straight runs from the end of bend 1
        // to the start of bend 2, the home straight from the end of bend 2 to the start of bend 1.
        TrackGeometry.BendEnds(2, lane, out var s2, out var e2);
        (Vector3 from, Vector3 to) = where switch
        {
            1 => (s1, e1),
            2 => (s2, e2),
            3 => (e1, s2),
            _ => (e2, s1),
        };
        float d0 = lap.NearestDistance(from);
        float d1 = lap.NearestDistance(to);
        // Where a stretch crosses the start of the path, d1 is smaller than d0; Normalize turns
        // the difference into a forward length before it is scaled.
        var p = lap.PointAt(d0 + lap.Normalize(d1 - d0) * along);

        root.CheckIfOnCurve(p, lane, out bool onCurve, out float percentage, out bool c1, out bool c2);
        Assert.Equal(where == 1, c1);
        Assert.Equal(where == 2, c2);
        Assert.Equal(where is 1 or 2, onCurve);
        Assert.Equal(TrackGeometry.BendAt(p), where is 1 or 2 ? where : 0);

        // Measured as a straight line from the bend's start: the chord of a half turn, sin(along × 90°).
        float share = where is 1 or 2 ? MathF.Sin(along * MathF.PI / 2) : 0f;
        // Half way round, the share is sin 45°, about 0.71 and not 0.5. On a straight it must be
        // 0.
        Assert.InRange(percentage, share - 0.01f, share + 0.01f);
    }

    [Fact]
    public void Straight_races_are_never_on_a_bend()
    {
        // The markers are the same as in the lap test, so only the discipline can rule the bend
        // out.
        var root = RootWithBends(Discipline._100m);
        var onBend = Track._400mPaths[0].PointAt(60f);
        root.CheckIfOnCurve(onBend, 1, out bool onCurve, out float percentage, out bool c1, out bool c2);
        Assert.False(onCurve || c1 || c2);
        Assert.Equal(0f, percentage);
    }

    [Fact]
    public void Bend_ends_meet_the_straights_in_every_lane()
    {
        for (int lane = 1; lane <= TrackGeometry.LaneCount; lane++)
        {
            TrackGeometry.BendEnds(1, lane, out var s1, out var e1);
            TrackGeometry.BendEnds(2, lane, out var s2, out var e2);
            Assert.Equal(TrackGeometry.Bend1Radius(lane), Vector3.Distance(s1, TrackGeometry.Bend1Centre), 2);
            Assert.Equal(TrackGeometry.Bend1Radius(lane), Vector3.Distance(e1, TrackGeometry.Bend1Centre), 2);
            Assert.Equal(TrackGeometry.Bend2Radius(lane), Vector3.Distance(s2, TrackGeometry.Bend2Centre), 2);
            Assert.Equal(TrackGeometry.Bend2Radius(lane), Vector3.Distance(e2, TrackGeometry.Bend2Centre), 2);

            // Bend 1 starts on the home straight side (z < 0) and ends on the back straight side.
            Assert.True(s1.Z < 0 && e1.Z > 0 && s2.Z > 0 && e2.Z < 0);
            // Ties the marker to the lane path: the nearest path point must share its X, the
            // direction the straights run in.
            Assert.Equal(0f, Track._400mPaths[lane - 1].NearestPoint(s1).X - s1.X, 2);
        }
    }
}
