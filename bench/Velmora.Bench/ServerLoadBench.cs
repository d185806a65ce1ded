using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using LiteNetLib;
using LiteNetLib.Utils;
using Velmora.Engine;
using Velmora.Game;
using Velmora.Server;
using MatchType = Velmora.Game.MatchType;

namespace Velmora.Bench;

/// <summary>
/// How many rooms one server thread carries: rooms of eight simulated players (each its own
/// connection, answering the lobby and race messages and tapping at its own human rate and rhythm
/// once it has reacted to the gun, the server sending positions ten times a second) are added in
/// steps while a 1500 m runs in every room, until the 99th percentile of a server frame (every
/// room's one 0.02 s step with its network work) passes 20 ms. Prints the rooms carried and the
/// server's time per room-second.
/// </summary>
internal static class ServerLoadBench
{
    private const float Step = 0.02f;
    private const double FrameBudgetMs = 20.0;

    /// <summary>Players who connect in one frame: they arrive over the frames as on a live server, not all at once.</summary>
    private const int ArrivalsPerFrame = 4;

    /// <summary>
    /// <c>--rooms N</c> fills the server to N rooms (in the usual steps) and holds them for
    /// <c>--frames F</c> frames (3000 unless told), printing the figures of the held frames: a fixed
    /// load to look at with a profiler.
    /// </summary>
    public static int Run(bool shortRun)
    {
        string[] args = Environment.GetCommandLineArgs();
        int hold = IntOption(args, "--rooms", 0);
        int holdFrames = IntOption(args, "--frames", 3000);
        string data = Path.Combine(Path.GetTempPath(), "velmora-bench-load-" + Guid.NewGuid().ToString("N"));
        var settings = new ServerSettings { Port = 0, Bind = "127.0.0.1", Data = data, BotWait = 600f, Countdown = 1, Workers = 1, ResultsTime = 600f };
        var clients = new List<LoadClient>();
        LogSink.Verbose = false;
        try
        {
            using var server = new GameServer(settings) { CountTraffic = true };
            if (!server.Start())
            {
                throw new InvalidOperationException("no loopback port for the server");
            }
            int stepRooms = shortRun ? 2 : 20;
            int maxRooms = shortRun ? 4 : 600;
            if (hold > 0)
            {
                stepRooms = Math.Min(stepRooms, hold);
                maxRooms = hold;
            }
            int carried = 0;
            double msPerRoomSecond = 0;
            double clock = 0;
            double unused = 0;
            for (int rooms = stepRooms; rooms <= maxRooms; rooms += stepRooms)
            {
                // The step's players arrive a few a frame (so that their rooms, their races and the
                // library's once-a-second pings do not all fall in the same frame), then every room
                // of the step gets past the gun (bounded).
                for (int i = 0; i < 4000 && (clients.Count < rooms * 8 || RacingRooms(server, clients) < rooms); i++)
                {
                    for (int k = 0; k < ArrivalsPerFrame && clients.Count < rooms * 8; k++)
                    {
                        clients.Add(new LoadClient(server.Port, clients.Count));
                    }
                    Frame(server, clients, ref clock, null, ref unused);
                }
                if (RacingRooms(server, clients) < rooms)
                {
                    Report.Line($"server load: only {RacingRooms(server, clients)} of {rooms} rooms got racing");
                    break;
                }
                var times = new List<double>();
                int frames = shortRun ? 50 : 150;
                if (hold > 0)
                {
                    // Only the held load is measured; the steps up to it just fill the server.
                    frames = rooms + stepRooms > hold ? holdFrames : 1;
                }
                double threadCpu = 0;
                long allocated = 0;
                int collections = GC.CollectionCount(0);
                long received = server.Traffic.PacketsReceived, sent = server.Traffic.PacketsSent;
                long tapsSent = clients.Sum(c => c.TapsSent), tapsHeard = clients.Sum(c => c.TapsHeard);
                for (int i = 0; i < frames; i++)
                {
                    allocated += Frame(server, clients, ref clock, times, ref threadCpu);
                }
                collections = GC.CollectionCount(0) - collections;
                received = server.Traffic.PacketsReceived - received;
                sent = server.Traffic.PacketsSent - sent;
                tapsSent = clients.Sum(c => c.TapsSent) - tapsSent;
                tapsHeard = clients.Sum(c => c.TapsHeard) - tapsHeard;
                times.Sort();
                double p99 = times[(int)Math.Ceiling(times.Count * 0.99) - 1];
                double perRoomSecond = times.Sum() / (rooms * frames * Step);
                Report.Line(string.Create(CultureInfo.InvariantCulture, $"server load: {rooms} rooms, frame p99 {p99:0.00} ms, median {times[times.Count / 2]:0.00} ms, server allocates {allocated / 1024.0 / frames:0.0} KB a frame, datagrams in {received / (double)frames:0} out {sent / (double)frames:0} a frame, thread cpu per room-second {threadCpu / (rooms * frames * Step):0.000} ms, collections {collections}, taps a player-second {tapsSent / (rooms * 8.0 * frames * Step):0.0}, relayed taps heard a player-second {tapsHeard / (rooms * 8.0 * frames * Step):0.0}"));
                if (hold > 0 && rooms + stepRooms > hold)
                {
                    return 0;
                }
                if (hold == 0 && p99 > FrameBudgetMs)
                {
                    break;
                }
                carried = rooms;
                msPerRoomSecond = perRoomSecond;
            }
            Report.Line($"server rooms per core: {carried}");
            Report.Line(string.Create(CultureInfo.InvariantCulture, $"server cpu per room-second: {msPerRoomSecond:0.000} ms"));
            return 0;
        }
        finally
        {
            foreach (var c in clients)
            {
                c.Dispose();
            }
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static int IntOption(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value > 0 ? value : fallback;
    }

    private static int RacingRooms(GameServer server, List<LoadClient> clients) =>
        server.Rooms.Count(r => r.State == Room.Phase.Racing && r.Race?.starter.Go == true);

    /// <summary>
    /// One frame: the server's step (timed when <paramref name="times"/> is given), then every
    /// simulated player's. Returns the bytes the server's step allocated.
    /// </summary>
    private static long Frame(GameServer server, List<LoadClient> clients, ref double clock, List<double>? times, ref double threadCpu)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        double cpu = ThreadClock.Milliseconds();
        long start = Stopwatch.GetTimestamp();
        server.Step(Step);
        times?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        threadCpu += ThreadClock.Milliseconds() - cpu;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        clock += Step;
        foreach (var c in clients)
        {
            c.Update(clock);
        }
        return allocated;
    }

    /// <summary>
    /// The CPU time of the calling thread (Linux; 0 elsewhere): unlike the wall clock it leaves out
    /// the time other processes of a busy machine had the core, so that two builds compare fairly.
    /// </summary>
    private static class ThreadClock
    {
        private const int ThreadCpuTime = 3;

        [StructLayout(LayoutKind.Sequential)]
        private struct TimeSpec
        {
            public long Seconds;
            public long Nanoseconds;
        }

        [DllImport("libc", EntryPoint = "clock_gettime")]
        private static extern int ClockGetTime(int clock, out TimeSpec time);

        public static double Milliseconds() =>
            OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuTime, out var t) == 0 ? (t.Seconds * 1000.0) + (t.Nanoseconds / 1e6) : 0.0;
    }

