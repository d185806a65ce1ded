using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// How a <see cref="HeadlessRace"/> is built. By default: the whole "Play" scene of eight lanes with
/// the player in lane 4, no computer athletes, and a scripted tapper on every team.
/// Without the track the race is only its root, the officials and the lane teams (no track lines,
/// hurdles, cameras, screens or scenery), built and started but not yet stepped: the clock is at zero.
/// </summary>
public sealed record RaceOptions
{
    /// <summary>One team in lane 1, the player's, running a straight lane path; no track, no bots, no tappers.</summary>
    public static RaceOptions StraightLane { get; } = new()
    {
        Track = false,
        StraightPath = true,
        Lanes = 1,
        PlayerLane = 1,
        Tappers = false,
    };

    /// <summary>Computer athletes in every lane but the player's (lane 4); the player's team does not tap.</summary>
    public static RaceOptions WithBots { get; } = new()
    {
        Bots = true,
        Tappers = false,
    };

    /// <summary>
    /// No track and no teams: the race root, its officials and a lane manager with the track's lane
    /// paths, for teams made by hand (<see cref="HeadlessRace.AddDormantTeam"/>).
    /// </summary>
    public static RaceOptions LanePathsOnly { get; } = new()
    {
        Track = false,
        LanePaths = true,
        Lanes = 0,
        PlayerLane = 0,
        Tappers = false,
    };

    public Gender Gender { get; init; } = Gender.Men;

    /// <summary>The player's lane; 0 (or any lane not in the race) for a race without a player.</summary>
    public int PlayerLane { get; init; } = 4;

    /// <summary>Seed of the engine's random source.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The race engine's name, which tags its log lines (a server names its rooms); made up when not given.</summary>
    public string? EngineName { get; init; }

    /// <summary>Teams in lanes 1 to this number (0: no teams).</summary>
    public int Lanes { get; init; } = 8;

    /// <summary>The frame time of the frames stepped while building, and the harness's frame time after.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>False: no track; the race is its root, the officials and the lane teams only.</summary>
    public bool Track { get; init; } = true;

    /// <summary>Without the track: runners run one straight lane path along +x instead of the track's lanes.</summary>
    public bool StraightPath { get; init; }

    /// <summary>Without the track: a lane manager holding the lane paths of the track geometry (and nothing else of the track).</summary>
    public bool LanePaths { get; init; }

    /// <summary>Computer athletes (bots) in every lane but the player's. Needs the track.</summary>
    public bool Bots { get; init; }

    /// <summary>With bots: the stored difficulty level, automatic difficulty off; null keeps automatic difficulty.</summary>
    public Difficulty? BotDifficulty { get; init; } = Difficulty.I;

    /// <summary>A scripted tapper on every team that is not a bot.</summary>
    public bool Tappers { get; init; } = true;

    /// <summary>Tunes each scripted tapper (team lane, tapper).</summary>
    public Action<int, ScriptedTapper>? Tapper { get; init; }

    /// <summary>The athlete of each lane and leg (lane, leg from 0); by default an even athlete of 100 in speed, stamina and acceleration.</summary>
    public Func<int, int, AthleteData>? Athletes { get; init; }

    /// <summary>Changes the race set-up (play type, round, lanes ...) before the race is built.</summary>
    public Action<RaceSetup>? Configure { get; init; }

    /// <summary>Runs once the engine and its storage exist, before anything of the race is built.</summary>
    public Action<GameEngine>? BeforeBuild { get; init; }

    /// <summary>Runs once the race objects exist, before any of them has started.</summary>
    public Action<ROOT>? BeforeStart { get; init; }

    /// <summary>
    /// True (the default): the harness keeps its engine entered on the creating thread until it is
    /// disposed. False: the engine is left once the race is built, for hosts that step many races on
    /// worker threads and enter each one explicitly (the game server).
    /// </summary>
    public bool KeepEntered { get; init; } = true;

    /// <summary>False: the athletes' animators compute no pose (nobody draws the race); the race itself runs the same.</summary>
    public bool Poses { get; init; } = true;

    /// <summary>The data folder; by default the race makes a temporary one of its own and removes it when disposed.</summary>
    public string? DataFolder { get; init; }
}
