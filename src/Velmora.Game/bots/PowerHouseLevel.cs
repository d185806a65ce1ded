namespace Velmora.Game;

/// <summary>How strong a pool team is as a block. Stored as its number; every team is Normal today.</summary>
public enum PowerHouseLevel
{
    Normal = 0,
    Decent = 1,
    LowTeir = 2,
    MidTeir = 3,
    TopTeir = 4,
}
