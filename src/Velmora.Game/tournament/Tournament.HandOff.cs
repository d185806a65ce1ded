using Velmora.Engine;
using Velmora.Engine.Storage;

namespace Velmora.Game;

public partial class Tournament
{
    /// <summary>Seconds between a false start or a failed exchange of the player and the move to the next heat.</summary>
    public const float MoveOnDelay = 4f;

    /// <summary>Chooses which of the player's entries the player runs when a heat holds several (the selector screen).</summary>
    public TournamentAthleteSelector? playerAthleteSelectorPages;

    /// <summary>True from the moment the current heat's race scene is loaded until the next heat is loaded.</summary>
    public bool heatLoaded { get; private set; }

    /// <summary>Raised when the player must choose which own entry runs the current heat (entries to choose from).</summary>
    public event Action<List<AthleteRegistrationData>>? ChooseEntry;

    /// <summary>Raised once the race of the current heat is loaded and its line-up shown.</summary>
    public event Action? HeatLoaded;

    /// <summary>Raised when the championship is over and a continue finds nothing left to run.</summary>
    public event Action? ChampionshipOver;

    private Marshal? _marshal;
    private Finish? _finish;
    private TimedTask? _moveOn;

    /// <summary>The heats that are still to be run, in running order, for the progress shown to the player.</summary>
    public int HeatsLeft => data.tournamentEvents.Sum(r => r.heats.Count(h => !h.ended));

    /// <summary>Finds the round and heat to run now and loads it.</summary>
    public void ResumeCurrentDiscipline()
    {
        KeepAcrossScenes();
        if (data.currentDiscipline_Index < 0)
        {
            data.currentDiscipline_Index++;
        }
        else if (currentEvent.ended)
        {
            int open = data.tournamentEvents.FindIndex(r => !r.ended);
            if (open >= 0)
            {
                data.currentDiscipline_Index = open;
            }
        }
        else if (currentEvent.heats.Count > 0 && currentHeat.ended)
        {
            int open = currentEvent.heats.FindIndex(h => !h.ended);
            if (open >= 0)
            {
                currentEvent.currentHeatIndex = open;
            }
        }
        if (data.tournamentEvents.Count == 0)
        {
            Log.Error("The tournament " + data.tournamentName + " has no rounds to run");
            return;
        }
        PassRoundsWithoutHeats();
        if (!data.ended && data.tournamentEvents.TrueForAll(r => r.ended))
        {
            // The game stopped while the end was being stored: it is finished now (nothing is paid twice).
            data.currentDiscipline_Index = data.tournamentEvents.Count - 1;
            CheckIfEndOfTournament();
        }
        if (data.ended)
        {
            // A finished championship has nothing left to run: the standings are its last word.
            ChampionshipOver?.Invoke();
            return;
        }
        SetChosenEvent();
        DestroyRace();
        LoadPlay();
    }

    /// <summary>
    /// A round that nobody reached (or an event nobody entered) has no heats to run: it is over at
    /// once, and the tournament goes on with the next round; after the last one it ends.
    /// </summary>
    private void PassRoundsWithoutHeats()
    {
        while (!data.ended && currentEvent.heats.Count == 0)
        {
            Log.Info("No heats in the " + currentEvent.roundType + " of " + currentEvent.Event_.gender + " " + currentEvent.Event_.discipline + "; it is passed");
            currentEvent.ended = true;
            if (data.currentDiscipline_Index >= data.tournamentEvents.Count - 1)
            {
                CheckIfEndOfTournament();
                return;
            }
            data.currentDiscipline_Index++;
        }
    }

