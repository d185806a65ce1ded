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
    /// profile keeper, message box, game manager, scene loader, computer-team drawer and the
    /// computer-team pool (which brings its stored file up to date when it is created).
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
    }

    /// <summary>Builds the scene into the active scene and returns the menus.</summary>
    public static MainMenu Build()
    {
        EnsureManagers();
        var go = new GameObject("StartScreen");
        var canvas = go.AddComponent<Canvas>();
        var t = canvas.Theme;
        canvas.Root.AddImage("background", t.Background).RaycastTarget = false;
        go.AddComponent<StartScreen>();
        var menu = go.AddComponent<MainMenu>();
        menu.Build(canvas.Root);
        var team = go.AddComponent<TeamManager>();
        team.Build(canvas.Root);
        team.Hide();
        menu.team = team;
        team.onBack = menu.ShowMain;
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
        menu.ShowMain();
        return menu;
    }
}
