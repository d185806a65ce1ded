/*
 * Tests the server's intake at two levels. The first test runs a whole GameServer over loopback
 * sockets with many client NetManagers, and the second drives a Room directly through Deliver and
 * Step with no network. In both, nothing is processed until the test calls Step, so one call is
 * exactly one frame. xunit builds a new instance for each test, so the constructor's server and
 * Dispose's cleanup run around both.
 */
using System.Net;
using LiteNetLib;
using LiteNetLib.Utils;
using Velmora.Game;

namespace Velmora.Server.Tests;

/// <summary>What one server frame takes in: every datagram its players sent since the last frame.</summary>
public sealed class ServerFrameTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "velmora-server-" + Guid.NewGuid().ToString("N"));
    private readonly GameServer _server;
    private readonly List<NetManager> _clients = new();

    public ServerFrameTests()
    {
        // Port 0 lets the system pick a free port, and clients read the real one from _server.Port
        // after Start.
        _server = new GameServer(new ServerSettings { Port = 0, Bind = "127.0.0.1", Data = _data, Workers = 1 });
        Assert.True(_server.Start());
    }

    public void Dispose()
    {
        foreach (var c in _clients)
        {
            c.Stop();
        }
        _server.Dispose();
        // The folder may not exist, and Directory.Delete throws on a missing one.
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Fact]
    public void Every_datagram_waiting_at_a_frame_is_handled_in_that_frame_even_past_the_librarys_per_poll_limit()
    {
        // 40 players, 10 datagrams each: more than the 256 the library reads per poll by default.
        const int players = 40, each = 10;
        var peers = new List<NetPeer?>();
        for (int i = 0; i < players; i++)
        {
            var client = new NetManager(new EventBasedNetListener()) { IPv6Enabled = false };
            // In manual mode a client has no threads of its own: it moves traffic only when the
            // test calls PollEvents or ManualUpdate.
            Assert.True(client.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6None, 0));
            var auth = new NetDataWriter();
            new AuthPacket { authMethod = AuthMethod.Guest, token = "guest:frame" + i }.Serialize(auth);
            peers.Add(client.Connect("127.0.0.1", _server.Port, auth));
            _clients.Add(client);
        }
        // Connecting takes several exchanges, so both sides are pumped in turn, for at most 500
        // rounds.
        for (int i = 0; i < 500 && _server.PlayerCount < players; i++)
        {
            _server.Step(0.01f);
            foreach (var c in _clients)
            {
                c.PollEvents();
                c.ManualUpdate(10);
            }
        }
        Assert.Equal(players, _server.PlayerCount);
        Assert.All(peers, p => Assert.Equal(ConnectionState.Connected, p!.ConnectionState));
        // Taken after the handshakes, so the difference counts only the empty messages.
        int before = _server.BadMessages;

        // Empty messages: the server counts each as unreadable, one datagram apiece (each flushed on its own).
        for (int n = 0; n < each; n++)
        {
            for (int i = 0; i < players; i++)
            {
                peers[i]!.Send([], DeliveryMethod.Unreliable);
                // Flushing after each Send keeps the library from merging several small messages
                // into one datagram.
                _clients[i].ManualUpdate(1);
            }
        }
        // A single frame has to take in all 40 * 10 = 400 datagrams.
        _server.Step(0.01f);

        Assert.Equal(players * each, _server.BadMessages - before);
    }

    [Fact]
    public void A_room_reads_each_of_a_frames_messages_whole_wherever_it_sits_in_the_rooms_buffer()
    {
        var settings = new ServerSettings { Port = 0, Bind = "127.0.0.1", Data = _data, Workers = 1 };
        var room = new Room(settings, "ROOM01", Velmora.Game.MatchType.Custom, Discipline._100m, Gender.Men, new string('0', 64));
        var player = new ServerPlayer(null!, 7, AuthMethod.Guest) { DisplayName = "Player 7" };
        room.Join(player);
        var w = new NetDataWriter();

        // Three messages in one frame: ready, a card with a new team name, not ready again.
        room.Deliver(player, GameMessages.WithBool(w, PacketType.LobbyReady, true).CopyData());
        w.Reset();
        w.Put((byte)PacketType.MyData);
        new RoomPlayerData { displayName = "Fast Feet", roomConnectionID = 7, lane = 4 }.Serialize(w);
        room.Deliver(player, w.CopyData());
        room.Deliver(player, GameMessages.WithBool(w, PacketType.LobbyReady, false).CopyData());
        room.Step(0.01f);

        Assert.Equal(2, room.Received[PacketType.LobbyReady]);
        Assert.Equal(1, room.Received[PacketType.MyData]);
        Assert.Equal(0, player.RefusedInputs);
        Assert.Equal("Fast Feet", player.DisplayName);
        // False shows the order was kept: the last message, not ready, wins.
        Assert.False(player.Ready);
        Assert.Equal(Room.Phase.Lobby, room.State);

        // The next frame's messages start the buffer again.
        room.ClearOutbox();
        room.Deliver(player, GameMessages.WithBool(w, PacketType.LobbyReady, true).CopyData());
        room.Step(0.01f);
        Assert.True(player.Ready);
        // Received adds up across frames: 2 + 1.
        Assert.Equal(3, room.Received[PacketType.LobbyReady]);
    }
}
