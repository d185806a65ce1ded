using Velmora.Engine;
using Velmora.Engine.Paths;

namespace Velmora.Game.Tests.race;

/// <summary>
/// A headless race: a fresh seeded engine, a race root with its starter and marshal, and one lane
/// team whose athletes run along a straight lane. No track, no bots, no screens.
/// </summary>
internal sealed class RaceFixture
{
    public const float Frame = 1f / 60f;

    public GameEngine Engine { get; }

    public ROOT Root { get; }

    public Starter Starter { get; }

    public Marshal Marshal { get; }

    public AthleteTeam Team { get; }

    public StraightPath Path { get; } = new();

    public Athlete Athlete => Team.CurrentLeg!.athlete!;

    private RaceFixture(_Event ev, bool isPlayer, IEnumerable<AthleteData> records, RoundType round, PlayType playType, Func<float>? roomClock, int seed, bool testingHistory)
    {
        Engine = new GameEngine(seed);
        _ = Engine.Enter(); // stays entered on this thread for the fixture's life
        var rootObject = new GameObject("ROOT");
        Root = rootObject.AddComponent<ROOT>();
        Root.Event_ = ev;
        Root.roundTpye = round;
        Root.playType = playType;
        Root.testingHistory = testingHistory;
        Marshal = Child(rootObject, "Marshal").AddComponent<Marshal>();
        Root.marshal = Marshal;
        Starter = Child(rootObject, "Starter").AddComponent<Starter>();
        Root.starter = Starter;
        if (roomClock != null)
        {
            Starter.GetRoomTime += roomClock;
        }
        var laneObject = Child(rootObject, "Lane 1");
        Team = laneObject.AddComponent<AthleteTeam>();
        Team.root = Root;
        Team.isPlayer = isPlayer;
        Team.loadout.loadout.AddRange(records);
        Team.maleAthletePreset = RunnerTemplate;
        Team.femaleAthletePreset = RunnerTemplate;
        Engine.StartPending();
    }

    /// <summary>An individual event (or a relay where every leg runs <paramref name="record"/>).</summary>
    public static RaceFixture Create(
        Discipline discipline,
        Gender gender = Gender.Men,
        bool isPlayer = true,
        AthleteData? record = null,
        RoundType round = RoundType.Heat,
        PlayType playType = PlayType.Offline,
        Func<float>? roomClock = null,
        int seed = 7,
        bool testingHistory = false)
    {
        var ev = new _Event(gender, discipline);
        int legs = _Event.GetEventType(discipline) == _EventType.Relay ? 4 : 1;
        var records = new List<AthleteData>();
        for (int i = 0; i < legs; i++)
        {
            records.Add(record ?? Runner(gender));
        }
        return new RaceFixture(ev, isPlayer, records, round, playType, roomClock, seed, testingHistory);
    }

    public static AthleteData Runner(Gender gender, int all = 0) => new()
    {
        FirstName = "Test",
        LastName = "Runner",
        gender = gender,
        attributes = new Attributes { Speed = all, Stamina = all, Acceleration = all, Strength = all, Force = all, Jump = all },
    };

    private GameObject RunnerTemplate()
    {
        var go = new GameObject("Athlete");
        var athlete = go.AddComponent<Athlete>();
        athlete.path = Path;
        var animate = go.AddComponent<Animate>();
        animate.athlete = athlete;
        athlete.animate = animate;
        return go;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    public void Tick(float seconds = Frame) => Engine.Tick(seconds);

    /// <summary>Runs frames until <paramref name="done"/> holds (at most <paramref name="maxSeconds"/> of game time).</summary>
    public void TickUntil(Func<bool> done, float maxSeconds = 30f, float frame = Frame)
    {
        float spent = 0f;
        while (!done())
        {
            if (spent > maxSeconds)
            {
                throw new TimeoutException($"Condition not met within {maxSeconds} s of game time.");
            }
            Engine.Tick(frame);
            spent += frame;
        }
    }

    /// <summary>Ready now, with fixed moments for marks, set and go, then frames until the gun.</summary>
    public void StartRace(float marks = 0.1f, float set = 0.2f, float go = 0.3f, float frame = Frame)
    {
        Starter.RandIntervals[0] = marks;
        Starter.RandIntervals[1] = set;
        Starter.RandIntervals[2] = go;
        Starter.Ready = true;
        TickUntil(() => Starter.Go, frame: frame);
    }
}
