namespace Velmora.Game;

/// <summary>The tournaments of the game. The name as text is also the tournament's file name.</summary>
public enum TournamentName
{
    Sprint_League = 0,
    Distance_League = 1,
    Relay_League = 2,
    Testing = 3,
}
