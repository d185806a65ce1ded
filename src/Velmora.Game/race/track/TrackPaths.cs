using System.Numerics;
using Velmora.Engine.Paths;

namespace Velmora.Game;

/// <summary>Lays out the lane paths of <see cref="TrackGeometry"/> from its bends and straights.</summary>
internal static class TrackPaths
{
    // Lane changes on the straights: where the 800 m, 1500 m and relay waiting paths leave lane 1
    // on the home straight and where they are back in it on the back straight.
    private const float LeaveLane1X = -20f;
    private const float InOwnLaneX = 20f;
    private const float Back800InLane1X = -30f;
    private const float Back1500InLane1X = 0f;
    private const float WaitingLineFromX = 0f;
    private const float WaitingLineInLaneX = 25f;

    // The waiting lines cut back in to lane 1 this far round bend 1 (radians, about 30 m).
    private const float WaitingLineRejoinAngle = 0.8f;

    private const float StraightawayFromX = -80f;
    private const float StraightawayToX = 85f;
    private const float JavelinRunway = 36.5f;
    private const float AsideLength = 20f;

    // A sweep about −Y turns +X towards +Z: the track's left-hand turn.
    private static Vector3 Left => -Vector3.UnitY;

    public static CurvePath Lap(int lane)
    {
        TrackGeometry.HomeStraight(lane, out var h2, out var h1);
        TrackGeometry.BackStraight(lane, out var b1, out var b2);
        var finish = TrackGeometry.AtX(h2, h1, TrackGeometry.FinishLineX);
        var c1 = TrackGeometry.Bend1Centre;
        var c2 = TrackGeometry.Bend2Centre;
        return new PathBuilder(finish)
            .LineTo(h1)
            .ArcAround(c1, Sweep(c1, h1, b1), Left)
            .LineTo(b2)
            .ArcAround(c2, Sweep(c2, b2, h2), Left)
            .BuildClosed();
    }

    public static CurvePath Straightaway(int lane)
    {
        TrackGeometry.HomeStraight(lane, out var h2, out var h1);
        return new PathBuilder(TrackGeometry.AtX(h2, h1, StraightawayFromX))
            .LineTo(TrackGeometry.AtX(h2, h1, StraightawayToX))
            .BuildOpen();
    }

    public static CurvePath FirstLap800(int lane)
    {
        if (lane == 1)
        {
            return Lap(1);
        }

        TrackGeometry.HomeStraight(lane, out var h2L, out var h1L);
        TrackGeometry.BackStraight(lane, out var b1L, out var b2L);
        var c1 = TrackGeometry.Bend1Centre;
        var start = TrackGeometry.HomeStraightAt(1, LeaveLane1X);
        var b = new PathBuilder(start);
        SCurve(b, TrackGeometry.AtX(h2L, h1L, InOwnLaneX), HomeDirection(1), Vector3.Normalize(h1L - h2L));
        b.LineTo(h1L).ArcAround(c1, Sweep(c1, h1L, b1L), Left);
        SCurve(b, TrackGeometry.BackStraightAt(1, Back800InLane1X), Vector3.Normalize(b2L - b1L), BackDirection(1));
        return Lane1HomeFromBackStraight(b);
    }

    public static CurvePath Start1500(int lane)
    {
        // The runner's spot on the waterfall line sets the circle it starts on.
        var spot = Positions._1500_pos[lane - 1];
        var c1 = TrackGeometry.Bend1Centre;
        var rel = spot - c1;
        rel.Y = 0f;
        float r = rel.Length();
        float grow = r - TrackGeometry.Bend1Radius(1);
        TrackGeometry.Tangent(TrackGeometry.Bend2Centre, TrackGeometry.Bend2Radius(1) + grow, c1, r, out var g2, out var g1);

        var start = TrackGeometry.HomeStraightAt(1, LeaveLane1X);
        var b = new PathBuilder(start);
        SCurve(b, TrackGeometry.AtX(g2, g1, InOwnLaneX), HomeDirection(1), Vector3.Normalize(g1 - g2));
        b.LineTo(g1).ArcAround(c1, Sweep(c1, g1, c1 + rel), Left);
        SCurve(b, TrackGeometry.BackStraightAt(1, Back1500InLane1X), b.Heading, BackDirection(1));
        return Lane1HomeFromBackStraight(b);
    }

