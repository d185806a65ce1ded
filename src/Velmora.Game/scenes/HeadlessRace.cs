using Velmora.Engine;
using Velmora.Engine.Paths;

namespace Velmora.Game;

/// <summary>
/// The one race harness: builds a race without a window (tests, benchmarks, the server) for any
/// discipline, gender and lanes, seeds the engine's random source, and steps it. By default the whole
/// "Play" scene with a scripted tapper on every team; <see cref="RaceOptions"/> choose fewer lanes,
/// bots, no track, a straight lane path and more.
/// </summary>
public sealed class HeadlessRace : IDisposable
{
    private readonly string? _ownedFolder;

    // The harness keeps its engine entered on the creating thread until it is disposed.
    private readonly GameEngine.EntryScope _entered;

    public GameEngine engine { get; }
    public ROOT root { get; }
    public RaceSetup setup { get; }
    public float frameTime { get; set; }

    /// <summary>The straight lane path the runners run, in a race built with <see cref="RaceOptions.StraightPath"/>.</summary>
    public StraightPath? straightPath { get; }

    private HeadlessRace(GameEngine engine, RaceSetup setup, ROOT root, string? ownedFolder, GameEngine.EntryScope entered, float frameTime, StraightPath? straightPath)
    {
        _entered = entered;
        this.engine = engine;
        this.setup = setup;
        this.root = root;
        this.frameTime = frameTime;
        this.straightPath = straightPath;
        _ownedFolder = ownedFolder;
    }

    /// <summary>Leaves the engine and removes the race's own data folder (when it made one).</summary>
    public void Dispose()
    {
        _entered.Dispose();
        RemoveFolder(_ownedFolder);
    }

