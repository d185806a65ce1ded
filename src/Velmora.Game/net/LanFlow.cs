using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The ways into LAN play (host a game, join a found one) and the scripted LAN run of the desktop
/// and headless programs: host or join as soon as the start screen is up, choose the athletes and
/// get ready in the lobby, race with the automatic player, and print the results table once every
/// remaining team has its result.
/// </summary>
public sealed class LanFlow : Component
{
    public static LanFlow? Instance
    {
        get => GameEngine.Current?.Single<LanFlow>();
        set => GameEngine.Require.SetSingle(value);
    }

    /// <summary>A scripted run: host a game.</summary>
    public bool scriptedHost;

    /// <summary>A scripted run: join the game at this "address:port".</summary>
    public string scriptedJoin = "";

    /// <summary>The name a hosted game is announced under.</summary>
    public string gameName = "Velmora";

    /// <summary>Prints the results table of a scripted run (the program's console).</summary>
    public Action<string>? report;

    public bool scriptedRunDone { get; private set; }

    public string scriptedRunFailure { get; private set; } = "";

    /// <summary>The results table printed at the end of the scripted run.</summary>
    public IReadOnlyList<string> printedResults { get; private set; } = [];

    private bool _started;
    private bool _readied;
    private _Event _readiedFor;
    private Lobby? _lobbySeen;

    public bool scripted => scriptedHost || scriptedJoin.Length > 0;

    private Multiplayer? Session => Multiplayer.Instance;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Starts hosting a LAN game under this name and opens the lobby.</summary>
    public bool Host(string name)
    {
        var session = Session;
        if (session == null)
        {
            return false;
        }
        session.InitializeMultiplayer(PlayType.LAN);
        if (!session.StartLanHost(name))
        {
            session.Stop();
            ScreenMessage.Instance?.ShowMessage("Could not open a port to host a game");
            return false;
        }
        OnlineFlow.Instance?.GoTo(LobbyScene.Name);
        return true;
    }

    /// <summary>Joins the LAN game at this address and port; the lobby opens when the host takes the connection.</summary>
    public void Join(string ip, int port, Action<bool>? done = null)
    {
        var session = Session;
        if (session == null)
        {
            done?.Invoke(false);
            return;
        }
        session.LanConnect(ip, port, ok =>
        {
            if (ok)
            {
                Run(AwaitingId(done), realTime: true);
                return;
            }
            session.Stop();
            ScreenMessage.Instance?.ShowMessage("Failed to connect");
            done?.Invoke(false);
        });
    }

    /// <summary>Seconds a joiner waits for its player ID before it counts the room as full.</summary>
    public const float IdWait = 2f;

    public const string FullMessage = "That game is full";

    /// <summary>
    /// The host hands out IDs as soon as a device connects; a device that gets none is the ninth in
    /// a full room: it leaves again instead of sitting in a lobby it cannot race from.
    /// </summary>
    private IEnumerator<Wait?> AwaitingId(Action<bool>? done)
    {
        var session = Session!;
        double until = Engine.Time.RealtimeSinceStartup + IdWait;
        while (session.MyID == 0 && session.playType == PlayType.LAN && Engine.Time.RealtimeSinceStartup < until)
        {
            yield return null;
        }
        if (session.MyID != 0)
        {
            OnlineFlow.Instance?.GoTo(LobbyScene.Name);
            done?.Invoke(true);
            yield break;
        }
        Log.Info("LAN: no player ID from the host: the game is full");
        session.Stop();
        Discovery_Oraganizer.Instance?.ShowFullText();
        ScreenMessage.Instance?.ShowMessage(FullMessage);
        done?.Invoke(false);
    }

    /// <summary>"address:port" into its parts (IPv4 or a host name; the port is required).</summary>
    public static bool TryParseHostPort(string text, out string host, out int port)
    {
        host = "";
        port = 0;
        text = (text ?? "").Trim();
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1)
        {
            return false;
        }
        host = text[..colon];
        return int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is >= 1 and <= 65535
            && Uri.CheckHostName(host) != UriHostNameType.Unknown;
    }

    protected override void Update()
    {
        if (!scripted || scriptedRunDone)
        {
            return;
        }
        var session = Session;
        if (session == null)
        {
            return;
        }
        if (!_started)
        {
            if (Engine.Scenes.ActiveScene.Name != StartScreenScene.Name || LoadScene.Instance?.loadingScene == true)
            {
                return;
            }
            _started = true;
            if (scriptedHost)
            {
                Log.Info("lan run: hosting");
                if (!Host(gameName))
                {
                    Fail("could not host");
                }
            }
            else if (TryParseHostPort(scriptedJoin, out string host, out int port))
            {
                Log.Info("lan run: joining " + scriptedJoin);
                Join(host, port, ok =>
                {
                    if (!ok)
                    {
                        Fail("could not join " + scriptedJoin);
                    }
                });
            }
            else
            {
                Fail("'" + scriptedJoin + "' is not address:port");
            }
            return;
        }
        var lobby = Lobby.Instance;
        if (lobby != null && lobby != _lobbySeen)
        {
            _lobbySeen = lobby;
            _readied = false;
        }
        if (_readied && lobby != null && GameManager.Instance is { } gm && !gm.Event.Equals(_readiedFor))
        {
            // The host changed the room's event: its ready flags were reset, choose again.
            _readied = false;
        }
        if (lobby != null && !_readied && session.MyID != 0 && LoadScene.Instance?.loadingScene != true)
        {
            // The player's choice: the athletes the roster offers for the room's event.
            _readied = true;
            _readiedFor = GameManager.Instance?.Event ?? session.Event;
            lobby.Selected();
            lobby.SetReady(true);
            Log.Info("lan run: ready as player " + session.MyID.ToString(CultureInfo.InvariantCulture));
        }
        var root = Engine.Single<ROOT>();
        if (root != null && root.playType == PlayType.LAN && root.allTeams.Count > 0 && OnlineFlow.RaceComplete(root))
        {
            scriptedRunDone = true;
            var lines = ResultTable(root);
            printedResults = lines;
            foreach (var line in lines)
            {
                report?.Invoke(line);
            }
            Log.Info("lan run: every result is in");
        }
    }

    /// <summary>The results of a LAN race by place (then lane), as scripted runs print them.</summary>
    public static IReadOnlyList<string> ResultTable(ROOT root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var results = root.marshal?.results ?? [];
        return GameRoom.ByMark(root, results)
            .Select(r => AutoPlayer.ResultLine(root, results, r))
            .ToList();
    }

    private void Fail(string why)
    {
        scriptedRunFailure = why;
        scriptedRunDone = true;
        Log.Error("lan run: " + why);
    }
}
