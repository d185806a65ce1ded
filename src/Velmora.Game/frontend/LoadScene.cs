using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The only way scenes change: shows the loading overlay with its progress bar, loads the next scene
/// in the background with activation held back, and for an online race holds the new scene until the
/// server lets every player in. One per engine; it outlives scene changes.
/// </summary>
public sealed class LoadScene : Component
{
    /// <summary>Sort order of the loading overlay's canvas: over every screen.</summary>
    public const int OverlaySortOrder = 900;

    private readonly List<Action> _finished = new();

    public static LoadScene? Instance
    {
        get => GameEngine.Current?.Single<LoadScene>();
        set => GameEngine.Require.SetSingle(value);
    }

    /// <summary>The loading overlay's canvas.</summary>
    public Canvas displayCanvas { get; private set; } = null!;

    public UiLoadingOverlay overlay { get; private set; } = null!;

    /// <summary>The bar's fill image: its fill amount is the load's progress, 0 to 1.</summary>
    public UiImage prograssBar => overlay.ProgressImage;

    /// <summary>True from the start of a load until the new scene is up and its finished event was raised.</summary>
    public bool loadingScene { get; private set; }

    public string SceneToLoad { get; private set; } = "";

    /// <summary>Raised once when the next load finishes, then emptied.</summary>
    public event Action SceneFinishedLoaded_Event
    {
        add => _finished.Add(value);
        remove => _finished.Remove(value);
    }

    // Services of other parts, supplied when they exist. Until then the loader goes without them.

    /// <summary>Stops the crowd's cheering (the sound manager).</summary>
    public Action? stopCheering;

    /// <summary>Shows a full-screen advertisement.</summary>
    public Action? showInterstitial;

    /// <summary>Shows a rewarded video with no reward (the forced one after repeated false starts).</summary>
    public Action? showRewardedVideo;

    /// <summary>Tells the server this device has loaded the race scene.</summary>
    public Action? sendFinishedLoadingPlayScene;

    /// <summary>Whether the server has let the race scene in (<c>Multiplayer.ActivatePlayScene</c>).</summary>
    public Func<bool>? activatePlayScene;

    /// <summary>Whether the multiplayer connection is still up while waiting for the server.</summary>
    public Func<bool>? multiplayerConnected;

    /// <summary>Loads so far (for tests and the log).</summary>
    public int loadCount { get; private set; }

    protected override void Awake()
    {
        if (!Singletons.Claim(this))
        {
            return;
        }

        var canvasObject = new GameObject("LoadingCanvas", Engine);
        canvasObject.Transform.SetParent(Transform, false);
        displayCanvas = canvasObject.AddComponent<Canvas>();
        displayCanvas.SortOrder = OverlaySortOrder;
        overlay = displayCanvas.Root.AddLoadingOverlay();
    }

    /// <summary>The general scene change ("StartScreen", "Lobby", "Play").</summary>
    public void Load(string SceneName, bool multiplayerSyncLoad)
    {
        if (loadingScene)
        {
            return;
        }
        loadingScene = true;
        SceneToLoad = SceneName;

        var gm = GameManager.Instance;
        string active = Engine.Scenes.ActiveScene.Name;
        if (active == StartScreenScene.Name)
        {
            if (gm != null)
            {
                gm.falseStartCount = 0;
                gm.PrepareBots();
            }
        }
        else if (gm != null && gm.playType == PlayType.Offline && gm.falseStartCount > 2)
        {
            gm.falseStartCount = 0;
            ShowAd(showRewardedVideo, "rewarded video");
        }
        if (SceneName == StartScreenScene.Name && active != StartScreenScene.Name)
        {
            ShowAd(showInterstitial, "interstitial");
        }
        if (SceneName == PlayScene.Name && gm != null && gm.playType == PlayType.Offline)
        {
            gm.PrepareRaceSetup();
        }
        Run(Loading(multiplayerSyncLoad));
    }

    /// <summary>As <see cref="Load"/> of "Play" without the advertisement and counter rules (tournaments).</summary>
    public void LoadPlay(bool multiplayerSyncLoad)
    {
        if (loadingScene)
        {
            return;
        }
        loadingScene = true;
        SceneToLoad = PlayScene.Name;
        Run(Loading(multiplayerSyncLoad));
    }

    /// <summary>Loads "Play" at once, without the overlay.</summary>
    public void LoadPlayInstantly()
    {
        if (loadingScene)
        {
            return;
        }
        loadingScene = true;
        SceneToLoad = PlayScene.Name;
        void Loaded(Scene s)
        {
            Engine.Scenes.SceneLoaded -= Loaded;
            loadCount++;
            RaiseFinished();
            loadingScene = false;
        }
        Engine.Scenes.SceneLoaded += Loaded;
        try
        {
            Engine.Scenes.Load(PlayScene.Name);
        }
        catch (Exception ex)
        {
            Engine.Scenes.SceneLoaded -= Loaded;
            loadingScene = false;
            Log.Error(ex, "Loading " + PlayScene.Name);
        }
    }

    private IEnumerator<Wait?> Loading(bool multiplayerSyncLoad)
    {
        stopCheering?.Invoke();
        overlay.Hint.Text = SceneToLoad == PlayScene.Name ? "Heading to the track" : "";
        overlay.Progress = 0;
        overlay.Show();
        Engine.Time.TimeScale = 1f;
        yield return Wait.Seconds(0.25f);

        SceneLoad op;
        try
        {
            op = Engine.Scenes.LoadAsync(SceneToLoad);
        }
        catch (Exception ex)
        {
            Log.Error(ex, "Loading " + SceneToLoad);
            loadingScene = false;
            overlay.Hide();
            yield break;
        }
        op.AllowSceneActivation = false;
        while (true)
        {
            overlay.Progress = op.Progress;
            if (op.Progress >= 0.9f || op.IsDone)
            {
                overlay.Progress = 1f;
                break;
            }
            yield return null;
        }

        if (multiplayerSyncLoad)
        {
            sendFinishedLoadingPlayScene?.Invoke();
            while (!(activatePlayScene?.Invoke() ?? true))
            {
                if (!(multiplayerConnected?.Invoke() ?? true))
                {
                    overlay.Hide();
                    break;
                }
                overlay.Show();
                yield return null;
            }
        }

        op.AllowSceneActivation = true;
        while (!op.IsDone)
        {
            overlay.Show();
            yield return null;
        }
        loadCount++;
        loadingScene = false;
        RaiseFinished();
        overlay.Hide();

        for (int i = 0; i < 4; i++)
        {
            overlay.Visible = i % 2 == 0;
            yield return null;
        }
        overlay.Hide();
    }

    private void RaiseFinished()
    {
        var callbacks = _finished.ToArray();
        _finished.Clear();
        foreach (var cb in callbacks)
        {
            try
            {
                cb();
            }
            catch (Exception ex)
            {
                Log.Error(ex, "Scene finished loading");
            }
        }
    }

    private static void ShowAd(Action? show, string what)
    {
        if (show == null)
        {
            Log.Info("Advertisement (" + what + ") would show here");
            return;
        }
        try
        {
            show();
        }
        catch (Exception ex)
        {
            Log.Error(ex, "Advertisement " + what);
        }
    }
}
