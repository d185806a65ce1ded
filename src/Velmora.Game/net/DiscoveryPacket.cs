using LiteNetLib.Utils;

namespace Velmora.Game;

/// <summary>A LAN host's announcement: its address, game port and game name.</summary>
public class DiscoveryPacket
{
    public string ip = "";
    public int port;
    public string GameName = "";

    /// <summary>Clears the writer, then writes the whole datagram (opened by <see cref="DiscoveryCommunication.discovery"/>).</summary>
    public NetDataWriter Serialize(NetDataWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Reset();
        writer.Put((byte)DiscoveryCommunication.discovery);
        writer.PutLargeString(ip);
        writer.Put(port);
        writer.PutLargeString(GameName);
        return writer;
    }

    /// <summary>Reads an announcement whose first byte the receiver has already taken.</summary>
    public void Deserialize(NetDataReader reader)
    {
        string address = reader.ReadString();
        int receivedPort = reader.ReadInt();
        if (receivedPort is < 0 or > 65535)
        {
            throw new WireFormatException($"Port {receivedPort} is not a UDP port");
        }
        string name = reader.ReadString();
        ip = address;
        port = receivedPort;
        GameName = name;
    }
}
