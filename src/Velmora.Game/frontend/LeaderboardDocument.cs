namespace Velmora.Game;

/// <summary>The leaderboard as the game server's HTTP side sends it (JSON), best first.</summary>
public class LeaderboardDocument
{
    public Discipline discipline;
    public Gender gender;
    public List<LeaderboardDocumentEntry> leaderboardResultPackets = new();
}

/// <summary>One line of the leaderboard: the player's card and the result the server filed.</summary>
public class LeaderboardDocumentEntry
{
    public Profile profile = new();
    public string referenceID = "";
    public ResultWrapper resultWrapper = new();
}
