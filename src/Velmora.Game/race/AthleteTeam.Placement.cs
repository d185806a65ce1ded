namespace Velmora.Game;

/// <summary>Where a team's athletes start.</summary>
public sealed partial class AthleteTeam
{
    private void PlaceAthletes()
    {
    }
}
