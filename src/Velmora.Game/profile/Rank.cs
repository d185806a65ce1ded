namespace Velmora.Game;

/// <summary>Online standing of a player.</summary>
public enum Rank
{
    Class_5 = 0,
    Class_4 = 1,
    Class_3 = 2,
    Class_2 = 3,
    Class_1 = 4,
    World_Class = 5,
}
