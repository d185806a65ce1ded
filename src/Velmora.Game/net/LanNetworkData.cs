using LiteNetLib.Utils;

namespace Velmora.Game;

/// <summary>What the LAN host tells every peer about the room: its own address, the free player IDs, the peers.</summary>
public class LanNetworkData
{
    public const int IdCount = 8;

    public LanEndpoint hostLanEndPoint = new();

    /// <summary>The free-ID table: entry i is i + 1 while that ID is free, 0 when taken.</summary>
    public byte[] availableIDs = [1, 2, 3, 4, 5, 6, 7, 8];
    public List<LanEndpoint> lanEndpointsInRoom = new();
    public List<LanPlayer> lanPlayers = new();

    public NetDataWriter Serialize(NetDataWriter writer)
    {
        (hostLanEndPoint ?? new LanEndpoint()).Serialize(writer);
        for (int i = 0; i < IdCount; i++)
        {
            writer.Put(availableIDs != null && i < availableIDs.Length ? availableIDs[i] : (byte)0);
        }
        lanEndpointsInRoom ??= new List<LanEndpoint>();
        writer.Put(lanEndpointsInRoom.Count);
        foreach (var endpoint in lanEndpointsInRoom)
        {
            endpoint.Serialize(writer);
        }
        lanPlayers ??= new List<LanPlayer>();
        writer.Put(lanPlayers.Count);
        foreach (var player in lanPlayers)
        {
            player.Serialize(writer);
        }
        return writer;
    }

    /// <summary>Replaces the host endpoint, the ID table and both lists by the received ones.</summary>
    public void Deserialize(NetDataReader reader)
    {
        var host = new LanEndpoint();
        host.Deserialize(reader);
        var ids = new byte[IdCount];
        for (int i = 0; i < IdCount; i++)
        {
            ids[i] = reader.ReadByte();
            if (ids[i] != 0 && ids[i] != i + 1)
            {
                throw new WireFormatException($"Entry {i + 1} of the free-ID table holds {ids[i]}");
            }
        }
        int endpointCount = reader.ReadBoundedCount(WireChecks.MaxRoomPlayers, LanEndpoint.MinWireBytes, "LAN endpoints");
        var endpoints = new List<LanEndpoint>(endpointCount);
        for (int i = 0; i < endpointCount; i++)
        {
            var e = new LanEndpoint();
            e.Deserialize(reader);
            endpoints.Add(e);
        }
        int playerCount = reader.ReadBoundedCount(WireChecks.MaxRoomPlayers, LanPlayer.MinWireBytes, "LAN players");
        var players = new List<LanPlayer>(playerCount);
        for (int i = 0; i < playerCount; i++)
        {
            var p = new LanPlayer();
            p.Deserialize(reader);
            players.Add(p);
        }
        hostLanEndPoint = host;
        availableIDs = ids;
        lanEndpointsInRoom = endpoints;
        lanPlayers = players;
    }

    /// <summary>
    /// Lists a newly connected member and gives it the first free ID. Nothing when the endpoint
    /// already has an ID, or when all eight are taken (the member stays listed without one).
    /// </summary>
    public LanPlayer? AddNewPlayer(LanEndpoint endpoint)
    {
        ArgumentNullException.ThrowIfNull(endpoint);
        if (!lanEndpointsInRoom.Contains(endpoint))
        {
            lanEndpointsInRoom.Add(endpoint);
        }
        if (lanPlayers.Exists(p => endpoint.Equals(p.lanEndpoint)))
        {
            return null;
        }
        for (int i = 0; i < IdCount && i < availableIDs.Length; i++)
        {
            if (availableIDs[i] != 0)
            {
                availableIDs[i] = 0;
                var player = new LanPlayer { lanEndpoint = endpoint, Id = i + 1 };
                lanPlayers.Add(player);
                return player;
            }
        }
        return null;
    }

    /// <summary>Drops a member from the list and frees its ID.</summary>
    public void RemovePlayer(LanEndpoint endpoint)
    {
        ArgumentNullException.ThrowIfNull(endpoint);
        lanEndpointsInRoom.Remove(endpoint);
        int at = lanPlayers.FindIndex(p => endpoint.Equals(p.lanEndpoint));
        if (at >= 0)
        {
            int id = lanPlayers[at].Id;
            if (id is >= 1 and <= IdCount)
            {
                availableIDs[id - 1] = (byte)id;
            }
            lanPlayers.RemoveAt(at);
        }
    }
}