    private static void RemoveFolder(string? folder)
    {
        if (folder != null && Directory.Exists(folder))
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder is harmless.
            }
        }
    }

    /// <summary>
    /// A race of eight lanes (or fewer) with the player in <paramref name="playerLane"/> (0 for no player),
    /// on its own temporary data folder unless <paramref name="dataFolder"/> names one.
    /// Every team gets a scripted tapper; <paramref name="tapper"/> tunes each one (team lane, tapper).
    /// </summary>
    public static HeadlessRace Create(
        Discipline discipline,
        Gender gender = Gender.Men,
        int playerLane = 4,
        int seed = 1,
        int laneCount = 8,
        Action<RaceSetup>? configure = null,
        Action<int, ScriptedTapper>? tapper = null,
        bool tappers = true,
        string? dataFolder = null,
        Action<GameEngine>? beforeBuild = null) =>
        Create(discipline, new RaceOptions
        {
            Gender = gender,
            PlayerLane = playerLane,
            Seed = seed,
            Lanes = laneCount,
            Configure = configure,
            Tapper = tapper,
            Tappers = tappers,
            DataFolder = dataFolder,
            BeforeBuild = beforeBuild,
        });

    /// <summary>A race of <paramref name="discipline"/> built as <paramref name="options"/> say.</summary>
    public static HeadlessRace Create(Discipline discipline, RaceOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Track && (options.StraightPath || options.LanePaths))
        {
            throw new ArgumentException("A straight path or bare lane paths replace the track: build them without it.", nameof(options));
        }
        if (options.Bots && !options.Track)
        {
            throw new ArgumentException("Computer athletes race on the track.", nameof(options));
        }
        var engine = new GameEngine(options.Seed, options.EngineName);
        var entered = engine.Enter();
        // A race run without a window never touches the player's own data folder.
        string? owned = options.DataFolder == null ? Path.Combine(Path.GetTempPath(), "velmora-race-" + Guid.NewGuid().ToString("N")) : null;
        try
        {
            var race = Build(engine, entered, owned, discipline, options);
            if (!options.KeepEntered)
            {
                entered.Dispose();
            }
            return race;
        }
        catch
        {
            // A race that failed to build leaves nothing behind: not its entry, not its folder.
            entered.Dispose();
            RemoveFolder(owned);
            throw;
        }
    }

    private static HeadlessRace Build(GameEngine engine, GameEngine.EntryScope entered, string? owned, Discipline discipline, RaceOptions options)
    {
        engine.Storage = new Velmora.Engine.Storage.PersistentStorage(options.DataFolder ?? owned!);
        engine.ComputesPoses = options.Poses;
        if (options.Bots && options.BotDifficulty is { } level)
        {
            engine.Storage.Settings.SetInt(StoredSettings.AutoDifficulty, 1);
            engine.Storage.Settings.SetInt(StoredSettings.Difficulty, (int)level);
        }
        options.BeforeBuild?.Invoke(engine);
        var setup = Setup(discipline, options);
        options.Configure?.Invoke(setup);
        RaceSetup.Current = setup;

        ROOT root;
        StraightPath? straight = null;
        if (options.Track)
        {
            engine.Scenes.Register(PlayScene.Name, _ => PlayScene.Build(setup));
            engine.Scenes.Load(PlayScene.Name);
            root = ROOT.Instance!;
            options.BeforeStart?.Invoke(root);
        }
        else
        {
            straight = options.StraightPath ? new StraightPath() : null;
            root = BuildWithoutTrack(setup, options, straight);
            options.BeforeStart?.Invoke(root);
            engine.StartPending();
        }
        var harness = new HeadlessRace(engine, setup, root, owned, entered, options.FrameTime, straight);
        if (options.Track)
        {
            engine.Tick(harness.frameTime);
        }
        root.ActivateNow();
        if (options.Tappers)
        {
            foreach (var team in root.allTeams)
            {
                if (team.GetComponent<Bot>() != null)
                {
                    continue;
                }
                var t = team.GameObject.AddComponent<ScriptedTapper>();
                t.tapsPerSecond = 8f + engine.Random.Range(0f, 2f);
                t.reactionTime = engine.Random.Range(0.15f, 0.25f);
                t.pressReady = team.isPlayer || options.PlayerLane <= 0;
                options.Tapper?.Invoke(team.Lane, t);
            }
        }
        if (options.Track)
        {
            engine.Tick(harness.frameTime);
        }
        return harness;
    }

    private static RaceSetup Setup(Discipline discipline, RaceOptions options)
    {
        var gender = options.Gender;
        var setup = new RaceSetup
        {
            Event = new _Event(gender, discipline),
            myLane = options.PlayerLane,
            handsOnStart = false,
        };
        int legs = _Event.GetEventType(discipline) == _EventType.Relay ? 4 : 1;
        for (int lane = 1; lane <= options.Lanes; lane++)
        {
            bool player = lane == options.PlayerLane;
            var entry = new RaceSetup.LaneEntry
            {
                Lane = lane,
                Id = lane,
                isPlayer = player,
                isBot = options.Bots && !player,
                TeamName = "Team " + lane,
                TeamAbbreviation = "T" + lane,
            };
            // A bot draws its own athletes.
            for (int leg = 0; leg < legs && !entry.isBot; leg++)
            {
                var g = gender == Gender.Mixed ? (leg % 2 == 0 ? Gender.Men : Gender.Women) : gender;
                entry.loadout.loadout.Add(options.Athletes?.Invoke(lane, leg) ?? new AthleteData
                {
                    ID = lane * 10 + leg,
                    FirstName = "Lane" + lane,
                    LastName = "Leg" + (leg + 1),
                    gender = g,
                    attributes = new Attributes { Speed = 100, Stamina = 100, Acceleration = 100, Upgrades = 0 },
                });
            }
            setup.lanes.Add(entry);
        }
        return setup;
    }

    /// <summary>The race root with its marshal and starter, the lane paths when asked for, and the lane teams.</summary>
    private static ROOT BuildWithoutTrack(RaceSetup setup, RaceOptions options, StraightPath? straight)
    {
        var rootObject = new GameObject("ROOT");
        var root = rootObject.AddComponent<ROOT>();
        root.Event_ = setup.Event;
        root.playType = setup.playType;
        root.isTournament = setup.isTournament;
        root.roundTpye = setup.roundType;
        root.myLane = setup.myLane;
        // The starter reads the play type when it is made.
        root.marshal = PlayScene.Child(rootObject, "Marshal").AddComponent<Marshal>();
        root.starter = PlayScene.Child(rootObject, "Starter").AddComponent<Starter>();
        root.starter.root = root;
        if (options.LanePaths)
        {
            root.laneManager = PlayScene.Child(rootObject, "Lane manager").AddComponent<LaneManager>();
        }
        foreach (var entry in setup.lanes.OrderBy(l => l.Lane))
        {
            var team = PlayScene.Child(rootObject, "Lane " + entry.Lane.ToString(System.Globalization.CultureInfo.InvariantCulture)).AddComponent<AthleteTeam>();
            PlayScene.TakeLaneEntry(team, root, entry);
            team.maleAthletePreset = () => Runner(straight);
            team.femaleAthletePreset = () => Runner(straight);
        }
        return root;
    }

    /// <summary>A runner without a body: the athlete and its animation, on the straight path when there is one.</summary>
    private static GameObject Runner(StraightPath? straight)
    {
        var go = new GameObject("Athlete");
        var athlete = go.AddComponent<Athlete>();
        athlete.path = straight;
        var animate = go.AddComponent<Animate>();
        animate.athlete = athlete;
        athlete.animate = animate;
        return go;
    }

    /// <summary>
    /// A team made by hand and left switched off, so that its own set-up spawns nothing: one athlete
    /// per leg (running <paramref name="legDiscipline"/>, by default the event's), registered with the
    /// marshal and listed in the root's teams. For the parts of the track that place runners themselves.
    /// </summary>
    public AthleteTeam AddDormantTeam(int lane, int legs = 1, bool player = false, Discipline? legDiscipline = null)
    {
        var go = PlayScene.Child(root.GameObject, "Team " + lane.ToString(System.Globalization.CultureInfo.InvariantCulture));
        go.SetActive(false);
        var team = go.AddComponent<AthleteTeam>();
        team.Lane = lane;
        team.isPlayer = player;
        team.root = root;
        for (int leg = 1; leg <= legs; leg++)
        {
            var runner = PlayScene.Child(go, $"Lane {lane} leg {leg}");
            var athlete = runner.AddComponent<Athlete>();
            athlete.team = team;
            athlete.root = root;
            athlete.leg = leg;
            athlete.discipline = legDiscipline ?? root.Event_.discipline;
            athlete.animate = runner.AddComponent<Animate>();
            team.Legs.Add(new Leg { athlete = athlete, athleteTransform = runner.Transform, legValue = leg, animate = athlete.animate });
            marshal.RegisterAthlete(athlete);
        }
        root.allTeams.Add(team);
        return team;
    }

    public Marshal marshal => root.marshal!;

    public Starter starter => root.starter!;

    /// <summary>The lane manager (the track's, or the bare one of <see cref="RaceOptions.LanePaths"/>).</summary>
    public LaneManager laneManager => (LaneManager)root.laneManager!;

    /// <summary>The team of a lane, switched on or not.</summary>
    public AthleteTeam Team(int lane) => root.GameObject.GetComponentsInChildren<AthleteTeam>(true).First(t => t.Lane == lane);

    /// <summary>The running athlete of a lane's team.</summary>
    public Athlete Runner(int lane) => Team(lane).CurrentLeg!.athlete!;

    /// <summary>The bot of a lane's team.</summary>
    public Bot Bot(int lane) => Team(lane).GetComponent<Bot>()!;

    public IEnumerable<Bot> Bots => root.GameObject.GetComponentsInChildren<Bot>(true);

    /// <summary>One frame of <see cref="frameTime"/>, or of <paramref name="seconds"/>.</summary>
    public void Tick(float? seconds = null) => engine.Tick(seconds ?? frameTime);

    /// <summary>
    /// Steps frames until the condition holds or the game-time budget runs out; whether it held.
    /// <paramref name="eachFrame"/> runs after every frame.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, Action? eachFrame = null)
    {
        float t = 0;
        while (!condition())
        {
            if (t > maxSeconds)
            {
                return false;
            }
            engine.Tick(frameTime);
            eachFrame?.Invoke();
            t += frameTime;
        }
        return true;
    }

    /// <summary>Runs until every team has a result (finish or DNF).</summary>
    public bool RunToFinish(float maxSeconds = 400f) =>
        RunUntil(() => marshal.results.Count >= root.allTeams.Count, maxSeconds);

    /// <summary>Ready now, with fixed moments for marks, set and go (seconds after ready), then frames until the gun.</summary>
    public void StartRace(float marks = 0.1f, float set = 0.2f, float go = 0.3f)
    {
        starter.RandIntervals[0] = marks;
        starter.RandIntervals[1] = set;
        starter.RandIntervals[2] = go;
        starter.Ready = true;
        if (!RunUntil(() => starter.Go, go + 30f))
        {
            throw new InvalidOperationException($"The gun did not fire within {go + 30f} s of ready.");
        }
    }
}
