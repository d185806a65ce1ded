namespace Velmora.Game;

/// <summary>The stored world of computer teams: one team per preset, each with a squad of 160 athletes.</summary>
public class ArtificialData
{
    /// <summary>1 for a current pool; a stored pool below 1 is thrown away.</summary>
    public int version = 1;

    /// <summary>4 for a new pool; 5 once contender strengths have been drawn.</summary>
    public int contenderVersion = 4;
    public List<ArtificialTeam> artificialTeams = new();

    /// <summary>4 for a new pool; 3 or less makes every look be drawn again.</summary>
    public int appearanceVersion = 4;
}
