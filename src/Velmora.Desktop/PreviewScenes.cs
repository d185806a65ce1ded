using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>Stand-in scenes for as long as the game registers none of its own.</summary>
internal static class PreviewScenes
{
    public static void Register(Engine.Engine engine)
    {
        if (!engine.Scenes.IsRegistered("StartScreen"))
        {
            engine.Scenes.Register("StartScreen", _ => { });
        }
    }
}
