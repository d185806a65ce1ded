using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The front end's online managers and the way between the start screen, the lobby and the race:
/// sign-in, client and session on one long-lived object, the session's scene hooks (the lobby,
/// and the start screen after leaving or after a lost connection, the profile untouched), the
/// start screen's and deep links' ways in, and the scripted online run of the desktop program
/// (a quick or ranked match played until every result is in; the automatic player prints them).
/// </summary>
public sealed class OnlineFlow : Component
{
    /// <summary>Stored setting: the default password of a new custom room when the player types none.</summary>
    public const string DefaultRoomPasscodeKey = "DefaultRoomPasscode";

    public static OnlineFlow? Instance
    {
        get => GameEngine.Current?.Single<OnlineFlow>();
        set => GameEngine.Require.SetSingle(value);
    }

    public Multiplayer session { get; private set; } = null!;

    public Client client { get; private set; } = null!;

    /// <summary>A scripted run: the match type to play as soon as the start screen is up (null: none).</summary>
    public MatchType? scriptedMatch;

    /// <summary>The scripted run's race is complete (or the run gave up): once its results are on screen the host may stop.</summary>
    public bool scriptedRunDone { get; private set; }

    /// <summary>Why a scripted run gave up, or "".</summary>
    public string scriptedRunFailure { get; private set; } = "";

    private bool _scriptedStarted;
    private bool _wasConnected;
    private ROOT? _printedRace;

