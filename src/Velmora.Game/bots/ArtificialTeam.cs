namespace Velmora.Game;

/// <summary>One computer team of the pool, tied to its preset by <see cref="TeamName"/>.</summary>
public class ArtificialTeam
{
    public string TeamName = "";

    /// <summary>Always 0.</summary>
    public int TeamID;

    /// <summary>The team's strength: 0 to 1 for an ordinary team, from 1 for a power house.</summary>
    public float PowerHousePercentage;

    /// <summary>Always 0.</summary>
    public float AcePercentage;
    public PowerHouseLevel powerHouseLevel;
    public List<ArtificialAthlete> artificialAthletes = new();
}
