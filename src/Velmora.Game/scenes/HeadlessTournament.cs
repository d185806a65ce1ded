using Velmora.Engine;
using Velmora.Engine.Storage;

namespace Velmora.Game;

/// <summary>
/// Whole championships without a window (tests, benchmarks, the kill-and-continue check): the game
/// as the program starts it on a data folder, a tournament registered and paid for, and then heat by
/// heat through the game's own flow: the player's heats raced in the race scene by a scripted tapper
/// on the player's team, every other heat settled with the skip control's generated results.
/// </summary>
public sealed class HeadlessTournament : IDisposable
{
    /// <summary>Frames a heat may take to load (or to ask which entry runs) before the run gives up.</summary>
    public const int MaxLoadFrames = 2000;

    private readonly GameEngine.EntryScope _entered;
    private readonly HeadlessTournamentOptions _options;

    public GameEngine engine { get; }
    public Tournament tournament { get; private set; } = null!;
    public float frameTime => _options.FrameTime;

    /// <summary>Heats run by this runner (raced and settled).</summary>
    public int heatsRun { get; private set; }

    /// <summary>Heats raced by the player in the race scene.</summary>
    public int heatsRaced { get; private set; }

    private HeadlessTournament(HeadlessTournamentOptions options)
    {
        _options = options;
        engine = new GameEngine(options.Seed, "tournament") { Storage = new PersistentStorage(options.DataFolder) };
        _entered = engine.Enter();
        try
        {
            GameContent.Use(GameContent.DefaultRoot);
            StartScreenScene.Register(engine);
            engine.Scenes.Register(PlayScene.Name, _ =>
            {
                // The only place a test may make the heats draw the same numbers in every run.
                if (options.SeedBeforeHeat != null && Tournament.Instance is { } t)
                {
                    engine.Random.Seed(options.SeedBeforeHeat(t));
                }
                PlayScene.Build(RaceSetup.Current ?? PlayScene.DefaultSetup());
            });
            engine.Scenes.Register("Lobby", _ => new GameObject("Lobby"));
            engine.Scenes.Load(StartScreenScene.Name);
            Tick(2);
            TournamentDataManager.Ensure();
        }
        catch
        {
            _entered.Dispose();
            throw;
        }
    }

    /// <summary>
    /// A new championship: the player's team and athletes made and entered (one or more athletes per
    /// individual event, relay teams where asked), the fee paid, and the first heat on its way.
    /// </summary>
    public static HeadlessTournament Start(HeadlessTournamentOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var run = new HeadlessTournament(options);
        try
        {
            run.Register();
        }
        catch
        {
            run.Dispose();
            throw;
        }
        return run;
    }

    /// <summary>The stored championship of the data folder, continued as the tournament panel's continue does.</summary>
    public static HeadlessTournament Continue(HeadlessTournamentOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var run = new HeadlessTournament(options);
        run.tournament = Tournament.Create();
        run.AlignToStepGrid();
        if (!run.tournament.InitContinueTournament(options.Name))
        {
            run.Dispose();
            throw new InvalidOperationException("The stored " + options.Name + " could not be continued");
        }
        return run;
    }

    private void Register()
    {
        var profile = DataManager.Instance!;
        var settings = engine.Storage.Settings;
        if (settings.GetString(StoredSettings.TeamName).Length == 0)
        {
            settings.SetString(StoredSettings.TeamName, "Player");
        }
        tournament = Tournament.Create();
        tournament.InitNewTournament(_options.Name);
        tournament.data.difficulty = _options.Difficulty;
        tournament.RegisterTeam(settings.GetString(StoredSettings.TeamName), true);
        foreach (var ev in tournament.presetData.Heats)
        {
            bool relay = ev.type == _EventType.Relay;
            if (relay && !_options.PlayerInRelays)
            {
                continue;
            }
            int entries = relay ? 1 : _options.EntriesPerEvent;
            for (int i = 0; i < entries; i++)
            {
                var loadout = new List<AthleteData>();
                var legs = relay ? new List<Discipline>(_Event.GetRelayFormat(ev.discipline)) : [ev.discipline];
                for (int leg = 0; leg < legs.Count; leg++)
                {
                    var g = ev.gender == Gender.Mixed ? (leg % 2 == 0 ? Gender.Men : Gender.Women) : ev.gender;
                    loadout.Add(NewAthlete(profile, legs[leg], g));
                }
                if (!tournament.RegisterPlayerEntry(new Tournament.AthleteRegistrationData { loadout = loadout }, ev.discipline, ev.gender))
                {
                    throw new InvalidOperationException("The tournament refused the player's entry in " + ev.gender + " " + ev.discipline);
                }
            }
        }
        int fee = Tournament.EntryFee(tournament.data.difficulty);
        if (profile.playerData.Currency < fee)
        {
            // A headless run always has the fee: the purse is topped up to it.
            profile.playerData.Currency = fee;
        }
        feePaid = fee;
        profile.playerData.Currency -= fee;
        profile.Save();
        AlignToStepGrid();
        tournament.StartChampionShip();
    }

    /// <summary>The entry fee taken when the championship began.</summary>
    public int feePaid { get; private set; }

