using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Paths;

namespace Velmora.Game;

/// <summary>
/// The stadium's eight-lane track as pure data: every lane path the race uses, the bends, the lines
/// across the track and the start of every individual discipline. It knows no scene objects, so the
/// scene builder, the lane manager and tests all read the same geometry.
/// </summary>
/// <remarks>
/// <para>How the shape was found. The start tables in <see cref="Positions"/> were surveyed on the
/// real stadium and do not sit on an ideal drawing: the bend radii they imply grow by 1.2 to 1.35 m
/// a lane instead of exactly 1.22 m, and the two bends are not quite the same. So the track is
/// fitted to them rather than drawn from the rule book. The model is a pair of bend centres C1
/// (the bend after the finish, larger x) and C2, shared by all lanes, with a radius per lane and
/// bend; each lane's straights are the common tangents of its two bend circles. Least squares
/// (Gauss-Newton on the distance from each point to its lane's lap, each table point counted once
/// per table) over 80 points: the nine tables that stand on the lap lines (200 m, 400 m, 800 m,
/// 4x400 m, 4x200 m legs 1 and 2, 4x100 m legs 2 to 4) plus the 100 m table, whose points lie on
/// the home straight carried on beyond the bend (they only fix the straight's line). The 1500 m
/// table is left out: those runners stand on a curved waterfall line between the lanes, and their
/// start paths are laid through their own points instead.</para>
/// <para>Result: C1 = (42.3784, −0.2670), C2 = (−41.9502, −0.3413): centre (0.2141, −0.3042),
/// straight 84.329 m between bend centres (the axis tilts 0.05°). Radii, lanes 1 to 8,
/// bend 1: 37.220 38.412 39.607 40.846 42.057 43.255 44.427 45.690;
/// bend 2: 37.076 38.302 39.537 40.763 41.923 43.206 44.432 45.628
/// (about 36.5 m to the kerb plus half a lane, in 1.22 m lanes). Lane 1 runs 402.07 m a lap on its
/// centre line, lane 8 455.54 m. Every table point lies within 0.18 m of its lane path (rms 0.06 m);
/// the 1500 m points, on their own paths, within millimetres. The finish line is the lane-1 start
/// of the 400 m, x = 41.474, just before bend 1.</para>
/// <para>Paths of the runners who leave their lanes: the 800 m first-lap path runs in its lane from
/// the home straight through bend 1, then eases into lane 1 over the back straight (done 12 m before
/// bend 2, where the break line switches runners to the lane-1 lap); the 1500 m paths run on the
/// waterfall circle through their start point and cut in at once; waiting line k of the 4x400 m
/// moves from lane 1 out to lane k + 1 on the home straight so the waiting runners stand side by
/// side, and cuts back in on bend 1. Lane changes are cubic Bézier pieces, tangent at both ends.</para>
/// </remarks>
public sealed class TrackGeometry
{
    public const int LaneCount = 8;

    public const float LaneWidth = 1.22f;

    /// <summary>The finish line crosses the home straight here.</summary>
    public const float FinishLineX = 41.474f;

    /// <summary>Distance of each 100 m-group split line from the 100 m start (the 60 m line).</summary>
    public const float Split100mDistance = 60f;

    /// <summary>Distance of the 200 m split line from each lane's 200 m start.</summary>
    public const float Split200mDistance = 100f;

    /// <summary>Distances of the 400 m split lines from each lane's 400 m start.</summary>
    public static ReadOnlySpan<float> Split400mDistances => [100f, 200f];

    /// <summary>Centre of bend 1, the bend after the finish (larger x).</summary>
    public static Vector3 Bend1Centre => new(42.3784f, 0f, -0.2670f);

    /// <summary>Centre of bend 2, the bend before the home straight (smaller x).</summary>
    public static Vector3 Bend2Centre => new(-41.9502f, 0f, -0.3413f);

    private static ReadOnlySpan<float> Bend1Radii => [37.2201f, 38.4116f, 39.6074f, 40.8455f, 42.0573f, 43.2545f, 44.4275f, 45.6904f];

    private static ReadOnlySpan<float> Bend2Radii => [37.0764f, 38.3018f, 39.5371f, 40.7631f, 41.9229f, 43.2064f, 44.4317f, 45.6279f];

