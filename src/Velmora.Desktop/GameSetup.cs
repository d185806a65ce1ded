using Velmora.Engine;
using Velmora.Engine.Storage;
using Velmora.Game;

namespace Velmora.Desktop;

/// <summary>Registers the game's scenes, starts the long-lived sound manager and opens the first scene the options ask for.</summary>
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
        if (scene == PlayScene.Name)
        {
            StartRace(engine, options);
            return;
        }
        engine.Scenes.Load(scene);
        ApplyRaceChoices(options);
        if (options.screen != null)
        {
            var menu = engine.FindAll<MainMenu>().FirstOrDefault();
            if (menu == null || !menu.OpenScreen(options.screen))
            {
                Log.Error("no start-screen page '" + options.screen + "'");
            }
        }
    }

    /// <summary>Straight into a race: the front end's managers, the chosen event, lane and camera, then "Play".</summary>
    private static void StartRace(GameEngine engine, DesktopOptions options)
    {
        StartScreenScene.EnsureManagers();
        ApplyRaceChoices(options);
        var gm = GameManager.Instance!;
        if (gm.loadout.loadout.Count == 0 || gm.loadout.loadout[0] == null)
        {
            var roster = DataManager.Instance?.playerData.Athletes;
            var pick = roster?.FirstOrDefault(a => a.gender == gm.Event.gender || gm.Event.gender == Gender.Mixed);
            if (pick != null)
            {
                gm.SelectLeg(1, pick);
            }
        }
        gm.PrepareBots();
        gm.PrepareRaceSetup();
        engine.Scenes.Load(PlayScene.Name);
    }

    private static void ApplyRaceChoices(DesktopOptions options)
    {
        var gm = GameManager.Instance;
        if (gm == null)
        {
            return;
        }
        var discipline = gm.Event.discipline;
        var gender = gm.Event.gender;
        if (options.discipline != null && !TryDiscipline(options.discipline, out discipline))
        {
            Log.Error("unknown event '" + options.discipline + "'; racing " + gm.Event.discipline);
            discipline = gm.Event.discipline;
        }
        if (options.gender != null && !Enum.TryParse(options.gender, true, out gender))
        {
            Log.Error("unknown gender '" + options.gender + "'; racing " + gm.Event.gender);
            gender = gm.Event.gender;
        }
        gm.Event = new _Event(gender, discipline);
        if (options.lane > 0)
        {
            gm.myLane = options.lane;
        }
        if (options.camera.HasValue)
        {
            gm.settings.cameraOption = (CameraOption)(options.camera.Value - 1);
        }
    }

    /// <summary>"_100m", "100m" or "100M": the discipline of that name.</summary>
    public static bool TryDiscipline(string text, out Discipline discipline)
    {
        var t = text.Trim();
        if (Enum.TryParse(t, true, out discipline) && Enum.IsDefined(discipline))
        {
            return true;
        }
        return Enum.TryParse("_" + t, true, out discipline) && Enum.IsDefined(discipline);
    }
}
