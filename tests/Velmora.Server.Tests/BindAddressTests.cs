using System.Net;
using System.Net.Sockets;

namespace Velmora.Server.Tests;

/// <summary>A server told to listen on one address holds the game port on that address only.</summary>
public sealed class BindAddressTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "velmora-server-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    /// <summary>True when a socket of our own can take the port on the address (nobody holds it there, nor on that family's every address).</summary>
    private static bool Free(IPAddress address, int port)
    {
        using var probe = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            probe.Bind(new IPEndPoint(address, port));
            return true;
        }
        catch (SocketException ex) when (ex.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            return false;
        }
    }

    public static TheoryData<string, string, string> Addresses() => new()
    {
        // bound to, the loopback it holds, the loopback of the other family it leaves free
        { "127.0.0.1", "127.0.0.1", "::1" },
        { "::1", "::1", "127.0.0.1" },
    };

    [SkippableTheory]
    [MemberData(nameof(Addresses))]
    public void The_game_port_is_held_on_the_bound_address_and_not_on_the_other_family(string bind, string held, string free)
    {
        Skip.IfNot(Socket.OSSupportsIPv6, "no IPv6 on this machine");
        using var server = new GameServer(new ServerSettings { Port = 0, Bind = bind, Data = _data, Workers = 1 });
        Assert.True(server.Start(), "the server did not start on " + bind);

        Assert.False(Free(IPAddress.Parse(held), server.Port));
        Assert.True(Free(IPAddress.Parse(free), server.Port), $"a server bound to {bind} also holds {free}");
    }
}
