using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>Builds the "StartScreen" scene: the long-lived managers (once), and the menus on one canvas.</summary>
public static class StartScreenScene
{
    public const string Name = "StartScreen";

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, _ => Build());

    /// <summary>
    /// Creates the single-instance objects that live across scenes, where they do not exist yet:
    /// profile keeper, message box, game manager, scene loader, computer-team drawer, the
    /// computer-team pool (which brings its stored file up to date when it is created) and the
    /// online objects (sign-in, client, session).
    /// </summary>
    public static void EnsureManagers()
    {
        if (DataManager.Instance == null)
        {
            new GameObject("DataManager").AddComponent<DataManager>();
        }
        if (AllItems.Instance == null)
        {
            AllItems.Instance = AllItems.Load(GameContent.Current);
        }
        if (ScreenMessage.Instance == null)
        {
            var go = new GameObject("ScreenMessage");
            go.AddComponent<ScreenMessage>();
            go.AddComponent<ScreenMessageView>();
        }
        BotCentralStuff.Ensure();
        ArtificialDataManager.Ensure();
        if (GameManager.Instance == null)
        {
            new GameObject("GameManager").AddComponent<GameManager>();
        }
        if (LoadScene.Instance == null)
        {
            new GameObject("LoadScene").AddComponent<LoadScene>();
        }
        if (Ads.Instance == null)
        {
            var ads = new GameObject("Ads").AddComponent<Ads>();
            var loader = LoadScene.Instance!;
            loader.showInterstitial ??= ads.InterstitialAd;
            loader.showRewardedVideo ??= () => ads.RewardedVideoAd(null);
        }
        OnlineFlow.Ensure();
        if (GameConfig.Instance == null)
        {
            // The operators' tuning, fetched once a run when a document store is set (built-in values otherwise).
            new GameObject("GameConfig").AddComponent<GameConfig>().fetchOnStart = RemoteDocumentStore.BaseAddress.Length > 0;
        }
    }

    /// <summary>Builds the scene into the active scene and returns the menus.</summary>
    public static MainMenu Build()
    {
        EnsureManagers();
        var go = new GameObject("StartScreen");
        var canvas = go.AddComponent<Canvas>();
        canvas.Navigable = true;
        var t = canvas.Theme;
        canvas.Root.AddImage("background", t.Background).RaycastTarget = false;
        var start = go.AddComponent<StartScreen>();
        var flow = OnlineFlow.Instance;
        if (flow != null)
        {
            start.stopMultiplayer = flow.session.Stop;
            start.connectOnline = done =>
            {
                flow.session.SetMatchType(MatchType.Normal);
                flow.session.OnlineConnect(done);
            };
        }
        var menu = go.AddComponent<MainMenu>();
        menu.Build(canvas.Root);
        var team = go.AddComponent<TeamManager>();
        team.Build(canvas.Root);
        team.Hide();
        menu.team = team;
        team.onBack = menu.ShowMain;
        var online = go.AddComponent<OnlinePlaySetup>();
        online.Build(canvas.Root);
        online.Hide();
        online.onBack = menu.ShowMain;
        menu.online = online;
        var lan = go.AddComponent<LanPlayOptionsChooser>();
        lan.Build(canvas.Root);
        lan.Hide();
        lan.onBack = menu.ShowMain;
        menu.lan = lan;
        var store = go.AddComponent<Store>();
        store.Build(canvas.Root);
        store.Hide();
        store.onBack = menu.ShowMain;
        menu.store = store;
        var settings = go.AddComponent<Settings>();
        settings.Build(canvas.Root);
        settings.Hide();
        settings.onBack = menu.ShowMain;
        menu.settingsScreen = settings;
        var tournaments = go.AddComponent<TournamentScreens>();
        tournaments.Build(canvas.Root);
        tournaments.Hide();
        tournaments.onBack = menu.ShowMain;
        menu.tournaments = tournaments;
        var leaderboard = go.AddComponent<LeaderboardDisplayer>();
        leaderboard.Build(canvas.Root);
        leaderboard.Hide();
        leaderboard.onBack = menu.ShowOnline;
        menu.leaderboard = leaderboard;
        online.showLeaderboard = menu.ShowLeaderboard;
        var carousel = go.AddComponent<CarouselController>();
        carousel.Build(menu.mainPage, Anchor.Left, new System.Numerics.Vector2(40, 70), new System.Numerics.Vector2(380, 190));
        menu.ShowMain();
        if (TournamentScreens.StandingsAsked)
        {
            menu.ShowTournaments();
        }

        var paths = go.AddComponent<Open_UI_Paths>();
        paths.createAnAthletePath =
        [
            new UIPathNode(menu.mainPage, false),
            new UIPathNode(null, true, team),
            new UIPathNode(null, false, team.athletePages),
            new UIPathNode(team.createOptions, true),
        ];
        // The way to joining a custom room: the online screen, whose join panel takes the room ID.
        paths.multiplayerJoinCustomPath =
        [
            new UIPathNode(menu.mainPage, false),
            new UIPathNode(null, true, online),
        ];
        var tutorial = go.AddComponent<TutorialManager>();
        tutorial.createAthleteBackButtons.Add(team.createCancelButton);
        tutorial.createAthleteBackButtons.Add(team.customizer.cancelButton);
        return menu;
    }
}
