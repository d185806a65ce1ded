using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>Registers the game's scenes and opens the first one the options ask for.</summary>
internal static class GameSetup
{
    public static void Start(Engine.Engine engine, DesktopOptions options)
    {
        engine.MakeCurrent();
        PreviewScenes.Register(engine);
        string scene = options.scene ?? "StartScreen";
        if (!engine.Scenes.IsRegistered(scene))
        {
            Log.Error("scene '" + scene + "' is not registered; opening StartScreen");
            scene = "StartScreen";
        }
        engine.Scenes.Load(scene);
    }
}
