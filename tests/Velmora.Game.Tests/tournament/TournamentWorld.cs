using Velmora.Engine;
using Velmora.Engine.Storage;
using Velmora.TestSupport;

namespace Velmora.Game.Tests.Tournaments;

/// <summary>
/// A fresh seeded engine on its own data folder, entered for the fixture's life, holding a
/// tournament object and the tournament store, with the log captured. Rounds and heats are made by
/// hand with <see cref="Round"/> and <see cref="Entry"/>.
/// </summary>
internal sealed class TournamentWorld : IDisposable
{
    private readonly GameEngine.EntryScope _entered;
    private readonly List<string> _log = new();
    private readonly bool _ownsFolder;

    public TournamentWorld(int seed = 1, TempDataFolder? folder = null)
    {
        _ownsFolder = folder == null;
        Temp = folder ?? new TempDataFolder();
        Engine = new GameEngine(seed, "tournament-" + Guid.NewGuid().ToString("N")) { Storage = new PersistentStorage(Temp.Path) };
        _entered = Engine.Enter();
        GameContent.Use(GameContent.DefaultRoot);
        LogSink.Line += Capture;
        Store = TournamentDataManager.Ensure();
        Tournament = Tournament.Create();
    }

    public TempDataFolder Temp { get; }
    public GameEngine Engine { get; }
    public TournamentDataManager Store { get; }
    public Tournament Tournament { get; }
    public Tournament.TournamentData Data => Tournament.data;

    public IReadOnlyList<string> Log
    {
        get
        {
            lock (_log)
            {
                return _log.ToArray();
            }
        }
    }

    /// <summary>Teams 0 .. count-1, team 0 the player's.</summary>
    public void Teams(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Tournament.RegisterTeam(i == 0 ? "Player" : "Team " + i, i == 0);
        }
    }

    /// <summary>A round of the men's 100 m (or another event) appended to the tournament and made current.</summary>
    public Tournament.TournamentEventData Round(RoundType type, Discipline d = Discipline._100m, Gender g = Gender.Men, bool current = true)
    {
        var round = new Tournament.TournamentEventData { roundType = type, Event_ = new _Event(g, d) };
        Data.tournamentEvents.Add(round);
        if (current)
        {
            Data.currentDiscipline_Index = Data.tournamentEvents.Count - 1;
        }
        return round;
    }

    private int _nextId;

    public Tournament.AthleteRegistrationData Entry(int team, float strength = 0.5f, float mark = 0f, bool player = false) => new()
    {
        Team_ID = team,
        TeamName = "Team " + team,
        isPlayer = player,
        eventRegistrationID = _nextId++,
        qualifyingMark = mark,
        flatContenderChance = strength,
        loadout = [new AthleteData { FirstName = "A" + _nextId, LastName = "T" + team, ContenderChance = strength, gender = Gender.Men }],
    };

    /// <summary>A heat of these entries in the given round, lanes 1 to n.</summary>
    public Tournament.TournamentHeat Heat(Tournament.TournamentEventData round, params Tournament.AthleteRegistrationData[] entries)
    {
        var heat = new Tournament.TournamentHeat();
        for (int i = 0; i < entries.Length; i++)
        {
            entries[i].Lane = i + 1;
            heat.athletes.Add(entries[i]);
        }
        round.heats.Add(heat);
        return heat;
    }

    /// <summary>Files a result with this mark for the entry in the current heat.</summary>
    public Result File(Tournament.AthleteRegistrationData entry, float mark, ResultType type = ResultType.regular)
    {
        var r = new Result { Mark = mark, resultType = type, ID = entry.eventRegistrationID, Name = entry.TeamName };
        Tournament.OnAthleteFinshedCurrentDiscipline(r, entry, entry.Team_ID);
        return r;
    }

    public void Dispose()
    {
        LogSink.Line -= Capture;
        _entered.Dispose();
        if (_ownsFolder)
        {
            Temp.Dispose();
        }
    }

    private void Capture(string engine, LogLevel level, string line)
    {
        if (engine == Engine.Name)
        {
            lock (_log)
            {
                _log.Add(line);
            }
        }
    }
}
