using Velmora.Engine;
using Velmora.Engine.Input;
using Velmora.Engine.Storage;
using Velmora.Game;

namespace Velmora.Desktop;

/// <summary>
/// The program's bootstrap, and the only place of the desktop that names the game: registers the
/// game's scenes, starts the long-lived sound manager, opens the first scene the options ask for
/// (a race through the game's quick-race flow) and makes the game's automatic player.
/// </summary>
internal static class GameSetup
{
    public static void Start(GameEngine engine, DesktopOptions options)
    {
        if (options.dataFolder != null)
        {
            engine.Storage = new PersistentStorage(Path.GetFullPath(options.dataFolder));
        }
        StartScreenScene.Register(engine);
        PlayScene.Register(engine);
        PreviewScenes.Register(engine);
        var sounds = SoundsManager.Ensure();
        sounds.gameObject.DontDestroyOnLoad();

        string scene = options.scene ?? StartScreenScene.Name;
        if (!engine.Scenes.IsRegistered(scene))
        {
            Log.Error("scene '" + scene + "' is not registered; opening " + StartScreenScene.Name);
            scene = StartScreenScene.Name;
        }
        var choices = new RaceChoices { discipline = options.discipline, gender = options.gender, lane = options.lane, camera = options.camera };
        if (scene == PlayScene.Name)
        {
            QuickRace.Start(engine, choices);
            return;
        }
        engine.Scenes.Load(scene);
        QuickRace.Apply(choices);
    }

    /// <summary>The game's automatic player, when the options ask for one.</summary>
    public static IInputFeeder? AutomaticPlayer(DesktopOptions options) => options.autoplay ? new AutoPlayer() : null;
}
