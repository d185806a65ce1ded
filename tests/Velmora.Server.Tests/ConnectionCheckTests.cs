/*
 * Starts a real server on loopback, sends it a LiteNetLib connection request made of hand-built
 * bytes and compares the outcome with the expected refusal text. Requests supplies the byte
 * arrays, and the test steps the server and polls the client in turn until one of the two outcomes
 * arrives. xUnit builds a new instance for each case, so the server, its data folder and its
 * refusal count start fresh each time.
 */
using LiteNetLib;
using LiteNetLib.Utils;
using Velmora.Game;

namespace Velmora.Server.Tests;

/// <summary>The server lets in only connection requests that carry a readable sign-in record of version "1".</summary>
public sealed class ConnectionCheckTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "velmora-server-" + Guid.NewGuid().ToString("N"));
    private readonly GameServer _server;

    public ConnectionCheckTests()
    {
        _server = new GameServer(new ServerSettings { Port = 0, Bind = "127.0.0.1", Data = _data, Workers = 1 });
        Assert.True(_server.Start());
    }

    public void Dispose()
    {
        // The server goes first, so that it is no longer using the folder when the folder is
        // deleted.
        _server.Dispose();
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    public static TheoryData<string, byte[], string?> Requests()
    {
        // Writes the fields in the order type, method, credential, version. The version comes
        // last, so cutting bytes off the end damages that field first.
        static byte[] Auth(string version)
        {
            var w = new NetDataWriter();
            w.Put(AuthPacket.TypeByte);
            w.Put((byte)AuthMethod.Guest);
            w.PutLargeString("guest:1");
            w.PutLargeString(version);
            return w.CopyData();
        }
        // The third value is the refusal text to expect, and null means the request must be
        // accepted.
        return new TheoryData<string, byte[], string?>
        {
            { "version 1", Auth("1"), null },
            { "version 2", Auth("2"), GameServer.WrongVersionMessage },
            { "no version", Auth("")[..^4], GameServer.BadRequestMessage },
            { "junk", [0xFF, 0x01, 0x02], GameServer.BadRequestMessage },
        };
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_request_is_accepted_only_with_version_1_and_a_refusal_says_why(string name, byte[] request, string? refusal)
    {
        var listener = new EventBasedNetListener();
        bool connected = false;
        string? reason = null;
        listener.PeerConnectedEvent += _ => connected = true;
        listener.PeerDisconnectedEvent += (_, info) =>
        {
            var m = new ServerMessage();
            m.Deserialize(info.AdditionalData);
            reason = m.message;
        };
        var client = new NetManager(listener);
        // Manual mode starts no threads for the client: it sends and receives only when the loop
        // below calls it.
        Assert.True(client.StartInManualMode(System.Net.IPAddress.Loopback, System.Net.IPAddress.IPv6None, 0));
        try
        {
            var w = new NetDataWriter();
            w.Put(request);
            client.Connect("127.0.0.1", _server.Port, w);
            // At most 500 rounds of 10 ms each, so both sides see up to 5 seconds of game time
            // before the case fails.
            for (int i = 0; i < 500 && !connected && reason == null; i++)
            {
                _server.Step(0.01f);
                client.PollEvents();
                client.ManualUpdate(10);
            }
            Assert.Equal(refusal == null, connected);
            Assert.Equal(refusal, reason);
            Assert.Equal(refusal == null ? 0 : 1, _server.RefusedConnections);
            Assert.False(string.IsNullOrEmpty(name));
        }
        finally
        {
            client.Stop();
        }
    }
}
