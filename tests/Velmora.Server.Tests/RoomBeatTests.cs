using System.Globalization;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;
using Velmora.Game;
using MatchType = Velmora.Game.MatchType;

namespace Velmora.Server.Tests;

/// <summary>
/// What a room holds back for its send beat and what it never holds back: relayed taps wait at most
/// a beat and arrive all and in order; the clock stamps and the positions leave in the frame the
/// race made them; and a player who moves rooms within a beat ends with the new room's lane.
/// </summary>
public sealed class RoomBeatTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "velmora-server-" + Guid.NewGuid().ToString("N"));
    private readonly List<RawPlayer> _players = new();
    private GameServer? _server;
    private int _frame;

    public void Dispose()
    {
        foreach (var p in _players)
        {
            p.Dispose();
        }
        _server?.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private GameServer Server => _server!;

    private void StartServer(float botWait)
    {
        _server = new GameServer(new ServerSettings { Port = 0, Bind = "127.0.0.1", Data = _data, BotWait = botWait, Countdown = 1, Workers = 1, ResultsTime = 600f });
        Assert.True(_server.Start());
    }

    private RawPlayer Join(Discipline? discipline)
    {
        var p = new RawPlayer(Server.Port, "guest:beat" + _players.Count, discipline);
        _players.Add(p);
        return p;
    }

    /// <summary>One frame: the server's step, then every player's (each player sees what the server sent in this frame).</summary>
    private void Frame(Action? each = null)
    {
        _frame++;
        Server.Step(Step);
        foreach (var p in _players)
        {
            p.Update(_frame);
        }
        each?.Invoke();
    }

    private bool RunUntil(Func<bool> done, int frames, Action? each = null)
    {
        for (int i = 0; i < frames; i++)
        {
            Frame(each);
            if (done())
            {
                return true;
            }
        }
        return false;
    }

    private Room OnlyRoom => Assert.Single(Server.Rooms);

    private void RunToTheGun()
    {
        Assert.True(RunUntil(() => _players.All(p => p.RoomId > 0 && p.Lane > 0) && Server.Rooms.Count == 1 && OnlyRoom.Race?.starter.Go == true, 2000), "the race did not get past the gun");
    }

    [Fact]
    public void Relayed_taps_reach_the_other_game_all_in_order_and_within_a_beat_of_the_server_taking_them()
    {
        StartServer(botWait: 0.2f);
        var tapper = Join(Discipline._100m);
        var watcher = Join(Discipline._100m);
        RunToTheGun();

        // A tap every fifth frame (ten a second, so that the taps fall on every phase of the beat),
        // in a pattern of hands that shows any reordering.
        var sent = new List<(bool Right, int Frame)>();
        var writer = new NetDataWriter();
        Assert.True(RunUntil(() => sent.Count >= 30, 250, () =>
        {
            if (_frame % 5 == 0)
            {
                bool right = sent.Count % 3 != 1;
                tapper.Send(GameMessages.Input(writer, InputType.Tap, right), DeliveryMethod.ReliableUnordered);
                sent.Add((right, _frame));
            }
        }));
        RunUntil(() => false, 10);

        var heard = watcher.Relays.Where(r => r.From == tapper.RoomId).ToList();
        Assert.Equal(sent.Count, heard.Count);
        Assert.Equal(InputType.FirstTap, heard[0].Type);
        Assert.All(heard.Skip(1), r => Assert.Equal(InputType.Tap, r.Type));
        Assert.Equal(sent.Select(s => s.Right), heard.Select(r => r.Right));
        // Sent after frame n, the tap is read by the server in frame n + 1 and sent on that frame's
        // beat or the next: never later than two frames (0.04 s) after it left the game.
        Assert.All(sent.Zip(heard), pair => Assert.InRange(pair.Second.Frame - pair.First.Frame, 1, 2));
        Assert.DoesNotContain(tapper.Relays, r => r.From == tapper.RoomId);
    }

    [Fact]
    public void Clock_stamps_and_positions_leave_in_the_frame_the_race_made_them()
    {
        StartServer(botWait: 0.2f);
        var watcher = Join(Discipline._100m);
        RunToTheGun();
        var race = OnlyRoom.Race!;
        var teams = race.root.allTeams.ToDictionary(t => t.Id);
        int positionsChecked = 0, stampsChecked = 0;
        Assert.False(RunUntil(() => false, 150, () =>
        {
            // Whatever arrived in this frame must be the race as it stands after this frame's step.
            foreach (var (id, distance, frame) in watcher.Positions)
            {
                if (frame == _frame)
                {
                    Assert.Equal(teams[id].CurrentLeg!.athlete!.pathDistance, distance);
                    positionsChecked++;
                }
            }
            foreach (var (time, frame) in watcher.Stamps)
            {
                if (frame == _frame)
                {
                    Assert.Equal(race.engine.Time.Time, time);
                    stampsChecked++;
                }
            }
        }));

        // Three seconds of racing: a round of eight positions every tenth of a second of race time
        // (the first frame at or past it), a stamp a second.
        Assert.InRange(positionsChecked, 25 * 8, 31 * 8);
        Assert.InRange(stampsChecked, 2, 4);
        // A round waits at most one frame past its tenth of a second to ride the beat's datagram.
        var rounds = watcher.Positions.Select(p => p.Frame).Distinct().ToList();
        Assert.All(rounds.Zip(rounds.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 5, 7));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_player_who_changes_event_within_a_beat_ends_with_the_lane_and_room_of_the_new_event(int framesBefore)
    {
        StartServer(botWait: 600f);
        var first = Join(Discipline._100m);
        Assert.True(RunUntil(() => first.Lane == 4, 200), "the first player got no lane");
        var mover = Join(null);
        Assert.True(RunUntil(() => mover.Connected, 200), "the second player did not connect");
        RunUntil(() => false, framesBefore);

        // The request for the 100 m (a seat in the first room, behind the first player) and at
        // once one for the 200 m: the player leaves that room in the frame it joined it.
        mover.RequestMatch(Discipline._100m);
        mover.RequestMatch(Discipline._200m);
        RunUntil(() => false, 6);

        var moved = Server.Players.Single(p => p.Id == mover.RoomId);
        var room = Assert.Single(Server.Rooms, r => r.Discipline == Discipline._200m);
        Assert.Same(room, moved.Room);
        Assert.Equal(moved.Lane, mover.Lane);
        Assert.Equal(room.Id, mover.RoomOf);
        Assert.Equal(4, first.Lane);
    }

    public static TheoryData<string, float[], float> Frames() => new()
    {
        // frames (repeated), least share of frames that send nothing of their own
        { "50 a second", [0.02f], 0.45f },
        { "50 a second, late and early", [0.0195f, 0.0198f, 0.0203f, 0.0211f, 0.0189f], 0.45f },
        { "60 a second", [1f / 60f], 0.3f },
        { "100 a second", [0.01f], 0.7f },
        { "25 a second", [0.04f], 0f },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_rooms_messages_wait_no_longer_than_a_beat_whatever_the_frames(string name, float[] frames, float quiet)
    {
        var room = new Room(new ServerSettings { Data = _data }, "BEAT01", MatchType.Custom, Discipline._100m, Gender.Men, new string('0', 64));
        var player = new ServerPlayer(null!, 1, AuthMethod.Guest) { DisplayName = "Player 1" };
        room.Join(player);
        room.ClearOutbox();
        double now = 0, oldest = 0, longest = 0;
        int sends = 0, steps = 400;
        for (int i = 0; i < steps; i++)
        {
            float dt = frames[i % frames.Length];
            now += dt;
            // Something to send from every frame: the oldest waiting message is the first one after a send.
            bool waiting = room.Outbox.Count > 0;
            room.UpdateCard(player);
            room.Step(dt);
            if (!waiting)
            {
                oldest = now;
            }
            if (room.OutboxDue)
            {
                longest = Math.Max(longest, now - oldest);
                sends++;
                room.ClearOutbox();
            }
        }

        // What players see is never held back more than 40 ms.
        Assert.InRange(longest, 0, 0.04 + 1e-6);
        Assert.True(steps - sends >= quiet * steps, $"{name}: {sends} of {steps} frames sent");
    }

    /// <summary>A player reduced to its messages, recording what the server sends it and in which frame.</summary>
    private sealed class RawPlayer : INetEventListener, IDisposable
    {
        private readonly NetManager _net;
        private readonly NetDataWriter _writer = new();
        private readonly Discipline? _discipline;
        private NetPeer? _server;
        private int _frame;

        /// <summary>Connects; asks for a match of <paramref name="discipline"/> when the lobby greets it (null: asks for nothing by itself).</summary>
        public RawPlayer(int port, string token, Discipline? discipline)
        {
            _discipline = discipline;
            _net = new NetManager(this) { AutoRecycle = true, IPv6Enabled = false, ChannelsCount = NetChannels.Count };
            Assert.True(_net.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6None, 0));
            new AuthPacket { authMethod = AuthMethod.Guest, token = token }.Serialize(_writer);
            _net.Connect("127.0.0.1", port, _writer);
        }

        public bool Connected => _server != null;

        public int RoomId { get; private set; } = int.MinValue;

        public int Lane { get; private set; }

        public string RoomOf { get; private set; } = "";

        public List<(int From, InputType Type, bool Right, int Frame)> Relays { get; } = new();

        public List<(int Id, float Distance, int Frame)> Positions { get; } = new();

        public List<(float Time, int Frame)> Stamps { get; } = new();

        public void Update(int frame)
        {
            _frame = frame;
            _net.PollEvents();
            _net.ManualUpdate((int)(Step * 1000));
        }

        /// <summary>Sends at once (before the server's next step).</summary>
        public void Send(NetDataWriter message, DeliveryMethod delivery, byte channel = NetChannels.Room)
        {
            _server!.Send(message, channel, delivery);
            _net.ManualUpdate(0);
        }

        public void RequestMatch(Discipline discipline)
        {
            var config = new MatchConfig { matchType = MatchType.Normal, discipline = discipline, gender = Gender.Men };
            config.loadout.loadout.Add(new AthleteData { ID = 1, FirstName = "Beat", LastName = discipline.ToString(), gender = Gender.Men });
            _writer.Reset();
            config.Serialize(_writer);
            Send(_writer, DeliveryMethod.ReliableOrdered);
        }

        public void Dispose() => _net.Stop();

        void INetEventListener.OnPeerConnected(NetPeer peer)
        {
            _server = peer;
            Send(GameMessages.Empty(_writer, PacketType.LobbyLoaded), DeliveryMethod.ReliableOrdered);
        }

        void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
        {
            switch (reader.PeekType())
            {
                case PacketType.LobbyLoaded when _discipline is { } discipline:
                    RequestMatch(discipline);
                    break;
                case PacketType.MyRoomID:
                    reader.GetByte();
                    RoomId = reader.GetInt();
                    break;
                case PacketType.YourLane:
                    reader.GetByte();
                    Lane = reader.GetByte();
                    break;
                case PacketType.RoomData:
                    {
                        var room = new RoomData();
                        room.Deserialize(reader);
                        RoomOf = room.roomId;
                        break;
                    }
                case PacketType.LoadPlay:
                    Send(GameMessages.Empty(_writer, PacketType.FinishedLoadingPlayScene), DeliveryMethod.ReliableOrdered);
                    break;
                case PacketType.ActivatePlayScene:
                    Send(GameMessages.Empty(_writer, PacketType.UpdateRequest), DeliveryMethod.ReliableOrdered);
                    Send(GameMessages.Empty(_writer, PacketType.RoomLoaded), DeliveryMethod.ReliableOrdered);
                    break;
                case PacketType.Input:
                    {
                        reader.GetByte();
                        int from = reader.GetInt();
                        var type = (InputType)reader.GetByte();
                        bool right = type is InputType.Tap or InputType.FirstTap && reader.GetBool();
                        Relays.Add((from, type, right, _frame));
                        break;
                    }
                case PacketType.TransformUpdate:
                    {
                        var update = new TransformUpdate();
                        update.Deserialize(reader);
                        Positions.Add((update.Id, update.distanceOnPath, _frame));
                        break;
                    }
                case PacketType.TimeStamp:
                    reader.GetByte();
                    Stamps.Add((reader.GetFloat(), _frame));
                    break;
                default:
                    break;
            }
        }

        void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) => _server = null;

        void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
        {
        }

        void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
        {
        }

        void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
        {
        }

        void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.Reject();

        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"room id {RoomId} lane {Lane} room {RoomOf}");
    }
}
