namespace Velmora.Engine;

/// <summary>What a timed task waits for before it resumes. Yielding null waits for the next frame.</summary>
public sealed class Wait
{
    internal enum WaitKind
    {
        NextFrame,
        GameSeconds,
        RealSeconds,
        Until,
        EndOfFrame,
        FixedStep,
    }

    internal WaitKind Kind;
    internal float Duration;
    internal Func<bool>? Condition;

    private Wait(WaitKind k) => Kind = k;

    /// <summary>Resume on the next frame.</summary>
    public static readonly Wait NextFrame = new(WaitKind.NextFrame);

    /// <summary>Resume after the late frame callbacks of this frame.</summary>
    public static readonly Wait EndOfFrame = new(WaitKind.EndOfFrame);

    /// <summary>Resume after the next physics step.</summary>
    public static readonly Wait FixedStep = new(WaitKind.FixedStep);

    /// <summary>Resume after this many seconds of game time (held while paused).</summary>
    public static Wait Seconds(float s) => new(WaitKind.GameSeconds) { Duration = s };

    /// <summary>Resume after this many seconds of real time, even while paused.</summary>
    public static Wait RealSeconds(float s) => new(WaitKind.RealSeconds) { Duration = s };

    /// <summary>Resume on the first frame where the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until) { Condition = condition };

    /// <summary>Resume on the first frame where the condition no longer holds.</summary>
    public static Wait While(Func<bool> condition) => new(WaitKind.Until) { Condition = () => !condition() };
}
