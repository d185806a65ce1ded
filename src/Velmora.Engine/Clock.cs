namespace Velmora.Engine;

/// <summary>Game time, frame time, physics step, time scale and real time of one engine.</summary>
public sealed class Clock
{
    private float _frameDelta;
    private bool _inFixedStep;

    /// <summary>Game time in seconds; stands still while <see cref="timeScale"/> is 0.</summary>
    public float time => _inFixedStep ? fixedTime : frameTime;

    /// <summary>
    /// <see cref="time"/> as the engine keeps it, in double precision: differences of two readings
    /// stay exact to well below a millisecond however long the game has run.
    /// </summary>
    public double timeAsDouble => _inFixedStep ? fixedTimeAsDouble : frameTimeAsDouble;

    internal float frameTime { get; set; }

    internal double frameTimeAsDouble { get; set; }

    /// <summary>Scaled frame time; during a physics step it reads the step length.</summary>
    public float deltaTime => _inFixedStep ? fixedDeltaTime : _frameDelta;

    /// <summary>Unscaled frame time in seconds.</summary>
    public float unscaledDeltaTime { get; internal set; }

    /// <summary>Physics step length in seconds (0.02 by default).</summary>
    public float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game time of the physics step that is running or ran last.</summary>
    public float fixedTime { get; internal set; }

    /// <summary><see cref="fixedTime"/> in double precision.</summary>
    public double fixedTimeAsDouble { get; internal set; }

    /// <summary>Multiplier from real to game time; 0 pauses game-time work.</summary>
    public float timeScale { get; set; } = 1f;

    /// <summary>Frame times above this are cut to it, so a stall never floods the physics steps.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Real seconds since the engine started, whatever the time scale.</summary>
    public double realtimeSinceStartup { get; internal set; }

    public long frameCount { get; internal set; }

    public bool inFixedTimeStep => _inFixedStep;

    internal void SetFrameDelta(float scaled) => _frameDelta = scaled;

    internal void EnterFixedStep(bool value) => _inFixedStep = value;
}
