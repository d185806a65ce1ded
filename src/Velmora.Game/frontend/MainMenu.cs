using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The start screen's menus: the main page (quick race, race, team), the event choice (every finished
/// discipline, relays and the long jump included, and the genders each is run by) and the athlete
/// choice that starts the race.
/// </summary>
public sealed class MainMenu : GameScreen
{
    /// <summary>The events the menus offer: every finished discipline, in the game's order.</summary>
    public static IReadOnlyList<Discipline> Disciplines => DisciplineStrings.FinishedDisciplines;

    /// <summary>The relay a mixed team is first offered.</summary>
    public const Discipline FirstMixedRelay = Discipline._4x400m;

    private readonly Dictionary<Discipline, UiButton> _disciplineButtons = new();

    public Widget mainPage { get; private set; } = null!;

    public Widget eventPage { get; private set; } = null!;

    public Widget selectPage { get; private set; } = null!;

    public UiButton quickRaceButton { get; private set; } = null!;

    public UiButton raceButton { get; private set; } = null!;

    public UiButton teamButton { get; private set; } = null!;

    public UiButton onlineButton { get; private set; } = null!;

    public UiButton storeButton { get; private set; } = null!;

    public UiText coinsText { get; private set; } = null!;

    public UiButton freeCoinsButton { get; private set; } = null!;

    /// <summary>The pulse of the free-coins button.</summary>
    public UIAnimation freeCoinsPulse { get; private set; } = null!;

    public Store? store;

    public Settings? settingsScreen;

    public TournamentScreens? tournaments;

    public UiButton tournamentsButton { get; private set; } = null!;

    public UiButton settingsButton { get; private set; } = null!;

    public UiButton menButton { get; private set; } = null!;

    public UiButton womenButton { get; private set; } = null!;

    /// <summary>Mixed teams, for the relays.</summary>
    public UiButton mixedButton { get; private set; } = null!;

    /// <summary>Goes on from the event choice to the athlete choice.</summary>
    public UiButton startRaceButton { get; private set; } = null!;

    /// <summary>"Race my best" on the event page (when the game records races).</summary>
    public UiToggle? raceMyBestToggle { get; private set; }

    public UiText selectionText { get; private set; } = null!;

    public UiText eventText { get; private set; } = null!;

    /// <summary>The athlete list that starts the race (race-selection mode).</summary>
    public AthletePages selectPages { get; private set; } = null!;

    public TeamManager? team;

    /// <summary>The online page (quick, ranked and custom rooms).</summary>
    public OnlinePlaySetup? online;

    /// <summary>The LAN play page (host a game, join one found on the network).</summary>
    public LanPlayOptionsChooser? lan;

    public UiButton lanButton { get; private set; } = null!;

    /// <summary>The online leaderboard of the chosen event (opened from the online page).</summary>
    public LeaderboardDisplayer? leaderboard;

    public IReadOnlyDictionary<Discipline, UiButton> disciplineButtons => _disciplineButtons;

    /// <summary>The event chooser of the event page (track and field rows).</summary>
    public SelectEvent selectEvent { get; private set; } = null!;

    public UiButton DisciplineButton(Discipline d) => _disciplineButtons[d];

    /// <summary>Closes the game.</summary>
    public UiButton quitButton { get; private set; } = null!;

    /// <summary>Opens the "News" link document in the browser.</summary>
    public UiButton newsButton { get; private set; } = null!;

    /// <summary>Opens the "Help" link document in the browser.</summary>
    public UiButton helpButton { get; private set; } = null!;

    public void Quit() => Engine.Platform.Quit();

    /// <summary>
    /// Whether a discipline is run by a gender: the short hurdles differ between men and women, and
    /// mixed teams run only the relays.
    /// </summary>
    public static bool Offered(Discipline d, Gender g) => g switch
    {
        Gender.Men => d != Discipline._100mH,
        Gender.Women => d != Discipline._110mH,
        Gender.Mixed => _Event.GetEventType(d) == _EventType.Relay,
        _ => false,
    };

