using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// A running track as the host draws it, in plain geometry on the ground (y = 0): the lane edges
/// of the lap (closed, from the inside kerb to the outer edge, in running order), the lane edges of
/// the straight that runs on past the lap, the lines painted across the track, where the lane
/// numbers are painted, and the run-ups beside it. The host builds the surface, the white lines,
/// the numbers and the stands around the outer edge from it. Built once by the game and then only
/// read, so one instance can serve every scene that shows the same track.
/// </summary>
public sealed class TrackMarkings
{
    /// <summary>A line across the track: its middle, the running direction, its length across and its thickness along.</summary>
    public readonly record struct CrossLine(Vector3 Position, Vector3 Direction, float Width, float Thickness);

    /// <summary>A lane number: the lane, the middle of the number and the running direction (the number is read facing it).</summary>
    public readonly record struct LaneNumber(int Lane, Vector3 Position, Vector3 Direction);

    /// <summary>A run-up strip from one end to the other, of a width.</summary>
    public readonly record struct Runway(Vector3 From, Vector3 To, float Width);

    /// <summary>Edges of the lap, kerb first; every edge has the same number of points, taken straight across the track.</summary>
    public List<List<Vector3>> LapEdges { get; } = new();

    /// <summary>Edges of the straight, open polylines, in the same order and sampled the same way.</summary>
    public List<List<Vector3>> StraightEdges { get; } = new();

    public List<CrossLine> Lines { get; } = new();

    public List<LaneNumber> Numbers { get; } = new();

    public List<Runway> Runways { get; } = new();

    /// <summary>Width of one lane (the numbers are sized to it).</summary>
    public float LaneWidth { get; set; } = 1f;
}