    /// <summary>The online objects of the front end, made once and kept across scenes.</summary>
    public static OnlineFlow Ensure()
    {
        var current = Instance;
        if (current != null)
        {
            return current;
        }
        var go = new GameObject("Online");
        go.AddComponent<Authenticate>();
        var client = go.AddComponent<Client>();
        var discover = go.AddComponent<Discover>();
        var lan = go.AddComponent<LANClient>();
        lan.discover = discover;
        var session = go.AddComponent<Multiplayer>();
        session.client = client;
        session.lanClient = lan;
        session.discover = discover;
        go.AddComponent<LanRoomHost>();
        go.AddComponent<LanFlow>();
        var flow = go.AddComponent<OnlineFlow>();
        flow.client = client;
        flow.session = session;
        session.openLobby = () => flow.GoTo(LobbyScene.Name);
        session.openStartScreen = () => flow.GoTo(StartScreenScene.Name);
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.playTypeSource = () => session.playType;
            gm.deepLinkJoin = flow.JoinRoom;
        }
        return flow;
    }

    protected override void Awake()
    {
        Singletons.Claim(this);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>The start screen's way in: connect for a quick (<see cref="MatchType.Normal"/>) or ranked match, then the lobby.</summary>
    public void ConnectForMatch(MatchType type, Action<bool>? done = null)
    {
        session.SetMatchType(type);
        session.matchConfig = new MatchConfig();
        session.OnlineConnect(ok =>
        {
            if (ok)
            {
                GoTo(LobbyScene.Name);
            }
            else if (client.lastRefusal.Length == 0)
            {
                // A refusal was already shown with the server's reason.
                ScreenMessage.Instance?.ShowMessage("Unable to connect to server");
            }
            done?.Invoke(ok);
        });
    }

    /// <summary>A new custom room with this password (the default room password when it is empty); the server opens the lobby.</summary>
    public void CreateRoom(string password, Action<bool>? done = null)
    {
        session.matchConfig = new MatchConfig();
        session.Stop();
        session.OnlineConnect(ok =>
        {
            if (!ok)
            {
                done?.Invoke(false);
                return;
            }
            try
            {
                session.CreateRoom(password.Length == 0 ? DefaultRoomPasscode() : password);
            }
            catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
            {
                Log.Error(ex, "Creating a room");
                ScreenMessage.Instance?.ShowMessage("An error occurred. Please try again");
            }
            done?.Invoke(true);
        });
    }

    /// <summary>Joins a custom room by its ID and password; the server opens the lobby or says why not.</summary>
    public void JoinRoom(string roomId, string password) => JoinRoom(roomId, password, null);

    public void JoinRoom(string roomId, string password, Action<bool>? done)
    {
        session.matchConfig = new MatchConfig();
        session.OnlineConnect(ok =>
        {
            if (!ok)
            {
                done?.Invoke(false);
                return;
            }
            try
            {
                session.JoinRoom(roomId, password);
            }
            catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
            {
                Log.Error(ex, "Joining a room");
                ScreenMessage.Instance?.ShowMessage("An error occurred. Please try again");
            }
            done?.Invoke(true);
        });
    }

    /// <summary>
    /// The password of a custom room created without one: a stored setting, made on first use as a
    /// word of eight random lower-case letters (so no two games share a built-in one).
    /// </summary>
    public string DefaultRoomPasscode()
    {
        var store = Engine.Storage.Settings;
        string word = store.GetString(DefaultRoomPasscodeKey, "");
        if (word.Length == 8 && word.All(c => c is >= 'a' and <= 'z'))
        {
            return word;
        }
        Span<char> letters = stackalloc char[8];
        for (int i = 0; i < letters.Length; i++)
        {
            letters[i] = (char)('a' + System.Security.Cryptography.RandomNumberGenerator.GetInt32(26));
        }
        word = new string(letters);
        store.SetString(DefaultRoomPasscodeKey, word);
        return word;
    }

    /// <summary>Changes scene through the loader; a change asked for while another runs waits for it.</summary>
    public void GoTo(string scene)
    {
        if (!Engine.Scenes.IsRegistered(scene))
        {
            Log.Error("No scene '" + scene + "' in this game");
            return;
        }
        Run(GoingTo(scene));
    }

    private IEnumerator<Wait?> GoingTo(string scene)
    {
        var loader = LoadScene.Instance;
        while (loader != null && loader.loadingScene)
        {
            if (loader.SceneToLoad == scene)
            {
                yield break;
            }
            yield return null;
        }
        if (Engine.Scenes.ActiveScene.Name == scene)
        {
            yield break;
        }
        if (loader != null)
        {
            loader.Load(scene, false);
        }
        else
        {
            Engine.Scenes.Load(scene);
        }
    }

    protected override void Update()
    {
        bool connected = session.Connected;
        if (_wasConnected && !connected && scriptedMatch != null && !scriptedRunDone)
        {
            Fail("the connection to the server was lost");
        }
        _wasConnected = connected;
        if (scriptedMatch == null || scriptedRunDone)
        {
            return;
        }
        if (!_scriptedStarted && Engine.Scenes.ActiveScene.Name == StartScreenScene.Name && LoadScene.Instance?.loadingScene != true)
        {
            _scriptedStarted = true;
            Log.Info("online run: connecting for a " + (scriptedMatch == MatchType.Ranked ? "ranked" : "quick") + " match");
            ConnectForMatch(scriptedMatch.Value, ok =>
            {
                if (!ok)
                {
                    Fail("could not connect to the server");
                }
            });
            return;
        }
        var root = ROOT.Instance;
        if (root != null && root != _printedRace && root.playType == PlayType.Online && RaceComplete(root))
        {
            _printedRace = root;
            Log.Info("online run: every result is in");
            scriptedRunDone = true;
        }
    }

    private void Fail(string why)
    {
        scriptedRunFailure = why;
        scriptedRunDone = true;
        Log.Error("online run: " + why);
    }

    /// <summary>Every team of the race has its result from the server.</summary>
    public static bool RaceComplete(ROOT root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var results = root.marshal?.results;
        return results != null && root.allTeams.Count > 0 && root.allTeams.All(t => results.Exists(r => r.ID == t.Id));
    }

    /// <summary>The results of a race as scripted runs print them (<see cref="AutoPlayer.ResultLine"/>), in the order they came in.</summary>
    public static IReadOnlyList<string> ResultLines(ROOT root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var results = root.marshal?.results ?? [];
        return results.Select(r => AutoPlayer.ResultLine(root, results, r)).ToList();
    }
}
