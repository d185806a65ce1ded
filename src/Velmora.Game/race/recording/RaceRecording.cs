namespace Velmora.Game;

/// <summary>
/// One race as the player ran it: the set-up of the player's team, the engine clock at the start,
/// the draws the race made for it, every frame's time, the player's inputs with their frame numbers,
/// and ten samples a second of every runner with its splits and mark. Enough to run the player's
/// team again, bit for bit, in an engine of its own (<see cref="RaceReplay"/>).
/// </summary>
public sealed class RaceRecording
{
    /// <summary>The version this build writes and replays; older recordings are refused with a message.</summary>
    public const int CurrentVersion = 1;

    /// <summary>Samples per second of race time.</summary>
    public const int SamplesPerSecond = 10;

    public int Version = CurrentVersion;
    public Discipline Discipline;
    public Gender Gender;
    public int Lane;
    public string TeamName = string.Empty;
    public string TeamAbbreviation = string.Empty;

    /// <summary>The athletes of the player's team, one per leg.</summary>
    public List<AthleteData> Athletes = new();

    /// <summary>Whether the catalogue's item stats counted for the athletes (they do when the catalogue is loaded).</summary>
    public bool ItemsCounted;

    /// <summary>The clock of the race's engine before the first recorded frame.</summary>
    public double StartFrameTime;
    public double StartFixedTime;
    public double StartFramePassTime;
    public bool StartFramePassPending;
    public float FixedDeltaTime = 0.02f;

    /// <summary>Whether the starter was ready before the first recorded frame, and its count-down since.</summary>
    public bool StartReady;
    public double StartCountDown;

    /// <summary>The team's distance-measuring timer before the first recorded frame.</summary>
    public float StartMeasureTimer;

    /// <summary>The random draws the player's race depended on: the starter's moments of marks, set and go.</summary>
    public List<float> Draws = new();

    /// <summary>Game seconds of every frame from the first recorded one (0 for a paused frame).</summary>
    public List<float> FrameTimes = new();

    public List<RecordedInput> Inputs = new();

    /// <summary>
    /// What the player's runner saw of the others, each frame it steered around them (bit 0: someone
    /// in front, bit 1: someone at its left): the one thing of the other runners the team's race reads.
    /// </summary>
    public List<byte> Sensing = new();

    /// <summary>Every runner of the race, the player's team first.</summary>
    public List<RecordedRunner> Runners = new();

    public RecordedRunner? Player => Runners.Count > 0 && Runners[0].IsPlayer ? Runners[0] : null;

    /// <summary>The player's mark in seconds; <see cref="Result.TrackBadMark"/> when the race did not end in a mark.</summary>
    public float Mark => Player?.Mark ?? Result.TrackBadMark;

    public bool HasMark => Player is { } p && p.ResultType is not (ResultType.DQ or ResultType.DNF or ResultType.Foul) && p.Mark < Result.TrackBadMark;

    public _Event Event => new(Gender, Discipline);

    /// <summary>Seconds of game time the recorded frames cover.</summary>
    public double RecordedSeconds
    {
        get
        {
            double t = 0;
            foreach (var f in FrameTimes)
            {
                t += f;
            }
            return t;
        }
    }
}

/// <summary>When in a frame an input was made, relative to the player's team and runner.</summary>
public enum InputPhase : byte
{
    /// <summary>In the update pass, before the running leg was updated (after its team).</summary>
    BeforeRunner = 0,

    /// <summary>In the update pass after the running leg (or in the frame's later passes).</summary>
    AfterRunner = 1,

    /// <summary>In a physics step, among the components' physics callbacks, before the running leg's.</summary>
    FixedBeforeRunner = 2,

    /// <summary>In a physics step, among the components' physics callbacks, after the running leg's.</summary>
    FixedAfterRunner = 3,

    /// <summary>In a physics step, after the callbacks: from the physics world (the lines the runner's torso met) or timed work.</summary>
    PhysicsStep = 4,

    /// <summary>At the start of the frame, before its physics steps (the keyboard's and the pad's actions, posted work).</summary>
    FrameStart = 5,
}

/// <summary>What the player did.</summary>
public enum RecordedAction : byte
{
    Tap = 0,
    Marks = 1,
    Set = 2,
    SetPace = 3,
    Dip = 4,
    RunOff = 5,
    Exchange = 6,
    Hurdle = 7,
    Ready = 8,
}

/// <summary>One input: the frame (from the first recorded), where in the frame, the physics step of the frame, and its value.</summary>
public readonly record struct RecordedInput(int Frame, InputPhase Phase, byte Step, RecordedAction Action, float Value);

/// <summary>A runner's state at one moment of race time.</summary>
public readonly record struct RaceSample(float Time, float Distance, float Speed, float Stamina, float LacticAcid, float Pace);

/// <summary>One runner (team) of the race: its samples, splits and mark.</summary>
public sealed class RecordedRunner
{
    public int Lane;
    public bool IsPlayer;
    public string Name = string.Empty;
    public float Mark = Result.TrackBadMark;
    public ResultType ResultType = ResultType.regular;
    public int Position;
    public List<RaceSample> Samples = new();
    public List<RecordedSplit> Splits = new();
}

/// <summary>A split: its name ("200m", a relay runner's name) and the race time at it.</summary>
public readonly record struct RecordedSplit(string Name, float Time);
