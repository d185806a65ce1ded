namespace Velmora.Game;

/// <summary>The player's lasting record of one tournament: the medals and trophies won at each difficulty level.</summary>
public class TournamentAchievementData
{
    public TournamentName tournamentName;
    public List<Decoration> Decorations = new();

    /// <summary>The championships whose medals are counted here, the latest last (a few are kept).</summary>
    [Velmora.Engine.Storage.SaveLimit(MaxPaidKept)]
    public List<string> paidChampionships = new();

    public const int MaxPaidKept = 16;

    /// <summary>What the player's team won in every finished championship of the tournament at one level.</summary>
    public class Decoration
    {
        public Difficulty difficulty;
        public int GoldMedals;
        public int SilverMedals;
        public int BronzeMedals;
        public int Trophies;
    }
}
