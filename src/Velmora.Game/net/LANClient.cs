/*
 * Runs the peer-to-peer mesh for local multiplayer. StartAsHost and StartAsClient both reset
 * through Stop and open a socket in StartManager; from then on Update polls the library, which
 * calls the INetEventListener handlers at the end of the class. Those handlers keep the peer set,
 * HostPeer and networkData current, and pass game messages on through NetworkReceive_Event.
 * Control messages are built in one shared buffer by Control and sent reliably and in order.
 * Losing the host starts the HostCheck coroutine, which ends in a reconnection, in BecomeNewHost,
 * or in a request to the first joiner to take over.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Multiplayer on a local network without a server. One device hosts: it keeps the room's
/// membership list, hands out player IDs 1 to 8, keeps the room clock and announces the game. Joiners
/// connect to the host, learn the list and connect to each other too, so game messages reach every
/// device directly. When the host drops out, the others ask each other whether anyone still reaches
/// it; when nobody does, the first joiner of the list takes over. The library runs in manual mode,
/// serviced once per frame, so every handler runs on the engine's thread.
/// </summary>
public sealed class LANClient : Component, INetEventListener
{
    /// <summary>
    /// Doubles as the connection key: it is sent with each Connect and checked by
    /// OnConnectionRequest, so devices with different values cannot join each other.
    /// </summary>
    public const string LanClientVersion = "1";

    public const int HostPortFirst = 18000;
    public const int HostPortLast = 18999;
    public const int JoinPortFirst = 3567;
    public const int JoinPortLast = 9568;

    /// <summary>Seconds without an answer after which a device that lost the host stops asking.</summary>
    public const float HostCheckSeconds = 0.52f;

    /// <summary>Milliseconds of silence after which a peer counts as gone.</summary>
    public const int DisconnectTimeoutMs = 5000;

    /// <summary>
    /// Reads as null when no engine is current, which is why callers use it with a null check.
    /// </summary>
    public static LANClient? Instance
    {
        get => GameEngine.Current?.Single<LANClient>();
        set => GameEngine.Require.SetSingle(value);
    }

    public string GameName = "";
    public NetManager? netManager;
    public int port;
    public bool isHost;
    /// <summary>
    /// Stays 0 until an ID is known: the host takes its own from AddNewPlayer, a joiner gets it in
    /// a MyID message. OnPeerDisconnected uses the 0 to tell a failed first join from a lost room.
    /// </summary>
    public int MyID;
    public bool connected;
    /// <summary>
    /// The connection to the host as seen by a joiner: whichever peer last sent a membership list
    /// or a NewHost message. It is null on the host itself and while the host is lost.
    /// </summary>
    public NetPeer? HostPeer;
    public LanNetworkData networkData = new();
    /// <summary>
    /// Endpoints of the established connections, without duplicates. ConnectToOtherPlayers skips
    /// whatever is listed here, so a stale entry would block a reconnection.
    /// </summary>
    public List<LanEndpoint> PlayersConnectedTo = new();
    public NetDataWriter writer = new();
    /// <summary>
    /// The moment on this device's own realtime clock at which room time was 0. FixedUpdate derives
    /// roomTime from it, so correcting the clock means moving this value.
    /// </summary>
    public float roomStartTime;
    public float savedTimeStamp;
    public float roomTime;
    /// <summary>
    /// One-shot result of a join; Answer clears it before calling it.
    /// </summary>
    public Action<bool>? connectedAction;
    public Action<bool>? connectedToHostCallback;

    /// <summary>The discovery on the same object: announcements while hosting.</summary>
    public Discover? discover;

    /// <summary>The game port to use instead of one drawn from the usual range (0: drawn).</summary>
    public int fixedPort;

    /// <summary>Wraps the socket of the next network started (tests cut links with it).</summary>
    public LiteNetLib.Layers.PacketLayerBase? packetLayer;

    /// <summary>This device's LAN address, looked up when a network starts.</summary>
    public string lanAddress = "127.0.0.1";

    public event Action<NetPeer>? Connected_Event;
    public event Action<NetPeer>? Disconnected_Event;
    /// <summary>
    /// Raised when the last established peer is lost, just before Disconnected_Event for that peer.
    /// Stop does not raise it, because the handler returns early once netManager is null.
    /// </summary>
    public event Action? FullDisconnection_Event;
    public event Action<NetDataReader, NetPeer>? NetworkReceive_Event;

    /// <summary>This device learnt who the room's host is after losing the old one (the endpoint of the new host).</summary>
    public event Action<LanEndpoint>? HostMigrated_Event;

    /// <summary>
    /// Holds established connections only. A connection attempt that fails also ends in
    /// OnPeerDisconnected, and its absence from this set is what tells the two cases apart.
    /// </summary>
    private readonly HashSet<NetPeer> _connectedPeers = new();
    private readonly RandomSource _ports = new();
    /// <summary>
    /// Shared by all control messages and reset by Control, so a message must be sent before the
    /// next one is begun.
    /// </summary>
    private readonly NetDataWriter _control = new();
    private TimedTask? _hostCheck;

    /// <summary>
    /// Built anew on each read from lanAddress and port, so it is meaningful only after
    /// StartManager has set both. Comparisons must use Equals, not references.
    /// </summary>
    public LanEndpoint MyLanEndpoint => new(lanAddress, port);

    /// <summary>True while a device that lost the host is asking the others about it.</summary>
    public bool checkingHost => _hostCheck is { IsRunning: true };

    public int connectedPeerCount => _connectedPeers.Count;

    protected override void Awake()
    {
        // An instance that fails to claim the singleton stops here and does not look up its
        // Discover component.
        if (!Singletons.Claim(this))
        {
            return;
        }
        discover ??= GetComponent<Discover>();
    }

    protected override void OnDestroy()
    {
        try
        {
            netManager?.Stop();
        }
        catch (Exception ex) when (ex is SocketException or InvalidOperationException or ObjectDisposedException)
        {
            Log.Error(ex, "Stopping the LAN network");
        }
        // Checked so that destroying a duplicate does not unregister the instance in use.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    // ---- starting and stopping ----

    public bool StartAsHost(string gameName)
    {
        // Must come first: Stop clears isHost, MyID and networkData, which are filled in below.
        Stop();
        GameName = gameName ?? "";
        isHost = true;
        if (!StartManager(HostPortFirst, HostPortLast))
        {
            isHost = false;
            return false;
        }
        // Created only after StartManager, since MyLanEndpoint needs the address and port chosen
        // there. The host enters the fresh list before any joiner, and HostCheck relies on that
        // order to find the successor.
        networkData = new LanNetworkData { hostLanEndPoint = MyLanEndpoint };
        MyID = networkData.AddNewPlayer(MyLanEndpoint)?.Id ?? 0;
        Announce(GameName);
        roomStartTime = (float)Engine.Time.RealtimeSinceStartup;
        roomTime = 0f;
        Multiplayer.Instance?.SendMatchConfig();
        Log.Info("LAN: hosting \"" + GameName + "\" at " + MyLanEndpoint);
        return true;
    }

    /// <summary>
    /// Returns before the outcome is known. conAction gets false at once when no port opens or no
    /// attempt can be started; otherwise it is called from a later poll, with true on the first
    /// connection or false on a disconnection.
    /// </summary>
    public void StartAsClient(string HostIp, int hostport, Action<bool>? conAction)
    {
        Stop();
        connectedAction = conAction;
        if (!StartManager(JoinPortFirst, JoinPortLast))
        {
            Answer(false);
            return;
        }
        Log.Info("LAN: joining " + HostIp + ":" + LanSettings.Text(hostport) + " from " + MyLanEndpoint);
        if (netManager!.Connect(HostIp, hostport, LanClientVersion) == null)
        {
            Answer(false);
        }
    }

    /// <summary>
    /// Tries up to 30 ports and leaves netManager and port set on success. The first try uses the
    /// stored port if there is one, and later tries draw from first to last inclusive. A positive
    /// fixedPort overrides both and gets a single try.
    /// </summary>
    private bool StartManager(int first, int last)
    {
        lanAddress = LanSettings.Address();
        var bind = LanSettings.BindAddress(lanAddress);
        for (int attempt = 0; attempt < 30; attempt++)
        {
            int wanted = fixedPort > 0 ? fixedPort : _ports.Range(first, last + 1);
            if (fixedPort <= 0 && attempt == 0 && LanSettings.GamePort() is > 0 and int stored)
            {
                // The stored game port comes first; a busy one falls back to the usual range.
                wanted = stored;
            }
            // Each attempt gets a new manager. AutoRecycle takes the packet reader back once the
            // receive handler returns, so subscribers of NetworkReceive_Event must not keep it.
            var manager = new NetManager(this, packetLayer)
            {
                AutoRecycle = true,
                UnconnectedMessagesEnabled = true,
                UpdateTime = 15,
                DisconnectTimeout = DisconnectTimeoutMs,
                IPv6Enabled = false,
            };
            if (manager.StartInManualMode(bind, IPAddress.IPv6None, wanted))
            {
                netManager = manager;
                // Read back from the socket, because this is the port announced to others and
                // stored in the membership list.
                port = manager.LocalPort;
                return true;
            }
            // Another round would only ask for the same port again.
            if (fixedPort > 0)
            {
                break;
            }
        }
        Log.Error("LAN: could not open a game port");
        return false;
    }

    /// <summary>
    /// Also serves as the reset before each start, so it must work when nothing is running.
    /// </summary>
    public void Stop()
    {
        _hostCheck?.Stop();
        _hostCheck = null;
        connectedToHostCallback = null;
        var manager = netManager;
        isHost = false;
        // The library reports the goodbyes from inside the calls below: nothing more is handled.
        netManager = null;
        try
        {
            if (manager != null)
            {
                manager.DisconnectAll();
                // Delivers the disconnections caused by the line above while netManager is already
                // null, so OnPeerDisconnected only updates its sets and starts no host check or
                // reconnection.
                manager.PollEvents();
                manager.Stop();
            }
        }
        catch (Exception ex) when (ex is SocketException or InvalidOperationException or ObjectDisposedException)
        {
            Log.Error(ex, "Stopping the LAN network");
        }
        netManager = null;
        HostPeer = null;
        connected = false;
        MyID = 0;
        _connectedPeers.Clear();
        PlayersConnectedTo.Clear();
        networkData = new LanNetworkData();
        discover?.Stop();
    }

    /// <summary>Stops servicing the network without saying goodbye (what a killed process looks like to the others).</summary>
    public void Vanish()
    {
        // Unlike Stop, this leaves MyID, networkData, HostPeer and the peer sets as they were;
        // only the socket, the check and the announcements end.
        _hostCheck?.Stop();
        try
        {
            netManager?.Stop(sendDisconnectMessages: false);
        }
        catch (Exception ex) when (ex is SocketException or InvalidOperationException or ObjectDisposedException)
        {
            Log.Error(ex, "Dropping the LAN network");
        }
        netManager = null;
        discover?.Stop();
    }

    private void Announce(string name)
    {
        discover ??= GetComponent<Discover>();
        discover?.StartBroadCast(new DiscoveryPacket { ip = lanAddress, port = port, GameName = name });
    }

    // ---- every frame, every physics step ----

    protected override void Update()
    {
        // Kept in a local because a handler run by PollEvents may call Stop, which sets the field
        // to null.
        var manager = netManager;
        if (manager == null)
        {
            connected = false;
            return;
        }
        manager.PollEvents();
        // Manual mode has no clock of its own and needs the elapsed milliseconds. A frame of
        // 0.0167 s gives 17; one of 0.0003 s rounds to 0 and is raised to 1, so the library's
        // timers still advance.
        manager.ManualUpdate(Math.Max(1, (int)MathF.Round(Engine.Time.UnscaledDeltaTime * 1000f)));
        // Means "linked to a host", so it stays false on the hosting device however many peers it
        // has.
        connected = HostPeer != null;
    }

    protected override void FixedUpdate()
    {
        if (netManager == null)
        {
            return;
        }
        // Recomputed from the start time rather than summed up, so errors do not build up from
        // step to step.
        roomTime = (float)Engine.Time.RealtimeSinceStartup - roomStartTime;
        if (isHost && _connectedPeers.Count > 0)
        {
            // Sent on each physics step while anyone is connected; joiners realign their clock
            // with each stamp.
            SendControl(Control(LanPacketType.TimeStamp).PutThen(roomTime));
        }
    }

    // ---- sending ----

    /// <summary>A game message to every connected peer, inside the LAN envelope.</summary>
    public void SendToAll(NetDataWriter data, DeliveryMethod deliveryMethod)
    {
        ArgumentNullException.ThrowIfNull(data);
        SendToAll(data.AsReadOnlySpan(), deliveryMethod);
    }

    public void SendToAll(byte[] bytes, DeliveryMethod deliveryMethod) => SendToAll(bytes.AsSpan(), deliveryMethod);

    private void SendToAll(ReadOnlySpan<byte> message, DeliveryMethod deliveryMethod)
    {
        // Without a network or peers the message is dropped silently; nothing is queued for those
        // who join later.
        if (netManager == null || _connectedPeers.Count == 0)
        {
            return;
        }
        // The envelope lets the receiver tell game messages from control messages:
        // OnNetworkReceive strips the type byte and hands on the rest.
        GameMessages.LanEnvelope(writer, message);
        netManager.SendToAll(writer, deliveryMethod);
    }

    /// <summary>A game message to one peer only, framed by hand the same way.</summary>
    public static void SendTo(NetPeer peer, NetDataWriter data, DeliveryMethod deliveryMethod, NetDataWriter scratch)
    {
        ArgumentNullException.ThrowIfNull(peer);
        ArgumentNullException.ThrowIfNull(data);
        // Being static, it cannot use the instance's writer, so the caller supplies the scratch
        // buffer that the envelope is written into.
        peer.Send(GameMessages.LanEnvelope(scratch, data.AsReadOnlySpan()), deliveryMethod);
    }

    private NetDataWriter Control(LanPacketType type)
    {
        _control.Reset();
        _control.Put((byte)type);
        return _control;
    }

    private void SendControl(NetDataWriter data) => netManager?.SendToAll(data, DeliveryMethod.ReliableOrdered);

    /// <summary>
    /// Sends the whole list rather than a change, so receivers simply replace theirs. Receiving it
    /// also marks the sender as host, so only the host may call this.
    /// </summary>
    private void SendMembership(NetPeer? only = null)
    {
        var w = Control(LanPacketType.NetwrorkDataUpdate);
        // The receiver reads this flag and ignores it, but it is part of the layout: leaving it
        // out would shift the list behind it.
        w.Put(false);
        networkData.Serialize(w);
        if (only != null)
        {
            only.Send(w, DeliveryMethod.ReliableOrdered);
        }
        else
        {
            SendControl(w);
        }
    }

    // ---- the mesh ----

    /// <summary>Connects to every member of the list but this device (an existing connection is kept).</summary>
    public void ConnectToOtherPlayers()
    {
        var manager = netManager;
        if (manager == null)
        {
            return;
        }
        var me = MyLanEndpoint;
        // Loops over a copy, so a change to the list during the loop cannot break the enumeration.
        foreach (var endpoint in networkData.lanEndpointsInRoom.ToList())
        {
            if (endpoint.Equals(me) || PlayersConnectedTo.Contains(endpoint))
            {
                continue;
            }
            try
            {
                // Only starts the attempt; the outcome arrives in OnPeerConnected or
                // OnPeerDisconnected during a later poll.
                manager.Connect(endpoint.ip, endpoint.port, LanClientVersion);
            }
            catch (Exception ex) when (ex is SocketException or ArgumentException or FormatException)
            {
                // Caught per endpoint, so one unusable address does not keep the others from being
                // tried.
                Log.Error(ex, "LAN: connecting to " + endpoint);
            }
        }
    }

    public void BecomeNewHost()
    {
        // Ends a running check, so it cannot go on to a second takeover or a reconnection.
        _hostCheck?.Stop();
        _hostCheck = null;
        isHost = true;
        HostPeer = null;
        // Set before the list is serialized below, so that the receivers learn the new host
        // endpoint with it. MyID and roomStartTime are left alone: the player keeps its ID and the
        // room clock runs on from this device.
        networkData.hostLanEndPoint = MyLanEndpoint;
        Announce("My Game");
        var w = Control(LanPacketType.NewHost);
        networkData.Serialize(w);
        SendControl(w);
        Log.Info("LAN: this device is the host now");
        HostMigrated_Event?.Invoke(MyLanEndpoint);
    }

    /// <summary>
    /// Every peer is gone: this device carries on as the host of a room of its own (its race goes on,
    /// its lobby stays open and is announced for others to join).
    /// </summary>
    public void CarryOnAlone()
    {
        // A device that already hosts needs no change, and one without a network has no room to
        // keep.
        if (netManager == null || isHost)
        {
            return;
        }
        var me = MyLanEndpoint;
        foreach (var endpoint in networkData.lanEndpointsInRoom.Where(e => !e.Equals(me)).ToList())
        {
            networkData.RemovePlayer(endpoint);
        }
        // Makes sure the room still has this device as a member before it is announced.
        if (!networkData.lanEndpointsInRoom.Contains(me))
        {
            networkData.lanEndpointsInRoom.Insert(0, me);
        }
        BecomeNewHost();
    }

    private void Answer(bool joined)
    {
        var action = connectedAction;
        // Cleared before the call, so later connects and disconnects do not report again and the
        // action itself may start a new join with its own callback.
        connectedAction = null;
        action?.Invoke(joined);
    }

    // ---- host migration ----

    private void StartHostCheck(LanEndpoint lostHost)
    {
        // Replaces a check already under way, so at most one runs. It uses real time, so the wait
        // does not depend on the game's time scale.
        _hostCheck?.Stop();
        _hostCheck = Run(HostCheck(lostHost), realTime: true);
    }

    private IEnumerator<Wait?> HostCheck(LanEndpoint lostHost)
    {
        int answers = 0;
        float quiet = 0f;
        bool hostActive = false;
        bool firstFrame = true;
        // Filled in by ConnectedToHost messages. Each answer restarts the silence timer, so with
        // answers at 0.3 s and 0.5 s and none after, the wait ends at about 1.02 s. A single yes
        // is enough to set hostActive.
        connectedToHostCallback = reached =>
        {
            answers++;
            quiet = 0f;
            hostActive |= reached;
        };
        SendControl(Control(LanPacketType.CheckIfConnectedToHost));
        Log.Info("LAN: the host " + lostHost + " is gone; asking the others");
        while (true)
        {
            yield return null;
            // The first resumed frame is not counted, so a long frame around the request does not
            // use up the waiting time.
            if (!firstFrame)
            {
                quiet += Engine.Time.UnscaledDeltaTime;
            }
            firstFrame = false;
            if (hostActive || quiet >= HostCheckSeconds || answers >= networkData.lanEndpointsInRoom.Count)
            {
                break;
            }
        }
        // Both are cleared before acting on the result: late answers are then ignored, and
        // checkingHost is false, so a failed reconnection can start a new check.
        connectedToHostCallback = null;
        _hostCheck = null;
        if (hostActive)
        {
            Log.Info("LAN: another device still reaches the host; reconnecting");
            // The lost host is still in the list but no longer in PlayersConnectedTo, so it is
            // among the endpoints tried again.
            ConnectToOtherPlayers();
            yield break;
        }
        var list = networkData.lanEndpointsInRoom;
        // List order decides the successor, so all devices reach the same choice without a vote.
        // With [A, B, C] and A lost, B finds itself at index 1 and takes over, while C asks B to
        // do so.
        if (list.Count > 1 && list[1].Equals(MyLanEndpoint))
        {
            // Removed before BecomeNewHost, which sends the list to everyone.
            networkData.RemovePlayer(lostHost);
            BecomeNewHost();
        }
        else
        {
            // The first joiner may have been told by someone who had not noticed yet that the host was
            // still there; nobody reaches it now, so it is asked to take over straight away.
            var first = list.Count > 1 ? _connectedPeers.FirstOrDefault(p => LanEndpoint.Of(p).Equals(list[1])) : null;
            first?.Send(Control(LanPacketType.SwitchToHost), DeliveryMethod.ReliableOrdered);
            Log.Info("LAN: waiting for the first joiner to take over");
        }
    }

    // ---- library events (polled on the engine thread) ----

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        try
        {
            // The library accepts or rejects the request itself here; null means that the key did
            // not match.
            if (request.AcceptIfKey(LanClientVersion) == null)
            {
                Log.Info("LAN: refused a connection from " + request.RemoteEndPoint + " (wrong key)");
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Info("LAN: refused an unreadable connection request: " + ex.Message);
            request.Reject();
        }
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        // Runs on both ends of each new link. Only the host's side adds a member and sends out
        // room state.
        _connectedPeers.Add(peer);
        var endpoint = LanEndpoint.Of(peer);
        if (!PlayersConnectedTo.Contains(endpoint))
        {
            PlayersConnectedTo.Add(endpoint);
        }
        Log.Info("LAN: connected to " + endpoint);
        if (isHost)
        {
            var player = networkData.AddNewPlayer(endpoint);
            if (player != null)
            {
                // The ID, the list and the clock go out in this order, and reliable ordered
                // delivery keeps it on arrival. When AddNewPlayer returns null no ID is sent,
                // though the list still is.
                peer.Send(Control(LanPacketType.MyID).PutThen(player.Id), DeliveryMethod.ReliableOrdered);
            }
            SendMembership();
            SendControl(Control(LanPacketType.TimeStamp).PutThen(roomTime));
        }
        // Reports the join on the first link; for later links the action is already cleared and
        // this does nothing.
        Answer(true);
        Connected_Event?.Invoke(peer);
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        var endpoint = LanEndpoint.Of(peer);
        // False for an attempt that never connected; such a peer changes no membership and raises
        // no events.
        bool wasConnected = _connectedPeers.Remove(peer);
        PlayersConnectedTo.Remove(endpoint);
        // Stop and Vanish set netManager to null, so their own disconnections end here.
        if (netManager == null)
        {
            return;
        }
        Log.Info("LAN: lost " + endpoint + " (" + disconnectInfo.Reason + ")");
        if (isHost)
        {
            if (wasConnected)
            {
                networkData.RemovePlayer(endpoint);
                SendMembership();
            }
        }
        else if (ReferenceEquals(peer, HostPeer) || (HostPeer == null && endpoint.Equals(networkData.hostLanEndPoint) && MyID != 0 && !checkingHost))
        {
            // The host itself, or a failed reconnection to it after someone said it was still there.
            HostPeer = null;
            // HostPeer is cleared first, so this device answers other devices' checks with false
            // from now on. A failed first join does not get here, as MyID is still 0; it only
            // reaches Answer(false).
            StartHostCheck(endpoint);
        }
        else if (wasConnected)
        {
            // Another joiner was lost, so the link is tried again as long as the list still names
            // it. If that attempt fails, wasConnected is false and it is not repeated from here.
            ConnectToOtherPlayers();
        }
        if (wasConnected && _connectedPeers.Count == 0)
        {
            FullDisconnection_Event?.Invoke();
        }
        if (wasConnected)
        {
            Disconnected_Event?.Invoke(peer);
        }
        Answer(false);
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        Log.Error("SOCKET ERROR: - : " + socketError);

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        try
        {
            if (reader.AvailableBytes == 0)
            {
                throw new WireFormatException("empty LAN message");
            }
            // Only peeked at, so each case with a payload must first read the type byte itself.
            var type = (LanPacketType)reader.PeekByte();
            Log.Debug("LAN message " + type);
            switch (type)
            {
                case LanPacketType.GameMessage:
                    reader.ReadByte();
                    // The subscribers run inside this try block: a malformed game message that
                    // makes them throw one of the listed exceptions is logged and dropped.
                    NetworkReceive_Event?.Invoke(reader, peer);
                    break;
                case LanPacketType.NewHost:
                    {
                        reader.ReadByte();
                        // Decoded into a new object and assigned only when complete, so a
                        // truncated message leaves the current list, HostPeer and any running
                        // check untouched.
                        var data = new LanNetworkData();
                        data.Deserialize(reader);
                        networkData = data;
                        isHost = false;
                        HostPeer = peer;
                        _hostCheck?.Stop();
                        _hostCheck = null;
                        ConnectToOtherPlayers();
                        Log.Info("LAN: the new host is " + LanEndpoint.Of(peer));
                        HostMigrated_Event?.Invoke(LanEndpoint.Of(peer));
                        break;
                    }
                case LanPacketType.NetwrorkDataUpdate:
                    {
                        reader.ReadByte();
                        reader.ReadBool();
                        var data = new LanNetworkData();
                        data.Deserialize(reader);
                        networkData = data;
                        isHost = false;
                        HostPeer = peer;
                        // This is how the mesh forms: each joiner connects to the members it does
                        // not reach yet whenever a list arrives.
                        ConnectToOtherPlayers();
                        break;
                    }
                case LanPacketType.CheckIfConnectedToHost:
                    peer.Send(Control(LanPacketType.ConnectedToHost).PutThen(HostPeer != null), DeliveryMethod.ReliableOrdered);
                    break;
                case LanPacketType.ConnectedToHost:
                    reader.ReadByte();
                    bool reaches = reader.ReadBool();
                    isHost = false;
                    // Null when no check is running, so a late answer has no effect here.
                    connectedToHostCallback?.Invoke(reaches);
                    break;
                case LanPacketType.SwitchToHost:
                    // Obeyed only by a device that has lost its host too; one that still has a
                    // HostPeer, or already hosts, ignores the request.
                    if (!isHost && HostPeer == null)
                    {
                        var lost = networkData.hostLanEndPoint;
                        if (!lost.Equals(MyLanEndpoint))
                        {
                            networkData.RemovePlayer(lost);
                        }
                        BecomeNewHost();
                    }
                    break;
                case LanPacketType.MyID:
                    {
                        reader.ReadByte();
                        int id = reader.ReadInt();
                        // Rejected before MyID is assigned, so a bad value leaves the previous ID
                        // in place.
                        if (id is < 1 or > LanNetworkData.IdCount)
                        {
                            throw new WireFormatException("Player ID " + LanSettings.Text(id));
                        }
                        MyID = id;
                        Multiplayer.Instance?.SendMatchConfig();
                        break;
                    }
                case LanPacketType.TimeStamp:
                    {
                        reader.ReadByte();
                        float stamp = reader.ReadFloat();
                        // NaN or infinity would spread into roomStartTime and from there into each
                        // later roomTime.
                        if (!float.IsFinite(stamp))
                        {
                            throw new WireFormatException("room time is not a number");
                        }
                        savedTimeStamp = stamp;
                        // Moves the start back so that room time continues from the stamp. With a
                        // clock of 100, a stamp of 30, a frame of 0.02 s and a ping term of 0, the
                        // start is 69.98 and roomTime becomes 30.02.
                        roomStartTime = (float)Engine.Time.RealtimeSinceStartup - stamp - 2f * (peer.Ping / 1000) - Engine.Time.UnscaledDeltaTime;
                        roomTime = (float)Engine.Time.RealtimeSinceStartup - roomStartTime;
                        break;
                    }
                // Unknown message types are ignored without an error.
                default:
                    break;
            }
        }
        catch (Exception ex) when (ex is WireFormatException or InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Error(ex, "LAN message from " + LanEndpoint.Of(peer) + " dropped");
        }
    }

    /// <summary>Datagrams outside any connection that reached the game port (nothing in the game sends them): dropped.</summary>
    public int strayDatagrams;

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        strayDatagrams++;
        Log.Debug("LAN: dropped a stray datagram of " + LanSettings.Text(reader?.AvailableBytes ?? 0) + " bytes from " + remoteEndPoint);
    }

    /// <summary>
    /// Nothing to store: the TimeStamp case reads peer.Ping when it needs it.
    /// </summary>
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }
}

/// <summary>Small writer helpers for the LAN control messages.</summary>
internal static class LanWriterExtensions
{
    /// <summary>
    /// The argument's type picks the overload and so the bytes sent: float and int take four each,
    /// bool one. It must match the read on the other side, so an int passed where ReadFloat is used
    /// would be misread.
    /// </summary>
    public static NetDataWriter PutThen(this NetDataWriter writer, float value)
    {
        writer.Put(value);
        return writer;
    }

    public static NetDataWriter PutThen(this NetDataWriter writer, int value)
    {
        writer.Put(value);
        return writer;
    }

    public static NetDataWriter PutThen(this NetDataWriter writer, bool value)
    {
        writer.Put(value);
        return writer;
    }
}
