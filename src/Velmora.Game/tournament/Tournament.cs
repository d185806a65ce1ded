using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The running tournament: its stored record, its preset, and the working state of the heat being
/// run. One at a time; it survives scene loads while the tournament runs and leaves
/// <see cref="Instance"/> empty once it is removed. The records it stores are nested here.
/// </summary>
public partial class Tournament : Component
{
    public static Tournament? Instance
    {
        get => GameEngine.Current?.Single<Tournament>();
        set => GameEngine.Require.SetSingle(value);
    }

    public TournamentData data = new();
    public TournamentPresetData presetData = new();

    // Working state; none of it is stored.
    public ROOT? root;
    public TimedTask? botRegistrationTask;

    /// <summary>Register the computer teams at once instead of one by one.</summary>
    public bool ignoreTiming;
    public int lastTeamID;
    public List<AthleteData> allRegisteredAthleteDatas = new();
    public List<AthleteRegistrationData> fastestAthletes2 = new();

    /// <summary>The player's entry that the player runs in the current heat, when <see cref="selectedAthlete"/> is set.</summary>
    public AthleteRegistrationData? playerSelectedAthlete;
    public bool selectedAthlete;
    public List<TournamentHeat.TournamentHeatResult> tempResults = new();
    public List<Result> resultsList = new();
    public bool skipPressed;

    /// <summary>Raised when a heat ends.</summary>
    public event Action? HeatFinish_Event;

    /// <summary>The round being run.</summary>
    public TournamentEventData currentEvent => data.currentEvent;

    /// <summary>The heat being run in the current round.</summary>
    public TournamentHeat currentHeat => currentEvent.heats[currentEvent.currentHeatIndex];

    /// <summary>The team with that identifier, or null.</summary>
    public TournamentTeam? GetTournamentTeam(int teamId) => data.GetTournamentTeam(teamId);

    /// <summary>Tells the listeners that the heat is over.</summary>
    public void RaiseHeatFinish() => HeatFinish_Event?.Invoke();

    protected override void Awake()
    {
        var current = Instance;
        if (current != null && !ReferenceEquals(current, this))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Instance = this;
    }
}
