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
    }

    /// <summary>Builds the scene into the active scene and returns the menus.</summary>
    public static MainMenu Build()
    {
        EnsureManagers();
        var go = new GameObject("StartScreen");
        var canvas = go.AddComponent<Canvas>();
        var t = canvas.theme;
        canvas.root.AddImage("background", t.background).raycastTarget = false;
        go.AddComponent<StartScreen>();
        var menu = go.AddComponent<MainMenu>();
        menu.Build(canvas.root);
        var team = go.AddComponent<TeamManager>();
        team.Build(canvas.root);
        team.Hide();
        menu.team = team;
        team.onBack = menu.ShowMain;
        menu.ShowMain();
        return menu;
    }
}