    /// <summary>Slowest and fastest steady tap rates of the simulated players, taps a second.</summary>
    internal const double SlowestTapRate = 7.0, FastestTapRate = 11.0;

    /// <summary>How far one tap may come early or late against the player's own rhythm, as a share of its interval.</summary>
    internal const double TapJitter = 0.25;

    /// <summary>Reaction to the gun of the simulated players, seconds.</summary>
    internal const double QuickestReaction = 0.15, SlowestReaction = 0.45;

    /// <summary>
    /// One simulated player's thumbs: a steady rate of its own, a reaction of its own after the gun,
    /// and every tap a little early or late, all drawn from a generator seeded by the player's
    /// number, so that a run repeats and no two players of a room tap in step.
    /// </summary>
    internal sealed class Thumbs
    {
        private readonly RandomSource _random;
        private readonly double _interval;
        private readonly double _reaction;

        public Thumbs(int seed)
        {
            _random = new RandomSource(seed);
            _interval = 1.0 / (SlowestTapRate + ((FastestTapRate - SlowestTapRate) * _random.NextDouble()));
            _reaction = QuickestReaction + ((SlowestReaction - QuickestReaction) * _random.NextDouble());
        }

        /// <summary>Seconds between two taps on average.</summary>
        public double Interval => _interval;

        /// <summary>Seconds from the gun to the first tap.</summary>
        public double Reaction => _reaction;

        /// <summary>Seconds from one tap to the next: the player's interval, a little early or late.</summary>
        public double Next() => _interval * (1.0 + (TapJitter * ((2.0 * _random.NextDouble()) - 1.0)));
    }

