using System.Globalization;
using System.Text.Json;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>One fetched configuration entry.</summary>
public class ConfigValue
{
    public string key = "";
    public string type = "";
    public string value = "";
}

/// <summary>
/// Operator-tuned values from the remote configuration ("RemoteConfig.json" of the document store,
/// one object of keys and values). The per-event scales multiply an event's top speed and
/// acceleration break; every value reads its default until a fetch installs another, and also when
/// no configuration object exists in the running engine. A fetch that fails changes nothing.
/// </summary>
public sealed class GameConfig : Component
{
    public const string Document = "RemoteConfig.json";

    /// <summary>The remote keys of the scales, in the order they are read.</summary>
    public static readonly IReadOnlyList<string> ScaleKeys =
    [
        "100m_Men_Scale", "100m_Women_Scale", "200m_Men_Scale", "200m_Women_Scale", "400m_Men_Scale", "400m_Women_Scale",
        "400mH_Men_Scale", "400mH_Women_Scale", "110mH_Men_Scale", "100mH_Women_Scale", "800m_Men_Scale", "800m_Women_Scale",
        "1500m_Men_Scale", "1500m_Women_Scale", "4x100m_Men_Scale", "4x100m_Women_Scale", "4x400m_Men_Scale", "4x400m_Women_Scale",
        "4x200m_Men_Scale", "4x200m_Women_Scale",
    ];

    private readonly float[] _scales = Enumerable.Repeat(1f, 20).ToArray();
    private int _maxConnections = 8;
    private int _minConnections = 2;
    private string? _serverIp;
    private string _version = "";

    /// <summary>The fetched entries, in the order they came (a later fetch appends; the first entry of a key wins).</summary>
    public List<ConfigValue> configValues = new();

    /// <summary>Fetch the configuration when the object starts (the start screen sets it).</summary>
    public bool fetchOnStart;

    /// <summary>Fetches the configuration document and reports it (null on any failure); the document store by default.</summary>
    public Action<Action<Dictionary<string, JsonElement>?>>? fetch;

    public static GameConfig? Instance
    {
        get => GameEngine.Current?.Single<GameConfig>();
        set => GameEngine.Require.SetSingle(value);
    }

    private static float S(int index) => Instance?._scales[index] ?? 1f;

    /// <summary>Short sprints, sprint hurdles and the field events, men.</summary>
    public static float _100m_Men_Scale => S(0);

    public static float _100m_Women_Scale => S(1);

    public static float _200m_Men_Scale => S(2);

    public static float _200m_Women_Scale => S(3);

    /// <summary>The 400 m family (400 m, 400 m hurdles, 4x400 m), men.</summary>
    public static float _400m_Men_Scale => S(4);

    public static float _400m_Women_Scale => S(5);

    public static float _400mH_Men_Scale => S(6);

    public static float _400mH_Women_Scale => S(7);

    public static float _110mH_Men_Scale => S(8);

    public static float _100mH_Women_Scale => S(9);

    /// <summary>800 m, 4x800 m, 2x2x400 m and 1500 m, men.</summary>
    public static float _800m_Men_Scale => S(10);

    public static float _800m_Women_Scale => S(11);

    public static float _1500m_Men_Scale => S(12);

    public static float _1500m_Women_Scale => S(13);

    public static float _4x100m_Men_Scale => S(14);

    public static float _4x100m_Women_Scale => S(15);

    public static float _4x400m_Men_Scale => S(16);

    public static float _4x400m_Women_Scale => S(17);

    public static float _4x200m_Men_Scale => S(18);

    public static float _4x200m_Women_Scale => S(19);

    /// <summary>Not fetched: always 1.</summary>
    public static float _2x2x400m_Men_Scale => 1f;

    public static float _2x2x400m_Women_Scale => 1f;

    public static int MaxConnectionsInRoom => Instance?._maxConnections ?? 8;

    public static int MinConnectionsInRoom => Instance?._minConnections ?? 2;

    /// <summary>The game server's address: fetched, or the stored server setting.</summary>
    public static string ServerIP => Instance?._serverIp ?? DefaultServerIp;

    public static string Version => Instance?._version ?? "";

    private static string DefaultServerIp => GameEngine.Current?.Storage.Settings.GetString(Client.ServerAddressKey, "") ?? "";

    /// <summary>
    /// Installs one value under its remote scale key ("100m_Men_Scale" ...). Returns false for a
    /// key this build does not know, which then changes nothing.
    /// </summary>
    public bool SetValue(string key, float value)
    {
        int i = ((List<string>)[.. ScaleKeys]).IndexOf(key);
        if (i < 0)
        {
            return false;
        }
        _scales[i] = value;
        return true;
    }

    /// <summary>The value of the first entry named <paramref name="key"/>; otherwise <paramref name="fallback"/> as text.</summary>
    public string GetValueFromList(string key, object fallback)
    {
        foreach (var v in configValues)
        {
            if (v.key == key)
            {
                return v.value;
            }
        }
        return Convert.ToString(fallback, CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>
    /// Copies the known keys into the values, in order; a value that does not read as a number stops
    /// here, leaving it and every later value as they were. The smallest room is always one player.
    /// </summary>
    public void SetValues()
    {
        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < ScaleKeys.Count; i++)
        {
            string text = GetValueFromList(ScaleKeys[i], _scales[i]);
            if (!float.TryParse(text, NumberStyles.Float, inv, out float scale) || !float.IsFinite(scale))
            {
                Log.Error($"Remote configuration: {ScaleKeys[i]} '{text}' is not a number; it and the values after it are kept");
                return;
            }
            _scales[i] = scale;
        }
        foreach (var (key, isMax) in new[] { ("MaxConnectionsInRoom", true), ("MinConnectionsInRoom", false) })
        {
            string text = GetValueFromList(key, isMax ? _maxConnections : _minConnections);
            if (!int.TryParse(text, NumberStyles.Integer, inv, out int count))
            {
                Log.Error($"Remote configuration: {key} '{text}' is not a whole number; it and the values after it are kept");
                return;
            }
            if (isMax)
            {
                _maxConnections = count;
            }
            else
            {
                _minConnections = count;
            }
        }
        _minConnections = 1;
        _serverIp = GetValueFromList("ServerIP", ServerIP);
    }

    /// <summary>Asks for the configuration; a fetched one is applied when it arrives, a failure keeps the values in force.</summary>
    public void GetConfig()
    {
        var doFetch = fetch ?? (done => RemoteDocumentStore.Get(Document, done));
        doFetch(values =>
        {
            if (values == null)
            {
                Log.Info("Remote configuration not available: the built-in values stay");
                return;
            }
            Fetched(values);
        });
    }

    /// <summary>A successful fetch: its entries appended, the values set, the version taken.</summary>
    public void Fetched(IReadOnlyDictionary<string, JsonElement> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        foreach (var (key, element) in values)
        {
            string text = element.ValueKind switch
            {
                JsonValueKind.String => element.GetString() ?? "",
                JsonValueKind.Null or JsonValueKind.Undefined => "",
                _ => element.GetRawText(),
            };
            configValues.Add(new ConfigValue { key = key, value = text });
        }
        SetValues();
        _version = values.TryGetValue("Version", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
        Log.Info($"Remote configuration applied (version '{_version}')");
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

    protected override void Start()
    {
        if (fetchOnStart)
        {
            GetConfig();
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
