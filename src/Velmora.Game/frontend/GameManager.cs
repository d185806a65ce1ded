using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The game-wide manager: what the player chose for the next race (event, line-up, lane), the
/// loaded settings and the false-start counter. It starts offline races and turns a deep link into
/// a join of an online room. One per engine; it outlives scene changes.
/// </summary>
public sealed partial class GameManager : Component
{
    public const int Slots = 4;

    /// <summary>Gender and discipline of the next race.</summary>
    public _Event Event = new(Gender.Men, Discipline._100m);

    /// <summary>The player's team for the next race, leg 1 first; an empty slot is null.</summary>
    public AthleteLoadout loadout = new();

    public SettingsValues settings = new();

    /// <summary>The player's lane, 1 to 8 in a race (-1 while a tournament has not placed the player).</summary>
    public int myLane = 4;

    public AthleteData? firstMaleLeg;
    public AthleteData? lastMaleLeg;
    public AthleteData? firstFemaleLeg;
    public AthleteData? lastFemaleLeg;

    /// <summary>The player's false starts in offline races since the counter was last cleared.</summary>
    public int falseStartCount;

    /// <summary>Developer switch: a full purse and free purchases. Off in normal play.</summary>
    public bool testing;

    /// <summary>The multiplayer facade's play type, once that facade exists; offline until then.</summary>
    public Func<PlayType>? playTypeSource;

    /// <summary>
    /// Joins an online custom room (room ID, password) for a deep link: connect, then join. Set by
    /// the multiplayer facade; while it is missing, deep links are logged and dropped.
    /// </summary>
    public Action<string, string>? deepLinkJoin;

    public static GameManager? Instance
    {
        get => GameEngine.Current?.Single<GameManager>();
        set => GameEngine.Require.SetSingle(value);
    }

    public PlayType playType => playTypeSource?.Invoke() ?? PlayType.Offline;

    /// <summary>The room ID and password of the last deep link handled (for the log and tests).</summary>
    public (string roomId, string password)? lastDeepLink { get; private set; }

    protected override void Awake()
    {
        var store = Engine.Storage.Settings;
        if (store.GetString(StoredSettings.Abbreviation).Length == 0)
        {
            store.SetString(StoredSettings.Abbreviation, StoredSettings.DefaultAbbreviation);
        }

        if (!Singletons.Claim(this))
        {
            return;
        }

        Engine.Platform.DeepLinkActivated += OnPlatformDeepLink;

        if (Engine.Scenes.ActiveScene.Name == StartScreenScene.Name)
        {
            ResetSlots();
        }

        Engine.Input.RequestedResolution = (1280, 720, true);
        StoredSettings.WriteStartDefaults(store);
        settings.LoadSettings(store);
        myLane = settings.Lane;

        if (testing)
        {
            ApplyTesting();
        }

        var bots = BotCentralStuff.Ensure();
        bots.chosenEvent = () => Event;
    }

    protected override void Start()
    {
        firstMaleLeg = null;
        firstFemaleLeg = null;
        // The switch is set on the object after it was created; the purse is filled once it is known.
        if (testing)
        {
            ApplyTesting();
        }
    }

    /// <summary>Fills the purse for a developer run (the purse keeps its own ceiling).</summary>
    public void ApplyTesting()
    {
        var data = DataManager.Instance;
        if (data != null)
        {
            data.playerData.Currency = 99_999_999;
        }
    }

    /// <summary>Starts an offline race from the current selections.</summary>
    public void LoadPlay()
    {
        PrepareBots();
        if (settings.RandomLanes && playType == PlayType.Offline)
        {
            myLane = Engine.Random.Range(1, 9);
        }
        var loader = LoadScene.Instance;
        if (loader == null)
        {
            Log.Error("No scene loader: the race cannot start");
            return;
        }
        loader.Load(PlayScene.Name, false);
    }

    /// <summary>Puts an athlete into slot 1 and, on the start screen, starts the race.</summary>
    public void LoadPlay(AthleteData athleteData)
    {
        EnsureSlots();
        loadout.loadout[0] = athleteData;
        if (Engine.Scenes.ActiveScene.Name == StartScreenScene.Name)
        {
            LoadPlay();
        }
    }

