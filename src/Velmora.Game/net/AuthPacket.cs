using LiteNetLib.Utils;

namespace Velmora.Game;

/// <summary>
/// The data of a connection request to the online server: how the player signed in, the sign-in
/// code ("" for a guest) and the client version, always <see cref="funcs.OnlineMultiplayerVersion"/>.
/// </summary>
public class AuthPacket : Packet
{
    /// <summary>The byte that opens the record (the value of <see cref="PacketType.MatchRequest"/>, as the server expects).</summary>
    public const byte TypeByte = 5;

    public PacketType packetType { get; set; } = (PacketType)TypeByte;
    public AuthMethod authMethod;
    public string token = "";

    /// <summary>The version the reader found; the writer always sends the game's own.</summary>
    public string version = funcs.OnlineMultiplayerVersion;

    public NetDataWriter Serialize(NetDataWriter writer)
    {
        writer.Put(TypeByte);
        writer.Put((byte)authMethod);
        writer.PutLargeString(token);
        writer.PutLargeString(funcs.OnlineMultiplayerVersion);
        return writer;
    }

    public void Deserialize(NetDataReader reader)
    {
        byte type = reader.ReadByte();
        if (type != TypeByte)
        {
            throw new WireFormatException($"A sign-in record starts with {type}, not {TypeByte}");
        }
        var method = reader.ReadEnum<AuthMethod>();
        string code = reader.ReadString();
        string receivedVersion = reader.ReadString();
        authMethod = method;
        token = code;
        version = receivedVersion;
    }
}