    public TrackGeometry()
    {
        _StraightAwayPaths = Lanes(TrackPaths.Straightaway);
        _400mPaths = Lanes(TrackPaths.Lap);
        _800mFirstLapPaths = Lanes(TrackPaths.FirstLap800);
        _4x400m3rdleg = Lanes(TrackPaths.WaitingLine);
        _400mAnchor = Lanes(TrackPaths.Lap);
        _1500mStartPaths = Lanes(TrackPaths.Start1500);
        JavelinPath = TrackPaths.Javelin();
        // The later legs of the long relays wait out of sight, far beyond the stands: a waiting
        // runner near the track would count as the next runner in range before it has come out.
        left = TrackPaths.Aside(new Vector3(FinishLineX - 20f, 0f, -OutOfSight), Vector3.UnitX);
        right = TrackPaths.Aside(new Vector3(FinishLineX - 20f, 0f, -OutOfSight - 10f), Vector3.UnitX);
        top = TrackPaths.Aside(new Vector3(20f, 0f, OutOfSight), -Vector3.UnitX);
    }

    /// <summary>Per lane: the home straight, carried on behind bend 2 for the 100 m start and past the finish for the run-out.</summary>
    public CurvePath[] _StraightAwayPaths { get; }

    /// <summary>Per lane: one full lap in the lane, from the finish line.</summary>
    public CurvePath[] _400mPaths { get; }

    /// <summary>Per lane: in the lane round bend 1, then into lane 1 along the back straight.</summary>
    public CurvePath[] _800mFirstLapPaths { get; }

    /// <summary>Waiting lines of the 4x400 m, by order of arrival: line k waits in lane k + 1.</summary>
    public CurvePath[] _4x400m3rdleg { get; }

    /// <summary>Per lane: a full lap, like <see cref="_400mPaths"/>.</summary>
    public CurvePath[] _400mAnchor { get; }

    /// <summary>Per lane: through the lane's 1500 m start point on the waterfall line, then into lane 1.</summary>
    public CurvePath[] _1500mStartPaths { get; }

    public CurvePath JavelinPath { get; }

    /// <summary>Where hidden relay runners stand until they are called to their line: infield beside the exchange.</summary>
    /// <summary>How far from the track's centre line the out-of-sight waiting paths lie.</summary>
    public const float OutOfSight = 400f;

    public CurvePath left { get; }

    /// <summary>Outside lane 8 beside the exchange.</summary>
    public CurvePath right { get; }

    /// <summary>Infield beside the back straight.</summary>
    public CurvePath top { get; }

    public static float Bend1Radius(int lane) => Bend1Radii[CheckLane(lane) - 1];

    public static float Bend2Radius(int lane) => Bend2Radii[CheckLane(lane) - 1];

    /// <summary>The lane's home straight, from the end of bend 2 to the start of bend 1.</summary>
    public static void HomeStraight(int lane, out Vector3 fromBend2, out Vector3 toBend1) =>
        Tangent(Bend2Centre, Bend2Radius(lane), Bend1Centre, Bend1Radius(lane), out fromBend2, out toBend1);

    /// <summary>The lane's back straight, from the end of bend 1 to the start of bend 2.</summary>
    public static void BackStraight(int lane, out Vector3 fromBend1, out Vector3 toBend2) =>
        Tangent(Bend1Centre, Bend1Radius(lane), Bend2Centre, Bend2Radius(lane), out fromBend1, out toBend2);

