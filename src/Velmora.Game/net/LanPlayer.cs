/*
 * Carries one player of the LAN room's list as endpoint, then ID, an order both methods must
 * share.
 */
using LiteNetLib.Utils;

namespace Velmora.Game;

/// <summary>A LAN player: its address and its player ID (1 to 8).</summary>
public class LanPlayer
{
    internal const int MinWireBytes = LanEndpoint.MinWireBytes + 4;

    public LanEndpoint lanEndpoint = new();
    public int Id;

    public NetDataWriter Serialize(NetDataWriter writer)
    {
        (lanEndpoint ?? new LanEndpoint()).Serialize(writer);
        writer.Put(Id);
        return writer;
    }

    public void Deserialize(NetDataReader reader)
    {
        // Both values are read before either field is assigned, so a failed read leaves this
        // player unchanged.
        var endpoint = new LanEndpoint();
        endpoint.Deserialize(reader);
        int id = reader.ReadInt();
        lanEndpoint = endpoint;
        Id = id;
    }
}
