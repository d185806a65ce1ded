/*
 * Checks that the paths TrackGeometry computes agree with the start points in Positions and with
 * one another. The theory data pairs the name of a table or path set with a lane, and PathOf and
 * Running turn that name back into a CurvePath. Lanes count from 1 and the arrays from 0, hence
 * the many lane - 1 indexes. Distances are in metres on the XZ plane, and laps are measured from
 * the finish line, so the length of a lap less a point's distance along it is what remains to run.
 */
using System.Numerics;
using Velmora.Engine.Paths;
using Velmora.Game;

namespace Velmora.Game.Tests.race.track;

public class TrackGeometryTests
{
    /// <summary>How far a surveyed start point may lie from the path its runner follows.</summary>
    private const float StartPointBound = 0.2f;

    /// <summary>
    /// Static because xUnit makes a new test object for each theory row, and the paths would
    /// otherwise be built again every time. The tests only read from it, and must go on doing so.
    /// </summary>
    private static readonly TrackGeometry Track = new();

    /// <summary>
    /// Rows come from Positions.AllTables, so a table added there is tested without a change here.
    /// If its runners do not follow the 400 m laps, it also needs an arm in PathOf, whose default
    /// would measure it against the wrong curve.
    /// </summary>
    public static TheoryData<string, int> EveryTableAndLane()
    {
        var data = new TheoryData<string, int>();
        foreach (var (name, _) in Positions.AllTables)
        {
            for (int lane = 1; lane <= TrackGeometry.LaneCount; lane++)
            {
                data.Add(name, lane);
            }
        }

        return data;
    }

    private static CurvePath PathOf(string table, int lane) => table switch
    {
        "_100_Lanes" => Track._StraightAwayPaths[lane - 1],
        "_800_Lanes" => Track._800mFirstLapPaths[lane - 1],
        "_1500_pos" => Track._1500mStartPaths[lane - 1],
        _ => Track._400mPaths[lane - 1],
    };

    [Theory]
    [MemberData(nameof(EveryTableAndLane))]
    public void Every_start_point_lies_on_the_path_its_runner_follows(string table, int lane)
    {
        var point = Positions.AllTables.Single(t => t.Name == table).Points[lane - 1];
        var path = PathOf(table, lane);
        // The gap is measured in three dimensions, so a point at the wrong height fails as well as
        // one beside its path.
        float gap = Vector3.Distance(point, path.NearestPoint(point));
        Assert.True(gap < StartPointBound, $"{table} lane {lane}: {gap:F3} m off its path");
    }

    [Theory]
    [InlineData("_400_Lanes", 402.07f)]
    [InlineData("_200_Lanes", 200.5f)]
    public void Staggered_starts_put_every_lane_the_same_way_from_the_finish(string table, float expected)
    {
        // Along each lane, from the start to the finish line: the staggers and the lane radii agree.
        var starts = Positions.AllTables.Single(t => t.Name == table).Points;
        for (int lane = 1; lane <= TrackGeometry.LaneCount; lane++)
        {
            // Each lane's lap is longer than the one inside it, and its start must lie further
            // along by the same amount. With lanes about 1.22 m apart, a full lap grows by 2π ×
            // 1.22, or about 7.7 m per lane, far more than the half metre allowed here, so a
            // missing stagger shows.
            var lap = Track._400mPaths[lane - 1];
            float start = lap.NearestDistance(starts[lane - 1]);
            float toFinish = start == 0f ? lap.Length : lap.Length - start;   // the laps begin at the finish
            Assert.InRange(toFinish, expected - 0.5f, expected + 0.5f);
        }
    }