    /// <summary>Puts an athlete into relay leg <paramref name="leg"/> (1 to 4).</summary>
    public void SelectLeg(int leg, AthleteData athleteData)
    {
        ArgumentNullException.ThrowIfNull(athleteData);
        if (leg < 1 || leg > Slots)
        {
            Log.Error("SelectLeg: no leg " + leg);
            return;
        }
        EnsureSlots();
        var slots = loadout.loadout;
        var d = Event.discipline;
        var g = Event.gender;
        if (ReferenceEquals(slots[leg - 1], athleteData) && d != Discipline._2x2x400m)
        {
            return;
        }

        if (g == Gender.Mixed)
        {
            if (athleteData.gender == Gender.Women)
            {
                if (slots.Count(a => a != null && a.gender == Gender.Women) > 1)
                {
                    EmptySlotOf(firstFemaleLeg);
                    firstFemaleLeg = lastFemaleLeg;
                }
                if (firstFemaleLeg != null)
                {
                    lastFemaleLeg = athleteData;
                }
                else
                {
                    firstFemaleLeg = athleteData;
                }
            }
            else if (athleteData.gender == Gender.Men)
            {
                if (slots.Count(a => a != null && a.gender == Gender.Men) > 1)
                {
                    EmptySlotOf(firstMaleLeg);
                    firstMaleLeg = lastMaleLeg;
                }
                if (firstMaleLeg != null)
                {
                    lastMaleLeg = athleteData;
                }
                else
                {
                    firstMaleLeg = athleteData;
                }
            }
            else
            {
                return;
            }
        }
        else if (athleteData.gender != g)
        {
            return;
        }

        int at = slots.IndexOf(athleteData);
        if (at >= 0)
        {
            slots[at] = null;
            if (d == Discipline._2x2x400m)
            {
                int second = slots.IndexOf(athleteData);
                if (second >= 0)
                {
                    slots[second] = null;
                }
            }
        }

        if (d == Discipline._2x2x400m && leg > 2)
        {
            leg -= 2;
        }
        slots[leg - 1] = athleteData;
        if (d == Discipline._2x2x400m)
        {
            slots[leg + 1] = athleteData;
        }
    }

    /// <summary>Four empty slots and the mixed-relay picks cleared.</summary>
    public void ResetLoadOut()
    {
        ResetSlots();
        firstMaleLeg = null;
        lastMaleLeg = null;
        firstFemaleLeg = null;
        lastFemaleLeg = null;
    }

    /// <summary>Whether every slot the chosen event needs is filled (one for individual events, four for relays).</summary>
    public bool LineUpComplete()
    {
        EnsureSlots();
        return Event.type == _EventType.Relay ? loadout.loadout.Take(Slots).All(a => a != null) : loadout.loadout[0] != null;
    }

    /// <summary>Has the computer-team drawer draw the opponents of the next race.</summary>
    public void PrepareBots() => BotCentralStuff.Ensure().SetBotDatas(Event);

    /// <summary>
    /// Writes what the race scene reads: the event, the player's team in its lane, and the drawn
    /// computer teams in the other lanes (in lane order). Called by the scene loader for an offline
    /// race, so a restart keeps its opponents.
    /// </summary>
    public RaceSetup PrepareRaceSetup()
    {
        EnsureSlots();
        var store = Engine.Storage.Settings;
        int lane = Math.Clamp(myLane, 1, 8);
        var setup = new RaceSetup
        {
            Event = Event,
            playType = playType,
            myLane = lane,
            handsOnStart = store.GetInt(StoredSettings.HandsOnStart) == 0,
            difficulty = settings.difficultyValue,
        };
        var player = new RaceSetup.LaneEntry
        {
            Lane = lane,
            isPlayer = true,
            isBot = false,
            Id = 0,
            TeamName = store.GetString(StoredSettings.TeamName),
            TeamAbbreviation = store.GetString(StoredSettings.Abbreviation),
        };
        player.loadout.loadout.AddRange(loadout.loadout);
        player.loadout.teamGear = DataManager.Instance?.playerData.teamGear ?? new GearData();
        if (Event.type == _EventType.Individual && player.loadout.loadout.Count > 0 && player.loadout.loadout[0] == null)
        {
            player.loadout.loadout[0] = GuestAthlete(Event.gender);
        }
        setup.lanes.Add(player);

        var drawn = BotCentralStuff.Instance?.botDatas ?? new List<BotCentralStuff.BotDataStuff>();
        int next = 0;
        for (int l = 1; l <= 8; l++)
        {
            if (l == lane)
            {
                continue;
            }
            var entry = new RaceSetup.LaneEntry { Lane = l, isPlayer = false, isBot = true, Id = l };
            if (next < drawn.Count)
            {
                var bot = drawn[next];
                entry.TeamName = bot.teamData.TeamName;
                entry.TeamAbbreviation = bot.teamData.Abbreviation;
                entry.loadout.teamGear = bot.teamData.teamGear;
                entry.loadout.loadout.AddRange(bot.athleteDatas);
            }
            next++;
            setup.lanes.Add(entry);
        }
        RaceSetup.Current = setup;
        return setup;
    }

