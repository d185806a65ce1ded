using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Layers;
using LiteNetLib.Utils;
using Velmora.Engine;
using Velmora.Game;
using MatchType = Velmora.Game.MatchType;

namespace Velmora.Server;

/// <summary>
/// The game server: one reliable-UDP manager in manual mode, the connection checks, matchmaking,
/// and the rooms. <see cref="Step"/> is one server frame: the network is read on the calling
/// thread, every room is stepped on the worker pool (each inside its own engine), then what the
/// rooms want sent goes out on the calling thread again.
/// </summary>
public sealed class GameServer : IDisposable
{
    /// <summary>The text a player with another game version sees.</summary>
    public const string WrongVersionMessage = "Your game is out of date. Please update it to play online.";

    public const string BadRequestMessage = "The server could not read the connection request.";

    public const string RoomFaultMessage = "Your room stopped because of a fault on the server. Please start a new match.";

    public const string RaceEndedMessage = "The race you were in has ended: everyone else left.";

    public const string FieldEventMessage = "Field events cannot be played online yet. Please choose a track event.";

    private readonly ServerSettings _settings;
    private readonly EventBasedNetListener _listener = new();
    private readonly ServerNetManager _net;
    private readonly Dictionary<int, ServerPlayer> _players = new();
    private readonly List<Room> _rooms = new();
    private readonly NetDataWriter _writer = new();
    private readonly ParallelOptions _pool;
    private readonly List<(ServerPlayer Player, double DroppedAt)> _seats = new();
    private int _nextId;
    private double _clock;

    /// <summary>Seconds a player lost mid-race may take to come back to the same room and lane.</summary>
    public const double RejoinWindow = 10.0;

