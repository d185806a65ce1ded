using System.Numerics;
using Velmora.Engine.Paths;

namespace Velmora.Engine.Tests.Paths;

public class CurvePathTests
{
    private const float Tol = 1e-3f;

    // A 400 m-style loop: straight, half turn, straight, half turn (all in the XZ plane).
    private static CurvePath Lap(float straight = 84f, float radius = 36f)
    {
        var down = -Vector3.UnitY;   // a sweep about −Y turns +X towards +Z: a left-hand loop
        return new PathBuilder(new Vector3(-straight / 2, 0, -radius))
            .LineTo(new Vector3(straight / 2, 0, -radius))
            .ArcAround(new Vector3(straight / 2, 0, 0), MathF.PI, down)
            .LineTo(new Vector3(-straight / 2, 0, radius))
            .ArcAround(new Vector3(-straight / 2, 0, 0), MathF.PI, down)
            .BuildClosed();
    }

    // A lane change: straight, S-shaped Bézier two metres across, straight.
    private static CurvePath LaneChange() => new PathBuilder(Vector3.Zero)
        .LineTo(new Vector3(10, 0, 0))
        .CubicTo(new Vector3(20, 0, 0), new Vector3(20, 0, 2), new Vector3(30, 0, 2))
        .LineTo(new Vector3(40, 0, 2))
        .BuildOpen();

    public static TheoryData<string> Shapes => ["lap", "lane change", "quarter arc"];

    private static CurvePath Make(string name) => name switch
    {
        "lap" => Lap(),
        "lane change" => LaneChange(),
        _ => new PathBuilder(new Vector3(10, 0, 0)).ArcAround(Vector3.Zero, -MathF.PI / 2, Vector3.UnitY).BuildOpen(),
    };

