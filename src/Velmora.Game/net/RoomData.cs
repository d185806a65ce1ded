using LiteNetLib.Utils;

namespace Velmora.Game;

/// <summary>The server's description of a room: its state, event, players, ID and invite link.</summary>
public class RoomData : Packet
{
    public PacketType packetType { get; set; } = PacketType.RoomData;
    public RoomState roomState;
    public MatchType matchType;
    public Discipline discipline;
    public Gender gender = Gender.Men;
    public List<RoomPlayerData> roomPlayers = new();
    public string roomId = "";
    public string roomLink = "";

    /// <summary>When true the players' cards travel without line-ups and kits.</summary>
    public bool excludeLoadOut;

    public NetDataWriter Serialize(NetDataWriter writer)
    {
        writer.Put((byte)PacketType.RoomData);
        writer.Put((byte)roomState);
        writer.Put((byte)matchType);
        writer.Put((byte)discipline);
        writer.Put((byte)gender);
        roomPlayers ??= new List<RoomPlayerData>();
        writer.Put(roomPlayers.Count);
        foreach (var player in roomPlayers)
        {
            player.excludeLoadOut = excludeLoadOut;
            player.Serialize(writer);
        }
        writer.PutLargeString(roomId);
        writer.PutLargeString(roomLink);
        return writer;
    }

    /// <summary>
    /// Reads a room into this one. Received players replace the listed player with the same room
    /// connection ID or are appended; players not in the message stay. A bad message changes nothing.
    /// </summary>
    public void Deserialize(NetDataReader reader)
    {
        reader.ReadType(PacketType.RoomData);
        var state = reader.ReadEnum<RoomState>();
        var type = reader.ReadEnum<MatchType>();
        var receivedDiscipline = reader.ReadEnum<Discipline>();
        var receivedGender = reader.ReadEnum<Gender>();
        int count = reader.ReadBoundedCount(WireChecks.MaxRoomPlayers, RoomPlayerData.MinWireBytes, "room players");
        var received = new List<RoomPlayerData>(count);
        for (int i = 0; i < count; i++)
        {
            var player = new RoomPlayerData();
            player.Deserialize(reader);
            received.Add(player);
        }
        string id = reader.ReadString();
        string link = reader.ReadString();

        roomState = state;
        matchType = type;
        discipline = receivedDiscipline;
        gender = receivedGender;
        roomId = id;
        roomLink = link;
        roomPlayers ??= new List<RoomPlayerData>();
        foreach (var player in received)
        {
            player.CalledGetImageFunction = false;
            int at = roomPlayers.FindIndex(p => p.roomConnectionID == player.roomConnectionID);
            if (at >= 0)
            {
                // What this device keeps about the player survives the new card.
                var known = roomPlayers[at];
                player.peer = known.peer;
                player.isReady = known.isReady;
                player.loadedLobbyOnce = known.loadedLobbyOnce;
                player.FinishedLoadedPlayScene = known.FinishedLoadedPlayScene;
                player.inLobby = known.inLobby;
                roomPlayers[at] = player;
            }
            else
            {
                roomPlayers.Add(player);
            }
        }
    }
}
