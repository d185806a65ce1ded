using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The race screen. It owns the canvas, the race keys and the flow of the race as the player sees
/// it (false start, finish, restart, quit, the leader of a spectated heat); what is on screen comes
/// from its parts, each a component of its own on a child object, built here with what it needs:
/// <see cref="RaceHud"/>, <see cref="RaceStartControls"/>, <see cref="RaceTapControls"/>,
/// <see cref="RacePauseMenu"/> and <see cref="RaceResultsTable"/>. The "Play" scene attaches it to
/// the race root; it lives and dies with the race.
/// </summary>
public sealed class PlayerUI : Component
{
    public const int CanvasSortOrder = 100;

    private readonly RaceKeys _keyHandlers = new();
    private RaceHud _hud = null!;
    private RaceProgress _progress = null!;
    private RaceStartControls _start = null!;
    private RaceTapControls _taps = null!;
    private RacePauseMenu _pause = null!;
    private RaceResultsTable _results = null!;
    private TournamentStandingsOverlay _standings = null!;
    private UiImage? _standingsOpenedOver;
    private TournamentHeatTable _lineup = null!;
    private TournamentHeatTable _heatResults = null!;
    private TournamentMenu _tournamentMenu = null!;
    private Tournament? _tournament;
    private Marshal? _marshal;
    private Finish? _finish;