    [Fact]
    public void Lanes_are_a_lane_width_apart_on_both_straights_and_both_bends()
    {
        for (int lane = 2; lane <= TrackGeometry.LaneCount; lane++)
        {
            // The lanes run outwards to smaller Z on the home straight and to larger Z on the back
            // straight, so the subtraction is turned round to keep both gaps positive. The range
            // is 1.22 m with 7 cm to either side.
            Assert.InRange(TrackGeometry.HomeStraightAt(lane - 1, 0f).Z - TrackGeometry.HomeStraightAt(lane, 0f).Z, 1.15f, 1.29f);
            Assert.InRange(TrackGeometry.BackStraightAt(lane, 0f).Z - TrackGeometry.BackStraightAt(lane - 1, 0f).Z, 1.15f, 1.29f);
            Assert.InRange(TrackGeometry.Bend1Radius(lane) - TrackGeometry.Bend1Radius(lane - 1), 1.15f, 1.29f);
            Assert.InRange(TrackGeometry.Bend2Radius(lane) - TrackGeometry.Bend2Radius(lane - 1), 1.15f, 1.29f);
        }

        // Home straight along +x at lane 1 z ≈ −37.5, back straight at ≈ +36.8, centred near the origin.
        Assert.InRange(TrackGeometry.HomeStraightAt(1, TrackGeometry.FinishLineX).Z, -37.6f, -37.4f);
        Assert.InRange(TrackGeometry.BackStraightAt(1, 0f).Z, 36.6f, 37f);
        // Zero decimal places means both numbers are rounded to whole metres, so any distance from
        // about 83.5 to 84.5 passes.
        Assert.Equal(84.39f, Vector3.Distance(TrackGeometry.Bend1Centre, TrackGeometry.Bend2Centre), 0);
    }

    public static TheoryData<string, int> RunningPaths()
    {
        var data = new TheoryData<string, int>();
        foreach (var set in new[] { "400m", "800m", "waiting", "1500m" })
        {
            for (int lane = 1; lane <= TrackGeometry.LaneCount; lane++)
            {
                data.Add(set, lane);
            }
        }

        return data;
    }

    /// <summary>
    /// The names must match those in RunningPaths. An unknown one does not throw but falls through
    /// to the 1500 m paths, and the row would then test the wrong set.
    /// </summary>
    private static CurvePath Running(string set, int lane) => set switch
    {
        "400m" => Track._400mPaths[lane - 1],
        "800m" => Track._800mFirstLapPaths[lane - 1],
        "waiting" => Track._4x400m3rdleg[lane - 1],
        _ => Track._1500mStartPaths[lane - 1],
    };

    [Theory]
    [MemberData(nameof(RunningPaths))]
    public void Running_paths_are_smooth_closed_and_stay_on_the_track(string set, int lane)
    {
        var path = Running(set, lane);
        Assert.True(path.Closed);
        // Distance from the line between the two bend centres is the offset from the axis on a
        // straight and the radius on a bend, so one range serves the whole loop. It reaches half a
        // lane beyond the centres of the innermost and outermost lanes.
        float kerb = TrackGeometry.Bend2Radius(1) - TrackGeometry.LaneWidth / 2;
        float outer = TrackGeometry.Bend1Radius(TrackGeometry.LaneCount) + TrackGeometry.LaneWidth / 2;
        var previous = path.DirectionAt(0f);
        for (float d = 0.25f; d < path.Length; d += 0.25f)
        {
            var p = path.PointAt(d);
            float fromAxis = DistanceToSegment(p, TrackGeometry.Bend2Centre, TrackGeometry.Bend1Centre);
            Assert.InRange(fromAxis, kerb, outer);
            var dir = path.DirectionAt(d);
            // A dot product of 0.9995 is a turn of about 1.8 degrees. A 37 m bend turns only about
            // 0.4 degrees in a 0.25 m step, so a true curve passes easily while a badly joined
            // segment fails.
            Assert.True(Vector3.Dot(dir, previous) > 0.9995f, $"{set} lane {lane} kinks at {d:F2} m, {p}");
            previous = dir;
        }

        // Round the loop: about one lap of lane 1 to 8.
        Assert.InRange(path.Length, 400f, 460f);
    }

    [Theory]
    [MemberData(nameof(RunningPaths))]
    public void At_the_break_line_every_path_that_leaves_its_lane_is_in_lane_1(string set, int lane)
    {
        // The break line swaps these paths for lane 1's lap; the runner must not jump sideways.
        if (set == "400m")
        {
            // These laps keep to their own lane all the way round, so the rule does not apply to
            // them and their rows pass unchecked.
            return;
        }

        var path = Running(set, lane);
        // The x of a bend's centre is where the straight meets that bend, so this is the point on
        // lane 1 where the back straight and bend 2 join.
        var onLane1 = TrackGeometry.BackStraightAt(1, TrackGeometry.Bend2Centre.X);
        var nearest = path.NearestPoint(onLane1);
        Assert.True(Vector3.Distance(onLane1, nearest) < 0.01f, $"{set} lane {lane}: {nearest}");
    }

