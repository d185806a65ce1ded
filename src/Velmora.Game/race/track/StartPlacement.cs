using System.Numerics;
using Velmora.Engine.Paths;

namespace Velmora.Game;

/// <summary>
/// Where an individual athlete starts: the path it follows (none for the jumps; <see cref="KeepPath"/>
/// when the discipline leaves the athlete's path as it is), the start point, the line a
/// middle-distance runner walks up to at "marks", and a heading for the field events.
/// </summary>
public readonly record struct StartPlacement(
    IPath? Path,
    bool KeepPath,
    Vector3 Position,
    Vector3? TargetLongDistanceStartPosition,
    float? YawDegrees);