    private AthleteData NewAthlete(DataManager profile, Discipline discipline, Gender gender)
    {
        var athlete = new AthleteData
        {
            FirstName = gender == Gender.Women ? "Ada" : "Ben",
            LastName = MarkText.DisciplineName(discipline).Replace(" ", "", StringComparison.Ordinal) + (profile.playerData.Athletes.Count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            gender = gender,
            attributes = Attributes.Generate(discipline, _options.PlayerStrength),
        };
        athlete.attributes.Upgrades = 0;
        profile.AddNewAthlete(athlete);
        return athlete;
    }

    /// <summary>
    /// Frames until a frame ends on a physics step, so that every heat's race starts on the same
    /// step phase whether the run went straight on or was continued from its files: a race's marks
    /// depend on where its frames fall between physics steps. The phase is read from the engine's
    /// two clocks rather than from the clock's decimal value: the frame clock sums float frame times
    /// and leaves the exact tenths of a second by a little more every frame (after a quarter of a
    /// minute by more than any fixed tolerance), so a heat late in a long session started on
    /// another phase than the same heat right after a restart. What is left between the two
    /// clocks at that frame (their float steps part by about 1e-7 s a second: a hundredth of a
    /// millisecond after a few minutes on the menu, more the longer the session) is taken out by
    /// putting the physics clock on the frame's time, so that the heat's frames fall between its
    /// steps exactly as they do after a restart (with six minutes on the menu before every heat,
    /// the sixth heat ended a millisecond off the same heat played on at once).
    /// </summary>
    public void AlignToStepGrid()
    {
        double tolerance = Math.Min(1e-3, _options.FrameTime / 20.0);
        for (int i = 0; i < 1000; i++)
        {
            double frame = engine.Time.TimeAsDouble;
            double step = engine.Time.FixedTimeAsDouble;
            if (frame > 0 && Math.Abs(frame - step) < tolerance)
            {
                var clock = engine.SaveClock();
                engine.RestoreClock(clock with { FixedTime = clock.FrameTime });
                return;
            }
            Tick();
        }
    }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            engine.Tick(_options.FrameTime);
        }
    }

    /// <summary>
    /// Runs the current heat to its end and moves on: false once the championship is over. The
    /// player's heats are raced; the others skipped.
    /// </summary>
    public bool RunHeat()
    {
        var t = tournament;
        if (t.data.ended)
        {
            return false;
        }
        for (int frame = 0; !t.heatLoaded; frame++)
        {
            if (t.playerAthleteSelectorPages is { isShown: true } selector)
            {
                var first = t.currentHeat.athletes.First(a => a.isPlayer);
                t.SelectPlayerEntry(first.loadout[0]);
                continue;
            }
            if (frame > MaxLoadFrames)
            {
                throw new InvalidOperationException("The heat " + Describe() + " did not load");
            }
            Tick();
        }
        var heat = t.currentHeat;
        string which = Describe();
        if (t.selectedAthlete)
        {
            var root = t.root!;
            var team = root.GetComponentsInChildren<AthleteTeam>(true).First(a => a.isPlayer);
            var tapper = team.GameObject.AddComponent<ScriptedTapper>();
            tapper.root = root;
            tapper.tapsPerSecond = _options.TapsPerSecond;
            tapper.reactionTime = 0.17f;
            tapper.pressReady = false;
            _options.Tapper?.Invoke(tapper);
            var ui = PlayerUI.Instance;
            if (ui != null)
            {
                ui.LinupCloseButton();
            }
            else
            {
                root.starter!.Ready = true;
            }
            float budget = _options.MaxRaceSeconds;
            for (float s = 0; !heat.ended; s += _options.FrameTime)
            {
                if (s > budget)
                {
                    throw new InvalidOperationException("The heat " + which + " raced by the player did not end within " + budget + " s of game time (" + heat.finishedCount + " of " + heat.athletes.Count + " results)");
                }
                Tick();
            }
            heatsRaced++;
            heatsRun++;
            AlignToStepGrid();
            t.GoNext();
        }
        else
        {
            AlignToStepGrid();
            var ui = PlayerUI.Instance;
            if (ui != null)
            {
                ui.TournamentSkip();
            }
            else
            {
                t.Skip(true, ResultType.regular);
            }
            heatsRun++;
        }
        return !t.data.ended;
    }

    /// <summary>Runs every heat left; the number run.</summary>
    public int RunToEnd()
    {
        int before = heatsRun;
        while (RunHeat())
        {
        }
        return heatsRun - before;
    }

    /// <summary>The current round and heat, for messages.</summary>
    public string Describe()
    {
        var t = tournament;
        if (t.data.currentDiscipline_Index < 0)
        {
            return "(not started)";
        }
        var round = t.currentEvent;
        return round.Event_.gender + " " + round.Event_.discipline + " " + round.roundType + " heat " + (round.currentHeatIndex + 1) + " of " + round.heats.Count;
    }

    public void Dispose() => _entered.Dispose();
}

/// <summary>How a <see cref="HeadlessTournament"/> runs.</summary>
public sealed record HeadlessTournamentOptions
{
    public TournamentName Name { get; init; } = TournamentName.Sprint_League;

    /// <summary>The data folder: the player's profile and the tournament files live here (the caller owns it).</summary>
    public required string DataFolder { get; init; }

    /// <summary>Seed of the engine's random source when the engine is made.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The tournament's difficulty value.</summary>
    public float Difficulty { get; init; } = 0.6f;

    /// <summary>The player's athletes in each individual event (up to three, as the registration screen allows).</summary>
    public int EntriesPerEvent { get; init; } = 1;

    /// <summary>Whether the player enters a relay team in every relay event.</summary>
    public bool PlayerInRelays { get; init; }

    /// <summary>The difficulty the player's athletes' attributes are generated at.</summary>
    public float PlayerStrength { get; init; } = 1.3f;

    public float TapsPerSecond { get; init; } = 9f;

    /// <summary>Tunes the scripted tapper of each raced heat.</summary>
    public Action<ScriptedTapper>? Tapper { get; init; }

    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>Game seconds a raced heat may take before the run gives up.</summary>
    public float MaxRaceSeconds { get; init; } = 600f;

    /// <summary>Tests only: a seed for the engine right before each heat's race scene is built (the game never seeds).</summary>
    public Func<Tournament, int>? SeedBeforeHeat { get; init; }
}