    private void SetChosenEvent()
    {
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.Event = currentEvent.Event_;
        }
    }

    /// <summary>
    /// Loads the race of the current heat, once it is known which of the player's entries the
    /// player runs (the player is asked when the heat holds several).
    /// </summary>
    public void LoadPlay()
    {
        heatLoaded = false;
        var heat = currentHeat;
        CheckLaneAssignments(heat);
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.myLane = -1;
        }
        var own = heat.athletes.FindAll(a => a.isPlayer);
        if (own.Count == 0)
        {
            selectedAthlete = false;
            playerSelectedAthlete = null;
        }
        else if (own.Count == 1)
        {
            selectedAthlete = true;
            playerSelectedAthlete = own[0];
        }
        else if (!selectedAthlete || playerSelectedAthlete == null || !own.Exists(a => a.eventRegistrationID == playerSelectedAthlete.eventRegistrationID))
        {
            selectedAthlete = false;
            ShowSelector(own);
            return;
        }
        if (selectedAthlete && gm != null)
        {
            gm.myLane = playerSelectedAthlete!.Lane;
        }
        playerAthleteSelectorPages?.Hide();
        ReleaseRace();
        RaceSetup.Current = BuildRaceSetup();
        var loader = LoadScene.Instance;
        if (loader == null)
        {
            Log.Error("No scene loader: the heat cannot be raced");
            return;
        }
        loader.SceneFinishedLoaded_Event += OnSceneLoaded;
        loader.LoadPlay(false);
    }

    private void ShowSelector(List<AthleteRegistrationData> own)
    {
        if (ChooseEntry == null && playerAthleteSelectorPages == null)
        {
            playerAthleteSelectorPages = TournamentAthleteSelector.Attach(this);
        }
        playerAthleteSelectorPages?.Show(own);
        ChooseEntry?.Invoke(own);
    }

    /// <summary>The player tapped the athlete of one of the own entries of the heat: that one is run, and the race loads.</summary>
    public void SelectPlayerEntry(AthleteData athlete)
    {
        // The very athlete tapped first; by identifier only for a copy of it (a heat read back from its file).
        var entry = currentHeat.athletes.Find(a => a.isPlayer && a.loadout.Count > 0 && ReferenceEquals(a.loadout[0], athlete))
            ?? currentHeat.athletes.Find(a => a.isPlayer && a.loadout.Count > 0 && athlete != null && a.loadout[0]?.ID == athlete.ID);
        if (entry == null)
        {
            Log.Error("The chosen athlete runs no entry of this heat");
            return;
        }
        selectedAthlete = true;
        playerSelectedAthlete = entry;
        LoadPlay();
    }

    /// <summary>What the race scene is built from: the heat's entries in their lanes, the player's chosen one driven by the player.</summary>
    public RaceSetup BuildRaceSetup()
    {
        var store = Engine.Storage.Settings;
        var round = currentEvent;
        var setup = new RaceSetup
        {
            Event = round.Event_,
            playType = PlayType.Offline,
            isTournament = true,
            roundType = round.roundType,
            myLane = selectedAthlete && playerSelectedAthlete != null ? playerSelectedAthlete.Lane : -1,
            handsOnStart = store.GetInt(StoredSettings.HandsOnStart) == 0,
            difficulty = data.difficulty,
        };
        foreach (var entry in currentHeat.athletes)
        {
            bool mine = selectedAthlete && playerSelectedAthlete != null && entry.eventRegistrationID == playerSelectedAthlete.eventRegistrationID;
            var lane = new RaceSetup.LaneEntry
            {
                Lane = entry.Lane,
                isPlayer = mine,
                isBot = !mine,
                // The player's finishes score for the player's own team: the race team carries the entry's team.
                Id = entry.Team_ID,
                teamID = entry.Team_ID,
                eventRegistrationID = entry.eventRegistrationID,
                TeamName = entry.TeamName,
                TeamAbbreviation = entry.TeamAbbreviation,
            };
            if (mine)
            {
                lane.TeamName = store.GetString(StoredSettings.TeamName);
                lane.TeamAbbreviation = store.GetString(StoredSettings.Abbreviation);
                lane.loadout.loadout.AddRange(entry.loadout);
                lane.loadout.teamGear = DataManager.Instance?.playerData.teamGear ?? new GearData();
            }
            setup.lanes.Add(lane);
        }
        return setup;
    }

    /// <summary>The heat's race is loaded: it hears the finish and the marshal, and shows the line-up (closing it starts the race).</summary>
    public void OnSceneLoaded()
    {
        skipPressed = false;
        root = ROOT.Instance;
        if (root == null)
        {
            Log.Error("The heat's race scene has no race root");
            return;
        }
        root.isTournament = true;
        root.roundTpye = currentEvent.roundType;
        _finish = root.finish;
        _marshal = root.marshal;
        if (_finish != null)
        {
            _finish.FinishedEvent += FinishedEventWrapper;
        }
        if (_marshal != null)
        {
            _marshal.falseStart_Event += OnFalseStart;
        }
        heatLoaded = true;
        PlayerUI.Instance?.DisplayLineup(currentHeat, currentEvent, (currentEvent.currentHeatIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        HeatLoaded?.Invoke();
    }

    /// <summary>A team of the race finished: its result is filed for the entry it runs.</summary>
    public void FinishedEventWrapper(Result result, AthleteTeam team)
    {
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(team);
        var entry = currentHeat.athletes.Find(a => a.eventRegistrationID == team.eventRegistrationID);
        if (entry == null)
        {
            Log.Error("No entry of the heat runs as " + team.eventRegistrationID + " (" + team.TeamName + "); its result is dropped");
            return;
        }
        // The heat keeps its own copy: the race goes on using its result objects.
        var filed = SaveJson.Deserialize<Result>(SaveJson.Serialize(result)) ?? result;
        OnAthleteFinshedCurrentDiscipline(filed, entry, entry.Team_ID);
    }

    /// <summary>The player false-started: the player's entry is disqualified, the heat settled, and the tournament moves on shortly.</summary>
    public void OnFalseStart(AthleteTeam team)
    {
        if (team != null)
        {
            _marshal?.DisqualifyTeam(team);
        }
        Skip(false, ResultType.DQ);
        MoveOnLater();
    }

    /// <summary>The player's relay team dropped the baton: the heat is settled with the team out, and the tournament moves on shortly.</summary>
    public void OnFailedExchange()
    {
        Skip(false, ResultType.DNF);
        MoveOnLater();
    }

    private void MoveOnLater()
    {
        _moveOn?.Stop();
        _moveOn = funcs.Invoke(GoNext, MoveOnDelay, this);
    }

    /// <summary>
    /// Settles the heat without racing: every entry that has no result yet gets a generated one
    /// (the player's chosen entry only when <paramref name="skipResultType"/> marks it out), filed best
    /// first. Once per loaded race.
    /// </summary>
    public void Skip(bool go_next, ResultType skipResultType)
    {
        if (skipPressed)
        {
            return;
        }
        skipPressed = true;
        resultsList = new List<Result>();
        var round = currentEvent;
        var ev = round.Event_;
        var heat = currentHeat;
        var random = Engine.Random;
        bool relay = ev.type == _EventType.Relay;
        foreach (var entry in heat.athletes)
        {
            float c = relay ? MeanStrength(entry) : entry.loadout.Count > 0 && entry.loadout[0] != null ? entry.loadout[0].ContenderChance : 0f;
            var result = new Result
            {
                discipline = ev.discipline,
                gender = ev.gender,
                isPlayer = entry.isPlayer,
                ID = entry.eventRegistrationID,
                Name = relay ? entry.TeamName : entry.loadout.Count > 0 && entry.loadout[0] != null ? entry.loadout[0].FullName : entry.TeamName,
                Mark = ResultGenerator.Generate(ev.discipline, ev.gender, c * data.difficulty, round.roundType, data.difficulty),
                resultType = ResultType.regular,
            };
            int k = random.Range(0, 10);
            float f = c > 1f ? 0.49999994f : 1.3f - c;
            result.ReactionTime = k > 2 ? random.Range(0.2f, 0.2f + 0.23f * f) : random.Range(0.16f, 0.16f + 0.09f * f);
            bool chosen = playerSelectedAthlete != null && entry.eventRegistrationID == playerSelectedAthlete.eventRegistrationID;
            if (!chosen)
            {
                if (!heat.results.Exists(r => r.registrationID == entry.eventRegistrationID))
                {
                    resultsList.Add(result);
                }
            }
            else if (skipResultType != ResultType.regular)
            {
                result.resultType = skipResultType;
                result.Mark = ev.isFieldEvent ? BadFieldMark : BadTrackMark;
                resultsList.Add(result);
            }
        }
        resultsList = resultsList.OrderBy(r => r.Mark).ToList();
        foreach (var result in resultsList)
        {
            var entry = heat.athletes.Find(a => a.eventRegistrationID == result.ID);
            if (entry != null)
            {
                OnAthleteFinshedCurrentDiscipline(result, entry, entry.Team_ID);
            }
        }
        if (go_next)
        {
            Log.Info("Going next");
            GoNext();
        }
    }

    private static float MeanStrength(AthleteRegistrationData entry)
    {
        float sum = 0f;
        int count = 0;
        foreach (var a in entry.loadout)
        {
            if (a != null)
            {
                sum += a.ContenderChance;
                count++;
            }
        }
        return count == 0 ? 0f : sum / count;
    }

    /// <summary>On to the next heat, or the next round after a round's last heat. Nothing happens before the heat is over.</summary>
    public void GoNext()
    {
        if (data.ended)
        {
            // The last final is over; the result screen leads to the standings from here.
            return;
        }
        var round = currentEvent;
        if (round.currentHeatIndex >= round.heats.Count - 1)
        {
            StartNextDiscipline();
        }
        else
        {
            StartNextHeat();
        }
    }

    /// <summary>The next round, once the current one is over.</summary>
    public void StartNextDiscipline()
    {
        Instance = this;
        if (data.currentDiscipline_Index >= 0 && !currentEvent.ended)
        {
            return;
        }
        if (data.currentDiscipline_Index >= data.tournamentEvents.Count - 1)
        {
            return;
        }
        data.currentDiscipline_Index++;
        PassRoundsWithoutHeats();
        if (data.ended)
        {
            Save();
            ChampionshipOver?.Invoke();
            return;
        }
        SetChosenEvent();
        DestroyRace();
        LoadPlay();
        Save();
    }

    /// <summary>The next heat of the round, once the current one is over.</summary>
    public void StartNextHeat()
    {
        Instance = this;
        if (!currentHeat.ended)
        {
            return;
        }
        currentEvent.currentHeatIndex++;
        SetChosenEvent();
        DestroyRace();
        LoadPlay();
        Save();
    }

    /// <summary>
    /// Whether the current heat can still be raced again from the start: its race is loaded and
    /// nothing has been filed for it yet. A filed result is final (it has already qualified or
    /// scored), so once the first team has finished or the heat was settled there is no going back.
    /// </summary>
    public bool CanRestartHeat =>
        heatLoaded && !data.ended && data.currentDiscipline_Index >= 0 && currentEvent.heats.Count > 0
        && !currentHeat.ended && currentHeat.results.Count == 0 && !skipPressed;

    /// <summary>
    /// The player restarts the current heat: the same heat, the same entries in the same lanes and
    /// the same chosen entry, loaded again through the hand-off. False (nothing done) when the heat
    /// cannot be restarted any more.
    /// </summary>
    public bool RestartHeat()
    {
        if (!CanRestartHeat)
        {
            Log.Info("The heat cannot be restarted: results are already filed");
            return false;
        }
        Instance = this;
        _moveOn?.Stop();
        _moveOn = null;
        SetChosenEvent();
        DestroyRace();
        LoadPlay();
        return true;
    }

    /// <summary>Stops hearing the race that ran the last heat.</summary>
    private void ReleaseRace()
    {
        if (_finish != null)
        {
            _finish.FinishedEvent -= FinishedEventWrapper;
            _finish = null;
        }
        if (_marshal != null)
        {
            _marshal.falseStart_Event -= OnFalseStart;
            _marshal = null;
        }
    }

    private void DestroyRace()
    {
        if (root != null && !root.GameObject.Destroyed)
        {
            GameObject.Destroy(root.GameObject);
        }
    }

    /// <summary>Writes the championship; a failure is logged and the game goes on (false).</summary>
    public bool Save()
    {
        try
        {
            TournamentDataManager.Ensure().SaveTournamentData(data);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error(ex, "Storing the tournament " + data.tournamentName);
            return false;
        }
    }

    /// <summary>Writes the player's registrations as the next championship's scaffold; a failure is logged.</summary>
    public void SaveScaffold()
    {
        try
        {
            TournamentDataManager.Ensure().SaveTournamentDataScaffold(data);
        }
        catch (Exception ex)
        {
            Log.Error(ex, "Storing the registrations of " + data.tournamentName);
        }
    }
}
