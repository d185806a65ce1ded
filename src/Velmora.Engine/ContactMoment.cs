namespace Velmora.Engine;

/// <summary>
/// When, in game time, a trigger contact began. A physics step sweeps each collider from the pose
/// it had at the last step to the pose it has now; <see cref="SweepStart"/> and
/// <see cref="SweepEnd"/> are the game times those two poses stand for (a pose written in a frame's
/// update stands for that frame's time, one written in a physics step for the step's time), and
/// <see cref="Fraction"/> is how far along that motion the two colliders met.
/// </summary>
public readonly struct ContactMoment(float fraction, double sweepStart, double sweepEnd)
{
    /// <summary>How far through the swept motion (0 to 1) the contact began.</summary>
    public float Fraction { get; } = fraction;

    /// <summary>Game time of the pose the motion started from.</summary>
    public double SweepStart { get; } = sweepStart;

    /// <summary>Game time of the pose the motion ended in.</summary>
    public double SweepEnd { get; } = sweepEnd;

    /// <summary>The game time at which the contact began: the start of the sweep plus the fraction of its length.</summary>
    public double Time => SweepStart + Fraction * (SweepEnd - SweepStart);
}
