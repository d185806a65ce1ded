namespace Velmora.Game;

/// <summary>The stored form of every tournament's lasting record.</summary>
public class TournamentAchievementData_ListContainerWrapper
{
    public List<TournamentAchievementData> achievementDatas = new();
}
