namespace Velmora.Game;

/// <summary>How a player signed in. Fixed numbers.</summary>
public enum AuthMethod : byte
{
    Guest = 0,
    GooglePlayGames = 1,
    GameCenter = 2,
    Facebook = 3,
}