    [Fact]
    public void Lap_length_and_points_follow_the_geometry()
    {
        var lap = Lap();
        Assert.Equal(2 * 84f + 2 * MathF.PI * 36f, lap.Length, 2);
        Assert.True(lap.Closed);

        // A quarter of the way round the first half turn: 45° from the bottom of the bend.
        float d = 84f + MathF.PI * 36f / 4;
        var expected = new Vector3(42f + 36f * MathF.Sin(MathF.PI / 4), 0, -36f * MathF.Cos(MathF.PI / 4));
        AssertClose(expected, lap.PointAt(d));
        AssertClose(Vector3.Normalize(new Vector3(1, 0, 1)), lap.DirectionAt(d));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Point_then_nearest_returns_the_same_distance(string shape)
    {
        var path = Make(shape);
        for (int i = 0; i <= 200; i++)
        {
            float d = path.Length * i / 200f;
            var p = path.PointAt(d);
            float back = path.NearestDistance(p);
            float gap = MathF.Abs(back - d);
            if (path.Closed)
            {
                gap = MathF.Min(gap, path.Length - gap);
            }

            Assert.True(gap < Tol, $"{shape}: {d} came back as {back}");

            // Half a metre to the side, the nearest point is still the same one.
            var side = Vector3.Cross(Vector3.UnitY, path.DirectionAt(d));
            float off = path.NearestDistance(p + side * 0.5f, d);
            if (d > 0.5f && d < path.Length - 0.5f)
            {
                Assert.True(MathF.Abs(off - d) < 0.02f, $"{shape}: {d} beside came back as {off}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Nearest_with_any_hint_matches_a_brute_force_search(string shape)
    {
        var path = Make(shape);
        uint seed = 12345;
        for (int i = 0; i < 300; i++)
        {
            var p = new Vector3(Next(ref seed) * 120 - 60, Next(ref seed) * 2 - 1, Next(ref seed) * 100 - 50);
            float hint = Next(ref seed) * path.Length;

            float bestSq = float.MaxValue;
            for (int k = 0; k <= 20000; k++)
            {
                bestSq = MathF.Min(bestSq, Vector3.DistanceSquared(p, path.PointAt(path.Length * k / 20000f)));
            }

            float found = path.NearestDistance(p, hint);
            float foundDist = Vector3.Distance(p, path.PointAt(found));
            Assert.True(foundDist <= MathF.Sqrt(bestSq) + 2e-3f, $"{shape}: {p} hint {hint}: {foundDist} vs {MathF.Sqrt(bestSq)}");
        }
    }

    [Fact]
    public void Closed_path_wraps_distances_and_open_path_clamps_them()
    {
        var lap = Lap();
        AssertClose(lap.PointAt(3f), lap.PointAt(lap.Length + 3f));
        AssertClose(lap.PointAt(lap.Length - 2f), lap.PointAt(-2f));
        AssertClose(lap.PointAt(5f), lap.PointAt(5f - 3 * lap.Length));

        // Just behind the start, the nearest distance is near the end of the loop, not negative.
        var behind = lap.StartPoint - Vector3.UnitX * 0.5f;
        Assert.Equal(lap.Length - 0.5f, lap.NearestDistance(behind), 2);

        var open = LaneChange();
        AssertClose(open.StartPoint, open.PointAt(-5f));
        AssertClose(open.EndPoint, open.PointAt(open.Length + 5f));
        Assert.Equal(open.Length, open.NearestDistance(new Vector3(60, 0, 2)), 3);
        Assert.Equal(0f, open.NearestDistance(new Vector3(-8, 0, 0)), 3);
    }

    [Fact]
    public void Rotation_faces_along_the_path_with_y_up_and_right_outwards()
    {
        var lap = Lap();
        for (int i = 0; i < 50; i++)
        {
            float d = lap.Length * i / 50f;
            var q = lap.RotationAt(d);
            AssertClose(lap.DirectionAt(d), Vector3.Transform(Vector3.UnitZ, q));
            AssertClose(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        }

        // Running +X along the bottom straight of a left-hand loop, the right-hand side is −Z: outwards.
        AssertClose(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitX, lap.RotationAt(10f)));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_moved_path_answers_in_its_new_place_with_the_same_distances(string shape)
    {
        var still = Make(shape);
        var moved = Make(shape);
        var by = new Vector3(-61.5f, 0f, 23.25f);
        moved.Translate(by);
        moved.Translate(new Vector3(1f, 0f, -1f));
        moved.Translate(new Vector3(-1f, 0f, 1f));
        for (float d = 0; d < still.Length; d += still.Length / 37f)
        {
            AssertClose(still.PointAt(d) + by, moved.PointAt(d));
            AssertClose(still.DirectionAt(d), moved.DirectionAt(d));
            var off = still.PointAt(d) + new Vector3(0.3f, 0f, -0.2f);
            Assert.Equal(still.NearestDistance(off, d), moved.NearestDistance(off + by, d), 2);
            Assert.Equal(still.NearestDistanceLocal(off, d, 5f), moved.NearestDistanceLocal(off + by, d, 5f), 2);
            AssertClose(still.NearestPoint(off) + by, moved.NearestPoint(off + by));
        }
        AssertClose(still.StartPoint + by, moved.StartPoint);
        AssertClose(still.EndPoint + by, moved.EndPoint);
    }

    /// <summary>
    /// The nearest-distance search prunes far pieces by their bounds; however it decides that, its
    /// answer is bit for bit that of the plain search: hinted piece first, then its neighbours
    /// outwards, each skipped only when the exact distance to its bounds is no nearer than the best.
    /// </summary>
    /// <remarks>
    /// Points a few centimetres off the path next to the joins between pieces, searched from about
    /// where they are (as a runner searches from its last distance), meet the band where a first
    /// piece's distance is known only roughly and the neighbour is close enough to be looked at.
    /// </remarks>
    [Theory]
    [InlineData("lap", false)]
    [InlineData("lap", true)]
    [InlineData("lane change", false)]
    [InlineData("lane change", true)]
    [InlineData("quarter arc", false)]
    [InlineData("quarter arc", true)]
    public void Nearest_distance_is_bit_for_bit_the_plain_bounded_search(string shape, bool atTheJoins)
    {
        var path = Make(shape);
        var pieces = (PathPiece[])typeof(CurvePath).GetField("_pieces", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(path)!;
        uint seed = 777;
        for (int i = 0; i < 4000; i++)
        {
            // Mostly near the path (where neighbouring pieces compete), some far off.
            float spread = atTheJoins ? 0.05f : i % 4 == 0 ? 200f : 3f;
            float along = atTheJoins
                ? pieces[i % pieces.Length].Start + ((Next(ref seed) - 0.5f) * 0.1f)
                : Next(ref seed) * path.Length;
            var on = path.PointAt(along);
            var p = on + new Vector3(Next(ref seed) - 0.5f, Next(ref seed) - 0.5f, Next(ref seed) - 0.5f) * spread;
            float hint = atTheJoins
                ? along + ((Next(ref seed) - 0.5f) * 0.2f)
                : Next(ref seed) * path.Length * 1.2f - 0.1f * path.Length;
            float plain = PlainNearest(pieces, path, p, hint);
            Assert.Equal(BitConverter.SingleToInt32Bits(plain), BitConverter.SingleToInt32Bits(path.NearestDistance(p, hint)));
        }
    }

    /// <summary>
    /// A piece asked for a bound finds the very same local distance, and its bound is never below
    /// the squared distance itself, near the path or far from it, above or below its plane.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]
    [InlineData(3f)]
    [InlineData(200f)]
    public void A_bounded_nearest_finds_the_same_point_and_never_bounds_below_its_distance(float spread)
    {
        var pieces = new List<PathPiece>();
        foreach (string shape in new[] { "lap", "lane change", "quarter arc" })
        {
            var path = Make(shape);
            pieces.AddRange((PathPiece[])typeof(CurvePath).GetField("_pieces", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(path)!);
        }
        uint seed = 4242;
        int bounded = 0;
        for (int i = 0; i < 6000; i++)
        {
            var piece = pieces[i % pieces.Count];
            var on = piece.PointAt(Next(ref seed) * piece.Length);
            var p = on + new Vector3(Next(ref seed) - 0.5f, Next(ref seed) - 0.5f, Next(ref seed) - 0.5f) * spread;
            float local = piece.Nearest(p, 0f, piece.Length, out float sq);
            float boundedLocal = piece.NearestBounded(p, 0f, piece.Length, out float bound, out bool exact);
            Assert.Equal(BitConverter.SingleToInt32Bits(local), BitConverter.SingleToInt32Bits(boundedLocal));
            Assert.True(bound >= sq, $"{piece.GetType().Name} at {p}: bound {bound:R} below {sq:R}");
            if (exact)
            {
                Assert.Equal(BitConverter.SingleToInt32Bits(sq), BitConverter.SingleToInt32Bits(bound));
            }
            else
            {
                // Asked afterwards, the distance itself is the one the plain search gives.
                Assert.Equal(BitConverter.SingleToInt32Bits(sq), BitConverter.SingleToInt32Bits(piece.SqrDistanceAt(p, local)));
                bounded++;
            }
        }
        // Arcs are a third of the pieces: most of their answers near the path come as a bound.
        Assert.True(spread > 10f || bounded > 1000, $"only {bounded} answers came as a bound");
    }

    private static float PlainNearest(PathPiece[] pieces, CurvePath path, Vector3 point, float hint)
    {
        float h = path.Normalize(hint);
        int first = 0;
        for (int j = 0; j < pieces.Length; j++)
        {
            if (pieces[j].Start <= h)
            {
                first = j;
            }
        }
        int n = pieces.Length;
        float bestSq = float.MaxValue;
        float best = 0f;
        for (int k = 0; k < n; k++)
        {
            int offset = (k + 1) >> 1;
            int i = (((k & 1) == 1 ? first + offset : first - offset) % n + n) % n;
            var piece = pieces[i];
            float d = Vector3.Distance(point, piece.BoundsCentre) - piece.BoundsRadius;
            if (k > 0 && (d <= 0f ? 0f : d * d) >= bestSq)
            {
                continue;
            }
            float local = piece.Nearest(point, 0f, piece.Length, out float sq);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = piece.Start + local;
            }
        }
        return path.Closed && best >= path.Length ? 0f : best;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_placement_at_a_distance_is_bit_for_bit_the_point_and_the_rotation_asked_for_apart(string shape)
    {
        var still = Make(shape);
        var moved = Make(shape);
        moved.Translate(new Vector3(-61.5f, 0.25f, 23.25f));
        foreach (var path in new[] { still, moved })
        {
            IPath asked = path;
            // Past both ends too: a closed path wraps, an open one clamps.
            for (int i = -20; i <= 420; i++)
            {
                float d = path.Length * i / 400f + 0.013f * i;
                asked.GetPlacementAtDistance(d, out var point, out var rotation);
                var p = asked.GetPointAtDistance(d);
                var r = asked.GetRotationAtDistance(d);
                Assert.Equal(Bits(p.X, p.Y, p.Z), Bits(point.X, point.Y, point.Z));
                Assert.Equal(Bits(r.X, r.Y, r.Z, r.W), Bits(rotation.X, rotation.Y, rotation.Z, rotation.W));
            }
        }
    }

    private static string Bits(params float[] v) => string.Join(" ", v.Select(f => BitConverter.SingleToInt32Bits(f).ToString("x8")));

    [Fact]
    public void Local_search_stays_on_the_leg_of_a_hairpin_it_was_on()
    {
        // Out along z = 0, round a tight turn, back along z = 2.
        var hairpin = new PathBuilder(Vector3.Zero)
            .LineTo(new Vector3(50, 0, 0))
            .ArcAround(new Vector3(50, 0, 1), MathF.PI, -Vector3.UnitY)
            .LineTo(new Vector3(0, 0, 2))
            .BuildOpen();
        var nearReturnLeg = new Vector3(20, 0, 1.2f);   // closer to the return leg
        float global = hairpin.NearestDistance(nearReturnLeg, 20f);
        Assert.True(global > 50f);

        float local = hairpin.NearestDistanceLocal(nearReturnLeg, 19f, 10f);
        Assert.Equal(20f, local, 3);
    }

    [Fact]
    public void Bezier_lane_change_is_smooth_and_measured_along_the_curve()
    {
        var path = LaneChange();

        // Longer than the 30 m chord, shorter than going 30 m along and 2 m across.
        Assert.InRange(path.Length, 40.06f, 42f);
        for (int i = 1; i < 400; i++)
        {
            float d0 = path.Length * (i - 1) / 400f;
            float d1 = path.Length * i / 400f;
            float step = Vector3.Distance(path.PointAt(d0), path.PointAt(d1));
            Assert.InRange(step, (d1 - d0) * 0.99f, (d1 - d0) * 1.001f);
            Assert.True(Vector3.Dot(path.DirectionAt(d0), path.DirectionAt(d1)) > 0.999f);
        }
    }

    private static float Next(ref uint seed)
    {
        seed = seed * 1664525u + 1013904223u;
        return (seed >> 8) / 16777216f;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tol = Tol)
    {
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
    }
}