    /// <summary>
    /// A player reduced to its messages: connects with a guest sign-in, asks for a quick 1500 m,
    /// answers the loading handshake and, from its own reaction after the gun on the room clock,
    /// taps at its own rate, left and right in turn.
    /// </summary>
    private sealed class LoadClient : INetEventListener, IDisposable
    {
        private readonly NetManager _net;
        private readonly NetDataWriter _writer = new();
        private readonly int _index;
        private readonly Thumbs _thumbs;
        private NetPeer? _server;
        private double _roomOffset = double.NaN;
        private double _goAt = double.MaxValue;
        private double _nextTap = double.NaN;
        private double _now;
        private bool _right;

        public LoadClient(int port, int index)
        {
            _index = index;
            _thumbs = new Thumbs(index + 1);
            _net = new NetManager(this) { AutoRecycle = true, IPv6Enabled = false, DisconnectTimeout = 30000, ChannelsCount = NetChannels.Count };
            if (!_net.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6None, 0))
            {
                throw new InvalidOperationException("no loopback port for a client");
            }
            new AuthPacket { authMethod = AuthMethod.Guest, token = "guest:load" + index.ToString(CultureInfo.InvariantCulture) }.Serialize(_writer);
            _net.Connect("127.0.0.1", port, _writer);
        }

        /// <summary>Taps this player sent.</summary>
        public long TapsSent { get; private set; }

        /// <summary>Other players' taps the server relayed to this player.</summary>
        public long TapsHeard { get; private set; }

        public void Update(double now)
        {
            _now = now;
            _net.PollEvents();
            _net.ManualUpdate((int)(Step * 1000));
            if (_server == null || double.IsNaN(_roomOffset))
            {
                return;
            }
            double roomTime = now - _roomOffset;
            if (double.IsNaN(_nextTap))
            {
                if (_goAt == double.MaxValue)
                {
                    return;
                }
                _nextTap = now - roomTime + _goAt + _thumbs.Reaction;
            }
            if (now >= _nextTap)
            {
                // The next tap from when this one was due, not from the frame it fell in: the
                // player keeps its own rhythm whatever the frames.
                _nextTap = Math.Max(_nextTap + _thumbs.Next(), now - Step);
                _right = !_right;
                _server.Send(GameMessages.Input(_writer, InputType.Tap, _right), DeliveryMethod.ReliableUnordered);
                TapsSent++;
            }
        }

        public void Dispose() => _net.Stop();

        void INetEventListener.OnPeerConnected(NetPeer peer)
        {
            _server = peer;
            peer.Send(GameMessages.Empty(_writer, PacketType.LobbyLoaded), DeliveryMethod.ReliableOrdered);
        }

        void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
        {
            var type = reader.PeekType();
            switch (type)
            {
                case PacketType.LobbyLoaded:
                    {
                        var config = new MatchConfig { matchType = MatchType.Normal, discipline = Discipline._1500m, gender = Gender.Men };
                        config.loadout.loadout.Add(new AthleteData { ID = _index, FirstName = "Load", LastName = _index.ToString(CultureInfo.InvariantCulture), gender = Gender.Men });
                        _writer.Reset();
                        config.Serialize(_writer);
                        peer.Send(_writer, DeliveryMethod.ReliableOrdered);
                        break;
                    }
                case PacketType.LoadPlay:
                    _roomOffset = double.NaN;
                    _goAt = double.MaxValue;
                    _nextTap = double.NaN;
                    peer.Send(GameMessages.Empty(_writer, PacketType.FinishedLoadingPlayScene), DeliveryMethod.ReliableOrdered);
                    break;
                case PacketType.ActivatePlayScene:
                    peer.Send(GameMessages.Empty(_writer, PacketType.UpdateRequest), DeliveryMethod.ReliableOrdered);
                    peer.Send(GameMessages.Empty(_writer, PacketType.RoomLoaded), DeliveryMethod.ReliableOrdered);
                    break;
                case PacketType.Input:
                    TapsHeard++;
                    break;
                case PacketType.TimeStamp:
                    reader.ReadByte();
                    _roomOffset = _now - reader.ReadFloat();
                    break;
                case PacketType.StarterTransitions:
                    {
                        reader.ReadByte();
                        float readyAt = reader.ReadFloat();
                        reader.ReadFloat();
                        reader.ReadFloat();
                        float go = reader.ReadFloat();
                        _goAt = readyAt + go;
                        break;
                    }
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
    }
}
