namespace Velmora.Game;

/// <summary>What kind of online match a player asks for. Fixed numbers.</summary>
public enum MatchType : byte
{
    Normal = 0,
    Ranked = 1,
    Custom = 2,
}
