using Velmora.Engine;
using Velmora.Engine.Storage;

namespace Velmora.Game;

/// <summary>
/// A computer opponent in an offline race. It sits beside its lane's team and plays the race as a
/// player would, through the same input operations: it answers the starter, taps with alternate
/// hands at a steady rate from its reaction time on, hands its athlete a new pace at planned moments,
/// clears hurdles and runs off and exchanges in relays. All motion comes from the athlete model.
/// </summary>
public sealed partial class Bot : Component
{
    /// <summary>The pacing plan of one leg.</summary>
    public class BotTransitions
    {
        /// <summary>Seconds of this leg's running at which the pace changes.</summary>
        public List<float> transitionTimes = new();

        /// <summary>The pace handed over at the moment of the same index.</summary>
        public List<float> AccelBreakPace = new();
        public List<bool> transitioned = new();

        /// <summary>Seconds between two taps.</summary>
        public float tapRate;

        /// <summary>Seconds this leg's plan has run.</summary>
        public float timer;

        public BotTransitions Copy() => new()
        {
            transitionTimes = new List<float>(transitionTimes),
            AccelBreakPace = new List<float>(AccelBreakPace),
            transitioned = new List<bool>(transitioned),
            tapRate = tapRate,
            timer = timer,
        };
    }

    /// <summary>One hurdle of the bot's lane.</summary>
    public class HurdleTransition
    {
        public bool hurdled;
        public GameObject? hurdle;
    }

    [Needs]
    public ROOT? root;
    public AthleteTeam? team;
    public InputProcessor? inputProcessor;
    public AthleteLoadout loadout = new();
    public BotTransitions[] botTransitions = new BotTransitions[4];
    public bool isTournament;
    public bool isRelayEvent;
    public float RunOffDistance;
    public float ExchangeDistance;
    public _hurdleContainer? myHurdles;
    public List<HurdleTransition> hurdleTransitions = new();
    public BotCentralStuff.BotDataStuff? botData;

    /// <summary>True when the bot drives one of the player's own athletes in a tournament heat.</summary>
    public bool usingPlayersAthlete { get; private set; }
    public float difficulty;
    public float aveContenger;
    public float averagePerc;
    public float percentageToAdd;
    public float highestAverage;
    public int highestAverageIndex;
    public float reactionTime;
    public float tapRate;
    public float tapTimer;
    public bool startBotLoop;
    public bool isRight;

    /// <summary>True once the pacing plan is drawn.</summary>
    public bool planned { get; private set; }

    private Starter? _starter;
    private bool _subscribed;

    private Tournament? CurrentTournament => isTournament ? Tournament.Instance : null;

    /// <summary>Puts a bot on a computer team's lane (the race builder calls this for every such lane).</summary>
    public static Bot Attach(AthleteTeam team)
    {
        ArgumentNullException.ThrowIfNull(team);
        return team.GameObject.GetComponent<Bot>() ?? team.GameObject.AddComponent<Bot>();
    }

    /// <summary>
    /// Makes sure the computer teams for the race are drawn before the race scene comes to life:
    /// teams drawn for another event are drawn again, teams of the same event are kept (a restart
    /// keeps its opponents). A race without a player lane needs an eighth team.
    /// </summary>
    public static void PrepareTeams(RaceSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        if (setup.playType != PlayType.Offline || setup.isTournament)
        {
            return;
        }
        var drawer = BotCentralStuff.Ensure();
        int needed = setup.myLane is >= 1 and <= 8 ? BotCentralStuff.TeamCount : BotCentralStuff.TeamCount + 1;
        if (drawer.botDatas.Count < needed || drawer.drawnFor != setup.Event)
        {
            drawer.SetBotDatas(setup.Event, needed);
        }
    }

    // ---- set-up, when the bot is created ----

