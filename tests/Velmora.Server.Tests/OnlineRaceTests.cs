using System.Net;
using System.Net.Sockets;
using Velmora.Game;
using Velmora.TestSupport;

namespace Velmora.Server.Tests;

/// <summary>Headless games race a 100 m against a real server in this process, on loopback only.</summary>
public sealed class OnlineRaceTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "velmora-server-" + Guid.NewGuid().ToString("N"));
    private readonly GameServer _server;
    private readonly List<OnlineClient> _clients = new();

    public OnlineRaceTests()
    {
        var settings = new ServerSettings { Port = 0, Bind = "127.0.0.1", Data = _data, BotWait = 2f, Countdown = 1, Workers = 2, ResultsTime = 600f };
        _server = new GameServer(settings);
        Assert.True(_server.Start());
    }

    public void Dispose()
    {
        foreach (var c in _clients)
        {
            c.Dispose();
        }
        _server.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void AddClients(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var c = new OnlineClient(_server.Port, "Runner" + (i + 1), speed: 60 + 10 * i);
            _clients.Add(c);
            c.Connect();
        }
    }

    /// <summary>Server and games step together, frame by frame, until the condition holds; false when the game-time budget ran out.</summary>
    private bool RunUntil(Func<bool> done, float seconds, Action<float>? each = null)
    {
        for (float t = 0; t < seconds; t += Step)
        {
            _server.Step(Step);
            foreach (var c in _clients)
            {
                c.Tick(Step);
            }
            each?.Invoke(t);
            if (done())
            {
                return true;
            }
        }
        return false;
    }

    private Room OnlyRoom => Assert.Single(_server.Rooms);

    private bool Racing => _server.Rooms.Count == 1 && OnlyRoom.State == Room.Phase.Racing && OnlyRoom.Race!.starter.Go;

    private bool RaceDone(IEnumerable<OnlineClient> clients) =>
        _server.Rooms.Count == 1 && OnlyRoom.RacesFinished == 1 && clients.All(c => c.Results.Count == 8);

    private string Describe() =>
        $"rooms {_server.Rooms.Count} [{string.Join(",", _server.Rooms.Select(r => $"{r.Id} {r.State} players {r.Players.Count} results {r.Race?.marshal.results.Count} teams {(r.Race == null ? "" : string.Join(" ", r.Race.root.allTeams.Select(t => $"{t.Id}:{t.inputProcessor.TapCount}:{t.inputProcessor.setted}:{t.CurrentLeg?.athlete?.pathDistance:0.0}")))} go {r.Race?.starter.Go} got {string.Join(" ", r.Received.Select(kv => kv.Key + "=" + kv.Value))} dropped {string.Join(" ", r.Players.Select(p => p.DroppedTaps + "/" + p.RefusedInputs + "/" + p.Lane))}"))}] clients [{string.Join(",", _clients.Select(c => $"{c.Client.connected}/{c.Client.MyRoomID}/{c.Results.Count}/{c.Root?.allTeams.Count}/{c.Root?.allTeams.Find(t => t.isPlayer)?.inputProcessor.setted}:{c.Root?.allTeams.Find(t => t.isPlayer)?.isSetUp}:{c.Root?.allTeams.Find(t => t.isPlayer)?.GetComponent<ScriptedTapper>()?.Enabled}:{c.Root?.starter?.Set}:{c.Root?.starter?.time}/{c.Root?.starter?.Go}/{GameRoomOf(c)}"))}]";

    private static string GameRoomOf(OnlineClient c) => c.Engine.Single<GameRoom>() is { } g ? $"spawn {g.gameRoomSpawnDatas.Count} local {g.localTeam?.Lane}" : "no room";

    private static string Table(IEnumerable<Result> results) =>
        string.Join("\n", results.Select((r, i) => $"{i + 1}. id {r.ID} {r.resultType} {(r.isBadResult ? "DNF" : (MathF.Round(r.Mark * 1000f) / 1000f).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture))}"));

    [Fact]
    public void Eight_games_race_a_100m_to_results_that_match_the_servers_to_the_millisecond()
    {
        AddClients(8);
        Assert.True(RunUntil(() => RaceDone(_clients), 120f), "the race did not reach its results: " + Describe());

        var room = OnlyRoom;
        Assert.Equal(8, room.Players.Count);
        string server = Table(room.LastResults);
        Assert.Equal(8, room.LastResults.Count(r => r.resultType != ResultType.DNF));
        // Each player's reaction is the first tap after the gun, as the server saw it.
        Assert.All(room.LastResults, r => Assert.InRange(r.ReactionTime, 0.1f, 1.5f));
        foreach (var c in _clients)
        {
            Assert.Equal(server, Table(c.Results));
        }
        // Every game steered its own athlete to the server's positions: all reached the line.
        Assert.All(_clients, c => Assert.True(c.Root!.allTeams.Find(t => t.isPlayer)!.CurrentLeg!.athlete!.pathDistance > 90f));
        Assert.Equal(0, _server.DroppedTaps);
    }

    [Fact]
    public void A_game_killed_mid_race_is_marked_dnf_and_the_others_finish()
    {
        AddClients(3);
        Assert.True(RunUntil(() => Racing && OnlyRoom.Race!.starter.time > 2f, 60f), "the race did not start");
        var victim = _clients[0];
        int victimId = victim.Client.MyRoomID;
        victim.Kill();

        var others = _clients.Skip(1).ToList();
        Assert.True(RunUntil(() => RaceDone(others), 60f), "the others did not reach their results");
        var room = OnlyRoom;
        Assert.Equal(2, room.Players.Count);
        Assert.True(room.LastResults.Exists(r => r.ID == victimId), $"victim {victimId}: " + Table(room.LastResults) + Describe());
        Assert.Equal(ResultType.DNF, room.LastResults.Single(r => r.ID == victimId).resultType);
        Assert.All(others, c => Assert.Equal(Table(room.LastResults), Table(c.Results)));
    }

    [Fact]
    public void When_the_floating_origin_moves_the_scene_the_server_positions_move_with_it()
    {
        AddClients(8);
        // A low threshold makes every game move its origin several times in a 100 m.
        Assert.True(RunUntil(() => RaceDone(_clients), 120f, _ =>
        {
            foreach (var c in _clients)
            {
                foreach (var origin in c.Engine.FindAll<FloatingPointOrigin>())
                {
                    origin.threshold = 40f;
                }
            }
        }), "the race did not reach its results: " + Describe());

        var room = OnlyRoom;
        Assert.Equal(8, room.LastResults.Count(r => r.resultType != ResultType.DNF));
        Assert.All(_clients, c => Assert.Equal(Table(room.LastResults), Table(c.Results)));
        Assert.All(_clients, c => Assert.Equal(0, c.Engine.Single<GameRoom>()?.snaps ?? 0));
    }

    [Fact]
    public void Junk_and_oversized_datagrams_at_a_running_server_leave_the_race_to_finish()
    {
        AddClients(2);
        Assert.True(RunUntil(() => Racing, 60f), "the race did not start");
        using var junk = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var target = new IPEndPoint(IPAddress.Loopback, _server.Port);
        int seed = 1;
        Assert.True(RunUntil(() => RaceDone(_clients), 60f, _ =>
        {
            for (int i = 0; i < 5; i++, seed++)
            {
                byte[] bytes = Noise.Bytes(seed % 7 == 0 ? 60000 : 1 + seed % 300, seed);
                junk.Send(bytes, bytes.Length, target);
            }
        }), "the race did not finish under junk");
        Assert.All(_clients, c => Assert.Equal(Table(OnlyRoom.LastResults), Table(c.Results)));
    }
}