    /// <summary>
    /// The platform's deep-link notification: four frames later the link's room ID and password
    /// are read and the room is joined online.
    /// </summary>
    public void OnDeepLink(string link) => Run(DeepLink(link));

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Engine.Platform.DeepLinkActivated -= OnPlatformDeepLink;
        }
    }

    /// <summary>
    /// The platform's deep-link notification: a link that cannot name a room is answered with a
    /// message saying why; any other goes to <see cref="OnDeepLink"/>.
    /// </summary>
    private void OnPlatformDeepLink(string link)
    {
        if (DeepLinkProblem(link) is { } problem)
        {
            Log.Info("Deep link refused: " + problem);
            ScreenMessage.Instance?.ShowMessage("This link cannot be opened: " + problem);
            return;
        }
        OnDeepLink(link);
    }

    /// <summary>Why a link handed to the game cannot join a room, or null when it can.</summary>
    public static string? DeepLinkProblem(string? link)
    {
        link = link?.Trim() ?? "";
        if (link.Length == 0)
        {
            return "the link is empty.";
        }
        if (link.Length > 2000 || link.Any(char.IsControl))
        {
            return "the link is too long or holds characters a link cannot have.";
        }
        if (Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            var parsed = ParseDeepLink(link);
            if (parsed == null)
            {
                return "a part of the link is given twice.";
            }
            return parsed.Value.roomId.Length == 0 ? "it does not name a room (\"roomid\" is missing)." : null;
        }
        if (uri != null)
        {
            // Rooms are joined only from web links; other schemes are never opened or followed.
            return "only web links (https://...) can open a room, and this is a \"" + uri.Scheme + ":\" link.";
        }
        // Anything else is a room ID on its own: letters and digits only.
        return link.Length <= 32 && link.All(char.IsAsciiLetterOrDigit) ? null : "it is neither a web link nor a room ID.";
    }

    /// <summary>
    /// A link as it may be written to the log: the values of "code", "passcode" and "publiccode"
    /// (room passwords) replaced by "***", whatever their case or encoding.
    /// </summary>
    public static string MaskedLink(string? link) => PasswordInLink().Replace(link ?? "", "$1***");

    [System.Text.RegularExpressions.GeneratedRegex("([?&;](?:code|passcode|publiccode)=)[^&;#]*", System.Text.RegularExpressions.RegexOptions.IgnoreCase | System.Text.RegularExpressions.RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 1000)]
    private static partial System.Text.RegularExpressions.Regex PasswordInLink();

    /// <summary>Room ID and password of a deep link; null when its query is not usable (a repeated key).</summary>
    public static (string roomId, string password)? ParseDeepLink(string link)
    {
        link ??= "";
        if (Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            Dictionary<string, string> query;
            try
            {
                query = funcs.GetUrlParams(link);
            }
            catch (ArgumentException ex)
            {
                Log.Error(ex, "Deep link " + MaskedLink(link));
                return null;
            }
            string room = query.GetValueOrDefault("roomid") ?? "";
            string password = query.GetValueOrDefault("code") ?? query.GetValueOrDefault("passcode") ?? query.GetValueOrDefault("publiccode") ?? "";
            return (room, password);
        }
        return (link, "");
    }

    private IEnumerator<Wait?> DeepLink(string link)
    {
        for (int i = 0; i < 4; i++)
        {
            yield return null;
        }
        var parsed = ParseDeepLink(link);
        if (parsed == null)
        {
            yield break;
        }
        lastDeepLink = parsed;
        if (deepLinkJoin == null)
        {
            Log.Info("Deep link to room '" + parsed.Value.roomId + "' dropped: online play is not available");
            yield break;
        }
        try
        {
            deepLinkJoin(parsed.Value.roomId, parsed.Value.password);
        }
        catch (Exception ex)
        {
            Log.Error(ex, "Deep link join");
            ScreenMessage.Instance?.ShowMessage("An error occurred. Please try again");
        }
    }

    private static AthleteData GuestAthlete(Gender g) => new()
    {
        FirstName = "Guest",
        LastName = "Runner",
        gender = g == Gender.Women ? Gender.Women : Gender.Men,
    };

    private void EmptySlotOf(AthleteData? athlete)
    {
        if (athlete == null)
        {
            return;
        }
        int at = loadout.loadout.IndexOf(athlete);
        if (at >= 0)
        {
            loadout.loadout[at] = null;
        }
    }

    private void ResetSlots()
    {
        loadout.loadout ??= new List<AthleteData?>(Slots);
        loadout.loadout.Clear();
        for (int i = 0; i < Slots; i++)
        {
            loadout.loadout.Add(null);
        }
    }

    private void EnsureSlots()
    {
        loadout.loadout ??= new List<AthleteData?>(Slots);
        while (loadout.loadout.Count < Slots)
        {
            loadout.loadout.Add(null);
        }
    }
}
