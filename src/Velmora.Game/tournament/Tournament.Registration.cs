using Velmora.Engine;

namespace Velmora.Game;

public partial class Tournament
{
    /// <summary>Entries an individual first round keeps once every computer team is in: nine heats of eight.</summary>
    public const int IndividualCap = 72;

    /// <summary>Teams a relay first round keeps: three semi-finals of eight.</summary>
    public const int RelayCap = 24;

    /// <summary>Computer athletes a team enters in one individual event.</summary>
    public const int AthletesPerTeamAndEvent = 3;

    /// <summary>Makes a tournament object of its own (it is kept across scene loads once a tournament runs on it).</summary>
    public static Tournament Create()
    {
        var go = new GameObject("Tournament");
        return go.AddComponent<Tournament>();
    }

    /// <summary>The round that opens an event: its heats for an individual event, its semi-finals for a relay.</summary>
    public static RoundType FirstRoundOf(_Event ev) => ev.type == _EventType.Relay ? RoundType.SemiFinal : RoundType.Heat;

    /// <summary>Whether a round is the one that receives an event's registrations.</summary>
    public static bool IsFirstRound(TournamentEventData round) => round.roundType == FirstRoundOf(round.Event_);

    /// <summary>Starts a new tournament of this name on this object: the rounds are laid out, no team is in yet.</summary>
    public void InitNewTournament(TournamentName tournamentName)
    {
        KeepAcrossScenes();
        data = new TournamentData { difficulty = 0.75f, currentDiscipline_Index = -1, tournamentName = tournamentName };
        lastTeamID = 0;
        allRegisteredAthleteDatas.Clear();
        presetData = FindPreset(tournamentName);
        LayOutRounds(data, presetData);
    }

