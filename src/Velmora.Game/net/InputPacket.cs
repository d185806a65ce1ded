using LiteNetLib.Utils;

namespace Velmora.Game;

/// <summary>A general input record (the game builds its input messages directly; kept for the catalogue).</summary>
public struct InputPacket : Packet
{
    public InputPacket()
    {
    }

    public PacketType packetType { get; set; } = PacketType.Input;
    public InputType inputType;

    /// <summary>Travels as a 32-bit float, as it always has.</summary>
    public float intValue;
    public float floatValue;
    public float vectorValueX;
    public float vectorValueY;

    public readonly NetDataWriter Serialize(NetDataWriter writer)
    {
        writer.Put((byte)PacketType.Input);
        writer.Put((byte)inputType);
        writer.Put(intValue);
        writer.Put(floatValue);
        writer.Put(vectorValueX);
        writer.Put(vectorValueY);
        return writer;
    }

    public void Deserialize(NetDataReader reader)
    {
        reader.ReadType(PacketType.Input);
        var type = reader.ReadEnum<InputType>();
        float i = reader.ReadFloat();
        float f = reader.ReadFloat();
        float x = reader.ReadFloat();
        float y = reader.ReadFloat();
        inputType = type;
        intValue = i;
        floatValue = f;
        vectorValueX = x;
        vectorValueY = y;
    }
}