    protected override void BuildPage(Widget root)
    {
        var t = root.Theme;

        mainPage = root.AddContainer("main");
        mainPage.AddText("VELMORA", 88, name: "title").Place(Anchor.Top, new Vector2(0, 60), new Vector2(900, 110)).Bold = true;
        mainPage.AddText("Track and field", t.HeadingSize, color: t.TextDim, name: "subtitle").Place(Anchor.Top, new Vector2(0, 170), new Vector2(900, 48));
        var buttons = mainPage.AddVertical("buttons", 6);
        // Nine buttons between the subtitle and the selection line.
        buttons.Place(Anchor.Center, new Vector2(0, 90), new Vector2(360, 9 * 44 + 8 * 6));
        quickRaceButton = buttons.AddButton("Quick race", QuickRace, ButtonStyle.Success, "quickRace").Height(44);
        raceButton = buttons.AddButton("Race", ShowEvents, name: "race").Height(44);
        tournamentsButton = buttons.AddButton("Tournaments", ShowTournaments, name: "tournaments").Height(44);
        onlineButton = buttons.AddButton("Online", ShowOnline, name: "online").Height(44);
        lanButton = buttons.AddButton("LAN play", ShowLan, name: "lan").Height(44);
        teamButton = buttons.AddButton("Team", ShowTeam, ButtonStyle.Secondary, "team").Height(44);
        storeButton = buttons.AddButton("Store", ShowStore, ButtonStyle.Secondary, "store").Height(44);
        settingsButton = buttons.AddButton("Settings", ShowSettings, ButtonStyle.Secondary, "settings").Height(44);
        quitButton = buttons.AddButton("Quit", Quit, ButtonStyle.Secondary, "quit").Height(44);
        coinsText = mainPage.AddText("", t.HeadingSize, TextAlign.Right, t.Accent, "coins").Place(Anchor.TopRight, new Vector2(-30, 24), new Vector2(360, 50));
        var coins = CoinsManager.Bind(GameObject, coinsText);
        freeCoinsButton = mainPage.AddButton("Free coins (video)", coins.ShowRewardedAd, ButtonStyle.Secondary, "freeCoins").Place(Anchor.TopRight, new Vector2(-30, 84), new Vector2(300, 52));
        // The free-coins offer pulses gently to catch the eye.
        freeCoinsPulse = GameObject.AddComponent<UIAnimation>();
        freeCoinsPulse.Pulse(freeCoinsButton);
        newsButton = mainPage.AddButton("News", () => StartScreen.Instance?.OpenLink(StartScreen.NewsLink), ButtonStyle.Secondary, "news").Place(Anchor.TopLeft, new Vector2(30, 24), new Vector2(140, 52));
        helpButton = mainPage.AddButton("Help", () => StartScreen.Instance?.OpenLink(StartScreen.HelpLink), ButtonStyle.Secondary, "help").Place(Anchor.TopLeft, new Vector2(180, 24), new Vector2(140, 52));
        selectionText = mainPage.AddText("", t.BodySize, color: t.TextDim, name: "selection").Place(Anchor.Bottom, new Vector2(0, -14), new Vector2(900, 36));
        decorationView = mainPage.Add(new Velmora.Engine.UI.UiModelView("decoration") { Color = Color32.Clear });
        decorationView.Place(Anchor.Left, new Vector2(70, 40), new Vector2(300, 560));

        eventPage = root.AddContainer("events");
        eventPage.CancelAction = ShowMain;
        eventPage.AddText("Choose an event", t.TitleSize, TextAlign.Left, name: "eventsTitle").Place(Anchor.TopLeft, new Vector2(40, 20), new Vector2(700, 64)).Bold = true;
        eventPage.AddButton("Back", ShowMain, ButtonStyle.Secondary, "back").Place(Anchor.TopRight, new Vector2(-30, 24), new Vector2(180, 56));
        var genders = eventPage.AddHorizontal("gender", 16);
        genders.Place(Anchor.TopLeft, new Vector2(40, 110), new Vector2(3 * 200 + 2 * 16, 56));
        menButton = genders.AddButton("Men", () => ChooseGender(Gender.Men), name: "men").Width(200);
        womenButton = genders.AddButton("Women", () => ChooseGender(Gender.Women), name: "women").Width(200);
        mixedButton = genders.AddButton("Mixed", () => ChooseGender(Gender.Mixed), name: "mixed").Width(200);
        if (RaceRecordings.Instance is { } recordings)
        {
            // Offline races of an event with a recorded best then have the best's ghost beside the player.
            raceMyBestToggle = eventPage.AddToggle("Race my best", recordings.RaceMyBest, on => recordings.RaceMyBest = on, "raceMyBest")
                .Place(Anchor.TopLeft, new Vector2(700, 110), new Vector2(320, 56));
        }
        var chooser = eventPage.AddContainer("disciplines").Place(Anchor.TopLeft, new Vector2(40, 180), new Vector2(1200, 440));
        selectEvent = GameObject.AddComponent<SelectEvent>();
        selectEvent.Build(chooser, Disciplines, ChooseDiscipline);
        foreach (var (d, b) in selectEvent.buttons)
        {
            _disciplineButtons[d] = b;
        }
        eventText = eventPage.AddText("", t.HeadingSize, TextAlign.Left, t.Accent, "eventText").Place(Anchor.BottomLeft, new Vector2(40, -40), new Vector2(700, 60));
        startRaceButton = eventPage.AddButton("Start race", ShowAthleteChoice, ButtonStyle.Success, "startRace").Place(Anchor.BottomRight, new Vector2(-40, -30), new Vector2(300, 76));

        selectPage = root.AddContainer("select");
        selectPage.CancelAction = ShowEvents;
        selectPage.AddText("Choose your athlete", t.TitleSize, TextAlign.Left, name: "selectTitle").Place(Anchor.TopLeft, new Vector2(40, 20), new Vector2(800, 64)).Bold = true;
        selectPage.AddButton("Back", ShowEvents, ButtonStyle.Secondary, "back").Place(Anchor.TopRight, new Vector2(-30, 24), new Vector2(180, 56));
        var body = selectPage.AddContainer("body").Stretch(0, 100, 0, 0);
        selectPages = GameObject.AddComponent<AthletePages>();
        selectPages.PlaySelect = true;
        selectPages.Build(body);

        ShowMain();
    }

