/*
 * Drives the tournament menus as a set of sibling pages built once by BuildPage, of which the
 * navigation methods hide all and then show one. OnShown picks the entry point: the standings of a
 * championship under way, otherwise the tournament panels. From the panels, New leads through
 * StartRegistration and the registration rows to Begin, while Continue restores a stored
 * championship. The pages share the tournament field, with Tournament.Instance as fallback in the
 * later ones, and registration also keeps its rows, the open row and the relay picks. A negative
 * currentDiscipline_Index is treated throughout as a championship that has not started.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The tournament menus of the start screen: one panel per tournament (medals and trophies won at a
/// level, New and Continue), the registration page (entries per event, difficulty, fee and first
/// prize, Begin), and while a championship runs its standings, schedule and heats, a heat opening its
/// line-up or its results. The pages only call the tournament object and show its state.
/// </summary>
public sealed class TournamentScreens : GameScreen
{
    /// <summary>
    /// The order sets the cards from left to right. BuildPanels centres the row with (i - 1) * 400,
    /// which suits three entries; a fourth would land at 800 and leave the row off centre.
    /// </summary>
    public static readonly TournamentName[] Tournaments = [TournamentName.Sprint_League, TournamentName.Distance_League, TournamentName.Relay_League];

    /// <summary>
    /// OnAthleteSelected holds individual events to this limit. A relay row does not use it:
    /// RelaySelect accepts a team while the row is still empty.
    /// </summary>
    public const int maxPerEvent = Tournament.AthletesPerTeamAndEvent;

    /// <summary>
    /// Ends in a separator because OnAthleteSelected appends maxPerEvent to it.
    /// </summary>
    public const string MaxPerEventMessage = "Maximum athletes per event is - ";

    public const string NotEnoughCoinsMessage = "Not enough coins";

    public const string NewTournamentQuestion = "Are you sure that you want to start a new tournament?";

    public const string MedalsHint = "Change the level above the tournaments to see the medals and trophies won at it";

    public const string NoEntriesMessage = "Enter at least one athlete or relay team";

    /// <summary>
    /// The index is also the numeric value cast to Difficulty in ShowMedals and
    /// NavigateToDifficulty, so the order must follow that enum: 0 is VI, 3 is III and 6 is S. Both
    /// methods clamp to this array's length.
    /// </summary>
    private static readonly string[] LevelNames = ["VI", "V", "IV", "III", "II", "I", "S"];

    /// <summary>
    /// The buttons read this field when pressed, not when built, so it may be set after BuildPage.
    /// While it is null, Back does nothing.
    /// </summary>
    public Action? onBack;

    /// <summary>
    /// This and the other widgets marked null! are filled by BuildPage. The methods that show pages
    /// use them unchecked, so they need BuildPage to have run.
    /// </summary>
    public Widget panelsPage { get; private set; } = null!;

    public Widget registrationPage { get; private set; } = null!;

    public Widget standingsPage { get; private set; } = null!;

    public Widget schedulePage { get; private set; } = null!;

    public Widget heatsPage { get; private set; } = null!;

    /// <summary>
    /// The championship being registered or shown, null on the panels after RemoveTournament. It
    /// can differ from Tournament.Instance, which is why the standings and later pages fall back to
    /// the instance and RemoveTournament handles both.
    /// </summary>
    public Tournament? tournament { get; private set; }

    // ---- panels ----

    public int medalLevel { get; private set; } = 3;

    public UiText medalLevelLabel { get; private set; } = null!;

    public Dictionary<TournamentName, UiText> medalLabels { get; } = new();

    public Dictionary<TournamentName, UiButton> newButtons { get; } = new();

    /// <summary>
    /// ShowPanels sets the visibility of these from the stored records each time the panels open.
    /// </summary>
    public Dictionary<TournamentName, UiButton> continueButtons { get; } = new();

    // ---- registration ----

    public TournamentName registeringName { get; private set; }

    public UiText registrationTitle { get; private set; } = null!;

    public UiVerticalLayout eventRows { get; private set; } = null!;

    public UiText athleteListTitle { get; private set; } = null!;

    public UiGridLayout athleteList { get; private set; } = null!;

    public UiText difficultyLabel { get; private set; } = null!;

    public UiToggle autoDifficultyToggle { get; private set; } = null!;

    public UiText feeLabel { get; private set; } = null!;

    public UiText prizeLabel { get; private set; } = null!;

    public UiButton beginButton { get; private set; } = null!;

    /// <summary>
    /// While true, each change to the entries runs CalculateAutoDifficulty, which may move the
    /// level. StartRegistration turns it back on for every new registration.
    /// </summary>
    public bool autoDifficulty { get; private set; } = true;

    /// <summary>
    /// Index into LevelNames, kept within 0 to 6 by NavigateToDifficulty. It is separate from
    /// medalLevel, which affects nothing but the medal view.
    /// </summary>
    public int difficultyLevel { get; private set; } = 3;

    /// <summary>
    /// A copy for display and the log, refreshed by ShowFeeAndPrize. Begin works out the amount to
    /// take again from the tournament's difficulty.
    /// </summary>
    public int fee { get; private set; }

    public int prize { get; private set; }

    /// <summary>The player's registrations, per event in the preset's order.</summary>
    public List<(_Event ev, List<Tournament.AthleteRegistrationData> entries, UiText count)> rows { get; } = new();

    /// <summary>
    /// Index into rows of the event whose athletes are listed, or -1 before one is opened. The tap
    /// handlers test for -1 before they index rows.
    /// </summary>
    public int currentRow { get; private set; } = -1;

    // ---- standings, schedule, heats ----

    public UiText standingsTitle { get; private set; } = null!;

    public UiText standingsNote { get; private set; } = null!;

    public UiVerticalLayout standingsTable { get; private set; } = null!;

    public UiButton playOnButton { get; private set; } = null!;

    public UiGridLayout scheduleList { get; private set; } = null!;

    public UiText heatsTitle { get; private set; } = null!;

    public UiGridLayout heatsList { get; private set; } = null!;

    /// <summary>
    /// Built directly under the root, not inside heatsPage, so hiding the heats page leaves it
    /// untouched and HideAll has to hide it by itself.
    /// </summary>
    public TournamentHeatTable heatTable { get; private set; } = null!;

    /// <summary>The results browser: event, round, heat.</summary>
    public TournamentResultsDisplayer resultsBrowser { get; private set; } = null!;

    /// <summary>What the championship pays, at its level.</summary>
    public TournamentPrizesView prizesView { get; private set; } = null!;

    /// <summary>The page the prizes were opened from, shown again when they close.</summary>
    private Widget? _prizesFrom;

    /// <summary>The standings rows as shown: position, team, points, gold, silver, bronze.</summary>
    public List<string[]> standingsRows { get; } = new();

    /// <summary>The schedule rows as shown: the round's name, whether it holds a player's entry, whether it ended.</summary>
    public List<(string name, bool outlined, bool ended)> scheduleRows { get; } = new();

    /// <summary>The heat rows of the event shown: "Heat n", outlined, ended.</summary>
    public List<(string name, bool outlined, bool ended)> heatRows { get; } = new();

    /// <summary>
    /// Set by ShowHeats and read by ShowHeatsAgain, so that Back from a line-up or result returns
    /// to the round it was opened from.
    /// </summary>
    private Tournament.TournamentEventData? _heatsOf;

    /// <summary>
    /// Fetched again at each use, so the screen holds no reference of its own to the records.
    /// </summary>
    private TournamentDataManager Records => TournamentDataManager.Ensure();

    protected override void BuildPage(Widget root)
    {
        var t = root.Theme;
        root.CancelAction = () => onBack?.Invoke();
        BuildPanels(root, t);
        BuildRegistration(root, t);
        BuildStandings(root, t);
        BuildSchedule(root, t);
        BuildHeats(root, t);
        BuildBrowserAndPrizes(root);
        // The root starts hidden; ShowStandings turns the page visible itself if it is reached
        // while the page is still hidden.
        root.Visible = false;
    }

    /// <summary>
    /// Returns the text so that pages with a changing title can keep it; pages with a fixed title
    /// ignore the result.
    /// </summary>
    private static UiText Title(Widget page, UiTheme t, string text)
    {
        var title = page.AddText(text, t.TitleSize, TextAlign.Left, name: "title").Place(Anchor.TopLeft, new Vector2(40, 20), new Vector2(900, 64));
        title.Bold = true;
        return title;
    }

    private void BuildPanels(Widget root, UiTheme t)
    {
        panelsPage = root.AddContainer("tournaments");
        panelsPage.CancelAction = () => onBack?.Invoke();
        Title(panelsPage, t, "Tournaments");
        panelsPage.AddButton("Back", () => onBack?.Invoke(), ButtonStyle.Secondary, "back").Place(Anchor.TopRight, new Vector2(-30, 24), new Vector2(180, 56));
        var level = panelsPage.AddHorizontal("medalLevel", 12);
        level.Place(Anchor.Top, new Vector2(0, 110), new Vector2(520, 56));
        level.AddText("Medals at level", t.BodySize, name: "levelTitle").Width(240);
        // The step may run past either end, since ShowMedals clamps it: at VI, pressing lower asks
        // for -1 and stays at 0.
        level.AddButton("<", () => ShowMedals(medalLevel - 1), ButtonStyle.Secondary, "lowerLevel").Width(64);
        medalLevelLabel = level.AddText("", t.HeadingSize, name: "level").Width(80);
        level.AddButton(">", () => ShowMedals(medalLevel + 1), ButtonStyle.Secondary, "higherLevel").Width(64);
        for (int i = 0; i < Tournaments.Length; i++)
        {
            // A local made afresh in each pass, so every card's buttons capture their own
            // tournament. Capturing i instead would give all of them its final value, past the end
            // of the array.
            var name = Tournaments[i];
            // Offsets from the top centre are -400, 0 and 400; with cards 370 wide this leaves a
            // gap of 30 between them.
            var card = panelsPage.AddPanel("panel" + name).Place(Anchor.Top, new Vector2((i - 1) * 400, 200), new Vector2(370, 420));
            card.AddText(name.ToString().Replace('_', ' '), t.HeadingSize, name: "name").StretchTop(20, 56, 10, 10).Bold = true;
            medalLabels[name] = card.AddText("", t.BodySize, name: "medals").StretchTop(96, 150, 20, 20);
            newButtons[name] = card.AddButton("New", () => New(name), ButtonStyle.Success, "new" + name).StretchBottom(100, 60, 40, 40);
            continueButtons[name] = card.AddButton("Continue", () => Continue(name), ButtonStyle.Primary, "continue" + name).StretchBottom(24, 60, 40, 40);
        }
    }

    private void BuildRegistration(Widget root, UiTheme t)
    {
        registrationPage = root.AddContainer("registration");
        // Leaving registration goes through CancelRegistration and not straight to the panels,
        // because the unfinished tournament object has to be removed as well.
        registrationPage.CancelAction = CancelRegistration;
        registrationTitle = Title(registrationPage, t, "");
        registrationPage.AddButton("Back", CancelRegistration, ButtonStyle.Secondary, "back").Place(Anchor.TopRight, new Vector2(-30, 24), new Vector2(180, 56));
        registrationPage.AddButton("Prizes", () => ShowPrizes(registrationPage), ButtonStyle.Primary, "prizes").Place(Anchor.TopRight, new Vector2(-230, 24), new Vector2(180, 56));
        eventRows = registrationPage.AddVertical("events", 6);
        eventRows.Place(Anchor.TopLeft, new Vector2(40, 100), new Vector2(600, 540));
        athleteListTitle = registrationPage.AddText("Choose an event", t.BodySize, TextAlign.Left, name: "athletesTitle").Place(Anchor.TopLeft, new Vector2(680, 100), new Vector2(560, 44));
        athleteList = registrationPage.AddGrid("athletes", new Vector2(270, 48), 2);
        athleteList.Place(Anchor.TopLeft, new Vector2(680, 150), new Vector2(560, 480));
        var bottom = registrationPage.AddHorizontal("difficulty", 12);
        bottom.StretchBottom(24, 56, 40, 40);
        bottom.AddText("Level", t.BodySize, name: "levelTitle").Width(90);
        bottom.AddButton("<", () => NavigateDifficulty(-1), ButtonStyle.Secondary, "easier").Width(56);
        difficultyLabel = bottom.AddText("", t.HeadingSize, name: "level").Width(70);
        bottom.AddButton(">", () => NavigateDifficulty(1), ButtonStyle.Secondary, "harder").Width(56);
        // The starting value matches autoDifficulty's initial true. After that the two are kept in
        // step by SetAutoDifficulty and StartRegistration.
        autoDifficultyToggle = bottom.AddToggle("Automatic", true, SetAutoDifficulty, "autoDifficulty").Width(180);
        feeLabel = bottom.AddText("", t.BodySize, name: "fee").Width(190);
        prizeLabel = bottom.AddText("", t.BodySize, name: "prize").Width(250);
        beginButton = bottom.AddButton("Begin", Begin, ButtonStyle.Success, "begin").Width(160);
    }

    private void BuildStandings(Widget root, UiTheme t)
    {
        standingsPage = root.AddContainer("standings");
        standingsPage.CancelAction = () => onBack?.Invoke();
        standingsTitle = Title(standingsPage, t, "Standings");
        standingsPage.AddButton("Menu", () => onBack?.Invoke(), ButtonStyle.Secondary, "back").Place(Anchor.TopRight, new Vector2(-30, 24), new Vector2(180, 56));
        standingsNote = standingsPage.AddText("", t.BodySize, TextAlign.Left, t.Accent, "note").Place(Anchor.TopLeft, new Vector2(40, 84), new Vector2(1100, 40));
        standingsTable = standingsPage.AddVertical("table", 0);
        standingsTable.Place(Anchor.TopLeft, new Vector2(40, 128), new Vector2(900, 560));
        var buttons = standingsPage.AddVertical("buttons", 12);
        // The height is that of four buttons of 60 and the three gaps of 12 between them, 276 in
        // all. A further button needs both factors raised.
        buttons.Place(Anchor.TopRight, new Vector2(-30, 140), new Vector2(280, 4 * 60 + 3 * 12));
        playOnButton = buttons.AddButton("Next heat", PlayOn, ButtonStyle.Success, "playOn").Height(60);
        buttons.AddButton("Schedule", ShowSchedule, ButtonStyle.Primary, "schedule").Height(60);
        buttons.AddButton("Results", ShowResults, ButtonStyle.Secondary, "results").Height(60);
        buttons.AddButton("Prizes", () => ShowPrizes(standingsPage), ButtonStyle.Secondary, "prizes").Height(60);
    }

    private void BuildSchedule(Widget root, UiTheme t)
    {
        schedulePage = root.AddContainer("schedule");
        schedulePage.CancelAction = ShowStandings;
        Title(schedulePage, t, "Schedule");
        schedulePage.AddButton("Standings", ShowStandings, ButtonStyle.Secondary, "back").Place(Anchor.TopRight, new Vector2(-30, 24), new Vector2(220, 56));
        scheduleList = schedulePage.AddGrid("rounds", new Vector2(590, 40), 2);
        // Two cells of 590 and one gap of 12 take 1192 of the grid's 1200 width, so a wider cell
        // or gap would no longer fit two in a row.
        scheduleList.CellSpacing = new Vector2(12, 6);
        scheduleList.Place(Anchor.TopLeft, new Vector2(40, 100), new Vector2(1200, 660));
    }

    private void BuildHeats(Widget root, UiTheme t)
    {
        heatsPage = root.AddContainer("heats");
        heatsPage.CancelAction = ShowSchedule;
        heatsTitle = Title(heatsPage, t, "");
        heatsPage.AddButton("Schedule", ShowSchedule, ButtonStyle.Secondary, "back").Place(Anchor.TopRight, new Vector2(-30, 24), new Vector2(220, 56));
        heatsList = heatsPage.AddGrid("heatList", new Vector2(280, 52), 4);
        heatsList.Place(Anchor.TopLeft, new Vector2(40, 100), new Vector2(1200, 600));
        var tableObject = new GameObject("TournamentHeatScreen", Engine);
        tableObject.Transform.SetParent(Transform, false);
        // Given the root as parent because OpenHeat hides heatsPage before it shows this table; as
        // a child of that page it would vanish with it. Its two buttons lead back to the round's
        // heats and to the standings.
        heatTable = tableObject.AttachComponent(new TournamentHeatTable(root, "TournamentHeatScreen", ("Back", ShowHeatsAgain), ("Standings", ShowStandings)));
    }

    private void BuildBrowserAndPrizes(Widget root)
    {
        var browserObject = new GameObject("TournamentResultsDisplayer", Engine);
        browserObject.Transform.SetParent(Transform, false);
        // Both callbacks lead to the standings, the page from which ShowResults is offered.
        resultsBrowser = browserObject.AttachComponent(new TournamentResultsDisplayer(root, ShowStandings, ShowStandings));
        var prizesObject = new GameObject("TournamentPrizesView", Engine);
        prizesObject.Transform.SetParent(Transform, false);
        prizesView = prizesObject.AttachComponent(new TournamentPrizesView(root, ClosePrizes));
    }

    /// <summary>Back from a tournament race the menu opens on the standings.</summary>
    public static bool StandingsAsked => Tournament.Instance is { openStandingsOnMenu: true };

    /// <summary>
    /// Chooses the first page. A request for the standings makes the screen adopt the running
    /// tournament; then the standings open if the screen's tournament is still the live instance
    /// and has started, and the panels open in every other case.
    /// </summary>
    protected override void OnShown()
    {
        var running = Tournament.Instance;
        if (running != null && running.openStandingsOnMenu)
        {
            // Cleared as soon as it is read, so one request is answered once.
            running.openStandingsOnMenu = false;
            tournament = running;
        }
        // The comparison with the instance keeps a tournament that has since been replaced or
        // cleared elsewhere from being shown. An abandoned registration has an index below zero
        // and so falls through to the panels.
        if (tournament != null && Tournament.Instance == tournament && tournament.data.currentDiscipline_Index >= 0)
        {
            ShowStandings();
        }
        else
        {
            ShowPanels();
        }
    }

    /// <summary>
    /// Run before a page is shown, so that two never overlap. A new page must be added here or it
    /// will stay on screen behind the next one.
    /// </summary>
    private void HideAll()
    {
        panelsPage.Hide();
        registrationPage.Hide();
        standingsPage.Hide();
        schedulePage.Hide();
        heatsPage.Hide();
        heatTable.screen.Visible = false;
        resultsBrowser.Hide();
        prizesView.Hide();
    }

    // ---- the tournament panels ----

    public void ShowPanels()
    {
        HideAll();
        panelsPage.Show();
        var gm = GameManager.Instance;
        // Each opening returns the medal view to the level in the game settings. Without a
        // GameManager the level last viewed is kept.
        ShowMedals(gm != null ? (int)gm.settings.difficulty : medalLevel);
        foreach (var name in Tournaments)
        {
            continueButtons[name].Visible = Records.CheckIfTournamentIsActive(name);
        }
        var store = Engine.Storage.Settings;
        // A missing or zero value means the hint has not been shown. The value is set before the
        // message, so the hint counts as given even when there is no ScreenMessage to show it.
        if (store.GetInt(StoredSettings.SelectToSeeMedals) == 0)
        {
            // The one-time hint.
            store.SetInt(StoredSettings.SelectToSeeMedals, 1);
            ScreenMessage.Instance?.ShowMessage(MedalsHint);
        }
    }

    /// <summary>The medals and trophies won in every tournament at one level (VI to S).</summary>
    public void ShowMedals(int level)
    {
        // Out of range levels are clamped before they index LevelNames or are cast, so callers can
        // pass current level plus or minus one without a check.
        medalLevel = Math.Clamp(level, 0, LevelNames.Length - 1);
        medalLevelLabel.Text = LevelNames[medalLevel];
        foreach (var name in Tournaments)
        {
            var d = Records.GetDecorations(name, (Difficulty)medalLevel);
            medalLabels[name].Text = string.Format(CultureInfo.InvariantCulture, "Gold {0}\nSilver {1}\nBronze {2}\nTrophies {3}", d.GoldMedals, d.SilverMedals, d.BronzeMedals, d.Trophies);
        }
    }

    /// <summary>A new championship; a stored one of the same tournament is replaced only when the player says so.</summary>
    public void New(TournamentName name)
    {
        // With nothing stored for this tournament there is nothing to lose, so registration opens
        // without a question.
        if (!Records.CheckIfTournamentIsActive(name))
        {
            StartRegistration(name);
            return;
        }
        var message = ScreenMessage.Instance;
        // Without a message box the question cannot be asked, and registration starts as if the
        // player had agreed.
        if (message == null)
        {
            StartRegistration(name);
            return;
        }
        message.ShowMessage(NewTournamentQuestion, () => StartRegistration(name), () => { });
    }

    /// <summary>Continues the stored championship: its next heat loads.</summary>
    public void Continue(TournamentName name)
    {
        // The old tournament goes first, so that two tournament objects are not alive together
        // when the stored one is restored.
        RemoveTournament();
        tournament = Tournament.Create();
        // When the stored championship cannot be restored, the half-made object is removed again
        // and the panels are redrawn, which also refreshes the Continue buttons.
        if (!tournament.InitContinueTournament(name))
        {
            RemoveTournament();
            ShowPanels();
            return;
        }
        if (tournament.data.ended)
        {
            // A finished championship loads no race: its final standings are shown.
            ShowStandings();
        }
    }

    /// <summary>
    /// Destroys the live instance and this screen's own tournament, which are usually the same
    /// object but need not be. Afterwards both references are null, so callers can create a new one
    /// at once. It does nothing harmful when neither exists.
    /// </summary>
    private void RemoveTournament()
    {
        var old = Tournament.Instance;
        if (old != null)
        {
            // The static reference is cleared before the object is destroyed, so nothing that
            // looks it up from here on finds the object being removed.
            Tournament.Instance = null;
            GameObject.Destroy(old.GameObject);
        }
        // The second test avoids destroying the same object twice when the screen's tournament was
        // also the live instance.
        if (tournament != null && tournament != old)
        {
            GameObject.Destroy(tournament.GameObject);
        }
        tournament = null;
    }

    // ---- registration ----

    public void StartRegistration(TournamentName name)
    {
        // The steps below depend on their order: the tournament must exist before the level is
        // written to it, the rows before LoadScaffold fills them, and the page is shown after its
        // content is ready.
        RemoveTournament();
        registeringName = name;
        tournament = Tournament.Create();
        tournament.InitNewTournament(name);
        autoDifficulty = true;
        // Set without notice because the callback would run SetAutoDifficulty, and the state is
        // already being set here.
        autoDifficultyToggle.SetIsOnWithoutNotify(true);
        // Index 3 is level III. It stands until entries exist and the automatic level has
        // something to work with.
        NavigateToDifficulty(3);
        var settings = Engine.Storage.Settings;
        string teamName = settings.GetString(StoredSettings.TeamName);
        // The player's team is entered under the stored name, or as "Player" when that is missing
        // or blank; true marks it as the player's own.
        tournament.RegisterTeam(string.IsNullOrWhiteSpace(teamName) ? "Player" : teamName, true);
        LoadRegistrationPanels();
        LoadScaffold(name);
        HideAll();
        registrationPage.Show();
        registrationTitle.Text = name.ToString().Replace('_', ' ') + ": registration";
        Log.Info("tournament registration: " + name + ", " + rows.Count.ToString(CultureInfo.InvariantCulture) + " events, fee " + fee.ToString(CultureInfo.InvariantCulture) + ", first prize " + prize.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Rebuilds one row per event of the preset and drops the state of the previous registration:
    /// rows, open row and relay picks. The entry lists start empty, and LoadScaffold or the
    /// player's taps fill them.
    /// </summary>
    private void LoadRegistrationPanels()
    {
        // Walks a copy of the children, because removing a child changes the list being walked.
        // The other pages clear their lists in the same way.
        foreach (var child in eventRows.Children.ToList())
        {
            child.RemoveFromParent();
        }
        rows.Clear();
        currentRow = -1;
        relayLegs.Clear();
        _relayLegsRow = -1;
        ClearAthleteList();
        athleteListTitle.Text = "Choose an event";
        var t = eventRows.Theme;
        foreach (var ev in tournament!.presetData.Heats)
        {
            // Taken before the row is added, so it equals the row's later position in rows. The
            // Open and Reset buttons capture it, so rows must not be reordered or removed singly.
            int index = rows.Count;
            var row = eventRows.AddHorizontal("event" + index.ToString(CultureInfo.InvariantCulture), 10).Height(52);
            row.AddButton(MarkText.DisciplineName(ev.discipline) + " (" + ev.gender + ") ", () => OpenAthletes(index), ButtonStyle.Primary, "open" + index.ToString(CultureInfo.InvariantCulture)).Width(380);
            var count = row.AddText("0", t.HeadingSize, name: "count").Width(60);
            row.AddButton("Reset", () => ResetRegistration(index), ButtonStyle.Secondary, "reset" + index.ToString(CultureInfo.InvariantCulture)).Width(130);
            rows.Add((ev, new List<Tournament.AthleteRegistrationData>(), count));
        }
    }

    /// <summary>
    /// A new championship starts from the player's registrations of the last one: each row gets
    /// the entries of its event again.
    /// </summary>
    public void LoadScaffold(TournamentName name)
    {
        if (tournament == null)
        {
            return;
        }
        // The tournament has already registered these entries when they come back; the loop below
        // brings the rows into line with it.
        var made = tournament.LoadScaffold(name);
        foreach (var (ev, entry) in made)
        {
            var row = rows.Find(r => r.ev == ev);
            // The rows are value tuples, so a failed Find returns a default one with null entries,
            // not null itself. That is the sign that no row matched.
            if (row.entries == null)
            {
                // The preset no longer holds the event: the entry goes again.
                tournament.UnRegisterAthletesForEvent(entry);
                continue;
            }
            row.entries.Add(entry);
            row.count.Text = row.entries.Count.ToString(CultureInfo.InvariantCulture);
        }
        // With nothing carried over, the level stays where StartRegistration put it.
        if (made.Count > 0 && autoDifficulty)
        {
            CalculateAutoDifficulty();
        }
    }

    /// <summary>
    /// The tournament is removed before the panels appear, so the next opening of the menu does not
    /// find a registration nobody finished.
    /// </summary>
    private void CancelRegistration()
    {
        RemoveTournament();
        ShowPanels();
    }

    private void ClearAthleteList()
    {
        foreach (var child in athleteList.Children.ToList())
        {
            child.RemoveFromParent();
        }
    }

    /// <summary>
    /// An empty list stands in when there is no DataManager or no athletes, so the event lists show
    /// no one instead of failing.
    /// </summary>
    private static List<AthleteData> Roster() => DataManager.Instance?.playerData.Athletes ?? new List<AthleteData>();

    /// <summary>The athletes who may run this event: its gender's athletes, or anyone for a mixed relay.</summary>
    public static List<AthleteData> Eligible(_Event ev) =>
        Roster().Where(a => a != null && (ev.gender == Gender.Mixed || a.gender == ev.gender)).ToList();

    /// <summary>Opens the athlete list of one event row: taps enter or withdraw athletes; a relay row enters a team.</summary>
    public void OpenAthletes(int index)
    {
        currentRow = index;
        // The tuple is a copy, but its entry list and count text are the row's own objects, so
        // changes made through them in the handlers show up in rows.
        var (ev, entries, _) = rows[index];
        ClearAthleteList();
        athleteListTitle.Text = MarkText.DisciplineName(ev.discipline) + " (" + ev.gender + ")";
        if (ev.type == _EventType.Relay)
        {
            ShowRelayLegs(ev, entries);
            return;
        }
        int shown = 0;
        foreach (var athlete in Eligible(ev))
        {
            // Athletes are matched by object and not by name, so two with the same name are told
            // apart. An individual entry holds its athlete at loadout[0].
            bool entered = entries.Exists(e => e.loadout.Count > 0 && ReferenceEquals(e.loadout[0], athlete));
            var a = athlete;
            athleteList.AddButton((entered ? "[x] " : "[ ] ") + athlete.FullName, () => OnAthleteSelected(a), entered ? ButtonStyle.Success : ButtonStyle.Secondary, "athlete" + (shown++).ToString(CultureInfo.InvariantCulture));
        }
        // The children are counted after the loop, so the notice appears exactly when no athlete
        // of the event's gender was listed.
        if (athleteList.Children.Count == 0)
        {
            athleteList.AddText("No " + ev.gender.ToString().ToLowerInvariant() + " athlete in your team", athleteList.Theme.BodySize, name: "none");
        }
    }

    /// <summary>Enters the athlete in the open individual event, or withdraws the athlete when entered.</summary>
    public void OnAthleteSelected(AthleteData athlete)
    {
        if (currentRow < 0 || tournament == null)
        {
            return;
        }
        var (ev, entries, count) = rows[currentRow];
        if (ev.type == _EventType.Relay)
        {
            return;
        }
        // A tap is a toggle: an entry holding this athlete is withdrawn, otherwise a new one is
        // made. Withdrawing is tested first, so it still works when the event is full.
        var held = entries.Find(e => e.loadout.Count > 0 && ReferenceEquals(e.loadout[0], athlete));
        if (held != null)
        {
            // The row follows the tournament's answer. An entry is dropped here, or added below,
            // when the tournament reports success, so that the count shown matches what is
            // registered.
            if (tournament.UnRegisterAthletesForEvent(held))
            {
                entries.Remove(held);
            }
        }
        else if (entries.Count >= maxPerEvent)
        {
            ScreenMessage.Instance?.ShowMessage(MaxPerEventMessage + maxPerEvent.ToString(CultureInfo.InvariantCulture));
            return;
        }
        else
        {
            var entry = new Tournament.AthleteRegistrationData { loadout = [athlete] };
            if (tournament.RegisterPlayerEntry(entry, ev.discipline, ev.gender))
            {
                entries.Add(entry);
            }
        }
        count.Text = entries.Count.ToString(CultureInfo.InvariantCulture);
        if (autoDifficulty)
        {
            CalculateAutoDifficulty();
        }
        Log.Info("tournament entries: " + ev.gender + " " + MarkText.DisciplineName(ev.discipline) + " " + count.Text + ", level " + LevelNames[difficultyLevel] + ", fee " + fee.ToString(CultureInfo.InvariantCulture));
        // Rebuilds the list, because the marks and colours are fixed when the buttons are made.
        OpenAthletes(currentRow);
    }

    /// <summary>The runners picked for the open relay row, in leg order (a 2x2x400m: its two runners, first leg first).</summary>
    public List<AthleteData> relayLegs { get; } = new();

    /// <summary>The row <see cref="relayLegs"/> was picked for; −1 for none.</summary>
    private int _relayLegsRow = -1;

    /// <summary>How many different runners a relay team of this event has: two in a 2x2x400m (each runs two legs), otherwise one per leg.</summary>
    public static int RelayRunners(_Event ev) => ev.discipline == Discipline._2x2x400m ? 2 : _Event.GetRelayFormat(ev.discipline).Count;

    /// <summary>The gender of the runner of leg <paramref name="leg"/>: men and women in turn in a mixed relay.</summary>
    private static Gender LegGender(_Event ev, int leg) => ev.gender == Gender.Mixed ? (leg % 2 == 0 ? Gender.Men : Gender.Women) : ev.gender;

    /// <summary>
    /// The team offered before the player picks: the fastest eligible athletes, one per runner (men
    /// and women in turn for a mixed relay); empty when the team has too few.
    /// </summary>
    public static List<AthleteData> AutoRelayPick(_Event ev)
    {
        // Fastest first, so each leg takes the first athlete left with the right gender. A mixed
        // team of four becomes the fastest man, the fastest woman, the second man and the second
        // woman.
        var pool = Eligible(ev).OrderByDescending(a => a.attributes.Speed).ToList();
        var legs = new List<AthleteData>();
        for (int leg = 0; leg < RelayRunners(ev); leg++)
        {
            var runner = pool.Find(a => a.gender == LegGender(ev, leg) && !legs.Contains(a));
            // One leg that cannot be filled empties the whole offer: a partial team is not
            // returned, and the player then starts from no picks.
            if (runner == null)
            {
                return new List<AthleteData>();
            }
            legs.Add(runner);
        }
        return legs;
    }

    /// <summary>The loadout a relay team runs: the runners in leg order; a 2x2x400m's two runners as A, B, A, B.</summary>
    public static List<AthleteData> RelayLoadout(_Event ev, IReadOnlyList<AthleteData> runners)
    {
        ArgumentNullException.ThrowIfNull(runners);
        // Both branches return a new list. RelaySelect relies on that, since it clears relayLegs
        // after the entry is made and a shared list would empty the entered team. Runners X and Y
        // of a 2x2x400m become X, Y, X, Y.
        return ev.discipline == Discipline._2x2x400m && runners.Count == 2
            ? [runners[0], runners[1], runners[0], runners[1]]
            : runners.ToList();
    }

    /// <summary>
    /// The relay row's athlete list: an entered team's legs; otherwise every eligible athlete, tapped
    /// in leg order (tapped again to leave the team), starting from the fastest team, and the button
    /// that enters it.
    /// </summary>
    private void ShowRelayLegs(_Event ev, List<Tournament.AthleteRegistrationData> entries)
    {
        var t = athleteList.Theme;
        // A row with an entry shows its legs without pick buttons. RelaySelect returns early for
        // such a row, so the "Team entered" button changes nothing; the row's Reset button
        // withdraws the team.
        if (entries.Count > 0)
        {
            athleteList.AddButton("Team entered", RelaySelect, ButtonStyle.Success, "relayTeam");
            var loadout = entries[0].loadout;
            for (int leg = 0; leg < loadout.Count; leg++)
            {
                athleteList.AddText("Leg " + (leg + 1).ToString(CultureInfo.InvariantCulture) + ": " + (loadout[leg]?.FullName ?? ""), t.BodySize, name: "leg" + leg.ToString(CultureInfo.InvariantCulture));
            }
            return;
        }
        // The list is redrawn after each tap, so the offer is made when the row changes and not on
        // every call; otherwise each tap would be undone. Looking at an individual event and
        // coming back keeps the picks, while opening another empty relay row replaces them.
        if (_relayLegsRow != currentRow)
        {
            // A row opened afresh offers the fastest team; the player changes it from there.
            relayLegs.Clear();
            relayLegs.AddRange(AutoRelayPick(ev));
            _relayLegsRow = currentRow;
        }
        athleteList.AddButton("Enter relay team", RelaySelect, ButtonStyle.Success, "relayTeam");
        int shown = 0;
        foreach (var athlete in Eligible(ev))
        {
            // The position in relayLegs is the leg: index 0 is marked "[1]", and -1 means the
            // athlete is not in the team.
            int leg = relayLegs.IndexOf(athlete);
            var a = athlete;
            string mark = leg < 0 ? "[ ] " : "[" + (leg + 1).ToString(CultureInfo.InvariantCulture) + "] ";
            athleteList.AddButton(mark + athlete.FullName, () => OnRelayAthlete(a), leg < 0 ? ButtonStyle.Secondary : ButtonStyle.Success, "athlete" + (shown++).ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>A tap in a relay row: the athlete runs the next free leg, or leaves the team when already in it.</summary>
    public void OnRelayAthlete(AthleteData athlete)
    {
        if (currentRow < 0)
        {
            return;
        }
        var (ev, entries, _) = rows[currentRow];
        // An entered team is fixed: it has its own loadout, and changing the picks would no longer
        // reach it.
        if (ev.type != _EventType.Relay || entries.Count > 0)
        {
            return;
        }
        // Remove both tests and acts: true means the athlete was in the team and has left it.
        // Later runners move up, so taking B out of A, B, C, D leaves A, C, D, and tapping B again
        // puts B on leg 4.
        if (!relayLegs.Remove(athlete))
        {
            if (relayLegs.Count >= RelayRunners(ev))
            {
                ScreenMessage.Instance?.ShowMessage("The team is full: tap a runner to take them out first");
                return;
            }
            relayLegs.Add(athlete);
        }
        OpenAthletes(currentRow);
    }

    /// <summary>
    /// Enters a relay team in the open relay row: the runners picked, in leg order (the fastest
    /// team when the player picked none).
    /// </summary>
    public void RelaySelect()
    {
        if (currentRow < 0 || tournament == null)
        {
            return;
        }
        var (ev, entries, count) = rows[currentRow];
        if (ev.type != _EventType.Relay || entries.Count > 0)
        {
            return;
        }
        int runners = RelayRunners(ev);
        // The number must match exactly. Too few can happen when the automatic pick came back
        // empty or the player took runners out.
        if (relayLegs.Count != runners)
        {
            ScreenMessage.Instance?.ShowMessage("A relay team needs " + runners.ToString(CultureInfo.InvariantCulture) + " athletes of its event in your team");
            return;
        }
        // Men must make up exactly half: with 4 runners, 2 men give 2 * 2 = 4 and pass, while 3
        // give 6 and are refused. The order of men and women over the legs is not checked here.
        if (ev.gender == Gender.Mixed && relayLegs.Count(a => a.gender == Gender.Men) * 2 != runners)
        {
            ScreenMessage.Instance?.ShowMessage("A mixed relay team is half men, half women");
            return;
        }
        var entry = new Tournament.AthleteRegistrationData { loadout = RelayLoadout(ev, relayLegs) };
        // On success the picks are dropped and the row is forgotten, so a fresh offer is made if
        // the team is later reset. On refusal they stay as they were for another try.
        if (tournament.RegisterPlayerEntry(entry, ev.discipline, ev.gender))
        {
            entries.Add(entry);
            relayLegs.Clear();
            _relayLegsRow = -1;
        }
        count.Text = entries.Count.ToString(CultureInfo.InvariantCulture);
        if (autoDifficulty)
        {
            CalculateAutoDifficulty();
        }
        OpenAthletes(currentRow);
    }

    /// <summary>Withdraws every entry of one row.</summary>
    public void ResetRegistration(int index)
    {
        var (_, entries, count) = rows[index];
        // The entries are withdrawn from the tournament first and the list is cleared after the
        // loop, since a list may not change while it is being walked.
        foreach (var entry in entries)
        {
            tournament?.UnRegisterAthletesForEvent(entry);
        }
        entries.Clear();
        count.Text = "0";
        // Forgetting the row makes ShowRelayLegs offer the fastest team again, also when the
        // player had picked runners without entering them.
        if (_relayLegsRow == index)
        {
            _relayLegsRow = -1;
        }
        if (autoDifficulty)
        {
            CalculateAutoDifficulty();
        }
        // The list is redrawn when it belongs to this row; the open list of another event is left
        // as it is.
        if (currentRow == index)
        {
            OpenAthletes(index);
        }
    }

    /// <summary>
    /// With the automatic level on, the step lasts only until there are entries:
    /// CalculateAutoDifficulty sets the level again at once, but returns without a change when no
    /// athlete is entered.
    /// </summary>
    public void NavigateDifficulty(int direction)
    {
        NavigateToDifficulty(difficultyLevel + direction);
        if (autoDifficulty)
        {
            CalculateAutoDifficulty();
        }
    }

    /// <summary>Places the level (VI to S), shows its name and gives the tournament its difficulty value.</summary>
    public void NavigateToDifficulty(int level)
    {
        // The level is clamped first, so stepping past VI or S stays there. The tournament's
        // difficulty is then written before ShowFeeAndPrize, which reads it.
        difficultyLevel = Math.Clamp(level, 0, LevelNames.Length - 1);
        difficultyLabel.Text = LevelNames[difficultyLevel];
        if (tournament != null)
        {
            tournament.data.difficulty = DifficultyHelper.GetDifficultyValue((Difficulty)difficultyLevel);
        }
        ShowFeeAndPrize();
    }

    public void SetAutoDifficulty(bool value)
    {
        autoDifficulty = value;
        CalculateAutoDifficulty();
    }

    /// <summary>
    /// The level that follows the team's strength: II when every entered athlete has spent all
    /// upgrade points, VI otherwise; nothing changes before the first entry.
    /// </summary>
    public void CalculateAutoDifficulty()
    {
        if (tournament == null)
        {
            return;
        }
        // Adds up 200 minus the Upgrades value for the athletes in the player's entries, and
        // counts them, so the full sum count * 200 is reached when nobody has points left.
        int sum = 0;
        int count = 0;
        foreach (var round in tournament.data.tournamentEvents)
        {
            foreach (var entry in round.athletesRegisteredForEvent.Where(e => e.isPlayer))
            {
                if (round.Event_.type != _EventType.Relay && entry.loadout.Count > 0 && entry.loadout[0] != null)
                {
                    count++;
                    sum += 200 - entry.loadout[0].attributes.Upgrades;
                }
                foreach (var athlete in entry.loadout.Where(a => a != null))
                {
                    count++;
                    sum += 200 - athlete.attributes.Upgrades;
                }
            }
        }
        // Without entries the level chosen so far stands, and the division below cannot meet a
        // zero.
        if (count == 0)
        {
            return;
        }
        // This is whole-number division, so the share is all or nothing. Four relay runners with
        // no points left give 800 / 800 = 1, a value of 0.8 and index 4, level II. If one has 5
        // left, 795 / 800 is 0, the value is -0.2 and the index is 0, level VI.
        float value = sum / (count * 200) - 0.2f;
        tournament.data.difficulty = value;
        NavigateToDifficulty(value >= 0.7f ? 4 : 0);
    }

    /// <summary>
    /// Fee and prize both come from the tournament's difficulty, so this must run after each change
    /// to it. Without a tournament they are worked out for difficulty 0.
    /// </summary>
    private void ShowFeeAndPrize()
    {
        float d = tournament?.data.difficulty ?? 0f;
        fee = Tournament.EntryFee(d);
        prize = Tournament.WinnerPrize(d);
        feeLabel.Text = "Fee " + fee.ToString("#,#", CultureInfo.InvariantCulture);
        prizeLabel.Text = "First prize " + prize.ToString("#,#", CultureInfo.InvariantCulture);
    }

    /// <summary>The fee is taken and the championship starts with its first heat.</summary>
    public void Begin()
    {
        if (tournament == null)
        {
            return;
        }
        // All is also true for an empty list, so a preset without events is stopped here too.
        if (rows.All(r => r.entries.Count == 0))
        {
            ScreenMessage.Instance?.ShowMessage(NoEntriesMessage);
            return;
        }
        var gm = GameManager.Instance;
        // Worked out from the same difficulty value as the fee label. In testing mode the
        // championship costs nothing, so the check below passes with an empty purse.
        int due = gm != null && gm.testing ? 0 : Tournament.EntryFee(tournament.data.difficulty);
        var profile = DataManager.Instance;
        // A balance equal to the fee is enough.
        if (profile == null || profile.playerData.Currency < due)
        {
            ScreenMessage.Instance?.ShowMessage(NotEnoughCoinsMessage);
            return;
        }
        // The championship is stored before the fee leaves the profile: a game stopped in between
        // never takes coins without a championship to show for them.
        if (!tournament.StartChampionShip())
        {
            Log.Error("The championship could not be stored; no fee is taken");
            return;
        }
        profile.playerData.Currency -= due;
        // The lower balance is written to the profile at once, following the championship that
        // StartChampionShip has just stored.
        profile.Save();
    }

    // ---- standings, schedule and heats ----

    /// <summary>The team standings, sorted; at the end the final place, the medals and the prize.</summary>
    public void ShowStandings()
    {
        HideAll();
        // The running championship is adopted when the screen has none, so the pages opened from
        // here work on the same object.
        tournament ??= Tournament.Instance;
        var running = tournament;
        // With no championship at all the panels appear instead of an empty table, so callers need
        // not check first.
        if (running == null)
        {
            ShowPanels();
            return;
        }
        if (!page.Visible)
        {
            page.Visible = true;
        }
        standingsPage.Show();
        var teams = running.SortLeaderboard().ToList();
        foreach (var child in standingsTable.Children.ToList())
        {
            child.RemoveFromParent();
        }
        standingsRows.Clear();
        var t = standingsTable.Theme;
        // The headings go into the table but not into standingsRows, whose index 0 is therefore
        // the first team.
        AddStandingsRow(standingsTable, t, StandingsHeader, false, true);
        string ownName = Engine.Storage.Settings.GetString(StoredSettings.TeamName);
        foreach (var team in teams)
        {
            string[] cells = StandingsCells(team, ownName);
            standingsRows.Add(cells);
            Log.Info("standings " + string.Join(" ", cells));
            AddStandingsRow(standingsTable, t, cells, team.isPlayer, false);
        }
        var data = running.data;
        // Null when no team is marked as the player's; the final note below allows for that.
        var me = teams.Find(x => x.isPlayer);
        Log.Info("tournament standings: " + teams.Count.ToString(CultureInfo.InvariantCulture) + " teams" + (data.ended ? ", final" : ""));
        if (data.ended)
        {
            standingsTitle.Text = "Final standings";
            // First place reads "Champions!" with the prize text, second place "Your team finished
            // 2nd.", and both are followed by the medal counts.
            standingsNote.Text = me == null ? "The championship is over." :
                (me.position == 1 ? "Champions! " + TournamentPrizesView.PaidText(running) + ". " : "Your team finished " + Ordinal(me.position) + ". ")
                + string.Format(CultureInfo.InvariantCulture, "Medals: {0} gold, {1} silver, {2} bronze.", me.GoldMedals, me.SilverMedals, me.BronzeMedals);
            playOnButton.Visible = false;
        }
        else
        {
            standingsTitle.Text = data.tournamentName.ToString().Replace('_', ' ') + " standings";
            // The index test guards NextHeatText, which reads the current event and needs a
            // championship that has started.
            standingsNote.Text = data.currentDiscipline_Index >= 0 ? "Next: " + NextHeatText(running) + " (" + running.HeatsLeft.ToString(CultureInfo.InvariantCulture) + " heats left)" : "";
            playOnButton.Visible = true;
        }
    }

    /// <summary>
    /// The last two digits are tested first because 11, 12 and 13 break the rule of the last digit:
    /// 21 gives 21st, but 11 and 111 give 11th and 111th.
    /// </summary>
    private static string Ordinal(int n) => n + (n % 100 is 11 or 12 or 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" });

    /// <summary>
    /// Names the heat to be run next, which is not always the current one: after a race the current
    /// index may still point to the heat just finished. It looks for the first open heat in the
    /// same round, then for the first round not ended.
    /// </summary>
    private static string NextHeatText(Tournament t)
    {
        var round = t.currentEvent;
        int heat = round.currentHeatIndex;
        if (round.heats.Count > 0 && round.heats[heat].ended)
        {
            // If the current heat is the second of three and both run heats have ended, this finds
            // index 2, shown as heat 3.
            int open = round.heats.FindIndex(h => !h.ended);
            if (open >= 0)
            {
                heat = open;
            }
            else
            {
                // All heats of this round are done, so the next open round is named, from its
                // first heat. If no round is open either, the heading stays on the current heat.
                int next = t.data.tournamentEvents.FindIndex(r => !r.ended);
                if (next >= 0)
                {
                    round = t.data.tournamentEvents[next];
                    heat = 0;
                }
            }
        }
        return TournamentHeatTable.Heading(round.Event_, round.roundType, (heat + 1).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The standings' column headings.</summary>
    internal static readonly string[] StandingsHeader = ["#", "Team", "Points", "Gold", "Silver", "Bronze"];

    /// <summary>A team's standings row: place, name (the player's own team under its stored name), points and medals.</summary>
    internal static string[] StandingsCells(Tournament.TournamentTeam team, string ownName)
    {
        // The stored name takes the place of the registered one for the player's team, so a later
        // change of name shows here; a blank stored name leaves the registered one.
        string name = team.isPlayer && !string.IsNullOrWhiteSpace(ownName) ? ownName : team.TeamName;
        return
        [
            team.position.ToString(CultureInfo.InvariantCulture), name, team.PointsScored.ToString(CultureInfo.InvariantCulture),
            team.GoldMedals.ToString(CultureInfo.InvariantCulture), team.SilverMedals.ToString(CultureInfo.InvariantCulture), team.BronzeMedals.ToString(CultureInfo.InvariantCulture),
        ];
    }

    /// <summary>One standings row, shared by the standings page and the standings over a race.</summary>
    internal static void AddStandingsRow(Widget table, UiTheme t, string[] cells, bool own, bool header)
    {
        var row = table.AddHorizontal("row" + table.Children.Count.ToString(CultureInfo.InvariantCulture), 8).Height(28);
        // One width for each entry of StandingsHeader. The loop runs over the cells, so a new
        // column needs a width here as well or the index runs out of range.
        float[] widths = [50, 420, 110, 100, 100, 100];
        // The player's team is tested before the header. Other rows pass null, which names no
        // colour of their own.
        var colour = own ? t.Accent : header ? t.TextDim : (Color32?)null;
        for (int i = 0; i < cells.Length; i++)
        {
            var text = row.AddText(cells[i], t.BodySize * 0.8f, i == 1 ? TextAlign.Left : TextAlign.Center, colour, "cell" + i.ToString(CultureInfo.InvariantCulture)).Width(widths[i]);
            text.Bold = own || header;
        }
    }

    /// <summary>On to the next heat of the running championship (it loads in the stadium).</summary>
    public void PlayOn()
    {
        var running = tournament ?? Tournament.Instance;
        // A finished championship has no heat to resume. ShowStandings also hides the button then,
        // but this method is public and checks for itself.
        if (running == null || running.data.ended)
        {
            return;
        }
        running.ResumeCurrentDiscipline();
    }

    /// <summary>The results of the running championship, by event, round and heat.</summary>
    public void ShowResults()
    {
        var running = tournament ?? Tournament.Instance;
        if (running == null)
        {
            return;
        }
        HideAll();
        resultsBrowser.Show(running);
    }

    /// <summary>What the championship pays at its level now; closing it shows <paramref name="from"/> again.</summary>
    public void ShowPrizes(Widget from)
    {
        var running = tournament ?? Tournament.Instance;
        if (running == null)
        {
            return;
        }
        // Everything is hidden before the prizes are displayed, as HideAll hides the prizes view
        // too and would close it again if called afterwards.
        HideAll();
        _prizesFrom = from;
        prizesView.Display(running);
        Log.Info("tournament prizes: first " + TournamentPrizesView.FirstPrize(running).ToString(CultureInfo.InvariantCulture) + " at level " + DifficultyHelper.GetDifficultyValue(running.data.difficulty));
    }

    private void ClosePrizes()
    {
        // Read and cleared first, so the remembered page serves for one closing.
        var from = _prizesFrom;
        _prizesFrom = null;
        // Registration returns when the prizes were opened from it and the championship has still
        // not started. Every other case goes to the standings, which fall back to the panels when
        // there is no tournament.
        if (from == registrationPage && tournament != null && tournament.data.currentDiscipline_Index < 0)
        {
            HideAll();
            registrationPage.Show();
        }
        else
        {
            ShowStandings();
        }
    }

    /// <summary>Every round of the championship: outlined when the player has an entry in it, "Ended" once run.</summary>
    public void ShowSchedule()
    {
        var running = tournament ?? Tournament.Instance;
        if (running == null)
        {
            return;
        }
        HideAll();
        schedulePage.Show();
        foreach (var child in scheduleList.Children.ToList())
        {
            child.RemoveFromParent();
        }
        scheduleRows.Clear();
        foreach (var round in running.data.tournamentEvents)
        {
            string name = ScheduleName(round);
            // A round whose heats are not drawn yet has no athletes to search, so it is not
            // outlined even if the player has entered the event.
            bool outlined = round.heats.Exists(h => h.athletes.Exists(a => a.isPlayer));
            scheduleRows.Add((name, outlined, round.ended));
            var r = round;
            // The row was added just above, so the button names count from 1.
            scheduleList.AddButton(name + (round.ended ? "   Ended" : ""), () => ShowHeats(r), outlined ? ButtonStyle.Success : ButtonStyle.Secondary, "round" + scheduleRows.Count.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>"100m Men's Heats", "100m Men's Semi-finals", "100m Men's Final".</summary>
    public static string ScheduleName(Tournament.TournamentEventData round) =>
        MarkText.DisciplineName(round.Event_.discipline) + " " + round.Event_.gender + "'s " + TournamentHeatTable.RoundName(round.roundType) + (round.roundType == RoundType.Final ? "" : "s ");

    /// <summary>The heats of one round; a heat opens its line-up, or its results once run.</summary>
    public void ShowHeats(Tournament.TournamentEventData round)
    {
        // Remembered before anything else for ShowHeatsAgain, the Back action of the heat table.
        _heatsOf = round;
        HideAll();
        heatsPage.Show();
        // ScheduleName ends in a space for rounds other than the final, which the schedule may
        // carry but a title should not.
        heatsTitle.Text = ScheduleName(round).TrimEnd();
        foreach (var child in heatsList.Children.ToList())
        {
            child.RemoveFromParent();
        }
        heatRows.Clear();
        if (round.heats.Count == 0)
        {
            heatsList.AddText("Not drawn yet", heatsList.Theme.BodySize, name: "none");
        }
        for (int i = 0; i < round.heats.Count; i++)
        {
            var heat = round.heats[i];
            // Declared inside the loop, like heat, so each button opens its own heat; i itself
            // would have reached the end by the time of a tap.
            int number = i + 1;
            string name = "Heat " + number.ToString(CultureInfo.InvariantCulture);
            bool outlined = heat.athletes.Exists(a => a.isPlayer);
            heatRows.Add((name, outlined, heat.ended));
            heatsList.AddButton(name + (heat.ended ? "  Ended" : ""), () => OpenHeat(round, heat, number), outlined ? ButtonStyle.Success : ButtonStyle.Secondary, "heat" + number.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>A heat not yet run shows its line-up; a run heat its results with the next round's tags.</summary>
    public void OpenHeat(Tournament.TournamentEventData round, Tournament.TournamentHeat heat, int number)
    {
        // Hiding this one page is enough, because ShowHeats has already hidden the others before
        // offering the heat buttons.
        heatsPage.Hide();
        string n = number.ToString(CultureInfo.InvariantCulture);
        // The choice rests on whether results exist and not on the ended flag, so the results
        // table is not opened with nothing to list.
        if (heat.results.Count == 0)
        {
            heatTable.DisplayLineup(heat, round, n);
        }
        else
        {
            heatTable.Display(heat, round, Tournament.TagRound(round.roundType), n);
        }
    }

    /// <summary>
    /// Goes through ShowHeats again instead of just revealing the page, so the rows are rebuilt
    /// from the round's present state. With no round remembered, the schedule is shown.
    /// </summary>
    private void ShowHeatsAgain()
    {
        if (_heatsOf != null)
        {
            ShowHeats(_heatsOf);
        }
        else
        {
            ShowSchedule();
        }
    }
}
