/*
 * Identifies a device by value, so endpoints built from a socket, from the wire or from local
 * settings can be compared in the membership list.
 */
using LiteNetLib.Utils;

namespace Velmora.Game;

/// <summary>A LAN peer's address: dotted IPv4 address and port.</summary>
public class LanEndpoint : IEquatable<LanEndpoint>
{
    internal const int MinWireBytes = 4 + 4;

    public string ip = "";
    public int port;

    public LanEndpoint()
    {
    }

    public LanEndpoint(string ip, int port)
    {
        this.ip = ip ?? "";
        this.port = port;
    }

    /// <summary>The endpoint of a library peer: its address (IPv4, dotted) and port.</summary>
    public static LanEndpoint Of(System.Net.IPEndPoint peer)
    {
        ArgumentNullException.ThrowIfNull(peer);
        // IPv4 addresses mapped into IPv6 are unwrapped, since equality compares the text and both
        // forms must match.
        var address = peer.Address.IsIPv4MappedToIPv6 ? peer.Address.MapToIPv4() : peer.Address;
        return new LanEndpoint(address.ToString(), peer.Port);
    }

    public bool Equals(LanEndpoint? other) => other is not null && other.ip == ip && other.port == port;

    public override bool Equals(object? obj) => Equals(obj as LanEndpoint);

    /// <summary>
    /// Depends on mutable fields, so an endpoint must not change while it is a key in a hash
    /// collection.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(ip, port);

    public override string ToString() => NetAddress.Join(ip, port);

    public NetDataWriter Serialize(NetDataWriter writer)
    {
        writer.PutLargeString(ip);
        writer.Put(port);
        return writer;
    }

    public void Deserialize(NetDataReader reader)
    {
        string address = reader.ReadString();
        int receivedPort = reader.ReadInt();
        // Checked before either field is assigned, so a rejected message leaves the endpoint
        // unchanged.
        if (receivedPort is < 0 or > 65535)
        {
            throw new WireFormatException($"Port {receivedPort} is not a UDP port");
        }
        ip = address;
        port = receivedPort;
    }
}
