namespace Velmora.Game;

/// <summary>
/// The channels of the connection between a game and the game server. Each reliable channel waits
/// for its own lost datagrams only: the player's race presses and the relay's hand-over state ride
/// on their own channel, so that a lost lobby message, animation change or result never holds a
/// press back. Both ends open the same number of channels.
/// </summary>
public static class NetChannels
{
    /// <summary>Lobby, room, starter, animation changes and results.</summary>
    public const byte Room = 0;

    /// <summary>The player's race inputs, and what the server tells of the hand-overs (echoes, current legs, zone ranges).</summary>
    public const byte Race = 1;

    /// <summary>How many channels the game's and the server's connection managers open.</summary>
    public const int Count = 2;
}
