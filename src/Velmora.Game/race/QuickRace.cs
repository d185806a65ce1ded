using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Straight into a race without the menus, as a host's options ask (scripted runs, window tests,
/// the frame-time benchmark): the front end's managers, the chosen event, lane and camera, an
/// athlete of the roster when the line-up is empty, the drawn opponents, then "Play". Together
/// with the <see cref="AutoPlayer"/> it runs a whole race the way a player would.
/// </summary>
public static class QuickRace
{
    /// <summary>Opens "Play" on the entered engine with the given choices.</summary>
    public static void Start(GameEngine engine, RaceChoices choices)
    {
        ArgumentNullException.ThrowIfNull(engine);
        StartScreenScene.EnsureManagers();
        Apply(choices);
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

    /// <summary>Puts the choices into the game manager, when there is one; an unknown name is logged and the game's choice kept.</summary>
    public static void Apply(RaceChoices choices)
    {
        ArgumentNullException.ThrowIfNull(choices);
        var gm = GameManager.Instance;
        if (gm == null)
        {
            return;
        }
        var discipline = gm.Event.discipline;
        var gender = gm.Event.gender;
        if (choices.discipline != null && !TryDiscipline(choices.discipline, out discipline))
        {
            Log.Error("unknown event '" + choices.discipline + "'; racing " + gm.Event.discipline);
            discipline = gm.Event.discipline;
        }
        if (choices.gender != null && !Enum.TryParse(choices.gender, true, out gender))
        {
            Log.Error("unknown gender '" + choices.gender + "'; racing " + gm.Event.gender);
            gender = gm.Event.gender;
        }
        gm.Event = new _Event(gender, discipline);
        if (choices.lane > 0)
        {
            gm.myLane = choices.lane;
        }
        if (choices.camera.HasValue)
        {
            gm.settings.cameraOption = (CameraOption)(choices.camera.Value - 1);
        }
        if (choices.screen != null && choices.screen != RaceChoices.SplitsPage && choices.screen != RaceChoices.AnalysisPage)
        {
            var menu = gm.Engine.FindAll<MainMenu>().FirstOrDefault();
            if (menu == null || !menu.OpenScreen(choices.screen))
            {
                Log.Error("no start-screen page '" + choices.screen + "'");
            }
        }
    }

    /// <summary>"_100m", "100m" or "100M": the discipline of that name.</summary>
    public static bool TryDiscipline(string text, out Discipline discipline)
    {
        ArgumentNullException.ThrowIfNull(text);
        var t = text.Trim();
        if (Enum.TryParse(t, true, out discipline) && Enum.IsDefined(discipline))
        {
            return true;
        }
        return Enum.TryParse("_" + t, true, out discipline) && Enum.IsDefined(discipline);
    }
}