    /// <summary>
    /// Where the given bend (1 or 2) starts and ends in a lane, in the running direction: the scene
    /// points of the curve markers. Bend 1 runs from the home straight to the back straight.
    /// </summary>
    public static void BendEnds(int bend, int lane, out Vector3 start, out Vector3 end)
    {
        switch (bend)
        {
            case 1:
                HomeStraight(lane, out _, out start);
                BackStraight(lane, out end, out _);
                break;
            case 2:
                BackStraight(lane, out _, out start);
                HomeStraight(lane, out end, out _);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(bend), "The track has bends 1 and 2.");
        }
    }

    /// <summary>
    /// Where a curve marker object stands: on the line between the bend centres, at the bend's
    /// centre. Everything with larger x than bend 1's marker (smaller than bend 2's) is on that bend.
    /// </summary>
    public static Vector3 BendMarkerPosition(int bend) => bend switch
    {
        1 => Bend1Centre,
        2 => Bend2Centre,
        _ => throw new ArgumentOutOfRangeException(nameof(bend), "The track has bends 1 and 2."),
    };

    /// <summary>Which bend a point lies on (0 on the straights), by the same rule as the race root's bend test.</summary>
    public static int BendAt(Vector3 position) =>
        position.X > Bend1Centre.X ? 1 : position.X < Bend2Centre.X ? 2 : 0;

    /// <summary>The point of a lane's home straight (carried on as a line) at a given x.</summary>
    public static Vector3 HomeStraightAt(int lane, float x)
    {
        HomeStraight(lane, out var a, out var b);
        return AtX(a, b, x);
    }

    /// <summary>The point of a lane's back straight (carried on as a line) at a given x.</summary>
    public static Vector3 BackStraightAt(int lane, float x)
    {
        BackStraight(lane, out var a, out var b);
        return AtX(a, b, x);
    }

    /// <summary>The finish line, across all eight lanes.</summary>
    public static TrackLine FinishLine => AcrossHomeStraight(FinishLineX);

    /// <summary>
    /// The break line where bend 2 begins, 200 m from the finish in lane 1: middle-distance runners
    /// switch to the lane-1 lap here and the 4x400 m order of arrival is taken.
    /// </summary>
    public static TrackLine SecondCurveLine
    {
        get
        {
            var inner = BackStraightAt(1, Bend2Centre.X);
            var outer = BackStraightAt(LaneCount, Bend2Centre.X);
            BackStraight(1, out var a, out var b);
            return Across(inner, outer, Vector3.Normalize(b - a));
        }
    }

    /// <summary>A line across the home straight at <paramref name="x"/> (dip line, exchange marks).</summary>
    public static TrackLine AcrossHomeStraight(float x)
    {
        var inner = HomeStraightAt(1, x);
        var outer = HomeStraightAt(LaneCount, x);
        HomeStraight(1, out var a, out var b);
        return Across(inner, outer, Vector3.Normalize(b - a));
    }

    /// <summary>A one-lane line across <paramref name="path"/> at <paramref name="distance"/>, a little narrower than the lane.</summary>
    public static TrackLine AcrossLane(IPath path, float distance) =>
        new(path.GetPointAtDistance(distance), path.GetRotationAtDistance(distance), LaneWidth - 0.2f);

    /// <summary>The 100 m group's split lines, one per lane at 60 m from the 100 m start.</summary>
    public TrackLine[] SplitLines100m()
    {
        var lines = new TrackLine[LaneCount];
        for (int lane = 1; lane <= LaneCount; lane++)
        {
            var path = _StraightAwayPaths[lane - 1];
            lines[lane - 1] = AcrossLane(path, path.NearestDistance(Positions._100_Lanes[lane - 1]) + Split100mDistance);
        }

        return lines;
    }

    /// <summary>The 200 m split lines, one per lane at 100 m from that lane's start.</summary>
    public TrackLine[] SplitLines200m()
    {
        var lines = new TrackLine[LaneCount];
        for (int lane = 1; lane <= LaneCount; lane++)
        {
            var path = _400mPaths[lane - 1];
            lines[lane - 1] = AcrossLane(path, path.NearestDistance(Positions._200_Lanes[lane - 1]) + Split200mDistance);
        }

        return lines;
    }

    /// <summary>The 400 m split lines: per lane, at 100 m and at 200 m from that lane's start.</summary>
    public TrackLine[] SplitLines400m()
    {
        var distances = Split400mDistances;
        var lines = new TrackLine[LaneCount * distances.Length];
        for (int lane = 1; lane <= LaneCount; lane++)
        {
            var path = _400mPaths[lane - 1];
            float start = path.NearestDistance(Positions._400_Lanes[lane - 1]);
            for (int i = 0; i < distances.Length; i++)
            {
                lines[(lane - 1) * distances.Length + i] = AcrossLane(path, start + distances[i]);
            }
        }

        return lines;
    }

    /// <summary>
    /// Where an individual athlete of <paramref name="discipline"/> in <paramref name="lane"/>
    /// starts, and on which path. Middle-distance runners stand 5 m behind their line and walk up
    /// to it at "marks".
    /// </summary>
    public StartPlacement IndividualStart(Discipline discipline, int lane)
    {
        int i = CheckLane(lane) - 1;
        switch (discipline)
        {
            case Discipline._100m:
            case Discipline._100mH:
                return OnPath(_StraightAwayPaths[i], Positions._100_Lanes[i]);
            case Discipline._110mH:
                return OnPath(_StraightAwayPaths[i], Positions._100_Lanes[i] - new Vector3(10f, 0f, 0f));
            case Discipline._60m:
                return OnPath(_StraightAwayPaths[i], Positions._100_Lanes[i] + new Vector3(40f, 0f, 0f));
            case Discipline._200m:
                return OnPath(_400mPaths[i], Positions._200_Lanes[i]);
            case Discipline._400m:
            case Discipline._400mH:
                return OnPath(_400mPaths[i], Positions._400_Lanes[i]);
            case Discipline._800m:
                return BehindLine(_800mFirstLapPaths[i], Positions._800_Lanes[i], 5f);
            case Discipline._1500m:
                return BehindLine(_1500mStartPaths[i], Positions._1500_pos[i], 5f);
            case Discipline.LongJump:
                return new StartPlacement(null, false, Positions.LongJumpPosition, null, 90f);
            case Discipline.TripleJump:
                return new StartPlacement(null, false, Positions.TripleJumpPosition, null, -90f);
            case Discipline.Javelin:
                return new StartPlacement(JavelinPath, false, Positions.JavelinPosition, null, 90f);
            default:
                return new StartPlacement(null, true, Vector3.Zero, null, null);
        }
    }

    /// <summary>The point of <paramref name="path"/> <paramref name="metres"/> before the path point nearest <paramref name="point"/>.</summary>
    public static Vector3 PointBefore(IPath path, Vector3 point, float metres) =>
        path.GetPointAtDistance(path.GetClosestDistanceAlongPath(point) - metres);

    internal static int CheckLane(int lane) => lane is >= 1 and <= LaneCount
        ? lane
        : throw new ArgumentOutOfRangeException(nameof(lane), "Lanes are 1 to 8.");

    /// <summary>
    /// The common tangent from circle (a, ra) to circle (b, rb) with both centres on the left of the
    /// way it runs (the track turns left): its touching points on each circle.
    /// </summary>
    internal static void Tangent(Vector3 a, float ra, Vector3 b, float rb, out Vector3 onA, out Vector3 onB)
    {
        var d = b - a;
        float dist = d.Length();
        var u = d / dist;
        float s = (rb - ra) / dist;
        float c = MathF.Sqrt(1f - s * s);
        var leftOfU = new Vector3(-u.Z, 0f, u.X);
        var n = leftOfU * c + u * s;   // unit normal from the line towards the centres
        onA = a - n * ra;
        onB = b - n * rb;
    }

    internal static Vector3 AtX(Vector3 a, Vector3 b, float x) => a + (b - a) * ((x - a.X) / (b.X - a.X));

    private static StartPlacement OnPath(IPath path, Vector3 start) => new(path, false, start, null, null);

    private static StartPlacement BehindLine(IPath path, Vector3 line, float metres) =>
        new(path, false, PointBefore(path, line, metres), line, null);

    private static TrackLine Across(Vector3 inner, Vector3 outer, Vector3 running)
    {
        // Half a lane beyond each of the outer lanes' centre lines, and a little to spare.
        float width = Vector3.Distance(inner, outer) + LaneWidth + 0.5f;
        return new TrackLine((inner + outer) * 0.5f, MathUtil.LookRotation(running, Vector3.UnitY), width);
    }

    private static CurvePath[] Lanes(Func<int, CurvePath> make)
    {
        var paths = new CurvePath[LaneCount];
        for (int lane = 1; lane <= LaneCount; lane++)
        {
            paths[lane - 1] = make(lane);
        }

        return paths;
    }
}
