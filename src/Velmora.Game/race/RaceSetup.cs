using Velmora.Engine;
namespace Velmora.Game;

/// <summary>
/// Everything the "Play" scene needs to know about the next race: the event, the player's team and
/// lane, and who runs the other lanes. The game manager fills it from the menus; tests and the
/// server fill it directly.
/// </summary>
public sealed class RaceSetup
{
    /// <summary>One lane's entry.</summary>
    public sealed class LaneEntry
    {
        public int Lane;
        public bool isPlayer;
        public bool isBot = true;
        public int Id;
        public int teamID;
        public int eventRegistrationID;
        public string TeamName = string.Empty;
        public string TeamAbbreviation = string.Empty;
        public string topKitColour = "#C83232";
        public string bottomKitColour = "#1E1E1E";
        public AthleteLoadout loadout = new();
    }

    public _Event Event = new(Gender.Men, Discipline._100m);
    public PlayType playType = PlayType.Offline;
    public bool isTournament;
    public RoundType roundType = RoundType.Heat;

    /// <summary>The player's lane (1-based); -1 when the player does not run.</summary>
    public int myLane = 4;

    /// <summary>Every lane that has a team, the player's among them.</summary>
    public List<LaneEntry> lanes = new();

    /// <summary>Hands-on start: touches held before the gun only count when lifted.</summary>
    public bool handsOnStart = true;

    /// <summary>The difficulty fraction computer athletes race at (0..1).</summary>
    public float difficulty = 0.75f;

    public LaneEntry? PlayerEntry => lanes.Find(l => l.isPlayer);

    /// <summary>The race setup the scene builder reads; set before loading "Play".</summary>
    public static RaceSetup? Current
    {
        get => GameEngine.Current?.Single<RaceSetup>();
        set => GameEngine.Require.SetSingle(value);
    }
}
