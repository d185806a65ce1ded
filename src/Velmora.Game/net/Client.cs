using System.Globalization;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The game's one connection to the online game server: finds the server, connects with the
/// player's sign-in data, services the connection every frame (the library in manual mode, so every
/// handler runs on the engine's thread), answers the messages about the connection itself and hands
/// every other message to the session.
/// </summary>
public sealed class Client : Component, INetEventListener
{
    public const int ServerPort = 5702;

    /// <summary>Stored setting: the server as "host" or "host:port", used instead of the document store's address.</summary>
    public const string ServerAddressKey = "OnlineServer";

    public static Client? Instance
    {
        get => GameEngine.Current?.Single<Client>();
        set => GameEngine.Require.SetSingle(value);
    }

    public NetManager? netManager;
    public string ip = "";

    /// <summary>The local UDP port; 0 lets the system pick a free one.</summary>
    public int port;

    /// <summary>The server given by the host program or a test ("host:port"); wins over the setting and the document store.</summary>
    public string serverAddress = "";
    public NetDataWriter writer = new();
    public bool connected { get; private set; }
    public bool attemptingToConnect;
    public int MyID;
    public int MyRoomID;
    public bool isHost;

    /// <summary>The password typed when creating a custom room, kept only for the invite screen.</summary>
    public string roomPassCode = "";
    public int connectionAttempts;
    public bool connectedBefore;
    public float ServerPing;

    /// <summary>Round-trip time to the server in milliseconds, as the connection measures it.</summary>
    public int ping;
    public Action<bool>? connectedAction;
    public ServerMessage serverMessage = new();

    /// <summary>The last reason the server gave for refusing the connection, or "".</summary>
    public string lastRefusal = "";

    /// <summary>Why the last connection ended (null while none has).</summary>
    public DisconnectReason? lastDisconnectReason;

    /// <summary>While set, lost or failed connections show no notice (the session is trying to get back).</summary>
    public bool quietDisconnects;

    /// <summary>Wraps the socket (tests put a loss layer here); set before the first connection.</summary>
    public LiteNetLib.Layers.PacketLayerBase? packetLayer;

    public event Action<NetPeer>? Connected_Event;
    public event Action<NetPeer>? Disconnected_Event;
    public event Action<NetDataReader, NetPeer>? NetworkReceive_Event;

    /// <summary>Shows a text to the player (the screen message when there is one, the log always).</summary>
    public Action<string>? showMessage;

    private NetPeer? Server => netManager?.FirstPeer;

    protected override void Awake()
    {
        if (!Singletons.Claim(this))
        {
            return;
        }
        MakeManager();
    }

    private void MakeManager()
    {
        netManager = new NetManager(this, packetLayer)
        {
            AutoRecycle = true,
            UnconnectedMessagesEnabled = true,
            UpdateTime = 15,
            DisconnectTimeout = 5000,
            ChannelsCount = NetChannels.Count,
        };
    }

    protected override void Update()
    {
        var manager = netManager;
        if (manager == null || (!attemptingToConnect && !connected))
        {
            return;
        }
        manager.PollEvents();
        manager.ManualUpdate(Math.Max(1, (int)MathF.Round(Engine.Time.UnscaledDeltaTime * 1000f)));
        if (connected && Server is { } peer)
        {
            ServerPing = peer.Ping;
            ping = peer.RoundTripTime;
        }
    }

