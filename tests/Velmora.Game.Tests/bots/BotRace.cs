using Velmora.Engine.Storage;

namespace Velmora.Game.Tests.Bots;

/// <summary>
/// A "Play" scene of eight lanes built headless: the player's team (when it has a lane) and seven
/// or eight bot teams, with the engine's random source seeded and its own data folder.
/// </summary>
internal sealed class BotRace : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly BotsFixture _fixture;

    private BotRace(BotsFixture fixture, RaceSetup setup, ROOT root)
    {
        _fixture = fixture;
        Setup = setup;
        Root = root;
    }

    public Velmora.Engine.Engine Engine => _fixture.Engine;

    public RaceSetup Setup { get; }

    public ROOT Root { get; }

    public Starter Starter => Root.starter!;

    public Marshal Marshal => Root.marshal!;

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
        Action<Velmora.Engine.Engine>? before = null)
    {
        var fixture = new BotsFixture(seed);
        var store = fixture.Engine.Storage.Settings;
        if (difficulty.HasValue)
        {
            store.SetInt(StoredSettings.AutoDifficulty, 1);
            store.SetInt(StoredSettings.Difficulty, (int)difficulty.Value);
        }
        before?.Invoke(fixture.Engine);
        var setup = new RaceSetup { Event = new _Event(gender, discipline), myLane = playerLane, handsOnStart = false };
        for (int lane = 1; lane <= 8; lane++)
        {
            var entry = new RaceSetup.LaneEntry { Lane = lane, Id = lane, isPlayer = lane == playerLane, isBot = lane != playerLane };
            if (entry.isPlayer)
            {
                int legs = _Event.GetEventType(discipline) == _EventType.Relay ? 4 : 1;
                for (int leg = 0; leg < legs; leg++)
                {
                    var g = gender == Gender.Mixed ? (leg % 2 == 0 ? Gender.Men : Gender.Women) : gender;
                    entry.loadout.loadout.Add(new AthleteData { ID = leg + 1, FirstName = "Player", LastName = "Leg" + (leg + 1), gender = g });
                }
            }
            setup.lanes.Add(entry);
        }
        configure?.Invoke(setup);
        RaceSetup.Current = setup;
        fixture.Engine.Scenes.Register(PlayScene.Name, _ => PlayScene.Build(setup));
        fixture.Engine.Scenes.Load(PlayScene.Name);
        var root = ROOT.Instance!;
        fixture.Engine.Tick(Frame);
        root.ActivateNow();
        fixture.Engine.Tick(Frame);
        return new BotRace(fixture, setup, root);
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

    public void Dispose() => _fixture.Dispose();
}
