using System.Numerics;

namespace Velmora.Game;

/// <summary>
/// A line painted across the track (finish, break, split): its middle, its rotation (local +Z along
/// the running direction, so local +X runs across the lanes outwards) and its width across.
/// </summary>
public readonly record struct TrackLine(Vector3 Position, Quaternion Rotation, float Width)
{
    /// <summary>Size of the box that stands for this line, thin along the running direction.</summary>
    public Vector3 BoxSize(float thickness = 0.05f, float height = 2.5f) => new(Width, height, thickness);
}