    /// <param name="root">The race this screen shows.</param>
    /// <param name="services">What the screen calls outside the race.</param>
    public PlayerUI(ROOT root, RaceScreenServices services)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(services);
        this.root = root;
        this.services = services;
    }

    public static PlayerUI? Instance
    {
        get => GameEngine.Current?.Single<PlayerUI>();
        set => GameEngine.Require.SetSingle(value);
    }

    public ROOT root { get; }

    public RaceScreenServices services { get; }

    /// <summary>The team whose running athlete the displays show: the player's team, or the leader of a spectated heat.</summary>
    public AthleteTeam? localTeam;

    /// <summary>The player's controls on the player's team.</summary>
    public InputHandler? handler { get; private set; }

    public bool isTournament;
    public bool showingAd;
    public bool finished;

    public PlayType playType => root.playType;

    /// <summary>
    /// Attaches the race screen to a race root when the game's front end runs (its game manager
    /// exists). Races without one (the server, headless runs and benchmarks) get no screen, so
    /// nothing there touches the stored counters or restarts a race by itself.
    /// </summary>
    public static PlayerUI? Attach(ROOT root, RaceScreenServices? services = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.isServer || GameManager.Instance == null)
        {
            return null;
        }
        var go = new GameObject("PlayerUI", root.Engine);
        go.Transform.SetParent(root.Transform, false);
        return go.AttachComponent(new PlayerUI(root, services ?? RaceScreenServices.OfRunningGame()));
    }

    protected override void Awake()
    {
        Instance = this;
        localTeam = root.GetComponentsInChildren<AthleteTeam>(true).FirstOrDefault(t => t.isPlayer);
        handler = localTeam?.GetComponent<InputHandler>();
        actions = RaceKeys.BuildMap();
        Engine.Input.AddMap(actions);
        ListenToHost(true);
        Build(localTeam);
        _keyHandlers.OnPress(actions["Start"], _ => StartKey());
        _keyHandlers.OnRelease(actions["Start"], _ => _taps.OnJumpRelease());
        isTournament = Tournament.Instance != null || root.isTournament;
        tournamentPauseMenuButton.Visible = isTournament;
        _marshal = root.marshal;
        if (_marshal != null)
        {
            _marshal.falseStart_Event += OnFalseStart;
        }
        _finish = root.finish;
        if (_finish != null)
        {
            _finish.FinishedEvent += OnFinish;
        }
        var store = Engine.Storage.Settings;
        store.SetInt(StoredSettings.PlayCount, store.GetInt(StoredSettings.PlayCount) + 1);
        canvas.Root.Visible = false;
    }

    protected override void Start()
    {
        if (root.isServer)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        if (root.Event_.isFieldEvent)
        {
            ReadyButton.Visible = false;
            runningButtons.Visible = true;
        }
        if (isTournament)
        {
            _tournament = Tournament.Instance;
            if (_tournament != null)
            {
                _tournament.HeatFinish_Event += OnHeatFinished;
            }
            ReadyButton.Visible = false;
            bool playersEntryInHeat = _tournament != null && _tournament.data.currentDiscipline_Index >= 0 && _tournament.currentEvent.heats.Count > 0
                && _tournament.currentHeat.athletes.Exists(a => a.isPlayer);
            if (_tournament != null ? !playersEntryInHeat : localTeam == null || !localTeam.isPlayer || !localTeam.GameObject.ActiveSelf)
            {
                SkipButton.Visible = true;
                runningButtons.Visible = false;
            }
            if (_tournament != null ? !_tournament.selectedAthlete : localTeam == null || !localTeam.isPlayer)
            {
                runningButtons.Visible = false;
                Run(LeaderSwitch());
            }
        }
        services.requestBanner?.Invoke();
        canvas.Root.Visible = true;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
        _keyHandlers.Clear();
        Engine.Input.RemoveMap(actions);
        services.destroyBanner?.Invoke();
        ListenToHost(false);
        if (_marshal != null)
        {
            _marshal.falseStart_Event -= OnFalseStart;
        }
        if (_finish != null)
        {
            _finish.FinishedEvent -= OnFinish;
        }
        if (_tournament != null)
        {
            _tournament.HeatFinish_Event -= OnHeatFinished;
            _tournament = null;
        }
    }

    protected override void Update()
    {
        // The race canvas takes no focus navigation, so the way back from the standings is handled
        // here (after the race keys, which leave the pause alone while the standings are shown).
        var input = Engine.Input;
        if (_standings.isShown && (input.Keyboard.WasPressed(Key.Escape) || input.Gamepad.WasPressed(GamepadButton.FaceRight)))
        {
            _standings.Close();
        }
        var cam = CameraFollow.Instance;
        if (cam != null && localTeam != null)
        {
            cam.team = localTeam;
        }
    }

    /// <summary>
    /// The canvas with the race overlay's layers, then each part on its own child object, handed
    /// its place and what it needs. The start controls come before the tap controls so that, on
    /// the notices layer they share, the failed exchange lies over GO and the false start.
    /// </summary>
    private void Build(AthleteTeam? playerTeam)
    {
        canvas = GameObject.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        mainCanvas = canvas.Root.AddContainer("mainCanvas");
        Canvass = mainCanvas.AddContainer("Canvass");
        var layers = new RaceOverlayLayers(Canvass);

        _hud = Part("HUD", new RaceHud(root, layers, actions, handler, () => localTeam, () => _taps.runningButtons.Visible, () => paused));
        _progress = Part("Progress", new RaceProgress(root, layers, () => localTeam));
        _start = Part("Start controls", new RaceStartControls(root, layers, actions, handler, () => SpectatedHeat));
        _taps = Part("Tap controls", new RaceTapControls(root, layers, actions, handler, playerTeam,
            () => localTeam, () => paused, () => finished, _hud.ShowHoldBar, TournamentSkip));
        _pause = Part("Pause menu", new RacePauseMenu(root, mainCanvas, canvas.Root, actions, () => finished,
            // Over the standings, Esc closes them rather than pausing or resuming the race behind.
            () => canvas.Root.Visible && _standings?.isShown != true,
            Again, Quit, services.muteCheering, CanRestart));
        tournamentPauseMenuButton = mainCanvas.AddButton("Heat", OpenTournamentMenu, ButtonStyle.Secondary, "tournamentPauseMenuButton")
            .Place(Anchor.TopRight, new Vector2(-100, 16), new Vector2(180, 72));
        tournamentPauseMenuButton.Visible = false;
        _results = Part("Results", new RaceResultsTable(root, mainCanvas, Again, Quit, playType == PlayType.Offline ? null : SelectScreen));
        _lineup = Part("Line-up", new TournamentHeatTable(mainCanvas, "LineupScreen", ("Start", LinupCloseButton), ("Standings", () => StandingsOver(_lineup.screen))));
        _heatResults = Part("Heat results", new TournamentHeatTable(mainCanvas, "TournamentResultsScreen", ("Next", TournamentNext), ("Standings", OpenStandings)));
        // Over everything, the pause menu included: it is opened from there and goes back to it.
        TournamentMenu? menu = null;
        var menuTable = Part("Tournament menu table", new TournamentHeatTable(canvas.Root, "tournamentMenu", ("Close", () => menu?.CloseMenu()), ("Standings", () => menu?.OpenLeaderboard())));
        var standings = Part("Tournament standings", new TournamentStandingsOverlay(canvas.Root, StandingsClosed));
        _standings = standings;
        void StandingsClosed()
        {
            // Back to the table the standings were opened from, or to the tournament menu.
            if (_standingsOpenedOver is { } table)
            {
                _standingsOpenedOver = null;
                table.Visible = true;
            }
            else
            {
                menu?.StandingsClosed();
            }
        }
        menu = Part("Tournament menu", new TournamentMenu(menuTable, () => _pause.pauseMenu.Visible = true, ShowHeatResults, HideHeatResults, standings));
        _tournamentMenu = menu;
    }

    private T Part<T>(string name, T part) where T : Component
    {
        var go = new GameObject(name, Engine);
        go.Transform.SetParent(Transform, false);
        return go.AttachComponent(part);
    }

    // ---- start commands ------------------------------------------------------------------------

    public void OnMarks() => _start.OnMarks();

    public void OnSet() => _start.OnSet();

    /// <summary>The marks control: a player who answers marks after the starter called set still gets the set control.</summary>
    public void MarksFunc() => _start.MarksFunc();

    public void OnGo() => _start.OnGo();

    public void OnDipTime() => _taps.OnDipTime();

    /// <summary>The start key answers the start control on screen; without one it holds the jump or clears a hurdle.</summary>
    private void StartKey()
    {
        if (paused || RaceKeys.Busy)
        {
            return;
        }
        if (!_start.PressShownControl())
        {
            _taps.StartKey();
        }
    }

    // ---- false start, finish -------------------------------------------------------------------

    public void OnFalseStart(AthleteTeam team)
    {
        var gm = GameManager.Instance;
        if (playType == PlayType.Offline && gm != null)
        {
            gm.falseStartCount++;
        }
        _start.ShowFalseStart();
        if (isTournament || (playType != PlayType.Offline && !(services.isHost?.Invoke() ?? false)))
        {
            return;
        }
        funcs.Invoke(AfterFalseStart, 3f, this);
    }

    private void AfterFalseStart()
    {
        var store = Engine.Storage.Settings;
        var type = playType;
        Again();
        int count = store.GetInt(StoredSettings.FalseStartCount);
        if (count < 3 || type != PlayType.Online)
        {
            store.SetInt(StoredSettings.FalseStartCount, count + 1);
        }
        else
        {
            store.SetInt(StoredSettings.FalseStartCount, 0);
            if (!showingAd)
            {
                services.showInterstitial?.Invoke();
            }
            showingAd = true;
        }
    }

    public void OnFinish(Result result, AthleteTeam team)
    {
        if (result == null || !result.isPlayer)
        {
            return;
        }
        finished = true;
        // A jump's mark stays on the race screen until the results table comes up.
        funcs.Invoke(() => Canvass.Visible = false, root.Event_.isFieldEvent ? 3f : 0.25f, this);
        funcs.Invoke(() => services.loadBanner?.Invoke(), 1f, this);
        if (isTournament && Tournament.Instance != null)
        {
            funcs.Invoke(ShowHeatResults, 3f, this);
        }
        else
        {
            _results.ShowAfter(3f);
        }
        funcs.Invoke(() => services.payRewards?.Invoke(root), 3f, this);
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.falseStartCount = 0;
        }
    }

    public void ShowResults()
    {
        if (isTournament && Tournament.Instance != null)
        {
            ShowHeatResults();
        }
        else
        {
            _results.Show();
        }
    }

    /// <summary>
    /// The tournament's heat is over (every entry has a result): as after the player's own finish,
    /// and the skip control goes away.
    /// </summary>
    public void OnHeatFinished()
    {
        SkipButton.Visible = false;
        if (finished)
        {
            // The player's own finish already brought the results; they fill up as the heat ends.
            if (_heatResults.screen.Visible)
            {
                ShowHeatResults();
            }
            return;
        }
        OnFinish(new Result { isPlayer = true }, localTeam!);
    }

    /// <summary>What the heat table's Next button says when pressed before the heat's last runner is in.</summary>
    public const string HeatNotOverReason = "The heat is still running";

    /// <summary>The current heat's results (the tournament's result screen), with the next round's tags.</summary>
    public void ShowHeatResults()
    {
        var tournament = Tournament.Instance;
        if (tournament == null || tournament.data.currentDiscipline_Index < 0 || tournament.currentEvent.heats.Count == 0)
        {
            _results.Show();
            return;
        }
        var round = tournament.currentEvent;
        _heatResults.Display(tournament.currentHeat, round, Tournament.TagRound(round.roundType), (round.currentHeatIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        _heatResults.primaryButton.Text = tournament.data.ended ? "Standings" : "Next";
        _heatResults.primaryButton.Interactable = tournament.data.ended || tournament.currentHeat.ended;
        _heatResults.primaryButton.DisabledReason = HeatNotOverReason;
        _lineup.Hide();
    }

    private void HideHeatResults() => _heatResults.Hide();

    /// <summary>The tournament line-up opened when the heat's race loads.</summary>
    public void DisplayLineup(Tournament.TournamentHeat heat, Tournament.TournamentEventData eventData, string number)
    {
        _lineup.DisplayLineup(heat, eventData, number);
    }

    /// <summary>The tournament button of the result screen: on to the next heat, or the standings once the championship is over.</summary>
    public void TournamentNext()
    {
        var tournament = Tournament.Instance;
        if (tournament == null)
        {
            return;
        }
        if (tournament.data.ended)
        {
            OpenStandings();
            return;
        }
        tournament.GoNext();
    }

    /// <summary>
    /// The standings over the line-up: the heat stays loaded behind them, not yet started, and closing
    /// them brings the line-up back. (After a heat, Standings leaves for the full standings page on the
    /// start screen, with the results browser and the prizes; nothing is left to race by then.)
    /// </summary>
    private void StandingsOver(UiImage table)
    {
        if (Tournament.Instance is not { data.ended: false })
        {
            OpenStandings();
            return;
        }
        table.Visible = false;
        _standingsOpenedOver = table;
        if (!_standings.Show())
        {
            _standingsOpenedOver = null;
            table.Visible = true;
        }
    }

    /// <summary>Leaves the race for the tournament standings on the start screen.</summary>
    public void OpenStandings()
    {
        var tournament = Tournament.Instance;
        if (tournament != null)
        {
            tournament.openStandingsOnMenu = true;
        }
        LoadScene.Instance?.Load(StartScreenScene.Name, false);
        GameObject.Destroy(root.GameObject);
    }

    public TournamentHeatTable lineupTable => _lineup;

    public TournamentHeatTable heatResultsTable => _heatResults;

    public UiImage LineupScreen => _lineup.screen;

    public UiImage TournamentResultsScreen => _heatResults.screen;

    // ---- pause, restart, quit ------------------------------------------------------------------

    public void Pause(bool value) => _pause.Pause(value);

    /// <summary>The window lost or regained focus: after the gun and before the finish the race pauses.</summary>
    public void OnApplicationFocus(bool hasFocus) => FocusChanged();

    /// <summary>The application was paused or resumed by the system.</summary>
    public void OnApplicationPause(bool pauseStatus) => FocusChanged();

    /// <summary>Hears (or stops hearing) the host's focus and pause notices.</summary>
    private void ListenToHost(bool listen)
    {
        var platform = Engine.Platform;
        platform.FocusChanged -= OnApplicationFocus;
        platform.PauseChanged -= OnApplicationPause;
        if (listen)
        {
            platform.FocusChanged += OnApplicationFocus;
            platform.PauseChanged += OnApplicationPause;
        }
    }

    private void FocusChanged()
    {
        if (!finished && (root.starter?.Go ?? false))
        {
            Pause(true);
        }
    }

    /// <summary>Restart: the race scene again (a new lane first when that setting is on); online a rematch asked of the server; LAN the host's new race for everyone.</summary>
    public void Again()
    {
        if (playType == PlayType.LAN)
        {
            if (!(services.isHost?.Invoke() ?? false))
            {
                // Only the room's host starts the next race; everyone else's stays on screen until it does.
                return;
            }
            services.lanLoadPlay?.Invoke();
        }
        else if (playType == PlayType.Online)
        {
            // The server decides when every player wants it; the race stays on screen until then.
            services.rematch?.Invoke();
            _results.ShowRematchAsked();
            return;
        }
        else if (isTournament && Tournament.Instance is { } tournament)
        {
            // A tournament heat is run again as the same heat, through the tournament (which
            // replaces this race); the lanes are the heat's, never drawn anew.
            if (tournament.RestartHeat())
            {
                var counters = Engine.Storage.Settings;
                counters.SetInt(StoredSettings.RestartCount, counters.GetInt(StoredSettings.RestartCount) + 1);
            }
            return;
        }
        else
        {
            var gm = GameManager.Instance;
            if (gm != null && gm.settings.RandomLanesAfterRestart)
            {
                gm.myLane = Engine.Random.Range(1, 9);
            }
            LoadScene.Instance?.Load(PlayScene.Name, false);
            var store = Engine.Storage.Settings;
            store.SetInt(StoredSettings.RestartCount, store.GetInt(StoredSettings.RestartCount) + 1);
        }
        GameObject.Destroy(root.GameObject);
    }

    /// <summary>Whether Restart is offered: always, but in a tournament heat only until its first result is filed.</summary>
    private bool CanRestart() => !isTournament || Tournament.Instance is not { } tournament || tournament.CanRestartHeat;

    /// <summary>Leaves the race for the start screen (or the multiplayer facade's quit).</summary>
    public void Quit()
    {
        if (playType != PlayType.Offline)
        {
            services.multiplayerQuit?.Invoke();
        }
        else
        {
            LoadScene.Instance?.Load(StartScreenScene.Name, false);
        }
        if (isTournament && Tournament.Instance != null)
        {
            GameObject.Destroy(Tournament.Instance.GameObject);
        }
        GameObject.Destroy(root.GameObject);
    }

    /// <summary>Back to the selection screen in multiplayer, with the online advertisement spacing.</summary>
    public void SelectScreen()
    {
        if (playType != PlayType.Offline)
        {
            services.backToLobby?.Invoke();
        }
        if (root.playType != PlayType.Online)
        {
            return;
        }
        var store = Engine.Storage.Settings;
        int count = store.GetInt(StoredSettings.SelectScreenAdCount);
        if (count < 3)
        {
            store.SetInt(StoredSettings.SelectScreenAdCount, count + 1);
        }
        else
        {
            store.SetInt(StoredSettings.SelectScreenAdCount, 1);
            services.showInterstitial?.Invoke();
        }
    }

    /// <summary>Settles a heat the player does not run with generated results and moves on.</summary>
    public void TournamentSkip()
    {
        if (services.tournamentSkip != null)
        {
            services.tournamentSkip();
            return;
        }
        Tournament.Instance?.Skip(true, ResultType.regular);
    }

    /// <summary>Closes the tournament line-up: a heat already over shows its results; otherwise the starter gets ready.</summary>
    public void LinupCloseButton()
    {
        var tournament = Tournament.Instance;
        if (tournament != null && tournament.data.currentDiscipline_Index >= 0 && tournament.currentEvent.ended)
        {
            ShowHeatResults();
        }
        else if (root.starter != null && !root.starter.Ready)
        {
            root.starter.Ready = true;
        }
        _lineup.Hide();
    }

    /// <summary>
    /// The tournament control of the race screen: the race pauses and the tournament menu shows the
    /// heat as it stands; after the player's finish it lies over the results and goes back to them.
    /// </summary>
    public void OpenTournamentMenu()
    {
        if (!isTournament)
        {
            return;
        }
        if (finished)
        {
            _tournamentMenu.setOpenResScreenOnClose();
        }
        else
        {
            Pause(true);
            _pause.pauseMenu.Visible = false;
        }
        _tournamentMenu.Open();
    }

    public TournamentMenu tournamentMenu => _tournamentMenu;

    // ---- spectated heats -------------------------------------------------------------------------

    private bool SpectatedHeat => isTournament && (localTeam == null || !localTeam.isPlayer);

    private IEnumerator<Wait?> LeaderSwitch()
    {
        while (root.allTeams.Count == 0)
        {
            yield return null;
        }
        while (true)
        {
            var teams = root.allTeams;
            if (teams.Count > 0)
            {
                float best = teams.Max(t => t.DistanceTravelled);
                localTeam = teams.First(t => t.DistanceTravelled == best);
            }
            yield return Wait.Seconds(3f);
        }
    }

    // ---- what other code reads of the screen, where it always was ------------------------------

    public Canvas canvas { get; private set; } = null!;

    /// <summary>Everything but the pause menu; hidden while paused.</summary>
    public Widget mainCanvas { get; private set; } = null!;

    /// <summary>The race overlay (clock, bars, controls); hidden after the player finishes.</summary>
    public Widget Canvass { get; private set; } = null!;

    public UiButton tournamentPauseMenuButton { get; private set; } = null!;

    /// <summary>The race keys: taps, start commands, dip, exchange, run-off, pace and pause.</summary>
    public InputActionMap actions { get; private set; } = null!;

    public bool paused => _pause.paused;
    public float savedTimeScale => _pause.savedTimeScale;

    /// <summary>In a long or triple jump the jump control shows once the athlete's x reaches this (at once when unset).</summary>
    public float? FieldButtonActivationX
    {
        get => _taps.FieldButtonActivationX;
        set => _taps.FieldButtonActivationX = value;
    }

    /// <summary>The place, distance, lap and split panel.</summary>
    public RaceProgress progress => _progress;

    public UiText timeText => _hud.timeText;
    public UiText nameText => _hud.nameText;
    public UiText pingText => _hud.pingText;
    public UiBar speedBar => _hud.speedBar;
    public UiBar staminaBar => _hud.staminaBar;
    public UiBar lacticAcidBar => _hud.lacticAcidBar;
    public UiBar strideBar => _hud.strideBar;
    public UiBar fieldActionHoldBar => _hud.fieldActionHoldBar;
    public UiSlider accelBreakSlide => _hud.accelBreakSlide;
    public UiSlider paceDisplaySlide => _hud.paceDisplaySlide;
    public UiSlider paceSetter => _hud.paceSetter;

    public UiButton ReadyButton => _start.ReadyButton;
    public UiButton MarksButton => _start.MarksButton;
    public UiButton SetButton => _start.SetButton;
    public UiText GO_DIsplay => _start.GO_DIsplay;
    public UiText FalseStartDisplay => _start.FalseStartDisplay;

    public Widget runningButtons => _taps.runningButtons;
    public UiButton leftTapArea => _taps.leftTapArea;
    public UiButton rightTapArea => _taps.rightTapArea;
    public UiText leftCorner => _taps.leftCorner;
    public UiText rightCorner => _taps.rightCorner;
    public UiButton DipButton => _taps.DipButton;
    public UiButton HurdleButton => _taps.HurdleButton;
    public UiButton RunOffButton => _taps.RunOffButton;
    public UiButton GreenExchangeButton => _taps.GreenExchangeButton;
    public UiButton RedExchangeButton => _taps.RedExchangeButton;
    public UiButton JumpButton => _taps.JumpButton;
    public UiButton SkipButton => _taps.SkipButton;
    public UiText failedExchangeDisplay => _taps.failedExchangeDisplay;
    public UiText keysText => _taps.keysText;

    public UiButton pauseButton => _pause.pauseButton;
    public UiImage pauseMenu => _pause.pauseMenu;
    public UiButton restartButton => _pause.restartButton;
    public UiButton quitButton => _pause.quitButton;

    public UiImage ResultsScreen => _results.ResultsScreen;
    public Result_Screen resultScreen => _results.resultScreen;

    /// <summary>The results table with its buttons (the analysis among them).</summary>
    public RaceResultsTable results => _results;
    public UiButton againButton => _results.againButton;
    public UiButton resultsMenuButton => _results.menuButton;
    public UiButton? lobbyButton => _results.lobbyButton;
}
