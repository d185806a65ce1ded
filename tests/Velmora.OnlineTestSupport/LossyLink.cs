using System.Net;
using System.Net.Sockets;
using Velmora.Engine;

namespace Velmora.OnlineTestSupport;

/// <summary>
/// A bad network between games and the server, on loopback: games send to this link's port, and
/// every datagram, in either direction, is dropped with a chance or held back for a random delay
/// before it is passed on (so datagrams also overtake each other). Each game gets its own socket
/// towards the server, so the server still tells the games apart. The link runs on the test's
/// clock: <see cref="Step"/> moves it on and delivers what is due, so a run is repeatable.
/// </summary>
public sealed class LossyLink : IDisposable
{
    private readonly Socket _front;
    private readonly IPEndPoint _server;
    private readonly Dictionary<EndPoint, Socket> _upstream = new();
    private readonly Dictionary<Socket, EndPoint> _gameOf = new();
    private readonly List<(double Due, long Order, Socket Via, EndPoint To, byte[] Data)> _held = new();
    private readonly RandomSource _random;
    private readonly byte[] _buffer = new byte[65536];
    private double _now;
    private long _order;

    public LossyLink(int serverPort, double loss, double maxDelaySeconds, int seed, double minDelaySeconds = 0)
    {
        _server = new IPEndPoint(IPAddress.Loopback, serverPort);
        Loss = loss;
        MinDelay = minDelaySeconds;
        MaxDelay = Math.Max(minDelaySeconds, maxDelaySeconds);
        _random = new RandomSource(seed);
        _front = Open();
    }

    /// <summary>The port games connect to.</summary>
    public int Port => ((IPEndPoint)_front.LocalEndPoint!).Port;

    /// <summary>Chance that a datagram is lost, each way.</summary>
    public double Loss { get; }

    /// <summary>Shortest delay of a datagram, each way.</summary>
    public double MinDelay { get; }

    /// <summary>Longest delay of a datagram, each way (the delay is drawn evenly between the two).</summary>
    public double MaxDelay { get; }

    /// <summary>While set, nothing gets through either way (a game out of reach).</summary>
    public bool Blackout { get; set; }

    public int Passed { get; private set; }

    public int Dropped { get; private set; }

    private static Socket Open()
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return s;
    }

    /// <summary>Moves the link's clock on by <paramref name="seconds"/>: takes in what arrived, passes on what is due.</summary>
    public void Step(double seconds)
    {
        _now += seconds;
        Drain(_front, from => Upstream(from), _ => _server);
        foreach (var (socket, game) in _gameOf.ToList())
        {
            Drain(socket, _ => _front, _ => game);
        }
        _held.Sort((a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        int due = 0;
        while (due < _held.Count && _held[due].Due <= _now)
        {
            var (_, _, via, to, data) = _held[due];
            via.SendTo(data, to);
            Passed++;
            due++;
        }
        _held.RemoveRange(0, due);
    }

    private void Drain(Socket socket, Func<EndPoint, Socket> via, Func<EndPoint, EndPoint> to)
    {
        while (socket.Available > 0)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int n;
            try
            {
                n = socket.ReceiveFrom(_buffer, ref from);
            }
            catch (SocketException)
            {
                // A port that went away answers with an error; nothing to pass on.
                continue;
            }
            if (Blackout || _random.NextDouble() < Loss)
            {
                Dropped++;
                continue;
            }
            _held.Add((_now + MinDelay + _random.NextDouble() * (MaxDelay - MinDelay), _order++, via(from), to(from), _buffer.AsSpan(0, n).ToArray()));
        }
    }

    private Socket Upstream(EndPoint game)
    {
        if (!_upstream.TryGetValue(game, out var socket))
        {
            socket = Open();
            _upstream[game] = socket;
            _gameOf[socket] = game;
        }
        return socket;
    }

    public void Dispose()
    {
        _front.Dispose();
        foreach (var s in _upstream.Values)
        {
            s.Dispose();
        }
    }
}
