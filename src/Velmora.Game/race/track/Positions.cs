/*
 * Holds fixed start coordinates as immutable tables that calling code reads by index, so lane n is
 * entry n - 1 and each table has eight entries. The values stay where the track was laid out; once
 * the floating origin has moved the scene, a caller has to add the shift itself, as
 * LaneManager.Start does for its start positions. Static fields are initialised in textual order,
 * so AllTables must stay below the tables it copies, or it would capture default arrays that throw
 * when read. A new lane table also needs its own entry there to be walked.
 */
using System.Collections.Immutable;
using System.Numerics;

namespace Velmora.Game;

/// <summary>
/// The start points of the track, one per lane (lane 1 first), exactly as the stadium was surveyed;
/// plus the field-event spots. Height is 0 on the track.
/// </summary>
public static class Positions
{
    /// <summary>
    /// All lanes share one X, so the row is square to the straight with no stagger; only Z changes,
    /// by about 1.2 per lane.
    /// </summary>
    public static readonly ImmutableArray<Vector3> _100_Lanes =
    [
        new(-58.465f, 0f, -37.48f),
        new(-58.465f, 0f, -38.686f),
        new(-58.465f, 0f, -39.84f),
        new(-58.465f, 0f, -41.05f),
        new(-58.465f, 0f, -42.33f),
        new(-58.465f, 0f, -43.52f),
        new(-58.465f, 0f, -44.73f),
        new(-58.465f, 0f, -46f),
    ];

    /// <summary>
    /// Staggered around a bend: X falls with each lane, but Z peaks at lane 5 (39.04) and drops
    /// again, so Z can't be used to order lanes.
    /// </summary>
    public static readonly ImmutableArray<Vector3> _200_Lanes =
    [
        new(-41.383f, 0f, 36.778f),
        new(-45f, 0f, 37.813f),
        new(-48.849f, 0f, 38.637f),
        new(-52.655f, 0f, 39.001f),
        new(-56.386f, 0f, 39.04f),
        new(-59.985f, 0f, 38.943f),
        new(-63.463f, 0f, 38.528f),
        new(-66.83f, 0f, 37.93f),
    ];

    /// <summary>
    /// Lane 1 is the same point as in _800_Lanes, _4x400_Lanes and _4x200_Leg1; only the stagger of
    /// the outer lanes differs.
    /// </summary>
    public static readonly ImmutableArray<Vector3> _400_Lanes =
    [
        new(41.474f, 0f, -37.5172f),
        new(48.945f, 0f, -38f),
        new(56.401f, 0f, -37.237f),
        new(63.37f, 0f, -35.255f),
        new(69.76f, 0f, -32.15f),
        new(75.3342f, 0f, -28.2031f),
        new(80.23f, 0f, -23.72f),
        new(84.308f, 0f, -18.532f),
    ];

    /// <summary>
    /// Lane 2 stands about 4.2 from lane 1, against about 7.5 in _400_Lanes, so the two can't be
    /// swapped.
    /// </summary>
    public static readonly ImmutableArray<Vector3> _800_Lanes =
    [
        new(41.474f, 0f, -37.5172f),
        new(45.54f, 0f, -38.538f),
        new(49.35f, 0f, -39.27f),
        new(53.23f, 0f, -39.61f),
        new(56.97f, 0f, -39.72f),
        new(60.59f, 0f, -39.48f),
        new(64.11f, 0f, -39.02f),
        new(67.62f, 0f, -38.34f),
    ];

    /// <summary>
    /// A wider stagger than _400_Lanes: lane 2 is about 11.1 from lane 1, and Z turns positive at
    /// lane 8.
    /// </summary>
    public static readonly ImmutableArray<Vector3> _4x400_Lanes =
    [
        new(41.474f, 0f, -37.5172f),
        new(52.582f, 0f, -37.247f),
        new(63.248f, 0f, -34.098f),
        new(72.416f, 0f, -28.095f),
        new(79.39f, 0f, -20.232f),
        new(84.24f, 0f, -11.21f),
        new(86.766f, 0f, -1.583f),
        new(87.318f, 0f, 8.242f),
    ];

