using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Finding LAN games. A host announces its game a few times a second to the searchers' port; a
/// searcher listens for announcements and sends probes to the hosts' port, which a host answers
/// with a connection request carrying its announcement (the searcher reads it and refuses). The
/// datagrams go to the broadcast address of the settings, on their own network manager. A second
/// window searching on the same machine listens on a spare port, which hosts announce to as well.
/// </summary>
public sealed class Discover : Component, INetEventListener
{
    /// <summary>Searchers listen here; hosts on the next port.</summary>
    public int port = LanSettings.DefaultDiscoveryPort;

    /// <summary>
    /// A second searcher on the same machine (two windows) finds the searchers' port taken and
    /// listens on one of this many spare ports after the hosts' one; hosts announce to each of them
    /// too, so every window lists every game.
    /// </summary>
    public const int SpareSearcherPorts = 6;

    /// <summary>The port this device listens on in its current mode (0 when stopped).</summary>
    public int listenPort;

    /// <summary>Announcements between two look-ups of this device's address (about once a second).</summary>
    public const int AddressRefreshEvery = 20;

    private int _sinceAddressLookup;

    public NetManager? _netServer;
    public bool started;
    public bool Broadcasting;
    public bool running;
    public bool broadcastToLookForMatch;
    public int frequency;
    public DiscoveryPacket BroadCastData = new();

    /// <summary>Start searching on the first frame.</summary>
    public bool D;
    public NetDataWriter netwriter = new();

    /// <summary>This device's LAN address, looked up when a mode starts.</summary>
    public string lanAddress = "";

    /// <summary>Where the datagrams go (the broadcast address of the settings).</summary>
    public IPAddress broadcastAddress = IPAddress.Broadcast;

    /// <summary>Datagrams that could not be read (logged and dropped).</summary>
    public int dropped;

    /// <summary>A game was heard of: its announcement.</summary>
    public event Action<DiscoveryPacket>? Found_Event;

    protected override void Start()
    {
        if (D)
        {
            StartDiscovering();
        }
    }

    protected override void OnDestroy() => Stop();

    public void StartDiscovering()
    {
        LibraryLog.Use();
        StartManager(searching: true);
    }

    public void StartBroadCast(DiscoveryPacket packet)
    {
        ArgumentNullException.ThrowIfNull(packet);
        BroadCastData = packet;
        StartManager(searching: false);
    }

    private void StartManager(bool searching)
    {
        StopManager();
        lanAddress = LanSettings.Address();
        broadcastAddress = LanSettings.BroadcastAddress();
        port = LanSettings.DiscoveryPort();
        NetManager? manager = null;
        int listen = 0;
        foreach (int candidate in searching ? SearcherPorts(port) : [port + 1])
        {
            var attempt = new NetManager(this)
            {
                AutoRecycle = true,
                UnconnectedMessagesEnabled = true,
                BroadcastReceiveEnabled = true,
                UpdateTime = 15,
                IPv6Enabled = false,
                // Hosts on one machine share their port (a probe reaches one of them; each announces
                // by itself). A searcher keeps its port to itself, so the answers it asks for reach it.
                ReuseAddress = !searching,
            };
            if (attempt.StartInManualMode(LanSettings.BindAddress(lanAddress), IPAddress.IPv6None, candidate))
            {
                manager = attempt;
                listen = candidate;
                break;
            }
        }
        if (manager == null)
        {
            Log.Error("LAN discovery: could not listen on port " + LanSettings.Text(searching ? port : port + 1));
            running = false;
            return;
        }
        if (listen != (searching ? port : port + 1))
        {
            Log.Info("LAN discovery: port " + LanSettings.Text(port) + " is taken (another window searching); listening on " + LanSettings.Text(listen));
        }
        listenPort = listen;
        _sinceAddressLookup = 0;
        _netServer = manager;
        broadcastToLookForMatch = searching;
        started = true;
        Broadcasting = true;
        running = true;
        frequency = 0;
    }

    public void Stop()
    {
        listenPort = 0;
        started = false;
        Broadcasting = false;
        running = false;
        broadcastToLookForMatch = false;
        StopManager();
    }

