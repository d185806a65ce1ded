using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The start screen's own actions: quick offline race, online connection, web links.</summary>
public sealed class StartScreen : Component
{
    public static StartScreen? Instance
    {
        get => GameEngine.Current?.Single<StartScreen>();
        set => GameEngine.Require.SetSingle(value);
    }

    // Services of other parts, supplied when they exist.

    /// <summary>Stops any multiplayer play (<c>Multiplayer.Stop</c>).</summary>
    public Action? stopMultiplayer;

    /// <summary>Connects to the online server and reports success (<c>Multiplayer.OnlineConnect</c> with its set-up).</summary>
    public Action<Action<bool>>? connectOnline;

    /// <summary>Fetches a link document of the remote document store by name; reports the link or null.</summary>
    public Action<string, Action<LinkConfig?>>? fetchLink;

    /// <summary>Opens a web address in the browser; false when it was refused or could not be opened.</summary>
    public Func<string, bool>? openUrl;

    protected override void Awake()
    {
        Instance = this;
        fetchLink ??= RemoteDocumentStore.GetLink;
        openUrl ??= url => Engine.Platform.OpenURL(url);
        var pool = ArtificialDataManager.Instance;
        if (pool != null)
        {
            pool.artificialData = null!;
        }
    }

    protected override void Start()
    {
        var store = Engine.Storage.Settings;
        store.SetInt(StoredSettings.PlayCount, 0);
        store.SetInt(StoredSettings.SelectScreenAdCount, 0);
        store.SetInt(StoredSettings.RestartCount, 0);
        store.SetInt(StoredSettings.FalseStartCount, 0);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>An offline race with the current selections.</summary>
    public void LoadPlay()
    {
        stopMultiplayer?.Invoke();
        GameManager.Instance?.LoadPlay();
    }

    public void ConnectToServer()
    {
        if (connectOnline == null)
        {
            ScreenMessage.Instance?.ShowMessage("Unable to connect to server");
            return;
        }
        connectOnline(ok =>
        {
            if (ok)
            {
                LoadScene.Instance?.Load("Lobby", false);
            }
            else
            {
                ScreenMessage.Instance?.ShowMessage("Unable to connect to server");
            }
        });
    }

    /// <summary>The link documents the start screen offers as buttons.</summary>
    public const string NewsLink = "News";
    public const string HelpLink = "Help";

    /// <summary>Fetches the link document <paramref name="LinkName"/> and opens its address in the browser.</summary>
    public void OpenLink(string LinkName)
    {
        if (fetchLink == null)
        {
            ScreenMessage.Instance?.ShowMessage("Unable to get URL");
            return;
        }
        fetchLink(LinkName, config =>
        {
            if (config == null || string.IsNullOrWhiteSpace(config.Link))
            {
                ScreenMessage.Instance?.ShowMessage("Unable to get URL");
                return;
            }
            // Only http/https addresses are opened; anything else (or a browser that fails) is said, not swallowed.
            if (openUrl == null || !openUrl(config.Link))
            {
                ScreenMessage.Instance?.ShowMessage("Unable to get URL");
            }
        });
    }

    public void DestroyObject(GameObject gObj) => GameObject.Destroy(gObj);
}
