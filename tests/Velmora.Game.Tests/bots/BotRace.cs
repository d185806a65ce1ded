using Velmora.Engine;
namespace Velmora.Game.Tests.Bots;

/// <summary>
/// The shared headless race with bots in every lane but the player's (lane 0: no player). The
/// player's team does not tap; the engine's random source is seeded and the race has its own data
/// folder, in which the difficulty level is stored.
/// </summary>
internal sealed class BotRace : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly HeadlessRace _race;

    private BotRace(HeadlessRace race) => _race = race;

    public GameEngine Engine => _race.engine;

    public RaceSetup Setup => _race.setup;

    public ROOT Root => _race.root;

    public Starter Starter => _race.starter;

    public Marshal Marshal => _race.marshal;

    /// <summary>
    /// Builds the race. <paramref name="difficulty"/> chooses a level with automatic difficulty off;
    /// null keeps automatic difficulty (from the player's athletes). <paramref name="before"/> runs
    /// after the engine exists and before the scene is built (a tournament, stored settings).
    /// </summary>
    public static BotRace Create(
        Discipline discipline,
        Gender gender = Gender.Men,
        int playerLane = 4,
        int seed = 1,
        Difficulty? difficulty = Difficulty.I,
        Action<RaceSetup>? configure = null,
        Action<GameEngine>? before = null)
    {
        var race = HeadlessRace.Create(
            discipline,
            gender,
            playerLane,
            seed,
            configure: setup =>
            {
                foreach (var entry in setup.lanes)
                {
                    entry.isBot = !entry.isPlayer;
                    if (entry.isBot)
                    {
                        entry.loadout = new AthleteLoadout();
                    }
                }
                configure?.Invoke(setup);
            },
            tappers: false,
            beforeBuild: engine =>
            {
                var store = engine.Storage.Settings;
                if (difficulty.HasValue)
                {
                    store.SetInt(StoredSettings.AutoDifficulty, 1);
                    store.SetInt(StoredSettings.Difficulty, (int)difficulty.Value);
                }
                before?.Invoke(engine);
            });
        return new BotRace(race);
    }

    public AthleteTeam Team(int lane) => Root.gameObject.GetComponentsInChildren<AthleteTeam>(true).First(t => t.Lane == lane);

    public Bot Bot(int lane) => Team(lane).GetComponent<Bot>()!;

    public IEnumerable<Bot> Bots => Root.gameObject.GetComponentsInChildren<Bot>(true);

    /// <summary>Starts the race: ready now; marks, set and the gun follow at the starter's moments.</summary>
    public void Ready() => Starter.Ready = true;

    /// <summary>Steps frames until the condition holds or the game-time budget runs out.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, Action? eachFrame = null)
    {
        for (float t = 0; !condition(); t += Frame)
        {
            if (t > maxSeconds)
            {
                return false;
            }
            Engine.Tick(Frame);
            eachFrame?.Invoke();
        }
        return true;
    }

    /// <summary>Runs until every team in the race has a result.</summary>
    public bool RunToFinish(float maxSeconds) => RunUntil(() => Marshal.results.Count >= Root.allTeams.Count, maxSeconds);

    public void Dispose() => _race.Dispose();
}
