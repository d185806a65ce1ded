namespace Velmora.Game;

/// <summary>How the standings of a tournament are ordered.</summary>
public enum TournamentLeaderboardType
{
    PointsBased = 0,
    MedalsBased = 1,
}
