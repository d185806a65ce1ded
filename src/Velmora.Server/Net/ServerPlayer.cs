using LiteNetLib;
using Velmora.Game;

namespace Velmora.Server;

/// <summary>One connected player as the server knows it. Its ID comes from the connection, never from a packet.</summary>
internal sealed class ServerPlayer
{
    public ServerPlayer(NetPeer peer, int id, AuthMethod method)
    {
        Peer = peer;
        Id = id;
        Method = method;
    }

    public NetPeer Peer { get; }

    /// <summary>Connection ID and room ID at once: unique on the server, so unique in every room.</summary>
    public int Id { get; }

    public AuthMethod Method { get; }

    public bool Connected { get; set; } = true;

    public MatchConfig? Config { get; set; }

    public Room? Room { get; set; }

    public string DisplayName { get; set; } = "";

    public int Lane { get; set; }

    public bool Ready { get; set; }

    public bool LoadedPlay { get; set; }

    public bool RoomLoaded { get; set; }

    public bool WantsRematch { get; set; }

    public bool BackInLobby { get; set; }

    // Tap checks of the running race.
    public bool FirstTapSent { get; set; }

    public Queue<double> RecentTaps { get; } = new();

    public int DroppedTaps { get; set; }

    public int RefusedInputs { get; set; }

    public void ResetRace()
    {
        LoadedPlay = false;
        RoomLoaded = false;
        WantsRematch = false;
        BackInLobby = false;
        FirstTapSent = false;
        RecentTaps.Clear();
    }
}
