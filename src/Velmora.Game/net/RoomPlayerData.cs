using LiteNetLib;
using LiteNetLib.Utils;

namespace Velmora.Game;

/// <summary>One player's card in a room.</summary>
public class RoomPlayerData
{
    internal const int MinWireBytes = 4 + 4 + 4 + 1 + 4;

    public string displayName = "";

    /// <summary>A picture address.</summary>
    public string displayPicture = "";

    /// <summary>Online the player's room ID; in LAN play -1 in the sender's own card (receivers put the peer's ID in).</summary>
    public int roomConnectionID;

    /// <summary>When true the card ends after the lane: no line-up, no kit.</summary>
    public bool excludeLoadOut;

    /// <summary>1 to 8; 0 while not yet assigned.</summary>
    public int lane;
    public AthleteLoadout loadout = new();
    public GearData teamGear = new();

    // Kept on this device only.
    public NetPeer? peer;
    public bool CalledGetImageFunction;
    public bool isReady;
    public bool loadedLobbyOnce;
    public bool FinishedLoadedPlayScene;
    public bool inLobby;

    public NetDataWriter Serialize(NetDataWriter writer)
    {
        writer.PutLargeString(displayName);
        writer.PutLargeString(displayPicture);
        writer.Put(roomConnectionID);
        writer.Put(excludeLoadOut);
        writer.Put(lane);
        if (!excludeLoadOut)
        {
            (loadout ?? new AthleteLoadout()).Serialize(writer);
            (teamGear ?? new GearData()).Serialize(writer);
        }
        return writer;
    }

    /// <summary>Reads a card into this one; a short or garbled message changes nothing.</summary>
    public void Deserialize(NetDataReader reader)
    {
        string name = reader.ReadString();
        string picture = reader.ReadString();
        int id = reader.ReadInt();
        bool exclude = reader.ReadBool();
        int receivedLane = reader.ReadInt();
        if (receivedLane is < 0 or > WireChecks.MaxRoomPlayers)
        {
            throw new WireFormatException($"Lane {receivedLane} is not a lane of the track");
        }
        AthleteLoadout? receivedLoadout = null;
        GearData? kit = null;
        if (!exclude)
        {
            receivedLoadout = new AthleteLoadout();
            receivedLoadout.Deserialize(reader);
            kit = GearData.Read(reader);
        }

        displayName = name;
        displayPicture = picture;
        roomConnectionID = id;
        excludeLoadOut = exclude;
        lane = receivedLane;
        if (receivedLoadout != null)
        {
            loadout = receivedLoadout;
            (teamGear ??= new GearData()).Take(kit!);
        }
    }
}
