namespace Velmora.Game;

/// <summary>How a race is played: alone, through the game server, or on the local network.</summary>
public enum PlayType
{
    Offline = 0,
    Online = 1,
    LAN = 2,
}
