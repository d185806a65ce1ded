using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The track part of the "Play" scene: lane paths, curve markers and the lines on the track.</summary>
public static partial class PlayScene
{
    private static void BuildTrack(ROOT root, GameObject content, RaceSetup setup)
    {
        _ = root;
        _ = content;
        _ = setup;
    }

    private static void AddRunnerBody(GameObject go, Athlete athlete, bool placeholder)
    {
        _ = go;
        _ = athlete;
        _ = placeholder;
    }
}
