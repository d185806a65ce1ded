namespace Velmora.Game;

/// <summary>The round of a tournament event; offline races count as heats.</summary>
public enum RoundType
{
    Heat = 0,
    QuarterFinal = 1,
    SemiFinal = 2,
    Final = 3,
}
