using System.Numerics;

namespace Velmora.Game;

/// <summary>
/// A component that keeps positions in world coordinates (paths, marker points, remembered
/// places). When the floating origin moves the scene, it moves them by the same amount, so they
/// stay where the objects they belong with now are.
/// </summary>
public interface IWorldShiftListener
{
    /// <summary>The whole scene has just been moved by <paramref name="by"/>.</summary>
    void OnWorldShift(Vector3 by);
}
