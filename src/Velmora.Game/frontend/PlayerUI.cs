using System.Globalization;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The race screen: clock, name and bars of the athlete running for the shown team, the start
/// controls as the starter calls them, GO and false-start notices, dip, tap areas and keys, the
/// pause menu (resume, restart, quit) and the results table. The "Play" scene attaches it to the
/// race root; it lives and dies with the race.
/// </summary>
public sealed partial class PlayerUI : Component
{
    private bool _holdingJump;
    private int _shownResults = -1;
    private bool _subscribed;

    public static PlayerUI? Instance
    {
        get => GameEngine.Current?.Single<PlayerUI>();
        set => GameEngine.Require.SetSingle(value);
    }

    [Needs]
    public ROOT? root;

    /// <summary>The team whose running athlete the displays show: the player's team.</summary>
    public AthleteTeam? localTeam;

    /// <summary>The player's controls on <see cref="localTeam"/>.</summary>
    public InputHandler? handler;

    /// <summary>In a long or triple jump the jump control shows once the athlete's x reaches this (at once when unset).</summary>
    public float? FieldButtonActivationX;

    public bool isTournament;
    public bool showingAd;
    public bool finished;
    public bool paused;
    public float savedTimeScale = 1f;

    private Athlete? _nameShownFor;

    // Services of other parts, supplied when they exist.

    /// <summary>Mutes or unmutes the crowd (the sound manager).</summary>
    public Action<bool>? muteCheering;

    /// <summary>Shows a full-screen advertisement.</summary>
    public Action? showInterstitial;

    /// <summary>The multiplayer facade's rematch (online) and LAN reload, quit and back-to-lobby.</summary>
    public Action? rematch;
    public Action? lanLoadPlay;
    public Action? multiplayerQuit;
    public Action? backToLobby;

    /// <summary>Whether this device hosts the LAN or custom room (decides who restarts after a false start).</summary>
    public Func<bool>? isHost;

    /// <summary>Asks the tournament to skip the heat.</summary>
    public Action? tournamentSkip;

    public PlayType playType => root?.playType ?? PlayType.Offline;

