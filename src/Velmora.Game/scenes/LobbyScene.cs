using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>Builds the "Lobby" scene: the room's players, the event and athlete choice, ready buttons and the invite.</summary>
public static class LobbyScene
{
    public const string Name = "Lobby";

    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(Name, _ => Build());
    }

    /// <summary>Builds the scene into the active scene and returns the lobby.</summary>
    public static Lobby Build()
    {
        StartScreenScene.EnsureManagers();
        var go = new GameObject("Lobby");
        var canvas = go.AddComponent<Canvas>();
        canvas.Root.AddImage("background", canvas.Theme.Background).RaycastTarget = false;
        var lobby = go.AddComponent<Lobby>();
        lobby.Build(canvas.Root);
        return lobby;
    }
}