    /// <summary>
    /// Places along a nearly straight line rather than staggered lanes: X stays within 0.4 while Z
    /// runs unevenly from 33.27 to 40.72.
    /// </summary>
    public static readonly ImmutableArray<Vector3> _1500_pos =
    [
        new(58.15f, 0f, 33.27f),
        new(58.39f, 0f, 34.01f),
        new(58.42f, 0f, 34.76f),
        new(58.54f, 0f, 35.81f),
        new(58.54f, 0f, 37.14f),
        new(58.53f, 0f, 38.55f),
        new(58.53f, 0f, 39.83f),
        new(58.53f, 0f, 40.72f),
    ];

    /// <summary>
    /// The stagger wraps round the bend, so X grows up to lane 6 (84.48) and then shrinks.
    /// </summary>
    public static readonly ImmutableArray<Vector3> _4x200_Leg1 =
    [
        new(41.474f, 0f, -37.5172f),
        new(57.839f, 0f, -35.437f),
        new(70.483f, 0f, -28.158f),
        new(79.682f, 0f, -16.858f),
        new(84.25f, 0f, -3.87f),
        new(84.48f, 0f, 9.38f),
        new(80.77f, 0f, 22.1f),
        new(73.97f, 0f, 32.56f),
    ];

    public static readonly ImmutableArray<Vector3> _4x200_Leg2 =
    [
        new(-34.1f, 0f, 36.69f),
        new(-45.24f, 0f, 37.862f),
        new(-56.92f, 0f, 36.28f),
        new(-66.49f, 0f, 32.2f),
        new(-75.15f, 0f, 25.23f),
        new(-81.41f, 0f, 17.29f),
        new(-85.42f, 0f, 8.82f),
        new(-87.58f, 0f, -0.76f),
    ];

    public static readonly ImmutableArray<Vector3> _4x100_Leg2 =
    [
        new(70.21f, 0f, 24.32f),
        new(68.09f, 0f, 28.5f),
        new(65.09f, 0f, 32.08f),
        new(61.84f, 0f, 35.63f),
        new(58.3f, 0f, 38.74f),
        new(54.64f, 0f, 41.33f),
        new(50.87f, 0f, 43.24f),
        new(46.94f, 0f, 45.25f),
    ];

    public static readonly ImmutableArray<Vector3> _4x100_Leg3 =
    [
        new(-26.38f, 0f, 36.68f),
        new(-29.93f, 0f, 38.01f),
        new(-33.81f, 0f, 39.2f),
        new(-37.58f, 0f, 40.36f),
        new(-41.45f, 0f, 41.44f),
        new(-45.4f, 0f, 42.83f),
        new(-49.17f, 0f, 43.63f),
        new(-52.93f, 0f, 43.88f),
    ];

    /// <summary>
    /// Almost no stagger is left here: X varies by about 1.2 over the eight lanes, while Z spans
    /// about 10.7.
    /// </summary>
    public static readonly ImmutableArray<Vector3> _4x100_Leg4 =
    [
        new(-69.6444f, 0f, -24.9991f),
        new(-69.88f, 0f, -26.41f),
        new(-70.09f, 0f, -28.09f),
        new(-70.39f, 0f, -29.72f),
        new(-70.47f, 0f, -31.13f),
        new(-70.56f, 0f, -32.59f),
        new(-70.71f, 0f, -34.15f),
        new(-70.86f, 0f, -35.65f),
    ];

    /// <summary>
    /// A single spot, not indexed by lane and absent from AllTables, as are the two below; its Y is
    /// 0.05, not track height.
    /// </summary>
    public static readonly Vector3 LongJumpPosition = new(-18f, 0.05f, 57.25f);

    public static readonly Vector3 TripleJumpPosition = new(20.84f, 0.05f, 52.15f);

    public static readonly Vector3 JavelinPosition = new(-77.41f, 0f, 0f);

    /// <summary>Every lane table by its name, for code that walks them all.</summary>
    public static readonly ImmutableArray<(string Name, ImmutableArray<Vector3> Points)> AllTables =
    [
        ("_100_Lanes", _100_Lanes),
        ("_200_Lanes", _200_Lanes),
        ("_400_Lanes", _400_Lanes),
        ("_800_Lanes", _800_Lanes),
        ("_4x400_Lanes", _4x400_Lanes),
        ("_1500_pos", _1500_pos),
        ("_4x200_Leg1", _4x200_Leg1),
        ("_4x200_Leg2", _4x200_Leg2),
        ("_4x100_Leg2", _4x100_Leg2),
        ("_4x100_Leg3", _4x100_Leg3),
        ("_4x100_Leg4", _4x100_Leg4),
    ];
}