    protected override void OnDestroy()
    {
        netManager?.Stop();
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void Connect(Action<bool> conAction)
    {
        connectedAction = conAction;
        Connect();
    }

    /// <summary>Starts a connection attempt; ignored while one is running.</summary>
    public void Connect()
    {
        if (attemptingToConnect)
        {
            return;
        }
        attemptingToConnect = true;
        lastRefusal = "";
        try
        {
            netManager?.Stop();
        }
        catch (SocketException)
        {
            // A manager that was not running.
        }
        if (packetLayer != null || netManager == null)
        {
            MakeManager();
        }
        connectionAttempts++;
        string given = serverAddress.Length > 0 ? serverAddress : Engine.Storage.Settings.GetString(ServerAddressKey, "");
        if (given.Length > 0)
        {
            ConnectTo(given);
            return;
        }
        RemoteDocumentStore.Get<ServerConfig>(RemoteDocumentStore.ServerConfigDocument, config =>
        {
            if (config == null || string.IsNullOrWhiteSpace(config.IP))
            {
                Failed("Could not read the server configuration");
                return;
            }
            // The document's port is not used: games are always on 5702.
            ConnectTo(ServerAddress(config));
        });
    }

    /// <summary>The game address of the server a configuration document names: its host on <see cref="ServerPort"/>.</summary>
    public static string ServerAddress(ServerConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        return NetAddress.Join(config.IP, ServerPort);
    }

    /// <summary>"host", "host:port", "[v6]:port" or a bare IPv6 address into a host and port (5702 when none is given).</summary>
    public static bool TryParseAddress(string text, out string host, out int port)
    {
        port = ServerPort;
        text = (text ?? "").Trim();
        string portText = "";
        if (text.StartsWith('['))
        {
            int close = text.IndexOf(']', StringComparison.Ordinal);
            host = close > 0 ? text[1..close] : "";
            portText = close > 0 && close + 1 < text.Length && text[close + 1] == ':' ? text[(close + 2)..] : "";
            if (close < 0 || (close + 1 < text.Length && portText.Length == 0))
            {
                return false;
            }
        }
        else if (text.Count(c => c == ':') == 1)
        {
            int colon = text.IndexOf(':', StringComparison.Ordinal);
            host = text[..colon];
            portText = text[(colon + 1)..];
            if (portText.Length == 0)
            {
                return false;
            }
        }
        else
        {
            host = text;
        }
        if (portText.Length > 0 && (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535))
        {
            return false;
        }
        return host.Length > 0 && Uri.CheckHostName(host) != UriHostNameType.Unknown;
    }

    private void ConnectTo(string address)
    {
        if (!TryParseAddress(address, out string host, out int serverPort))
        {
            Failed($"'{address}' is not a server address");
            return;
        }
        var manager = netManager!;
        if (!manager.IsRunning && !manager.StartInManualMode(port))
        {
            Failed("Could not open a UDP port for the connection");
            return;
        }
        ip = host;
        var auth = Authenticate.Instance;
        var packet = new AuthPacket
        {
            authMethod = auth?.authMethod ?? AuthMethod.Guest,
            token = auth?.AuthCode ?? "",
        };
        writer.Reset();
        packet.Serialize(writer);
        Log.Info($"Connecting to the game server at {host}:{serverPort}");
        manager.Connect(host, serverPort, writer);
    }

    private void Failed(string why)
    {
        attemptingToConnect = false;
        Log.Error(why);
        var action = connectedAction;
        connectedAction = null;
        action?.Invoke(false);
    }

    public void Send(NetDataWriter data, DeliveryMethod deliveryMethod) => Server?.Send(data, deliveryMethod);

    public void Send(byte[] data, DeliveryMethod deliveryMethod) => Server?.Send(data, deliveryMethod);

    /// <summary>Sends to the server peer on one of the <see cref="NetChannels"/>.</summary>
    public void Send(NetDataWriter data, byte channel, DeliveryMethod deliveryMethod)
    {
        ArgumentNullException.ThrowIfNull(data);
        Server?.Send(data.Data, 0, data.Length, channel, deliveryMethod);
    }

    /// <summary>Closes the connection and drops every subscriber.</summary>
    public void Stop()
    {
        try
        {
            isHost = false;
            NetworkReceive_Event = null;
            Connected_Event = null;
            Disconnected_Event = null;
            netManager?.DisconnectAll();
            netManager?.PollEvents();
            netManager?.Stop();
        }
        catch (Exception ex) when (ex is SocketException or InvalidOperationException or ObjectDisposedException)
        {
            Log.Error(ex, "Stopping the online connection");
        }
        connected = false;
        attemptingToConnect = false;
    }

    private void Show(string text)
    {
        Log.Info("Screen message: " + text);
        if (showMessage != null)
        {
            showMessage(text);
        }
        else
        {
            ScreenMessage.Instance?.ShowMessage(text);
        }
    }

    // ---- library events (polled on the engine thread) ----

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        connectedBefore = true;
        connectionAttempts = 5;
        connected = true;
        attemptingToConnect = false;
        var action = connectedAction;
        connectedAction = null;
        action?.Invoke(true);
        Connected_Event?.Invoke(peer);
        Log.Info("CONNECTED");
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        connected = false;
        attemptingToConnect = false;
        lastDisconnectReason = disconnectInfo.Reason;
        Log.Info("DISCONNECTED");
        if (disconnectInfo.Reason == DisconnectReason.ConnectionRejected && disconnectInfo.AdditionalData.AvailableBytes > 0)
        {
            try
            {
                var refusal = new ServerMessage();
                refusal.Deserialize(disconnectInfo.AdditionalData);
                lastRefusal = refusal.message;
                Show(refusal.message);
            }
            catch (WireFormatException ex)
            {
                Log.Error(ex, "The server's refusal could not be read");
            }
        }
        if (connectedBefore && !quietDisconnects && disconnectInfo.Reason != DisconnectReason.DisconnectPeerCalled)
        {
            // A connection this game closed itself (leaving, or connecting anew) is no news to the player.
            Show("Disconnected: " + disconnectInfo.Reason);
        }
        Disconnected_Event?.Invoke(peer);
        var action = connectedAction;
        connectedAction = null;
        action?.Invoke(false);
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        Log.Error("SOCKET ERROR: - : " + socketError);

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        try
        {
            switch (reader.PeekType())
            {
                case PacketType.MyID:
                    reader.ReadByte();
                    MyID = reader.ReadInt();
                    break;
                case PacketType.ServerMessage:
                    serverMessage.Deserialize(reader);
                    Show(serverMessage.message);
                    break;
                case PacketType.HostChange:
                    reader.ReadByte();
                    isHost = reader.ReadInt() == MyRoomID;
                    break;
                case PacketType.MyRoomID:
                    reader.ReadByte();
                    MyRoomID = reader.ReadInt();
                    break;
                case null:
                    throw new WireFormatException("empty message");
                default:
                    // The session reads it now: the library recycles the reader after this call.
                    NetworkReceive_Event?.Invoke(reader, peer);
                    break;
            }
        }
        catch (Exception ex) when (ex is WireFormatException or InvalidOperationException or ArgumentException)
        {
            Log.Error(ex, "Message from the server dropped");
        }
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.Reject();
}