    public static CurvePath WaitingLine(int line)
    {
        if (line == 1)
        {
            return Lap(1);
        }

        TrackGeometry.HomeStraight(line, out var h2L, out var h1L);
        TrackGeometry.HomeStraight(1, out _, out var h1);
        TrackGeometry.BackStraight(1, out var b1, out _);
        var c1 = TrackGeometry.Bend1Centre;
        float r1 = TrackGeometry.Bend1Radius(1);
        float rejoin = MathF.Atan2(h1.Z - c1.Z, h1.X - c1.X) + WaitingLineRejoinAngle;
        var back = c1 + new Vector3(MathF.Cos(rejoin), 0f, MathF.Sin(rejoin)) * r1;
        var backHeading = new Vector3(-MathF.Sin(rejoin), 0f, MathF.Cos(rejoin));
        var laneDirection = Vector3.Normalize(h1L - h2L);

        var start = TrackGeometry.HomeStraightAt(1, WaitingLineFromX);
        var b = new PathBuilder(start);
        SCurve(b, TrackGeometry.AtX(h2L, h1L, WaitingLineInLaneX), HomeDirection(1), laneDirection);
        b.LineTo(TrackGeometry.AtX(h2L, h1L, TrackGeometry.FinishLineX));
        SCurve(b, back, laneDirection, backHeading);
        b.ArcAround(c1, Sweep(c1, back, b1), Left);
        TrackGeometry.BackStraight(1, out _, out var b2);
        b.LineTo(b2);
        return Lane1Bend2AndHome(b);
    }

    public static CurvePath Javelin() => new PathBuilder(Positions.JavelinPosition)
        .LineTo(Positions.JavelinPosition + new Vector3(JavelinRunway, 0f, 0f))
        .BuildOpen();

    public static CurvePath Aside(Vector3 from, Vector3 direction) => new PathBuilder(from)
        .LineTo(from + direction * AsideLength)
        .BuildOpen();

    /// <summary>From a point on lane 1's back straight: the rest of the lap in lane 1, back to the path's start.</summary>
    private static CurvePath Lane1HomeFromBackStraight(PathBuilder b)
    {
        TrackGeometry.BackStraight(1, out _, out var b2);
        b.LineTo(b2);
        return Lane1Bend2AndHome(b);
    }

    private static CurvePath Lane1Bend2AndHome(PathBuilder b)
    {
        TrackGeometry.HomeStraight(1, out var h2, out _);
        var c2 = TrackGeometry.Bend2Centre;
        b.ArcAround(c2, Sweep(c2, b.Current, h2), Left);
        b.LineTo(b.StartPoint);
        return b.BuildClosed();
    }

    /// <summary>A Bézier lane change from the builder's point, leaving along one heading and arriving along another.</summary>
    private static void SCurve(PathBuilder b, Vector3 to, Vector3 leave, Vector3 arrive)
    {
        float k = Vector3.Distance(b.Current, to) / 3f;
        b.CubicTo(b.Current + leave * k, to - arrive * k, to);
    }

    private static Vector3 HomeDirection(int lane)
    {
        TrackGeometry.HomeStraight(lane, out var a, out var b);
        return Vector3.Normalize(b - a);
    }

    private static Vector3 BackDirection(int lane)
    {
        TrackGeometry.BackStraight(lane, out var a, out var b);
        return Vector3.Normalize(b - a);
    }

    /// <summary>The left-hand sweep (0 to 2π) about a centre from one point to another.</summary>
    private static float Sweep(Vector3 centre, Vector3 from, Vector3 to)
    {
        float a0 = MathF.Atan2(from.Z - centre.Z, from.X - centre.X);
        float a1 = MathF.Atan2(to.Z - centre.Z, to.X - centre.X);
        float s = (a1 - a0) % (2f * MathF.PI);
        return s <= 0f ? s + 2f * MathF.PI : s;
    }
}
