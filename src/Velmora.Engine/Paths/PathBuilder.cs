using System.Numerics;

namespace Velmora.Engine.Paths;

/// <summary>
/// Builds a <see cref="CurvePath"/> piece by piece from a start point. Every piece starts where the
/// last one ended; arcs and Bézier pieces are expected to leave in the direction the path arrives
/// (the builder does not force tangent continuity, callers lay their geometry out smoothly).
/// </summary>
public sealed class PathBuilder
{
    private readonly List<PathPiece> _pieces = [];
    private Vector3 _current;

    public PathBuilder(Vector3 start)
    {
        _current = start;
        StartPoint = start;
    }

    public Vector3 StartPoint { get; }

    /// <summary>Where the next piece will start.</summary>
    public Vector3 Current => _current;

    /// <summary>Direction the path leaves its last piece in (the start has none: +Z).</summary>
    public Vector3 Heading => _pieces.Count == 0 ? Vector3.UnitZ : _pieces[^1].DirectionAt(_pieces[^1].Length);

    /// <summary>A straight segment to <paramref name="end"/>; a zero-length segment is skipped.</summary>
    public PathBuilder LineTo(Vector3 end)
    {
        if (Vector3.DistanceSquared(_current, end) > 1e-12f)
        {
            _pieces.Add(new LinePiece(_current, end));
            _current = end;
        }

        return this;
    }

    /// <summary>
    /// An arc about <paramref name="centre"/> from the current point, sweeping
    /// <paramref name="sweepRadians"/> about <paramref name="axis"/> (right-hand rule).
    /// </summary>
    public PathBuilder ArcAround(Vector3 centre, float sweepRadians, Vector3 axis)
    {
        if (sweepRadians != 0f)
        {
            var arc = new ArcPiece(centre, _current, axis, sweepRadians);
            _pieces.Add(arc);
            _current = arc.EndPoint;
        }

        return this;
    }

    /// <summary>A cubic Bézier piece with control points <paramref name="c1"/>, <paramref name="c2"/>.</summary>
    public PathBuilder CubicTo(Vector3 c1, Vector3 c2, Vector3 end)
    {
        _pieces.Add(new CubicPiece(_current, c1, c2, end));
        _current = end;
        return this;
    }

    /// <summary>An open path: distances are clamped at its ends.</summary>
    public CurvePath BuildOpen() => new([.. _pieces], closed: false);

    /// <summary>A closed path: a segment back to the start is added when the last piece does not end there.</summary>
    public CurvePath BuildClosed()
    {
        if (Vector3.Distance(_current, StartPoint) > 1e-4f)
        {
            LineTo(StartPoint);
        }

        return new CurvePath([.. _pieces], closed: true);
    }
}
