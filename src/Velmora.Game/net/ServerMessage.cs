/*
 * Sends a text and a flag behind a type byte; both methods must keep the same field order.
 */
using LiteNetLib.Utils;

namespace Velmora.Game;

/// <summary>A notice from the server that the game shows.</summary>
public class ServerMessage : Packet
{
    public PacketType packetType { get; set; } = PacketType.ServerMessage;
    public string message = "";
    public bool is_Yes_OR_No;

    public NetDataWriter Serialize(NetDataWriter writer)
    {
        // Writes the constant, so changing packetType does not alter the bytes.
        writer.Put((byte)PacketType.ServerMessage);
        writer.PutLargeString(message);
        writer.Put(is_Yes_OR_No);
        return writer;
    }

    public void Deserialize(NetDataReader reader)
    {
        reader.ReadType(PacketType.ServerMessage);
        // Held in a local so that a message ending before the flag throws with the old text
        // intact.
        string text = reader.ReadString();
        bool yesNo = reader.ReadBool();
        message = text;
        is_Yes_OR_No = yesNo;
    }
}
