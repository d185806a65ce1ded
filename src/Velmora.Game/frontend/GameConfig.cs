using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Operator-tuned values from the remote configuration. The per-event scales multiply an event's
/// top speed and acceleration break; every value reads its default (1.0) until a fetch installs
/// another, and also when no configuration object exists in the running engine.
/// </summary>
public sealed class GameConfig : Component
{
    private float _m100MenScale = 1f;
    private float _m100WomenScale = 1f;
    private float _m400MenScale = 1f;
    private float _m400WomenScale = 1f;
    private float _m800MenScale = 1f;
    private float _m800WomenScale = 1f;

    public static GameConfig? Instance
    {
        get => GameEngine.Current?.Single<GameConfig>();
        set => GameEngine.Require.SetSingle(value);
    }

    /// <summary>Short sprints, sprint hurdles and the field events, men.</summary>
    public static float _100m_Men_Scale => Instance?._m100MenScale ?? 1f;

    public static float _100m_Women_Scale => Instance?._m100WomenScale ?? 1f;

    /// <summary>The 400 m family (400 m, 400 m hurdles, 4x400 m), men.</summary>
    public static float _400m_Men_Scale => Instance?._m400MenScale ?? 1f;

    public static float _400m_Women_Scale => Instance?._m400WomenScale ?? 1f;

    /// <summary>800 m, 4x800 m, 2x2x400 m and 1500 m, men.</summary>
    public static float _800m_Men_Scale => Instance?._m800MenScale ?? 1f;

    public static float _800m_Women_Scale => Instance?._m800WomenScale ?? 1f;

    /// <summary>
    /// Installs one fetched value under its remote key ("100m_Men_Scale" ...). Returns false for a
    /// key this build does not know, which then changes nothing.
    /// </summary>
    public bool SetValue(string key, float value)
    {
        switch (key)
        {
            case "100m_Men_Scale":
                _m100MenScale = value;
                return true;
            case "100m_Women_Scale":
                _m100WomenScale = value;
                return true;
            case "400m_Men_Scale":
                _m400MenScale = value;
                return true;
            case "400m_Women_Scale":
                _m400WomenScale = value;
                return true;
            case "800m_Men_Scale":
                _m800MenScale = value;
                return true;
            case "800m_Women_Scale":
                _m800WomenScale = value;
                return true;
            default:
                return false;
        }
    }

    protected override void Awake()
    {
        // The first configuration object wins; a copy brought by a later scene removes itself.
        var existing = Instance;
        if (existing != null && existing != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Instance = this;
        GameObject.DontDestroyOnLoad();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