    [Theory]
    [InlineData(Discipline._800m, 402.07f)]
    [InlineData(Discipline._1500m, 300.8f)]
    public void Middle_distance_lanes_are_equally_far_from_the_finish_by_way_of_the_break(Discipline discipline, float expected)
    {
        // Own path from the line to the break, lane 1 from there to the finish: the waterfall and
        // the staggered lines are only fair if this is the same in every lane.
        var lap1 = Track._400mPaths[0];
        var breakPoint = TrackGeometry.BackStraightAt(1, TrackGeometry.Bend2Centre.X);
        // Lane 1's lap ends at the finish, so its length less the break's distance along it is the
        // part every runner shares.
        float breakToFinish = lap1.Length - lap1.NearestDistance(breakPoint);
        for (int lane = 1; lane <= TrackGeometry.LaneCount; lane++)
        {
            var start = Track.IndividualStart(discipline, lane);
            var path = (CurvePath)start.Path!;
            // Measured from the line itself, not from start.Position, which lies five metres
            // behind it.
            float from = path.NearestDistance(start.TargetLongDistanceStartPosition!.Value);
            // The path is a closed loop, so a start near its end gives a negative difference. On a
            // 440 m path, a start at 430 and a break at 120 give −310, which has to count as 130
            // m.
            float toBreak = path.Normalize(path.NearestDistance(breakPoint) - from);
            Assert.InRange(toBreak + breakToFinish, expected - 0.6f, expected + 0.6f);
        }
    }

    [Fact]
    public void Relay_waiting_lines_stand_side_by_side_at_the_exchange()
    {
        // Incoming teams' next runners are all put at lane 1's 400 m start 10 m back; line k keeps them in lane k + 1.
        var waitingSpot = Positions._400_Lanes[0] - new Vector3(10f, 0f, 0f);
        for (int k = 0; k < TrackGeometry.LaneCount; k++)
        {
            // The probe point lies in lane 1, so the nearest point is straight out to the side.
            // For k = 7 that is about 8.5 m away, in the centre of lane 8.
            var stand = Track._4x400m3rdleg[k].NearestPoint(waitingSpot);
            var laneCentre = TrackGeometry.HomeStraightAt(k + 1, waitingSpot.X);
            Assert.True(Vector3.Distance(stand, laneCentre) < 0.01f, $"line {k}: {stand} vs {laneCentre}");
        }
    }

    [Fact]
    public void Finish_line_crosses_every_lane_at_the_finish()
    {
        var line = TrackGeometry.FinishLine;
        // The line's local x axis runs along its width, so the dot product below is each lane's
        // signed offset from the middle of the line. The lane centres must lie at least half a
        // metre inside both ends.
        var across = Vector3.Transform(Vector3.UnitX, line.Rotation);
        Assert.Equal(TrackGeometry.FinishLineX, line.Position.X, 2);
        for (int lane = 1; lane <= TrackGeometry.LaneCount; lane++)
        {
            var atFinish = TrackGeometry.HomeStraightAt(lane, TrackGeometry.FinishLineX);
            float side = Vector3.Dot(atFinish - line.Position, across);
            Assert.InRange(side, -line.Width / 2 + 0.5f, line.Width / 2 - 0.5f);
        }

        // The 100 m start is 100 m (to a few centimetres) before the line.
        Assert.Equal(100f, TrackGeometry.FinishLineX - Positions._100_Lanes[0].X, 0);
    }

    /// <summary>
    /// Columns are discipline, lane, x and z. The rows mix starts on the home straight with
    /// staggered ones, in differing lanes, so that a wrong table or a lane index off by one shows
    /// up.
    /// </summary>
    public static TheoryData<Discipline, int, float, float> FixedStarts => new()
    {
        { Discipline._110mH, 4, -68.465f, -41.05f },
        { Discipline._60m, 8, -18.465f, -46.0f },
        { Discipline._100mH, 2, -58.465f, -38.686f },
        { Discipline._200m, 5, -56.386f, 39.04f },
        { Discipline._400mH, 7, 80.23f, -23.72f },
    };

