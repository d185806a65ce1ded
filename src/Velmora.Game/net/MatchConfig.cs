using LiteNetLib.Utils;

namespace Velmora.Game;

/// <summary>A player's request to the server (match type, event, line-up) and the player's entry for the room.</summary>
public class MatchConfig : Packet
{
    public PacketType packetType { get; set; } = PacketType.MatchRequest;
    public MatchType matchType;
    public Gender gender = Gender.Men;
    public Discipline discipline;
    public AthleteLoadout loadout = new();
    public CustomMatchRequest customMatchRequest = new();

    /// <summary>The request opened by type 5; the custom-room request only in a custom match, before the line-up.</summary>
    public NetDataWriter Serialize(NetDataWriter writer)
    {
        writer.Put((byte)PacketType.MatchRequest);
        writer.Put((byte)matchType);
        writer.Put((byte)gender);
        writer.Put((byte)discipline);
        if (matchType == MatchType.Custom)
        {
            (customMatchRequest ?? new CustomMatchRequest()).Serialize(writer);
        }
        (loadout ?? new AthleteLoadout()).Serialize(writer);
        return writer;
    }

    /// <summary>Reads a request into this one; a short or garbled message changes nothing.</summary>
    public void Deserialize(NetDataReader reader)
    {
        reader.ReadType(PacketType.MatchRequest);
        var type = reader.ReadEnum<MatchType>();
        var receivedGender = reader.ReadEnum<Gender>();
        var receivedDiscipline = reader.ReadEnum<Discipline>();
        CustomMatchRequest? custom = null;
        if (type == MatchType.Custom)
        {
            custom = new CustomMatchRequest();
            custom.Deserialize(reader);
        }
        var receivedLoadout = new AthleteLoadout();
        receivedLoadout.Deserialize(reader);

        matchType = type;
        gender = receivedGender;
        discipline = receivedDiscipline;
        customMatchRequest = custom ?? new CustomMatchRequest();
        loadout = receivedLoadout;
    }
}