    /// <summary>The rounds of a preset: every individual event's heats, then every event's semi-final, then the finals.</summary>
    public static void LayOutRounds(TournamentData data, TournamentPresetData preset)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(preset);
        data.tournamentEvents.Clear();
        foreach (var ev in preset.Heats)
        {
            if (ev.type != _EventType.Relay)
            {
                data.tournamentEvents.Add(new TournamentEventData { roundType = RoundType.Heat, Event_ = ev });
            }
        }
        foreach (var ev in preset.Heats)
        {
            data.tournamentEvents.Add(new TournamentEventData { roundType = RoundType.SemiFinal, Event_ = ev });
        }
        foreach (var ev in preset.Finals)
        {
            data.tournamentEvents.Add(new TournamentEventData { roundType = RoundType.Final, Event_ = ev });
        }
    }

    private static TournamentPresetData FindPreset(TournamentName name)
    {
        var preset = TournamentPresetData.Find(name);
        if (preset == null)
        {
            Log.Error("No tournament preset is shipped for " + name + "; the tournament has no events");
            return new TournamentPresetData { tournamentName = name };
        }
        return preset;
    }

    /// <summary>A new team with the next identifier.</summary>
    public TournamentTeam RegisterTeam(string TeamName, bool isPlayer)
    {
        var team = new TournamentTeam { TeamName = TeamName ?? "", isPlayer = isPlayer, Team_ID = lastTeamID++ };
        data.tournamentTeams.Add(team);
        return team;
    }

    /// <summary>Enters an entry into the first round of its event; false when the tournament does not hold the event.</summary>
    public bool RegisterAthletesForEvent(AthleteRegistrationData athleteRegistrationData, Discipline discipline, Gender gender)
    {
        ArgumentNullException.ThrowIfNull(athleteRegistrationData);
        var ev = new _Event(gender, discipline);
        var round = data.tournamentEvents.Find(r => r.Event_ == ev);
        if (round == null)
        {
            return false;
        }
        if (ev.type == _EventType.Relay)
        {
            // One relay team per team and relay event: a new one replaces the old.
            round.athletesRegisteredForEvent.RemoveAll(r => r.Team_ID == athleteRegistrationData.Team_ID);
        }
        round.athletesRegisteredForEvent.Add(athleteRegistrationData);
        foreach (var athlete in athleteRegistrationData.loadout)
        {
            if (athlete == null || allRegisteredAthleteDatas.Exists(a => ReferenceEquals(a, athlete)))
            {
                continue;
            }
            athlete.CompetitionNumber = ++data.lastCompetitionNumber;
            allRegisteredAthleteDatas.Add(athlete);
        }
        athleteRegistrationData.eventRegistrationID = data.lastRegistrationID++;
        if (athleteRegistrationData.isPlayer)
        {
            // The roster athletes now carry their bib numbers.
            DataManager.Instance?.Save();
        }
        return true;
    }

    /// <summary>
    /// The strength of a player's entry: the contender strength that each athlete's oldest kept race
    /// of this event stands for, summed (a quarter of that for a relay); an entry without such a
    /// history gets a random strength from 0 to 0.51.
    /// </summary>
    public static float PlayerEntryStrength(IEnumerable<AthleteData?> loadout, _Event ev, float difficulty)
    {
        ArgumentNullException.ThrowIfNull(loadout);
        float sum = 0f;
        foreach (var athlete in loadout)
        {
            var history = athlete?.attributes?.EventHistory;
            int at = history?.FindIndex(h => h.Discipline == ev.discipline && h.gender == ev.gender) ?? -1;
            if (at >= 0)
            {
                sum += ResultGenerator.GetContenderChance(ev.discipline, ev.gender, history![at].result, RoundType.Heat, difficulty);
            }
        }
        if (ev.type == _EventType.Relay)
        {
            sum *= 0.25f;
        }
        return sum > 0f ? sum : GameEngine.Require.Random.Range(0f, 0.51f);
    }

    /// <summary>
    /// Enters the player's athletes (one, or a relay team in leg order) into an event under the
    /// player's team, with the strength their history gives; false when the tournament does not hold it.
    /// </summary>
    public bool RegisterPlayerEntry(AthleteRegistrationData registrationData, Discipline discipline, Gender gender)
    {
        ArgumentNullException.ThrowIfNull(registrationData);
        var team = data.tournamentTeams.Find(t => t.isPlayer);
        registrationData.flatContenderChance = PlayerEntryStrength(registrationData.loadout, new _Event(gender, discipline), data.difficulty);
        registrationData.isPlayer = true;
        if (team != null)
        {
            registrationData.Team_ID = team.Team_ID;
            registrationData.TeamName = team.TeamName;
        }
        return RegisterAthletesForEvent(registrationData, discipline, gender);
    }

    /// <summary>Takes an entry out of the round that holds it; false when no round does.</summary>
    public bool UnRegisterAthletesForEvent(AthleteRegistrationData athleteRegistrationData)
    {
        foreach (var round in data.tournamentEvents)
        {
            if (round.athletesRegisteredForEvent.Remove(athleteRegistrationData))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The fee is paid: the player's registrations are kept as the scaffold of the next championship,
    /// every computer team is entered, the first heat is loaded and the tournament stored.
    /// </summary>
    /// <returns>Whether the started championship is stored.</returns>
    public bool StartChampionShip()
    {
        ignoreTiming = true;
        if (string.IsNullOrEmpty(data.championshipID))
        {
            data.championshipID = Guid.NewGuid().ToString("N");
        }
        SaveScaffold();
        RegisterBots();
        ResumeCurrentDiscipline();
        return Save();
    }

    /// <summary>
    /// Enters every team of the computer-team pool, strongest first: three athletes in each individual
    /// event, one relay team in each relay; then over-full events are trimmed and the first rounds lined up.
    /// The pool's records change in memory only.
    /// </summary>
    public void RegisterBots()
    {
        var presets = PresetTeamData.LoadAll();
        var pool = ArtificialDataManager.Ensure().artificialData;
        var random = Engine.Random;
        foreach (var poolTeam in pool.artificialTeams)
        {
            var preset = presets.Find(p => p.TeamName == poolTeam.TeamName);
            if (preset == null)
            {
                Log.Error("The computer team " + poolTeam.TeamName + " has no preset and stays out of the tournament");
                continue;
            }
            var team = RegisterTeam(poolTeam.TeamName, false);
            var processed = new List<ArtificialAthlete>();
            foreach (var round in data.tournamentEvents.ToArray())
            {
                if (!IsFirstRound(round))
                {
                    continue;
                }
                var ev = round.Event_;
                team.ContenderChance = poolTeam.PowerHousePercentage + AdditionalContenderChance() * random.Range(2.5f, 3f);
                if (ev.type == _EventType.Relay)
                {
                    EnterRelayTeam(poolTeam, team, preset, ev, processed);
                }
                else
                {
                    EnterAthletes(poolTeam, team, preset, ev, processed);
                }
            }
        }
        TrimEvents();
        setLineUpsForHeats();
    }

    private void EnterAthletes(ArtificialTeam poolTeam, TournamentTeam team, PresetTeamData preset, _Event ev, List<ArtificialAthlete> processed)
    {
        var candidates = poolTeam.artificialAthletes.FindAll(a => a.FocusDisciplines.Contains(ev.discipline) && a.athlete.gender == ev.gender);
        foreach (var candidate in candidates)
        {
            if (candidate.athlete.attributes.Upgrades != 0)
            {
                candidate.athlete.attributes = Attributes.Generate(ev.discipline, 1.0f);
            }
            RepairItems(candidate.athlete);
        }
        candidates = candidates.OrderByDescending(a => a.ContenderChance).ToList();
        foreach (var candidate in candidates)
        {
            GiveTournamentStrength(candidate, poolTeam.TeamName, ev, processed, relay: false);
        }
        foreach (var candidate in candidates.Take(AthletesPerTeamAndEvent))
        {
            candidate.athlete.attributes = Attributes.Generate(ev.discipline, 1.0f);
            RegisterAthletesForEvent(ComputerEntry(team, preset, [candidate.athlete]), ev.discipline, ev.gender);
        }
    }

    private void EnterRelayTeam(ArtificialTeam poolTeam, TournamentTeam team, PresetTeamData preset, _Event ev, List<ArtificialAthlete> processed)
    {
        var focus = RelayCandidateFocus(ev.discipline);
        if (focus.Length == 0)
        {
            Log.Info("No relay team of " + poolTeam.TeamName + " for " + ev.discipline + ": the relay has no candidates");
            return;
        }
        var candidates = new List<ArtificialAthlete>();
        foreach (var d in focus)
        {
            foreach (var a in poolTeam.artificialAthletes)
            {
                bool genderFits = ev.gender == Gender.Mixed ? a.athlete.gender is Gender.Men or Gender.Women : a.athlete.gender == ev.gender;
                if (genderFits && a.FocusDisciplines.Contains(d) && !candidates.Contains(a))
                {
                    candidates.Add(a);
                }
            }
        }
        foreach (var candidate in candidates)
        {
            GiveTournamentStrength(candidate, poolTeam.TeamName, ev, processed, relay: true);
        }
        // Ordered by the strength the tournament gave them (after the bonus).
        var ordered = candidates.OrderByDescending(a => a.athlete.ContenderChance).ToList();
        var runners = PickRelayRunners(ordered, ev);
        if (runners == null)
        {
            Log.Info("No relay team of " + poolTeam.TeamName + " for " + ev.gender + " " + ev.discipline + ": too few candidates");
            return;
        }
        RegisterAthletesForEvent(ComputerEntry(team, preset, runners), ev.discipline, ev.gender);
    }

    /// <summary>
    /// The four runners of a computer relay team in leg order, or null when the team has too few: the
    /// four strongest, shuffled; a mixed relay two men and two women; the 2x2x400 m the strongest man
    /// and woman, each running two legs.
    /// </summary>
    private static List<AthleteData>? PickRelayRunners(List<ArtificialAthlete> ordered, _Event ev)
    {
        List<AthleteData> picked;
        if (ev.discipline == Discipline._2x2x400m)
        {
            var man = ordered.Find(a => a.athlete.gender == Gender.Men);
            var woman = ordered.Find(a => a.athlete.gender == Gender.Women);
            if (man == null || woman == null)
            {
                return null;
            }
            picked = [man.athlete, woman.athlete];
            funcs.Randomise(picked);
            return [picked[0], picked[1], picked[0], picked[1]];
        }
        if (ev.gender == Gender.Mixed)
        {
            var men = ordered.Where(a => a.athlete.gender == Gender.Men).Take(2).Select(a => a.athlete).ToList();
            var women = ordered.Where(a => a.athlete.gender == Gender.Women).Take(2).Select(a => a.athlete).ToList();
            if (men.Count < 2 || women.Count < 2)
            {
                return null;
            }
            picked = [.. men, .. women];
        }
        else
        {
            picked = ordered.Take(4).Select(a => a.athlete).ToList();
            if (picked.Count < 4)
            {
                return null;
            }
        }
        funcs.Randomise(picked);
        return picked;
    }

    /// <summary>
    /// The disciplines a relay team is picked from, in order of preference: the 4x100 m from the
    /// 100 m runners, the 4x400 m from the 400 m, 400 m hurdles and 800 m runners; the other relays
    /// the game runs from their nearest individual events.
    /// </summary>
    public static Discipline[] RelayCandidateFocus(Discipline relay) => relay switch
    {
        Discipline._4x100m => [Discipline._100m],
        Discipline._4x400m => [Discipline._400m, Discipline._400mH, Discipline._800m],
        Discipline._4x200m => [Discipline._200m, Discipline._100m],
        Discipline._2x2x400m => [Discipline._400m, Discipline._800m],
        Discipline._4x800m => [Discipline._800m, Discipline._1500m],
        _ => [],
    };

    private static AthleteRegistrationData ComputerEntry(TournamentTeam team, PresetTeamData preset, List<AthleteData> loadout) => new()
    {
        isPlayer = false,
        Team_ID = team.Team_ID,
        TeamName = team.TeamName,
        TeamAbbreviation = preset.Abbreviation,
        loadout = loadout,
    };

    /// <summary>
    /// A candidate's strength in this tournament: its pool strength, and for strong athletes now and
    /// then a bonus. Given once per athlete and team; later events keep the first value.
    /// </summary>
    private void GiveTournamentStrength(ArtificialAthlete candidate, string teamName, _Event ev, List<ArtificialAthlete> processed, bool relay)
    {
        if (processed.Contains(candidate))
        {
            return;
        }
        processed.Add(candidate);
        var athlete = candidate.athlete;
        athlete.ContenderChance = candidate.ContenderChance;
        if (athlete.ContenderChance < 0.8f)
        {
            return;
        }
        float bonus = 0f;
        for (int i = 0; i < 10 && bonus == 0f; i++)
        {
            bonus = AdditionalContenderChance();
        }
        if (bonus == 0f)
        {
            return;
        }
        var random = Engine.Random;
        athlete.ContenderChance += bonus * (relay ? random.Range(2.5f, 3.5f) : random.Range(1.5f, 2.0f));
        Log.Info("Happened " + ev.discipline + ev.gender + " " + athlete.FullName + " " + teamName + " " + athlete.ContenderChance.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Now and then (about one draw in forty) a little extra strength: 0.1, 0.15 or 0.25; otherwise 0.</summary>
    public float AdditionalContenderChance() => AdditionalContenderChance(Engine.Random);

    public static float AdditionalContenderChance(RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        int r = random.Range(0, 1001);
        if (r <= 850)
        {
            return 0f;
        }
        int a = random.Range(0, 120);
        float value = a switch
        {
            >= 1 and <= 6 => 0.1f,
            >= 8 and <= 16 => 0.15f,
            >= 61 and <= 64 => 0.25f,
            _ => 0f,
        };
        if (value != 0f)
        {
            Log.Info("Happened");
        }
        return value;
    }

    /// <summary>Stored pool items get their type and colour index back from the catalogue.</summary>
    private static void RepairItems(AthleteData athlete)
    {
        var catalogue = AllItems.Instance;
        if (catalogue == null)
        {
            return;
        }
        foreach (var item in athlete.Inventory)
        {
            try
            {
                item.itemType = catalogue.items[item.itemIndex].itemType;
                item.colourIndex = catalogue.generalMaterials.FindIndex(m => m.name == item.colourName);
            }
            catch (Exception ex)
            {
                Log.Error(ex, "Repairing the item " + item.itemName + " of " + athlete.FullName);
            }
        }
    }

    /// <summary>Events with more entries than a round can run lose their weakest computer entries; the player's stay.</summary>
    public void TrimEvents()
    {
        foreach (var round in data.tournamentEvents)
        {
            int cap = round.Event_.type == _EventType.Relay ? RelayCap : IndividualCap;
            var entries = round.athletesRegisteredForEvent;
            while (entries.Count > cap)
            {
                var ordered = entries.OrderByDescending(e => e.ContenderChance).ToList();
                var weakest = ordered.LastOrDefault(e => !e.isPlayer);
                if (weakest == null)
                {
                    break;
                }
                entries.Remove(weakest);
            }
        }
    }

    /// <summary>
    /// Enters again the player's registrations of the last championship of this tournament (its
    /// scaffold) into this new one, in their order: the same athletes in the same events and, in a
    /// relay, the same legs in the same order, each pointed at the live roster record. An entry with
    /// an athlete no longer in the roster (released since) is left out, and the player told in the
    /// log. Numbers, strengths and the team are this championship's own. The entries made are
    /// returned, none when there is no scaffold or it cannot be read.
    /// </summary>
    public List<(_Event ev, AthleteRegistrationData entry)> LoadScaffold(TournamentName tournamentName)
    {
        var made = new List<(_Event, AthleteRegistrationData)>();
        var scaffold = TournamentDataManager.Ensure().LoadTournamentDataScaffold(tournamentName);
        if (scaffold == null)
        {
            return made;
        }
        var roster = DataManager.Instance?.playerData.Athletes ?? new List<AthleteData>();
        foreach (var round in scaffold.tournamentEvents)
        {
            if (!IsFirstRound(round))
            {
                continue;
            }
            foreach (var old in round.athletesRegisteredForEvent)
            {
                if (old == null || !old.isPlayer || old.loadout.Count == 0)
                {
                    continue;
                }
                var loadout = new List<AthleteData>();
                foreach (var athlete in old.loadout)
                {
                    var own = athlete == null ? null : roster.Find(a => a.ID == athlete.ID);
                    if (own == null)
                    {
                        break;
                    }
                    loadout.Add(own);
                }
                if (loadout.Count != old.loadout.Count)
                {
                    Log.Info("An entry of the last " + tournamentName + " in " + round.Event_.gender + " " + round.Event_.discipline + " is left out: an athlete of it is no longer in the team");
                    continue;
                }
                var entry = new AthleteRegistrationData { loadout = loadout };
                if (RegisterPlayerEntry(entry, round.Event_.discipline, round.Event_.gender))
                {
                    made.Add((round.Event_, entry));
                }
            }
        }
        return made;
    }

    /// <summary>Continues the stored tournament of this name; false (the player told) when it cannot be read.</summary>
    public bool InitContinueTournament(TournamentName tournamentName)
    {
        KeepAcrossScenes();
        var stored = TournamentDataManager.Ensure().LoadTournamentData(tournamentName);
        if (stored == null)
        {
            return false;
        }
        data = stored;
        presetData = FindPreset(tournamentName);
        lastTeamID = data.tournamentTeams.Count == 0 ? 0 : data.tournamentTeams.Max(t => t.Team_ID) + 1;
        ResumeCurrentDiscipline();
        return true;
    }

    /// <summary>The tournament object lives across scene loads while the tournament runs.</summary>
    private void KeepAcrossScenes()
    {
        Instance = this;
        if (GameObject.Scene != Engine.Scenes.Persistent)
        {
            GameObject.DontDestroyOnLoad();
        }
    }
}