    private void StopManager()
    {
        var manager = _netServer;
        _netServer = null;
        try
        {
            manager?.Stop();
        }
        catch (Exception ex) when (ex is SocketException or InvalidOperationException or ObjectDisposedException)
        {
            Log.Error(ex, "Stopping LAN discovery");
        }
    }

    protected override void Update()
    {
        if (!started)
        {
            return;
        }
        var manager = _netServer;
        if (manager == null)
        {
            running = false;
            return;
        }
        manager.PollEvents();
        manager.ManualUpdate(Math.Max(1, (int)MathF.Round(Engine.Time.UnscaledDeltaTime * 1000f)));
        running = manager.IsRunning;
        if (!Broadcasting || _netServer == null)
        {
            return;
        }
        frequency++;
        if (frequency <= 2)
        {
            return;
        }
        frequency = 0;
        netwriter.Reset();
        if (broadcastToLookForMatch)
        {
            netwriter.Put((byte)DiscoveryCommunication.searching);
            manager.SendUnconnectedMessage(netwriter, new IPEndPoint(broadcastAddress, port + 1));
        }
        else
        {
            if (++_sinceAddressLookup >= AddressRefreshEvery)
            {
                // The device may have moved to another network while hosting.
                _sinceAddressLookup = 0;
                lanAddress = LanSettings.Address();
            }
            BroadCastData.ip = lanAddress;
            BroadCastData.Serialize(netwriter);
            foreach (int searcher in SearcherPorts(port))
            {
                manager.SendUnconnectedMessage(netwriter, new IPEndPoint(broadcastAddress, searcher));
            }
        }
    }

    /// <summary>The searchers' port, then the spare ones after the hosts' port.</summary>
    public static IEnumerable<int> SearcherPorts(int basePort)
    {
        yield return basePort;
        for (int i = 0; i < SpareSearcherPorts && basePort + 2 + i <= 65535; i++)
        {
            yield return basePort + 2 + i;
        }
    }

    private void Found(NetDataReader reader)
    {
        var packet = new DiscoveryPacket();
        packet.Deserialize(reader);
        if (!IPAddress.TryParse(packet.ip, out var address) || address.AddressFamily != AddressFamily.InterNetwork || packet.port is < 1 or > 65535)
        {
            throw new WireFormatException("announcement of '" + packet.ip + "' port " + LanSettings.Text(packet.port));
        }
        Found_Event?.Invoke(packet);
        var organizer = Discovery_Oraganizer.Instance;
        organizer?.OnReceivedBroadcast(packet.ip, packet.ip + "|" + packet.GameName + "|" + LanSettings.Text(packet.port));
    }

    private void Dropped(Exception ex, IPEndPoint from)
    {
        dropped++;
        Log.Info("LAN discovery: dropped a datagram from " + from + ": " + ex.Message);
    }

    // ---- library events ----

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        try
        {
            if (reader.AvailableBytes == 0)
            {
                throw new WireFormatException("empty datagram");
            }
            var kind = (DiscoveryCommunication)reader.GetByte();
            if (kind == DiscoveryCommunication.searching && !broadcastToLookForMatch && _netServer != null)
            {
                BroadCastData.ip = lanAddress;
                BroadCastData.Serialize(netwriter);
                _netServer.Connect(remoteEndPoint, netwriter);
            }
            else if (kind == DiscoveryCommunication.discovery && broadcastToLookForMatch)
            {
                Found(reader);
            }
        }
        catch (Exception ex) when (ex is WireFormatException or InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            Dropped(ex, remoteEndPoint);
        }
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        try
        {
            var data = request.Data;
            if (broadcastToLookForMatch && data.AvailableBytes > 0 && data.GetByte() == (byte)DiscoveryCommunication.discovery)
            {
                Found(data);
            }
        }
        catch (Exception ex) when (ex is WireFormatException or InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            Dropped(ex, request.RemoteEndPoint);
        }
        request.Reject();
    }

    void INetEventListener.OnPeerConnected(NetPeer peer) => Log.Debug("LAN discovery: unexpected connection from " + peer);

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) => Log.Debug("LAN discovery: answer to " + peer + " ended (" + disconnectInfo.Reason + ")");

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) => Log.Info("LAN discovery: socket error " + socketError);

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }
}
