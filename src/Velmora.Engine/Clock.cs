namespace Velmora.Engine;

/// <summary>Game time, frame time, physics step, time scale and real time of one engine.</summary>
public sealed class Clock
{
    private float _frameDelta;
    private bool _inFixedStep;

    /// <summary>Game time in seconds; stands still while <see cref="TimeScale"/> is 0.</summary>
    public float Time => _inFixedStep ? FixedTime : FrameTime;

    /// <summary>
    /// <see cref="Time"/> as the engine keeps it, in double precision: differences of two readings
    /// stay exact to well below a millisecond however long the game has run.
    /// </summary>
    public double TimeAsDouble => _inFixedStep ? FixedTimeAsDouble : FrameTimeAsDouble;

    internal float FrameTime { get; set; }

    internal double FrameTimeAsDouble { get; set; }

    /// <summary>Scaled frame time; during a physics step it reads the step length.</summary>
    public float DeltaTime => _inFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Unscaled frame time in seconds.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Physics step length in seconds (0.02 by default).</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game time of the physics step that is running or ran last.</summary>
    public float FixedTime { get; internal set; }

    /// <summary><see cref="FixedTime"/> in double precision.</summary>
    public double FixedTimeAsDouble { get; internal set; }

    /// <summary>Multiplier from real to game time; 0 pauses game-time work.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Frame times above this are cut to it, so a stall never floods the physics steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Real seconds since the engine started, whatever the time scale.</summary>
    public double RealtimeSinceStartup { get; internal set; }

    public long FrameCount { get; internal set; }

    public bool InFixedTimeStep => _inFixedStep;

    internal void SetFrameDelta(float scaled) => _frameDelta = scaled;

    internal void EnterFixedStep(bool value) => _inFixedStep = value;
}
