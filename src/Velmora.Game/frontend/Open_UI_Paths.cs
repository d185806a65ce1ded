using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Scripted screen paths: the way from the main page to the making of an athlete, and to joining a custom game.</summary>
public sealed class Open_UI_Paths : Component
{
    /// <summary>The last one made.</summary>
    public static Open_UI_Paths? Instance
    {
        get => GameEngine.Current?.Single<Open_UI_Paths>();
        set => GameEngine.Require.SetSingle(value);
    }

    public List<UIPathNode> createAnAthletePath = new();

    public List<UIPathNode> multiplayerJoinCustomPath = new();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Every node's object shown or hidden as it says, or the opposite when <paramref name="reverse"/>.</summary>
    public static void GoToPath(IEnumerable<UIPathNode> path, bool reverse)
    {
        ArgumentNullException.ThrowIfNull(path);
        foreach (var node in path)
        {
            node?.Apply(reverse);
        }
    }

    public void GoToCreateAthlete(bool reverse) => GoToPath(createAnAthletePath, reverse);

    public void GoToMultiplayerJoinCustom(bool reverse) => GoToPath(multiplayerJoinCustomPath, reverse);
}
