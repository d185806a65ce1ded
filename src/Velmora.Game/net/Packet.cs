using LiteNetLib.Utils;

namespace Velmora.Game;

/// <summary>
/// A message record. <see cref="Serialize"/> appends the record to the writer (without clearing it)
/// and returns the same writer; <see cref="Deserialize"/> reads it from the reader's position and
/// throws only <see cref="WireFormatException"/> on bad bytes, leaving the record as it was.
/// </summary>
public interface Packet
{
    PacketType packetType { get; set; }

    NetDataWriter Serialize(NetDataWriter writer);

    void Deserialize(NetDataReader reader);
}
