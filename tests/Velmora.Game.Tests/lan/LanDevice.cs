using System.Net;
using System.Net.Sockets;
using Velmora.Engine;
using Velmora.Engine.Storage;
using Velmora.Game;
using Velmora.TestSupport;

namespace Velmora.Game.Tests.Lan;

/// <summary>
/// One device of a LAN game: the whole game without a window on its own engine and data folder,
/// announcing a loopback address, with the automatic player at the race's controls and the scripted
/// LAN run choosing and readying in the lobby. Its engine is entered only while it runs.
/// </summary>
internal sealed class LanDevice : IDisposable
{
    public const float Frame = 0.02f;

    private readonly TempDataFolder _folder = new();
    private readonly AutoPlayer _auto = new() { tapsPerSecond = 10f };
    private readonly List<string> _errors = new();

    /// <summary>A device that hosts (<paramref name="join"/> null) or joins the game at "address:port".</summary>
    public LanDevice(string name, int discoveryPort, string? join, int requiredPlayers = 1, float tapsPerSecond = 10f)
    {
        Name = name;
        _auto.tapsPerSecond = tapsPerSecond;
        Engine = new GameEngine(name.GetHashCode(StringComparison.Ordinal), name) { Storage = new PersistentStorage(_folder.Path) };
        LogSink.Line += Capture;
        using (Engine.Enter())
        {
            GameContent.Use(Path.Combine(AppContext.BaseDirectory, GameContent.FolderName));
            var settings = Engine.Storage.Settings;
            settings.SetInt(StoredSettings.FirstTimeTutorial, 1);
            Loopback(settings, discoveryPort);
            StartScreenScene.Register(Engine);
            LobbyScene.Register(Engine);
            PlayScene.Register(Engine);
            Engine.Scenes.Load(StartScreenScene.Name);
        }
        Tick(2);
        Flow = Engine.Single<LanFlow>()!;
        Flow.scriptedHost = join == null;
        Flow.scriptedJoin = join ?? "";
        Engine.Single<LanRoomHost>()!.requiredPlayers = requiredPlayers;
    }

    /// <summary>Every LAN datagram of this device stays on loopback: its address, the discovery's destination and ports.</summary>
    public static void Loopback(SettingsStore settings, int discoveryPort)
    {
        settings.SetString(LanSettings.AddressKey, "127.0.0.1");
        settings.SetString(LanSettings.BroadcastAddressKey, "127.0.0.1");
        settings.SetInt(LanSettings.DiscoveryPortKey, discoveryPort);
    }

    /// <summary>A run of free UDP ports on loopback: a discovery pair and the spare searcher ports after it.</summary>
    public static int FreePortBlock(int count)
    {
        for (int attempt = 0; attempt < 50; attempt++)
        {
            var held = new List<Socket>();
            try
            {
                int first = 0;
                for (int i = 0; i < count; i++)
                {
                    var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                    held.Add(s);
                    s.Bind(new IPEndPoint(IPAddress.Loopback, first + i));
                    if (i == 0)
                    {
                        first = ((IPEndPoint)s.LocalEndPoint!).Port;
                        if (first + count > 65535)
                        {
                            break;
                        }
                    }
                }
                if (held.Count == count)
                {
                    return first;
                }
            }
            catch (SocketException)
            {
            }
            finally
            {
                held.ForEach(s => s.Dispose());
            }
        }
        throw new InvalidOperationException("no free run of UDP ports");
    }

    /// <summary>A UDP port with its next one free on loopback, for a discovery pair.</summary>
    public static int FreePortPair()
    {
        for (int attempt = 0; attempt < 50; attempt++)
        {
            using var a = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            a.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            int port = ((IPEndPoint)a.LocalEndPoint!).Port;
            if (port >= 65534)
            {
                continue;
            }
            try
            {
                using var b = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                b.Bind(new IPEndPoint(IPAddress.Loopback, port + 1));
                return port;
            }
            catch (SocketException)
            {
            }
        }
        throw new InvalidOperationException("no free pair of UDP ports");
    }

    public string Name { get; }

    public GameEngine Engine { get; }

    public LanFlow Flow { get; }

    public LANClient Lan => Engine.Single<LANClient>()!;

    public Multiplayer Session => Engine.Single<Multiplayer>()!;

    public ROOT? Race => Engine.Single<ROOT>();

    public string Scene => Engine.Scenes.ActiveScene.Name;

    /// <summary>This device as the others list it.</summary>
    public LanEndpoint Endpoint => Lan.MyLanEndpoint;

    public string Address => "127.0.0.1:" + Lan.port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public IReadOnlyList<string> Errors => _errors;

    /// <summary>False once the device was cut off (its engine no longer runs).</summary>
    public bool Alive { get; private set; } = true;

    public void Tick(int frames = 1)
    {
        if (!Alive)
        {
            return;
        }
        for (int i = 0; i < frames; i++)
        {
            using (Engine.Enter())
            {
                _auto.Feed(Engine.Input, Engine.Time.RealtimeSinceStartup);
            }
            Engine.Tick(Frame);
        }
    }

    /// <summary>The device stops dead, as a killed process would: no goodbye, no more datagrams.</summary>
    public void Kill()
    {
        using (Engine.Enter())
        {
            Lan.Vanish();
        }
        Alive = false;
    }

    /// <summary>Drops every datagram arriving from the given port while <see cref="Blocked"/> holds (a broken link).</summary>
    public sealed class Cut : LiteNetLib.Layers.PacketLayerBase
    {
        public Cut()
            : base(0)
        {
        }

        public int Port { get; set; }

        public bool Blocked { get; set; }

        public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
        {
            if (Blocked && endPoint.Port == Port)
            {
                length = 0;
            }
        }

        public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
        {
        }
    }

    public string[] Results => Race is { } root ? LanFlow.ResultTable(root).ToArray() : [];

    public void Dispose()
    {
        LogSink.Line -= Capture;
        using (Engine.Enter())
        {
            Lan.Stop();
            Engine.Single<Discover>()?.Stop();
        }
        _folder.Dispose();
    }

    private void Capture(string engine, LogLevel level, string line)
    {
        if (level == LogLevel.Error && engine == Engine.Name)
        {
            lock (_errors)
            {
                _errors.Add(line);
            }
        }
    }
}
