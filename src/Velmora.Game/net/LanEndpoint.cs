using LiteNetLib.Utils;

namespace Velmora.Game;

/// <summary>A LAN peer's address: dotted IPv4 address and port.</summary>
public class LanEndpoint
{
    internal const int MinWireBytes = 4 + 4;

    public string ip = "";
    public int port;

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
        if (receivedPort is < 0 or > 65535)
        {
            throw new WireFormatException($"Port {receivedPort} is not a UDP port");
        }
        ip = address;
        port = receivedPort;
    }
}
