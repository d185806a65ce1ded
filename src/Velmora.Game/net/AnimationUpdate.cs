using LiteNetLib.Utils;

namespace Velmora.Game;

/// <summary>An animation state that started on one athlete (LAN, and from the server).</summary>
public struct AnimationUpdate : Packet
{
    public AnimationUpdate()
    {
    }

    public PacketType packetType { get; set; } = PacketType.AnimationUpdate;
    public int Id;

    /// <summary>The leg (1 to 4).</summary>
    public byte leg;

    /// <summary>The name of the animation state that started.</summary>
    public string animationValue = "";

    public readonly NetDataWriter Serialize(NetDataWriter writer)
    {
        writer.Put((byte)PacketType.AnimationUpdate);
        writer.Put(Id);
        writer.Put(leg);
        writer.PutLargeString(animationValue);
        return writer;
    }

    public void Deserialize(NetDataReader reader)
    {
        reader.ReadType(PacketType.AnimationUpdate);
        int id = reader.ReadInt();
        byte receivedLeg = reader.ReadByte();
        if (receivedLeg is < 1 or > 4)
        {
            throw new WireFormatException($"Leg {receivedLeg} of an animation change is not 1 to 4");
        }
        string value = reader.ReadString();
        Id = id;
        leg = receivedLeg;
        animationValue = value;
    }
}
