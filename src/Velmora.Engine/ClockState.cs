namespace Velmora.Engine;

/// <summary>
/// Where an engine's clock stands between two frames: game time of the frames and of the physics
/// steps, and the frame pass the next step's sweeps start from. A replay restores it so that its
/// frames continue another engine's timeline exactly.
/// </summary>
public readonly record struct ClockState(double FrameTime, double FixedTime, double FramePassTime, bool FramePassPending);
