using LiteNetLib;
using LiteNetLib.Utils;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.OnlineTestSupport;

/// <summary>
/// A game without a window on its own engine and data folder, playing online through the game's own
/// sign-in, client, session and race replication. It stands in for the lobby screen: it answers the
/// server's lobby greeting with its match request, and puts a scripted tapper on its team.
/// </summary>
public sealed class OnlineClient : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "velmora-online-" + Guid.NewGuid().ToString("N"));

    public OnlineClient(int port, string name, int speed, Velmora.Game.MatchType type = Velmora.Game.MatchType.Normal, Discipline discipline = Discipline._100m)
    {
        Engine = new GameEngine(name.GetHashCode(StringComparison.Ordinal), name);
        using (Engine.Enter())
        {
            Engine.Storage = new Velmora.Engine.Storage.PersistentStorage(_folder);
            var go = new GameObject("Online");
            go.AddComponent<Authenticate>();
            Client = go.AddComponent<Client>();
            Client.serverAddress = "127.0.0.1:" + port;
            Session = go.AddComponent<Multiplayer>();
            Session.client = Client;
            Session.matchType = type;
            Session.Event = new _Event(Gender.Men, discipline);
            int legs = _Event.GetEventType(discipline) == _EventType.Relay ? 4 : 1;
            Session.matchConfig.loadout = new AthleteLoadout
            {
                loadout = Enumerable.Range(1, legs)
                    .Select(leg => (AthleteData?)new AthleteData { ID = leg, FirstName = name, LastName = "Online" + leg, gender = Gender.Men, attributes = new Attributes { Speed = speed, Stamina = 100, Acceleration = 100 } })
                    .ToList(),
            };
            Engine.StartPending();
        }
    }

    public GameEngine Engine { get; }

    public Client Client { get; }

    public Multiplayer Session { get; }

    public bool Stopped { get; private set; }

    public ROOT? Root => Engine.Single<ROOT>();

    public List<Result> Results => Root?.marshal?.results ?? [];

    public void Connect()
    {
        using (Engine.Enter())
        {
            Session.OnlineConnect(ok =>
            {
                if (ok)
                {
                    Session.SendLobbyLoaded();
                }
            });
            Session.NetworkReceive_Event += OnMessage;
        }
    }

    private void OnMessage(NetDataReader reader, NetPeer peer)
    {
        if (reader.PeekType() == PacketType.LobbyLoaded)
        {
            Session.SendMatchConfig();
        }
    }

    public void Tick(float dt)
    {
        if (Stopped)
        {
            return;
        }
        Engine.Tick(dt);
        var root = Root;
        if (root != null)
        {
            var team = root.allTeams.Find(t => t.isPlayer);
            if (team != null && team.GetComponent<ScriptedTapper>() == null)
            {
                using (Engine.Enter())
                {
                    var tapper = team.GameObject.AddComponent<ScriptedTapper>();
                    tapper.tapsPerSecond = 9f;
                    tapper.reactionTime = 0.2f;
                }
            }
        }
    }

    /// <summary>The process dies: no goodbye to the server, nothing more sent or read.</summary>
    public void Kill()
    {
        Stopped = true;
        Client.netManager?.Stop(false);
    }

    public void Dispose()
    {
        Client.netManager?.Stop();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