    public GameServer(ServerSettings settings, PacketLayerBase? layer = null)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        settings.Tuning ??= RemoteTuning.Load(HttpSide.StoreFolders(settings));
        _pool = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, settings.Workers) };
        _net = new ServerNetManager(_listener, layer)
        {
            AutoRecycle = true,
            UnconnectedMessagesEnabled = false,
            DisconnectTimeout = 5000,
            ChannelsCount = NetChannels.Count,
        };
        _listener.ConnectionRequestEvent += OnConnectionRequest;
        _listener.PeerConnectedEvent += OnConnected;
        _listener.PeerDisconnectedEvent += OnDisconnected;
        _listener.NetworkReceiveEvent += OnReceive;
        _listener.NetworkErrorEvent += (ep, error) => Info($"Socket error from {ep}: {error}");
    }

    /// <summary>The UDP port the server listens on (the one picked when the setting was 0).</summary>
    public int Port => _net.LocalPort;

    public int RefusedConnections { get; private set; }

    public int BadMessages { get; private set; }

    /// <summary>Rooms closed because their step failed.</summary>
    public int RoomFaults { get; private set; }

    public int PlayerCount => _players.Count;

    internal IReadOnlyList<Room> Rooms => _rooms;

    /// <summary>Datagrams and bytes through the socket, counted once <see cref="CountTraffic"/> is set (benchmarks).</summary>
    internal NetStatistics Traffic => _net.Statistics;

    internal bool CountTraffic
    {
        get => _net.EnableStatistics;
        set => _net.EnableStatistics = value;
    }

    private bool _busy;

    /// <summary>Whether a room has players or is racing (as of the last step); safe to read from any thread.</summary>
    public bool Busy => Volatile.Read(ref _busy);

    internal IEnumerable<ServerPlayer> Players => _players.Values;

    /// <summary>Taps dropped for coming faster than a human taps, over all players.</summary>
    public int DroppedTaps => _players.Values.Sum(p => p.DroppedTaps) + _droppedByGone;

    private int _droppedByGone;

    /// <summary>Inputs other than taps dropped for coming faster than their kind allows, over the connected players.</summary>
    public int DroppedInputs => _players.Values.Sum(p => p.DroppedInputs);

    /// <summary>
    /// Gets the players' results of every finished online race, as the rooms' own races filed them
    /// (on a worker thread; what a game says about its own time is never used).
    /// </summary>
    public Action<IReadOnlyList<StoredResult>>? ResultsFiled { get; set; }

    private void AddRoom(Room room)
    {
        // The slot with fewer rooms: the two halves of the frames stay even as rooms come and go.
        int first = _rooms.Count(r => r.Slot == 0);
        room.Stagger(first <= _rooms.Count - first ? 0 : 1);
        room.RaceFinished = (r, results) => ResultsFiled?.Invoke(OnlineResults.From(r, results));
        _rooms.Add(room);
    }

    /// <summary>Opens the UDP socket; false when the port is taken.</summary>
    public bool Start()
    {
        if (_settings.Bind.Length > 0)
        {
            var address = IPAddress.Parse(_settings.Bind);
            if (address.AddressFamily == AddressFamily.InterNetworkV6)
            {
                return _net.StartManual(IPAddress.None, address, _settings.Port);
            }
            // The library's IPv6 "none" is the every-address [::]: an IPv4 address listens alone.
            _net.IPv6Enabled = false;
            return _net.StartManual(address, IPAddress.IPv6None, _settings.Port);
        }
        return _net.StartManual(IPAddress.Any, IPAddress.IPv6Any, _settings.Port);
    }

    /// <summary>One server frame of <paramref name="realSeconds"/>.</summary>
    public void Step(float realSeconds)
    {
        _clock += realSeconds;
        _net.FitTo(_players.Count);
        _net.PollEvents();
        ExpireSeats();
        if (_pool.MaxDegreeOfParallelism == 1)
        {
            // One worker: the rooms run here in turn, without the parallel loop's hand-out.
            foreach (var room in _rooms)
            {
                StepRoom(room, realSeconds);
            }
        }
        else
        {
            Parallel.ForEach(_rooms, _pool, room => StepRoom(room, realSeconds));
        }
        foreach (var room in _rooms)
        {
            if (room.Fault != null)
            {
                CloseFaulted(room);
                continue;
            }
            if (room.OutboxDue || room.IsEmpty)
            {
                Flush(room);
            }
            else if (room.PositionsDue)
            {
                Flush(room, unreliableOnly: true);
            }
        }
        _rooms.RemoveAll(r => r.IsEmpty || r.Fault != null);
        Volatile.Write(ref _busy, _rooms.Exists(r => r.Players.Count > 0 || r.State != Room.Phase.Lobby));
        _net.ManualUpdate(Math.Max(1, (int)MathF.Round(realSeconds * 1000f)));
    }

    private static void StepRoom(Room room, float realSeconds)
    {
        try
        {
            room.Step(realSeconds);
        }
#pragma warning disable CA1031 // whatever breaks one room must not stop the others
        catch (Exception ex)
#pragma warning restore CA1031
        {
            room.Fault = ex;
        }
    }

    /// <summary>
    /// A room whose step failed: the fault goes to the log, the room is closed, and its players
    /// are told and sent back to the lobby (still connected, free to ask for a match again).
    /// </summary>
    private void CloseFaulted(Room room)
    {
        RoomFaults++;
        LogSink.Write("server", LogLevel.Error, $"Room {room.Id} failed and was closed: {room.Fault}");
        room.ClearOutbox();
        _seats.RemoveAll(s => s.Player.Room == room);
        foreach (var player in room.Players.ToList())
        {
            player.Room = null;
            player.Ready = false;
            player.ResetRace();
            Notice(player, RoomFaultMessage);
            SendTo(player, GameMessages.Empty(_writer, PacketType.LoadLobby));
        }
        room.Players.Clear();
        try
        {
            room.Close();
        }
#pragma warning disable CA1031 // a room that cannot even close is dropped all the same
        catch (Exception ex)
#pragma warning restore CA1031
        {
            LogSink.Write("server", LogLevel.Error, $"Room {room.Id} could not be closed cleanly: {ex.Message}");
        }
    }

    public void Dispose()
    {
        foreach (var room in _rooms)
        {
            room.Close();
        }
        _rooms.Clear();
        _net.Stop();
    }

    private static void Info(string message) => LogSink.Write("server", LogLevel.Info, message);

    // ---- connections ----

    private void OnConnectionRequest(ConnectionRequest request)
    {
        var auth = new AuthPacket();
        try
        {
            auth.Deserialize(request.Data);
        }
        catch (WireFormatException ex)
        {
            Refuse(request, BadRequestMessage, ex.Message);
            return;
        }
        if (auth.version != funcs.OnlineMultiplayerVersion)
        {
            Refuse(request, WrongVersionMessage, $"client version '{auth.version}'");
            return;
        }
        // Sign-in codes of the platforms are not checked on this server: every player plays as a guest.
        var peer = request.Accept();
        var seat = SeatFor(auth.token);
        int id = seat?.Id ?? ++_nextId;
        var player = new ServerPlayer(peer, id, auth.authMethod) { Token = auth.token ?? "", DisplayName = seat?.DisplayName ?? "Player " + id };
        peer.Tag = player;
        _players[player.Id] = player;
        // Sent at once: the library may report the new peer connected before this handler returns.
        SendTo(player, GameMessages.WithInt(_writer, PacketType.MyID, player.Id));
        SendTo(player, GameMessages.WithInt(_writer, PacketType.MyRoomID, player.Id));
        if (seat != null && seat.Room == null)
        {
            // Held for a return, but the room closed meanwhile (everyone else left).
            _seats.RemoveAll(s => s.Player == seat);
            Notice(player, RaceEndedMessage);
            Info($"Player {id} came back to a room that has closed");
        }
        else if (seat?.Room is { } room)
        {
            _seats.RemoveAll(s => s.Player == seat);
            if (seat.Connected)
            {
                // The same player on a new connection before the old one timed out: the new one wins.
                seat.Connected = false;
                seat.Peer.Disconnect();
            }
            Settle(room).Rejoin(seat, player);
            Info($"Player {id} is back in room {room.Id}, lane {player.Lane}");
        }
    }

    /// <summary>
    /// The seat a returning player takes back: one held after a drop mid-race, or a seat in a race
    /// whose old connection has not timed out yet. Only a non-empty sign-in code names a seat.
    /// </summary>
    private ServerPlayer? SeatFor(string? token)
    {
        if (string.IsNullOrEmpty(token))
        {
            return null;
        }
        foreach (var (held, _) in _seats)
        {
            if (held.Token == token)
            {
                return held;
            }
        }
        return _players.Values.FirstOrDefault(p => p.Token == token && p.Room is { Racing: true });
    }

    /// <summary>Frees the seats of players who did not come back in time: they leave their rooms.</summary>
    private void ExpireSeats()
    {
        for (int i = _seats.Count - 1; i >= 0; i--)
        {
            var (player, droppedAt) = _seats[i];
            if (_clock - droppedAt >= RejoinWindow)
            {
                _seats.RemoveAt(i);
                if (player.Room is { } room)
                {
                    Settle(room).Release(player);
                }
                Info($"Player {player.Id} did not come back in time");
            }
        }
    }

    private void Refuse(ConnectionRequest request, string message, string why)
    {
        RefusedConnections++;
        Info($"Refused {request.RemoteEndPoint}: {why}");
        var reason = new ServerMessage { message = message };
        _writer.Reset();
        reason.Serialize(_writer);
        request.Reject(_writer);
    }

    private void OnConnected(NetPeer peer) => Info($"Player {(peer.Tag as ServerPlayer)?.Id} connected from {peer}");

    private void OnDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is not ServerPlayer player)
        {
            return;
        }
        player.Connected = false;
        _droppedByGone += player.DroppedTaps;
        if (!_players.TryGetValue(player.Id, out var current) || current != player)
        {
            // A connection replaced by the same player's new one: the seat has moved on.
            return;
        }
        _players.Remove(player.Id);
        if (player.Room is { Racing: true } room && player.Token.Length > 0 && info.Reason != DisconnectReason.RemoteConnectionClose)
        {
            // Lost mid-race, not left: the lane waits a moment for the player to come back.
            Settle(room).Hold(player);
            _seats.Add((player, _clock));
            Info($"Player {player.Id} dropped ({info.Reason}); lane {player.Lane} held for {RejoinWindow} s");
            return;
        }
        if (player.Room is { } left)
        {
            Settle(left).Leave(player);
        }
        Info($"Player {player.Id} left: {info.Reason}");
    }

    // ---- messages ----

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod delivery)
    {
        if (peer.Tag is not ServerPlayer player)
        {
            return;
        }
        var data = reader.GetRemainingBytesSpan();
        if (data.Length == 0)
        {
            BadMessages++;
            return;
        }
        try
        {
            switch ((PacketType)data[0])
            {
                case PacketType.LobbyLoaded:
                    SendTo(player, GameMessages.Empty(_writer, PacketType.LobbyLoaded));
                    break;
                case PacketType.MatchRequest:
                    MatchRequest(player, data.ToArray());
                    break;
                default:
                    // Copied into the room's own buffer: the library reuses its packet once this returns.
                    player.Room?.Deliver(player, data);
                    break;
            }
        }
        catch (WireFormatException ex)
        {
            BadMessages++;
            Info($"Dropped a bad message from player {player.Id}: {ex.Message}");
        }
    }

    private void MatchRequest(ServerPlayer player, byte[] data)
    {
        var config = new MatchConfig();
        config.Deserialize(new NetDataReader(data));
        if (_Event.CheckIfFieldEvent(config.discipline))
        {
            // The rooms run track races only.
            Notice(player, FieldEventMessage);
            return;
        }
        // The team races as the profile on a device could have it, whatever the game sent.
        int repairs = LineUpCheck.Repair(config.loadout, config.discipline);
        if (repairs > 0)
        {
            Info($"Player {player.Id} sent a line-up outside a profile's limits: {repairs} repairs");
        }
        player.Config = config;

        if (player.Room is { } current)
        {
            bool sameEvent = current.Discipline == config.discipline && current.Gender == config.gender;
            bool sameKind = config.matchType == MatchType.Custom
                ? current.Type == MatchType.Custom && !config.customMatchRequest.createNewRoom && (config.customMatchRequest.roomID.Length == 0 || config.customMatchRequest.roomID == current.Id)
                : current.Type == config.matchType && (sameEvent || !current.Open);
            if (sameKind && !sameEvent && current.Type == MatchType.Custom && current.Host == player && current.State == Room.Phase.Lobby)
            {
                // The host of a custom room chose another event: everyone is asked to get ready again.
                current.ChangeEvent(config.discipline, config.gender);
            }
            if (sameKind)
            {
                // A new line-up from the lobby: the room shows it from now on.
                current.UpdateCard(player);
                return;
            }
            Settle(current).Leave(player);
        }

        if (config.matchType == MatchType.Custom)
        {
            CustomRoom(player, config.customMatchRequest, config);
            return;
        }
        var room = _rooms.FirstOrDefault(r => r.Open && r.Type == config.matchType && r.Discipline == config.discipline && r.Gender == config.gender);
        if (room == null)
        {
            room = new Room(_settings, NewRoomId(), config.matchType, config.discipline, config.gender, null);
            AddRoom(room);
        }
        Settle(room).Join(player);
    }

    private void CustomRoom(ServerPlayer player, CustomMatchRequest request, MatchConfig config)
    {
        if (!CustomMatchRequest.IsDigest(request.passcode))
        {
            Notice(player, "The room password could not be read. Please try again.");
            return;
        }
        if (request.createNewRoom)
        {
            var created = new Room(_settings, NewRoomId(), MatchType.Custom, config.discipline, config.gender, request.passcode);
            AddRoom(created);
            created.Join(player);
            return;
        }
        string id = request.roomID.Trim().ToUpperInvariant();
        var room = _rooms.FirstOrDefault(r => r.Type == MatchType.Custom && string.Equals(r.Id, id, StringComparison.Ordinal));
        if (room == null)
        {
            Notice(player, "There is no room with that ID.");
        }
        else if (!System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
                     System.Text.Encoding.ASCII.GetBytes(room.PasscodeDigest ?? ""), System.Text.Encoding.ASCII.GetBytes(request.passcode)))
        {
            Notice(player, "Wrong room password.");
        }
        else if (!room.Open)
        {
            Notice(player, "That room is full or racing. Please try again in a moment.");
        }
        else
        {
            Settle(room).Join(player);
        }
    }

    private string NewRoomId()
    {
        string id;
        do
        {
            id = Room.NewId();
        }
        while (_rooms.Exists(r => r.Id == id));
        return id;
    }

    private void Notice(ServerPlayer player, string text)
    {
        _writer.Reset();
        new ServerMessage { message = text }.Serialize(_writer);
        SendTo(player, _writer);
    }

    // ---- sending ----

    private static void SendTo(ServerPlayer player, NetDataWriter writer, DeliveryMethod delivery = DeliveryMethod.ReliableOrdered)
    {
        if (player.Connected)
        {
            player.Peer.Send(writer, delivery);
        }
    }

    /// <summary>
    /// Sends what the room has waiting before its players change: each message goes to the players
    /// the room had when it was written, as if it had been sent at once (never to a player who came
    /// after it, and nothing held back reaches a player after the next room's messages).
    /// </summary>
    private static Room Settle(Room room)
    {
        if (room.Outbox.Count > 0)
        {
            Flush(room);
        }
        return room;
    }

    private static void Flush(Room room, bool unreliableOnly = false)
    {
        byte[] bytes = room.OutboxBytes;
        foreach (var o in room.Outbox)
        {
            if (unreliableOnly && o.Delivery != DeliveryMethod.Unreliable)
            {
                continue;
            }
            if (o.To != null)
            {
                if (o.To.Connected)
                {
                    o.To.Peer.Send(bytes, o.Start, o.Length, o.Channel, o.Delivery);
                }
                continue;
            }
            foreach (var p in room.Players)
            {
                if (p != o.Except && p.Connected)
                {
                    p.Peer.Send(bytes, o.Start, o.Length, o.Channel, o.Delivery);
                }
            }
        }
        if (unreliableOnly)
        {
            room.ClearUnreliable();
            return;
        }
        room.ClearOutbox();
    }
}