    [Theory]
    [MemberData(nameof(FixedStarts))]
    public void Sprints_start_on_their_table_point_on_their_lane_path(Discipline discipline, int lane, float x, float z)
    {
        var start = Track.IndividualStart(discipline, lane);
        // The comparison is exact, so these literals must change together with the table; only the
        // gap to the path below has a tolerance.
        Assert.Equal(new Vector3(x, 0f, z), start.Position);
        Assert.NotNull(start.Path);
        Assert.True(Vector3.Distance(start.Position, start.Path!.GetClosestPointOnPath(start.Position)) < StartPointBound);
        Assert.Null(start.TargetLongDistanceStartPosition);
    }

    [Theory]
    [InlineData(Discipline._800m, 1)]
    [InlineData(Discipline._800m, 6)]
    [InlineData(Discipline._1500m, 1)]
    [InlineData(Discipline._1500m, 8)]
    public void Middle_distance_runners_wait_five_metres_behind_their_line(Discipline discipline, int lane)
    {
        var start = Track.IndividualStart(discipline, lane);
        var line = discipline == Discipline._800m ? Positions._800_Lanes[lane - 1] : Positions._1500_pos[lane - 1];
        Assert.Equal(line, start.TargetLongDistanceStartPosition);
        var path = start.Path!;
        float atLine = path.GetClosestDistanceAlongPath(line);
        float atStart = path.GetClosestDistanceAlongPath(start.Position);
        // Adding the length before the remainder keeps the result positive when the runner waits
        // on the far side of the path's first point. On a 440 m path, a line at 2 and a runner at
        // 437 give (2 − 437 + 440) % 440 = 5.
        float behind = (atLine - atStart + path.Length) % path.Length;
        Assert.Equal(5f, behind, 2);
    }

    [Fact]
    public void Field_events_start_at_their_spots_facing_their_way()
    {
        Assert.Equal((Positions.LongJumpPosition, 90f), Pose(Discipline.LongJump));
        Assert.Equal((Positions.TripleJumpPosition, -90f), Pose(Discipline.TripleJump));
        Assert.Equal((Positions.JavelinPosition, 90f), Pose(Discipline.Javelin));
        Assert.Same(Track.JavelinPath, Track.IndividualStart(Discipline.Javelin, 1).Path);
        Assert.Null(Track.IndividualStart(Discipline.LongJump, 1).Path);

        // The 5000 m gets the fallback: KeepPath is set and Position is left at zero, so a zero
        // there is not a place to stand.
        var other = Track.IndividualStart(Discipline._5000m, 3);
        Assert.True(other.KeepPath);
        Assert.Equal(Vector3.Zero, other.Position);

        static (Vector3, float?) Pose(Discipline d)
        {
            var s = Track.IndividualStart(d, 1);
            return (s.Position, s.YawDegrees);
        }
    }

    [Fact]
    public void Split_lines_stand_where_their_names_say()
    {
        // The 100 m group's line is the 60 m mark; shifted 10 m on it is the 60 m race's 30 m mark.
        foreach (var line in Track.SplitLines100m())
        {
            // The same X is expected of each line whatever its lane, since the straight has no
            // stagger.
            Assert.Equal(Positions._100_Lanes[0].X + 60f, line.Position.X, 1);
        }

        // In every lane the 200 m line is halfway: 100 m from the start and about 100 m from the finish.
        var lines200 = Track.SplitLines200m();
        for (int lane = 1; lane <= TrackGeometry.LaneCount; lane++)
        {
            var lap = Track._400mPaths[lane - 1];
            float toFinish = lap.Length - lap.NearestDistance(lines200[lane - 1].Position);
            Assert.InRange(toFinish, 99.5f, 101.5f);
        }

        Assert.Equal(16, Track.SplitLines400m().Length);
    }

    /// <summary>
    /// Projects p onto the segment and clamps to its ends, so beyond a bend centre the result is
    /// the distance to that centre, which is the radius. For a segment from x = 0 to 84 and p at x
    /// = 100, t is 1.19, clamped to 1, and q is b. Height is left out of the result. The ends must
    /// differ, as equal ones would divide by zero.
    /// </summary>
    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        var q = a + ab * t;
        return MathF.Sqrt((p.X - q.X) * (p.X - q.X) + (p.Z - q.Z) * (p.Z - q.Z));
    }
}
