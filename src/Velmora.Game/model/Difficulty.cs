namespace Velmora.Game;

/// <summary>The difficulty levels, weakest first. Stored as their numbers.</summary>
public enum Difficulty
{
    VI = 0,
    V = 1,
    IV = 2,
    III = 3,
    II = 4,
    I = 5,
    S = 6,
}
