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

    /// <summary>The sign-in code the connection came with (a guest's carries its device ID): who may take this seat back.</summary>
    public string Token { get; init; } = "";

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

    /// <summary>Inputs other than taps dropped for coming faster than their kind allows.</summary>
    public int DroppedInputs { get; set; }

    /// <summary>When each kind of input other than taps last came, within the rate window.</summary>
    public Dictionary<InputType, Queue<double>> RecentInputs { get; } = new();

    /// <summary>A pace that came over its kind's limit: it takes effect as soon as the window allows, so the last one set is never lost.</summary>
    public float? LatePace { get; set; }

    /// <summary>True (and counted against the window) when one more input of <paramref name="kind"/> at <paramref name="now"/> stays within <paramref name="max"/> per <paramref name="window"/> seconds.</summary>
    public bool Allow(InputType kind, double now, int max, double window)
    {
        if (!RecentInputs.TryGetValue(kind, out var recent))
        {
            recent = new Queue<double>();
            RecentInputs[kind] = recent;
        }
        while (recent.Count > 0 && now - recent.Peek() >= window)
        {
            recent.Dequeue();
        }
        if (recent.Count >= max)
        {
            return false;
        }
        recent.Enqueue(now);
        return true;
    }

    public void ResetRace()
    {
        LoadedPlay = false;
        RoomLoaded = false;
        WantsRematch = false;
        BackInLobby = false;
        FirstTapSent = false;
        RecentTaps.Clear();
        RecentInputs.Clear();
        LatePace = null;
    }
}