    protected override void Awake()
    {
        if (root == null || root.playType != PlayType.Offline)
        {
            // Other players and the server drive every lane of an online race.
            GameObject.Destroy(GameObject);
            return;
        }
        isTournament = Tournament.Instance != null;
        team = GetComponent<AthleteTeam>();
        if (team == null)
        {
            Log.Error("A bot without a team on " + Name + " switches itself off");
            Enabled = false;
            return;
        }
        inputProcessor = team.inputProcessor;

        if (team.Lane == root.myLane)
        {
            var own = team;
            var raceRoot = root;
            raceRoot.ContentActivated += () => raceRoot.allTeams.Remove(own);
            Enabled = false;
            GameObject.SetActive(false);
            return;
        }

        bool ready = isTournament ? TakeRegistration() : TakeDrawnTeam();
        if (!ready)
        {
            GameObject.SetActive(false);
            return;
        }

        var ev = root.Event_;
        if (ev.type == _EventType.Relay)
        {
            var legs = new List<Discipline>(_Event.GetRelayFormat(ev.discipline));
            for (int i = 1; i <= legs.Count && i <= loadout.loadout.Count; i++)
            {
                SetAthleteStats(legs[i - 1], i);
            }
        }
        else if (loadout.loadout.Count > 0)
        {
            SetAthleteStats(ev.discipline, 1);
        }

        team.loadout = loadout;
        team.Enabled = true;
        Subscribe();

        if (!isTournament)
        {
            ShareThePlayersExperience(ev.type == _EventType.Relay ? 4 : 1);
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>Outside tournaments: the drawn team for this lane (the seven fill the lanes around the player's).</summary>
    private bool TakeDrawnTeam()
    {
        var drawer = BotCentralStuff.Instance;
        if (drawer == null || drawer.botDatas.Count == 0)
        {
            Log.Error("No computer teams are drawn; the bot in lane " + team!.Lane + " stays out of the race");
            return false;
        }
        int myLane = root!.myLane;
        bool hasPlayerLane = myLane is >= 1 and <= 8;
        int index = !hasPlayerLane || team!.Lane < myLane ? team!.Lane - 1 : team.Lane - 2;
        if (index < 0 || index >= drawer.botDatas.Count)
        {
            Log.Error("No computer team is drawn for lane " + team.Lane + "; its bot stays out of the race");
            return false;
        }
        botData = drawer.botDatas[index];
        var identity = botData.teamData;
        team.teamGear = identity.teamGear;
        if (!team.ignoreTeamGear)
        {
            team.TeamAbbreviation = identity.Abbreviation;
        }
        team.TeamName = identity.TeamName;
        WearKitColours(identity.teamGear);
        loadout = new AthleteLoadout { loadout = new List<AthleteData?>(botData.athleteDatas), teamGear = identity.teamGear };
        return true;
    }

    /// <summary>In a tournament heat: the registration in this lane, the player's own or a computer team's.</summary>
    private bool TakeRegistration()
    {
        var tournament = CurrentTournament!;
        Tournament.AthleteRegistrationData? entry = null;
        foreach (var registration in tournament.currentHeat.athletes)
        {
            if (registration.Lane == team!.Lane)
            {
                entry = registration;
                break;
            }
        }
        if (entry == null)
        {
            return false;
        }
        loadout = new AthleteLoadout
        {
            loadout = new List<AthleteData?>(SaveJson.Deserialize<List<AthleteData>>(SaveJson.Serialize(entry.loadout))),
        };
        team!.Id = entry.Team_ID;
        team.eventRegistrationID = entry.eventRegistrationID;
        team.TeamName = entry.TeamName;
        var random = Engine.Random;
        if (entry.isPlayer)
        {
            foreach (var athlete in loadout.loadout)
            {
                if (athlete != null)
                {
                    athlete.ContenderChance = random.Range(0.91f, 1.075f);
                }
            }
            team.teamGear = DataManager.Instance?.playerData.teamGear ?? new GearData();
            team.TeamName = StoredSettings.Store.GetString(StoredSettings.TeamName);
            usingPlayersAthlete = true;
        }
        else
        {
            var preset = PresetTeamData.LoadAll().Find(p => p.TeamName == entry.TeamName);
            if (preset != null)
            {
                team.teamGear = preset.teamGear;
                team.TeamAbbreviation = preset.Abbreviation;
                WearKitColours(preset.teamGear);
            }
        }
        loadout.teamGear = team.teamGear;
        return true;
    }

    /// <summary>The team's shown kit colours: the palette colours its kit names (unknown names keep the team's own).</summary>
    private void WearKitColours(GearData kit) => KitColours.Take(kit, ref team!.topKitColour, ref team.bottomKitColour);

    /// <summary>
    /// Bots get the experience of the player's athlete at the same position, so the history bonuses
    /// of the race configuration are even on both sides.
    /// </summary>
    private void ShareThePlayersExperience(int athletes)
    {
        var players = RaceSetup.Current?.PlayerEntry?.loadout.loadout;
        for (int i = 0; i < athletes && i < loadout.loadout.Count; i++)
        {
            var mine = loadout.loadout[i];
            if (mine == null)
            {
                continue;
            }
            var theirs = players != null && i < players.Count ? players[i]?.attributes?.EventHistory : null;
            mine.attributes.EventHistory = theirs != null ? new List<EventHistoryRecord>(theirs) : new List<EventHistoryRecord>();
        }
    }

    /// <summary>
    /// The difficulty of this race: the tournament's; else the chosen level when automatic
    /// difficulty is off; else worked out from the player's athletes: an athlete counts 1 once all
    /// its upgrade points are spent, otherwise 0 (a relay takes the mean of its four).
    /// </summary>
    public float GetDifficulty()
    {
        var tournament = CurrentTournament;
        if (tournament != null)
        {
            return tournament.data.difficulty;
        }
        var store = StoredSettings.Store;
        if (store.GetInt(StoredSettings.AutoDifficulty) != 0)
        {
            var settings = new SettingsValues();
            settings.LoadSettings(store);
            return settings.difficultyValue;
        }
        var players = RaceSetup.Current?.PlayerEntry?.loadout.loadout;
        if (players == null || players.Count == 0)
        {
            return 0f;
        }
        if (root != null && root.Event_.type == _EventType.Relay)
        {
            float sum = 0f;
            foreach (var athlete in players)
            {
                sum += athlete == null ? 0 : (200 - athlete.attributes.Upgrades) / 200;
            }
            return sum * 0.25f;
        }
        var first = players[0];
        return first == null ? 0f : (200 - first.attributes.Upgrades) / 200;
    }

    /// <summary>The race attributes of the athlete of one leg (1-based) at the difficulty in force.</summary>
    public void SetAthleteStats(Discipline discipline, int athleteLeg)
    {
        difficulty = GetDifficulty();
        var athlete = loadout.loadout[athleteLeg - 1];
        if (athlete == null)
        {
            return;
        }
        if (!isTournament)
        {
            athlete.attributes = Attributes.Generate(discipline, difficulty);
            return;
        }
        if (athlete.attributes.Upgrades != 0)
        {
            athlete.attributes = Attributes.Generate(discipline, 1.0f);
        }
        athlete.attributes = Attributes.CutDownToDifficulty(athlete.attributes, difficulty);
    }

    private void Subscribe()
    {
        _starter = root?.starter;
        if (_starter == null || _subscribed)
        {
            return;
        }
        _starter.ReadyEvent += OnReady;
        _starter.MarksEvent += OnMarks;
        _starter.SetEvent += OnSet;
        _starter.GoEvent += OnGo;
        _subscribed = true;
    }

    private void Unsubscribe()
    {
        if (_starter == null || !_subscribed)
        {
            return;
        }
        _starter.ReadyEvent -= OnReady;
        _starter.MarksEvent -= OnMarks;
        _starter.SetEvent -= OnSet;
        _starter.GoEvent -= OnGo;
        _subscribed = false;
    }
}
