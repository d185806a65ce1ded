using LiteNetLib.Utils;

namespace Velmora.Game;

/// <summary>Where one athlete is on its lane path: 24 bytes, sent unreliable.</summary>
public struct TransformUpdate : Packet
{
    /// <summary>Bytes of the whole message, type byte included.</summary>
    public const int WireBytes = 1 + 4 + 1 + 4 + 4 + 4 + 1 + 4 + 1;

    public enum ActiveStaus : byte
    {
        active = 0,
        inactive = 1,
        destroyed = 2,
    }

    public TransformUpdate()
    {
    }

    public PacketType packetType { get; set; } = PacketType.TransformUpdate;

    /// <summary>The room ID of the player whose athlete this is (LAN receivers put the peer's ID in).</summary>
    public int Id;

    /// <summary>The leg (1 to 4) whose athlete this is; 0 in a slot that has received nothing.</summary>
    public byte leg;
    public float speed;
    public float stamina;
    public float lacticAcid;

    /// <summary>Index of the lane path in the track's path list.</summary>
    public byte pathIndex;

    /// <summary>Metres along that path.</summary>
    public float distanceOnPath;
    public ActiveStaus activeStaus;

    /// <summary>The game clock when it arrived (kept on this device).</summary>
    public float timeReceived;

    public readonly NetDataWriter Serialize(NetDataWriter writer)
    {
        writer.Put((byte)PacketType.TransformUpdate);
        writer.Put(Id);
        writer.Put(leg);
        writer.Put(speed);
        writer.Put(stamina);
        writer.Put(lacticAcid);
        writer.Put(pathIndex);
        writer.Put(distanceOnPath);
        writer.Put((byte)activeStaus);
        return writer;
    }

    public void Deserialize(NetDataReader reader)
    {
        reader.ReadType(PacketType.TransformUpdate);
        int id = reader.ReadInt();
        byte receivedLeg = reader.ReadByte();
        if (receivedLeg is < 1 or > 4)
        {
            throw new WireFormatException($"Leg {receivedLeg} of a position is not 1 to 4");
        }
        float receivedSpeed = reader.ReadFloat();
        float receivedStamina = reader.ReadFloat();
        float receivedLactic = reader.ReadFloat();
        byte path = reader.ReadByte();
        float distance = reader.ReadFloat();
        var status = reader.ReadEnum<ActiveStaus>();
        if (!float.IsFinite(receivedSpeed) || !float.IsFinite(distance) || !float.IsFinite(receivedStamina) || !float.IsFinite(receivedLactic))
        {
            throw new WireFormatException("A position carries a value that is not a number");
        }
        Id = id;
        leg = receivedLeg;
        speed = receivedSpeed;
        stamina = receivedStamina;
        lacticAcid = receivedLactic;
        pathIndex = path;
        distanceOnPath = distance;
        activeStaus = status;
    }
}