    /// <summary>
    /// Attaches the race screen to a race root when the game's front end runs (its game manager
    /// exists). Races without one (the server, headless runs and benchmarks) get no screen, so
    /// nothing there touches the stored counters or restarts a race by itself.
    /// </summary>
    public static PlayerUI? Attach(ROOT root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.isServer || GameManager.Instance == null)
        {
            return null;
        }
        var go = new GameObject("PlayerUI", root.engine);
        go.transform.SetParent(root.transform, false);
        var ui = go.AddComponent<PlayerUI>();
        var ads = Ads.Instance;
        if (ads != null)
        {
            ui.showInterstitial ??= ads.InterstitialAd;
        }
        return ui;
    }

    protected override void Awake()
    {
        Instance = this;
        actions = BuildActions();
        engine.Input.AddMap(actions);
        BindKeys();
        BuildScreen();
        isTournament = Tournament.Instance != null || (root?.isTournament ?? false);
        tournamentPauseMenuButton.visible = isTournament;
        if (root?.marshal != null)
        {
            root.marshal.falseStart_Event += OnFalseStart;
        }
        var store = engine.Storage.Settings;
        store.SetInt(StoredSettings.PlayCount, store.GetInt(StoredSettings.PlayCount) + 1);
        canvas.root.visible = false;
    }

    protected override void Start()
    {
        if (root == null || root.isServer)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        localTeam ??= root.GetComponentsInChildren<AthleteTeam>(true).FirstOrDefault(t => t.isPlayer);
        handler ??= localTeam?.GetComponent<InputHandler>();
        Subscribe();
        if (root.Event_.isFieldEvent)
        {
            ReadyButton.visible = false;
            runningButtons.visible = true;
        }
        if (isTournament)
        {
            ReadyButton.visible = false;
            if (localTeam == null || !localTeam.isPlayer || !localTeam.gameObject.activeSelf)
            {
                SkipButton.visible = true;
                runningButtons.visible = false;
                Run(LeaderSwitch());
            }
        }
        Ads.Instance?.RequestBanner();
        canvas.root.visible = true;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
        engine.Input.RemoveMap(actions);
        Ads.Instance?.DestroyBanner();
        if (root?.marshal != null)
        {
            root.marshal.falseStart_Event -= OnFalseStart;
        }
        if (_subscribed && root != null)
        {
            if (root.starter != null)
            {
                root.starter.SetEvent -= OnSet;
                root.starter.MarksEvent -= OnMarks;
                root.starter.GoEvent -= OnGo;
            }
            if (root.finish != null)
            {
                root.finish.FinishedEvent -= OnFinish;
            }
            if (localTeam != null)
            {
                localTeam.DipTime_Event -= OnDipTime;
            }
            if (handler != null)
            {
                handler.ShowRunningControls -= ShowRunningControls;
                handler.FailedExchange -= OnFailedExchange;
            }
        }
    }

    private void Subscribe()
    {
        if (_subscribed || root == null)
        {
            return;
        }
        _subscribed = true;
        if (root.starter != null)
        {
            root.starter.SetEvent += OnSet;
            root.starter.MarksEvent += OnMarks;
            root.starter.GoEvent += OnGo;
        }
        if (root.finish != null)
        {
            root.finish.FinishedEvent += OnFinish;
        }
        if (localTeam != null)
        {
            localTeam.DipTime_Event += OnDipTime;
        }
        if (handler != null)
        {
            handler.ShowRunningControls += ShowRunningControls;
            handler.FailedExchange += OnFailedExchange;
        }
    }

    protected override void Update()
    {
        if (localTeam == null || root == null)
        {
            return;
        }
        var cam = CameraFollow.Instance;
        if (cam != null)
        {
            cam.team = localTeam;
        }
        var a = localTeam.CurrentLeg?.athlete;
        timeText.text = funcs.GetTimeStringFormat(root.starter?.time ?? 0f);
        if (a != null)
        {
            if (!ReferenceEquals(_nameShownFor, a))
            {
                // The full name is built on each read; set it when the runner changes, not every frame.
                nameText.text = a.data?.FullName ?? "";
                _nameShownFor = a;
            }
            speedBar.value = Ratio(a.speed, a.MaxLimit);
            lacticAcidBar.value = Ratio(a.LacticAcid, a.MaxLaticAcid);
            staminaBar.value = Ratio(a.Stamina, a.MaxStamina);
            accelBreakSlide.SetValueWithoutNotify(Ratio(a.AccelBreak, a.MaxLimit));
            bool stamina = root.Event_.isStaminaEvent;
            paceGroup.visible = stamina && runningButtons.visible;
            if (stamina)
            {
                paceDisplaySlide.SetValueWithoutNotify(paceSetter.value);
                strideBar.value = Ratio(a.StrideTime, a.StrideRate);
            }
            var d = root.Event_.discipline;
            if ((d == Discipline.LongJump || d == Discipline.TripleJump) && !JumpButton.visible && !finished
                && (FieldButtonActivationX == null || a.transform.position.X >= FieldButtonActivationX.Value))
            {
                JumpButton.visible = true;
            }
        }
        if (ResultsScreen.visible)
        {
            RefreshResults();
        }
    }

    // ---- start commands ------------------------------------------------------------------------

    private void OnReadyPressed()
    {
        ReadyButton.visible = false;
        if (handler != null)
        {
            handler.SetReady();
        }
        else if (root?.starter != null)
        {
            root.starter.Ready = true;
        }
    }

    private void OnMarksPressed()
    {
        MarksButton.visible = false;
        handler?.Marks();
        MarksFunc();
    }

    private void OnSetPressed()
    {
        SetButton.visible = false;
        handler?.Set();
    }

    private void ShowRunningControls() => runningButtons.visible = true;

    public void OnMarks()
    {
        MarksButton.visible = true;
        if (SpectatedHeat)
        {
            funcs.Invoke(() => MarksButton.visible = false, 1.5f, this);
        }
    }

    public void OnSet()
    {
        if (root == null || root.Event_.isLogDistanceEvent || MarksButton.visible)
        {
            return;
        }
        SetButton.visible = true;
        if (SpectatedHeat)
        {
            funcs.Invoke(() => SetButton.visible = false, 1.5f, this);
        }
    }

    /// <summary>The marks control: a player who answers marks after the starter called set still gets the set control.</summary>
    public void MarksFunc()
    {
        var starter = root?.starter;
        if (starter != null && starter.Set && !SetButton.visible && root != null && !root.Event_.isLogDistanceEvent
            && !(handler?.inputProcessor?.setted ?? false))
        {
            SetButton.visible = true;
        }
    }

    public void OnGo()
    {
        GO_DIsplay.visible = true;
        funcs.Invoke(() => GO_DIsplay.visible = false, 1f, this);
    }

    public void OnDipTime() => DipButton.visible = true;

    private void OnDipPressed()
    {
        handler?.Dip();
        DipButton.visible = false;
    }

    private void OnFailedExchange() => failedExchangeDisplay.visible = true;

    // ---- taps and keys -------------------------------------------------------------------------

    private void TapDown(bool isRight)
    {
        if (!paused)
        {
            handler?.Tap(isRight);
        }
    }

    private void TapUp(bool isRight)
    {
        if (!paused)
        {
            handler?.HandsOnStartTapPointerUp(isRight);
        }
    }

    private void OnJumpHold()
    {
        if (paused || _holdingJump)
        {
            return;
        }
        _holdingJump = true;
        fieldActionHoldBar.visible = true;
        handler?.FieldActionHold();
    }

    private void OnJumpRelease()
    {
        if (!_holdingJump)
        {
            return;
        }
        _holdingJump = false;
        handler?.FieldActionRelease();
    }

    private void BindKeys()
    {
        actions["TapLeft"].performed += _ => KeyTap(false);
        actions["TapLeft"].canceled += _ => KeyTapUp(false);
        actions["TapRight"].performed += _ => KeyTap(true);
        actions["TapRight"].canceled += _ => KeyTapUp(true);
        actions["Start"].performed += _ => StartKey();
        actions["Start"].canceled += _ => OnJumpRelease();
        actions["Dip"].performed += _ =>
        {
            if (!paused && DipButton.visibleInHierarchy)
            {
                OnDipPressed();
            }
        };
        actions["Exchange"].performed += _ =>
        {
            if (!paused)
            {
                handler?.Exchange();
            }
        };
        actions["RunOff"].performed += _ =>
        {
            if (!paused)
            {
                handler?.RunOff();
            }
        };
        actions["PaceUp"].performed += _ => NudgePace(0.1f);
        actions["PaceDown"].performed += _ => NudgePace(-0.1f);
        actions["Pause"].performed += _ =>
        {
            if (canvas.root.visible && !KeysBusy())
            {
                Pause(!paused);
            }
        };
    }

    private void KeyTap(bool isRight)
    {
        if (runningButtons.visibleInHierarchy && !KeysBusy())
        {
            TapDown(isRight);
        }
    }

    private void KeyTapUp(bool isRight)
    {
        if (runningButtons.visibleInHierarchy && !KeysBusy())
        {
            TapUp(isRight);
        }
    }

    private void StartKey()
    {
        if (paused || KeysBusy())
        {
            return;
        }
        if (ReadyButton.visibleInHierarchy)
        {
            OnReadyPressed();
        }
        else if (MarksButton.visibleInHierarchy)
        {
            OnMarksPressed();
        }
        else if (SetButton.visibleInHierarchy)
        {
            OnSetPressed();
        }
        else if (JumpButton.visibleInHierarchy)
        {
            OnJumpHold();
        }
    }

    private void NudgePace(float by)
    {
        if (!paused && paceGroup.visibleInHierarchy && !KeysBusy())
        {
            paceSetter.value = Math.Clamp(paceSetter.value + by, 0f, 1f);
        }
    }

    /// <summary>While a message or question is open, the race keys leave it alone.</summary>
    private static bool KeysBusy()
    {
        var m = ScreenMessage.Instance;
        return m != null && (m.isNoticeShown || m.isQuestionShown);
    }

    // ---- false start, finish -------------------------------------------------------------------

    public void OnFalseStart(AthleteTeam team)
    {
        var gm = GameManager.Instance;
        if (playType == PlayType.Offline && gm != null)
        {
            gm.falseStartCount++;
        }
        FalseStartDisplay.visible = true;
        if (isTournament || (playType != PlayType.Offline && !(isHost?.Invoke() ?? false)))
        {
            return;
        }
        funcs.Invoke(AfterFalseStart, 3f, this);
    }

    private void AfterFalseStart()
    {
        var store = engine.Storage.Settings;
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
                showInterstitial?.Invoke();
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
        funcs.Invoke(() => Canvass.visible = false, 0.25f, this);
        funcs.Invoke(() => Ads.Instance?.LoadBanner(), 1f, this);
        funcs.Invoke(ShowResults, 3f, this);
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.falseStartCount = 0;
        }
    }

    public void ShowResults()
    {
        _shownResults = -1;
        RefreshResults();
        ResultsScreen.visible = true;
        if (root != null)
        {
            Rewards.Attach(root);
        }
    }

    private void RefreshResults()
    {
        var results = root?.marshal?.results;
        int count = results?.Count ?? 0;
        if (count == _shownResults)
        {
            return;
        }
        _shownResults = count;
        resultsTable.ClearChildren();
        var t = canvas.theme;
        AddRow(resultsTable, t, "#", "Athlete", "Mark", "Reaction", t.textDim);
        if (results == null)
        {
            return;
        }
        bool field = root!.Event_.isFieldEvent;
        var ordered = results.Where(r => !r.isBadResult).OrderBy(r => field ? -r.Mark : r.Mark).Concat(results.Where(r => r.isBadResult)).ToList();
        for (int i = 0; i < ordered.Count; i++)
        {
            var r = ordered[i];
            string place = r.isBadResult ? "-" : (i + 1).ToString(CultureInfo.InvariantCulture);
            string reaction = field || r.isBadResult ? "" : r.ReactionTime.ToString("0.000", CultureInfo.InvariantCulture);
            AddRow(resultsTable, t, place, r.Name, MarkText.Mark(r), reaction, r.isPlayer ? t.accent : t.text);
        }
    }

    private static void AddRow(Widget table, UiTheme t, string place, string name, string mark, string reaction, Color32 colour)
    {
        var row = table.AddContainer("row").Height(40);
        row.AddText(place, t.bodySize, TextAlign.Left, colour).Region(0, 0, 0.08f, 1);
        row.AddText(name, t.bodySize, TextAlign.Left, colour).Region(0.08f, 0, 0.6f, 1);
        row.AddText(mark, t.bodySize, TextAlign.Right, colour).Region(0.6f, 0, 0.8f, 1);
        row.AddText(reaction, t.bodySize, TextAlign.Right, colour).Region(0.8f, 0, 1, 1);
    }

    // ---- pause, restart, quit ------------------------------------------------------------------

    public void Pause(bool value)
    {
        if (value == paused)
        {
            return;
        }
        paused = value;
        if (!finished)
        {
            pauseMenu.visible = value;
            mainCanvas.visible = !value;
        }
        if (playType != PlayType.Offline)
        {
            return;
        }
        var starter = root?.starter;
        if (value)
        {
            savedTimeScale = engine.Time.timeScale;
            engine.Time.timeScale = 0f;
            if (starter != null && starter.Go)
            {
                starter.PauseClock(true);
            }
        }
        else
        {
            engine.Time.timeScale = savedTimeScale;
            if (starter != null && starter.Go)
            {
                starter.PauseClock(false);
            }
        }
        muteCheering?.Invoke(value);
    }

    /// <summary>The window lost or regained focus: after the gun and before the finish the race pauses.</summary>
    public void OnApplicationFocus(bool hasFocus) => FocusChanged();

    /// <summary>The application was paused or resumed by the system.</summary>
    public void OnApplicationPause(bool pauseStatus) => FocusChanged();

    private void FocusChanged()
    {
        if (!finished && (root?.starter?.Go ?? false))
        {
            Pause(true);
        }
    }

    /// <summary>Restart: the race scene again (a new lane first when that setting is on).</summary>
    public void Again()
    {
        if (playType == PlayType.LAN)
        {
            lanLoadPlay?.Invoke();
        }
        else if (playType == PlayType.Online)
        {
            rematch?.Invoke();
        }
        else
        {
            var gm = GameManager.Instance;
            if (gm != null && gm.settings.RandomLanesAfterRestart)
            {
                gm.myLane = engine.Random.Range(1, 9);
            }
            LoadScene.Instance?.Load(PlayScene.Name, false);
            var store = engine.Storage.Settings;
            store.SetInt(StoredSettings.RestartCount, store.GetInt(StoredSettings.RestartCount) + 1);
        }
        if (root != null)
        {
            GameObject.Destroy(root.gameObject);
        }
    }

    /// <summary>Leaves the race for the start screen (or the multiplayer facade's quit).</summary>
    public void Quit()
    {
        if (playType != PlayType.Offline)
        {
            multiplayerQuit?.Invoke();
        }
        else
        {
            LoadScene.Instance?.Load(StartScreenScene.Name, false);
        }
        if (isTournament && Tournament.Instance != null)
        {
            GameObject.Destroy(Tournament.Instance.gameObject);
        }
        if (root != null)
        {
            GameObject.Destroy(root.gameObject);
        }
    }

    /// <summary>Back to the selection screen in multiplayer, with the online advertisement spacing.</summary>
    public void SelectScreen()
    {
        if (playType != PlayType.Offline)
        {
            backToLobby?.Invoke();
        }
        if (root?.playType != PlayType.Online)
        {
            return;
        }
        var store = engine.Storage.Settings;
        int count = store.GetInt(StoredSettings.SelectScreenAdCount);
        if (count < 3)
        {
            store.SetInt(StoredSettings.SelectScreenAdCount, count + 1);
        }
        else
        {
            store.SetInt(StoredSettings.SelectScreenAdCount, 1);
            showInterstitial?.Invoke();
        }
    }

    public void TournamentSkip() => tournamentSkip?.Invoke();

    /// <summary>Closes the tournament line-up: outside a finished event the starter gets ready.</summary>
    public void LinupCloseButton()
    {
        if (root?.starter != null && !root.starter.Ready)
        {
            root.starter.Ready = true;
        }
    }

    // ---- spectated heats -------------------------------------------------------------------------

    private bool SpectatedHeat => isTournament && (localTeam == null || !localTeam.isPlayer);

    private IEnumerator<Wait?> LeaderSwitch()
    {
        while (root != null && root.allTeams.Count == 0)
        {
            yield return null;
        }
        while (root != null)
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

    private static float Ratio(float value, float max) => max > 0 && !float.IsNaN(value) ? Math.Clamp(value / max, 0f, 1f) : 0f;
}
