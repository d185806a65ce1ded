namespace Velmora.Game;

/// <summary>How an item stat changes an attribute: not at all, by a flat value, or by a percentage.</summary>
public enum StatsType
{
    none = 0,
    value = 1,
    percentage = 2,
}