    protected override void OnShown() => ShowMain();

    protected override void Start() => ShowDecoration();

    protected override void Update()
    {
        if (page == null || !isShown)
        {
            return;
        }
        var gm = GameManager.Instance;
        if (gm != null)
        {
            selectionText.Text = MarkText.EventName(gm.Event) + "   Lane " + gm.myLane;
            eventText.Text = MarkText.EventName(gm.Event);
        }
    }

    /// <summary>The still athlete beside the main menu: the team's first athlete (or a newcomer) in the team kit.</summary>
    public Velmora.Engine.UI.UiModelView decorationView { get; private set; } = null!;

    public Appearance? decoration { get; private set; }

    private Velmora.Engine.GameObject? _decorationHolder;

    /// <summary>Stands the team's first athlete beside the menu afresh; it is left as a still model after a few seconds.</summary>
    public void ShowDecoration()
    {
        if (_decorationHolder != null)
        {
            Velmora.Engine.GameObject.Destroy(_decorationHolder);
        }
        var profile = DataManager.Instance?.playerData;
        var athlete = profile?.Athletes?.FirstOrDefault(a => a != null) ?? new AthleteData { gender = Gender.Men };
        _decorationHolder = new Velmora.Engine.GameObject("Main page athlete", Engine);
        _decorationHolder.Transform.SetParent(Transform, false);
        decoration = MenuFigure.Create(_decorationHolder, "athlete", athlete.gender);
        decoration.abbreviationText = Engine.Storage.Settings.GetString(StoredSettings.Abbreviation);
        decoration.loadFullAppearance(athlete, profile?.teamGear);
        MenuFigure.Turn(decoration, 18f);
        decorationView.Figure = decoration.figure;
        _decorationHolder.AddComponent<AthletePlaceholder>();
    }

    public void ShowMain()
    {
        ShowDecoration();
        HidePages();
        mainPage.Show();
    }

    /// <summary>The tournament panels, or the standings while a championship runs.</summary>
    public void ShowTournaments()
    {
        if (tournaments == null)
        {
            return;
        }
        mainPage.Hide();
        tournaments.Show();
    }

    /// <summary>Every page of the start screen hidden: the pages are whole-screen views, one shown at a time.</summary>
    private void HidePages()
    {
        mainPage.Hide();
        eventPage.Hide();
        selectPage.Hide();
        team?.Hide();
        store?.Hide();
        settingsScreen?.Hide();
        online?.Hide();
        lan?.Hide();
        tournaments?.Hide();
        leaderboard?.Hide();
    }

    /// <summary>The LAN play page: the event chosen in the menus is the one a hosted game starts with.</summary>
    public void ShowLan()
    {
        if (lan == null)
        {
            return;
        }
        HidePages();
        lan.Show();
    }

    /// <summary>The online page: the event chosen in the menus is the one asked for.</summary>
    public void ShowOnline()
    {
        if (online == null)
        {
            return;
        }
        HidePages();
        online.Show();
    }

    /// <summary>The leaderboard of the event chosen in the menus.</summary>
    public void ShowLeaderboard()
    {
        if (leaderboard == null)
        {
            return;
        }
        HidePages();
        leaderboard.Show();
    }

    public void ShowSettings()
    {
        if (settingsScreen == null)
        {
            return;
        }
        mainPage.Hide();
        settingsScreen.Show();
    }

    public void ShowEvents()
    {
        mainPage.Hide();
        selectPage.Hide();
        team?.Hide();
        store?.Hide();
        online?.Hide();
        leaderboard?.Hide();
        eventPage.Show();
        var gm = GameManager.Instance;
        if (gm != null && (!Disciplines.Contains(gm.Event.discipline) || !Offered(gm.Event.discipline, gm.Event.gender)))
        {
            gm.Event = new _Event(Gender.Men, Discipline._100m);
        }
        RefreshEventButtons();
    }

