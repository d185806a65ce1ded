using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Builds "Play" without a window (tests, benchmarks, the server) for any discipline, gender and
/// lane, seeds the engine's random source,
/// runs ready, marks, set and go, taps for each team on a schedule and steps until everyone finished.
/// </summary>
public sealed class HeadlessRace : IDisposable
{
    private readonly string? _ownedFolder;

    // The harness keeps its engine entered on the creating thread until it is disposed.
    private readonly GameEngine.EntryScope _entered;

    public GameEngine engine { get; }
    public ROOT root { get; }
    public RaceSetup setup { get; }
    public float frameTime { get; set; } = 1f / 60f;

    private HeadlessRace(GameEngine engine, RaceSetup setup, ROOT root, string? ownedFolder, GameEngine.EntryScope entered)
    {
        _entered = entered;
        this.engine = engine;
        this.setup = setup;
        this.root = root;
        _ownedFolder = ownedFolder;
    }

    /// <summary>Removes the race's own data folder (when it made one).</summary>
    public void Dispose()
    {
        _entered.Dispose();
        if (_ownedFolder != null && Directory.Exists(_ownedFolder))
        {
            try
            {
                Directory.Delete(_ownedFolder, recursive: true);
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
        Action<GameEngine>? beforeBuild = null)
    {
        var engine = new GameEngine(seed);
        var entered = engine.Enter();
        // A race run without a window never touches the player's own data folder.
        string? owned = null;
        if (dataFolder == null)
        {
            owned = Path.Combine(Path.GetTempPath(), "velmora-race-" + Guid.NewGuid().ToString("N"));
            dataFolder = owned;
        }
        engine.Storage = new Velmora.Engine.Storage.PersistentStorage(dataFolder);
        beforeBuild?.Invoke(engine);
        var setup = new RaceSetup
        {
            Event = new _Event(gender, discipline),
            myLane = playerLane,
            handsOnStart = false,
        };
        for (int lane = 1; lane <= laneCount; lane++)
        {
            var entry = new RaceSetup.LaneEntry
            {
                Lane = lane,
                Id = lane,
                isPlayer = lane == playerLane,
                isBot = false,
                TeamName = "Team " + lane,
                TeamAbbreviation = "T" + lane,
            };
            int legs = _Event.GetEventType(discipline) == _EventType.Relay ? 4 : 1;
            for (int leg = 0; leg < legs; leg++)
            {
                var g = gender == Gender.Mixed ? (leg % 2 == 0 ? Gender.Men : Gender.Women) : gender;
                entry.loadout.loadout.Add(new AthleteData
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
        configure?.Invoke(setup);
        RaceSetup.Current = setup;
        engine.Scenes.Register(PlayScene.Name, _ => PlayScene.Build(setup));
        engine.Scenes.Load(PlayScene.Name);
        var root = ROOT.Instance!;
        var harness = new HeadlessRace(engine, setup, root, owned, entered);
        engine.Tick(harness.frameTime);
        root.ActivateNow();
        if (tappers)
        {
            foreach (var team in root.allTeams)
            {
                var t = team.gameObject.AddComponent<ScriptedTapper>();
                t.tapsPerSecond = 8f + engine.Random.Range(0f, 2f);
                t.reactionTime = engine.Random.Range(0.15f, 0.25f);
                t.pressReady = team.isPlayer || playerLane <= 0;
                tapper?.Invoke(team.Lane, t);
            }
        }
        engine.Tick(harness.frameTime);
        return harness;
    }

    public Marshal marshal => root.marshal!;

    public Starter starter => root.starter!;

    public AthleteTeam Team(int lane) => root.allTeams.First(t => t.Lane == lane);

    public Athlete Runner(int lane) => Team(lane).CurrentLeg!.athlete!;

    /// <summary>Steps frames until the condition holds or the game-time budget runs out.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        float t = 0;
        while (!condition())
        {
            if (t > maxSeconds)
            {
                return false;
            }
            engine.Tick(frameTime);
            t += frameTime;
        }
        return true;
    }

    /// <summary>Runs until every team has a result (finish or DNF).</summary>
    public bool RunToFinish(float maxSeconds = 400f) =>
        RunUntil(() => marshal.results.Count >= root.allTeams.Count, maxSeconds);
}