    /// <summary>Opens a page by name (for scripted runs): Main, Events, Team, Items, TeamKit, Rivals, Bests, Customizer, Store, Settings.</summary>
    public bool OpenScreen(string name)
    {
        switch (name)
        {
            case "Main":
                ShowMain();
                return true;
            case "Events":
                ShowEvents();
                return true;
            case "Team" when team != null:
                ShowTeam();
                return true;
            case "Items" when team != null:
                ShowTeam();
                team.loadInventory();
                return true;
            case "TeamKit" when team != null:
                ShowTeam();
                team.LoadTeamKit();
                return true;
            case "Customizer" when team != null:
                ShowTeam();
                team.CreateAthlete(true);
                return true;
            case "Rivals" when team != null:
                ShowTeam();
                team.ShowRivals();
                return true;
            case "Bests" when team != null:
                ShowTeam();
                team.ShowTeamBests();
                return true;
            case "Settings" when settingsScreen != null:
                ShowSettings();
                return true;
            case "Leaderboard" when leaderboard != null:
                ShowLeaderboard();
                return true;
            case "Online" when online != null:
                ShowOnline();
                return true;
            case "Store" when store != null:
                ShowStore();
                return true;
            case "Tournaments" when tournaments != null:
                ShowTournaments();
                return true;
            case "Lan" when lan != null:
                ShowLan();
                return true;
            default:
                return false;
        }
    }

    public void ShowStore()
    {
        if (store == null)
        {
            return;
        }
        mainPage.Hide();
        eventPage.Hide();
        selectPage.Hide();
        team?.Hide();
        store.Show();
    }

    public void ShowTeam()
    {
        if (team == null)
        {
            return;
        }
        mainPage.Hide();
        eventPage.Hide();
        selectPage.Hide();
        store?.Hide();
        team.Show();
    }

    /// <summary>Goes on to the athlete list for the chosen event; tapping an athlete starts the race.</summary>
    public void ShowAthleteChoice()
    {
        mainPage.Hide();
        eventPage.Hide();
        selectPage.Show();
        selectPages.Show();
    }

    public void ChooseGender(Gender g)
    {
        var gm = GameManager.Instance;
        if (gm == null)
        {
            return;
        }
        var d = gm.Event.discipline;
        if (!Offered(d, g))
        {
            d = g == Gender.Mixed ? FirstMixedRelay
                : d == Discipline._110mH ? Discipline._100mH
                : d == Discipline._100mH ? Discipline._110mH
                : Discipline._100m;
        }
        selectEvent.SetEvent(d);
        selectEvent.SetGender(g);
        RefreshEventButtons();
    }

    public void ChooseDiscipline(Discipline d)
    {
        var gm = GameManager.Instance;
        if (gm == null || !Offered(d, gm.Event.gender))
        {
            return;
        }
        selectEvent.SetEvent(d);
        RefreshEventButtons();
    }

    /// <summary>
    /// A race at once with the chosen event: the line-up's first athlete if it fits the event, else the
    /// first athlete of that gender in the roster, else a guest runner.
    /// </summary>
    public void QuickRace()
    {
        var gm = GameManager.Instance;
        if (gm == null)
        {
            return;
        }
        if (gm.Event.type != _EventType.Individual)
        {
            gm.Event = new _Event(Gender.Men, Discipline._100m);
        }
        var g = gm.Event.gender;
        gm.ResetLoadOut();
        var athlete = DataManager.Instance?.playerData.Athletes.FirstOrDefault(a => a.gender == g);
        if (athlete != null)
        {
            gm.loadout.loadout[0] = athlete;
        }
        var start = StartScreen.Instance;
        if (start != null)
        {
            start.LoadPlay();
        }
        else
        {
            gm.LoadPlay();
        }
    }

    private void RefreshEventButtons()
    {
        var gm = GameManager.Instance;
        if (gm == null)
        {
            return;
        }
        var t = page.Theme;
        menButton.ApplyStyle(t, gm.Event.gender == Gender.Men ? ButtonStyle.Primary : ButtonStyle.Secondary);
        womenButton.ApplyStyle(t, gm.Event.gender == Gender.Women ? ButtonStyle.Primary : ButtonStyle.Secondary);
        mixedButton.ApplyStyle(t, gm.Event.gender == Gender.Mixed ? ButtonStyle.Primary : ButtonStyle.Secondary);
        foreach (var (d, b) in _disciplineButtons)
        {
            b.ApplyStyle(t, d == gm.Event.discipline ? ButtonStyle.Primary : ButtonStyle.Secondary);
            // Each gender's list holds only the events it runs.
            b.Visible = Offered(d, gm.Event.gender);
        }
    }
}
