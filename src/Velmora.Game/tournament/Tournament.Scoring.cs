using Velmora.Engine;

namespace Velmora.Game;

public partial class Tournament
{
    /// <summary>Points by place in a final (place 1 first); places beyond the table score 1.</summary>
    public static readonly int[] FinalPoints = [10, 9, 6, 5, 4, 3, 2];

    /// <summary>Places of a final that win a bronze medal: third to seventh.</summary>
    public const int LastBronzePlace = 7;

    /// <summary>The points a place in a final gives.</summary>
    public static int PointsFor(int position) => position >= 1 && position <= FinalPoints.Length ? FinalPoints[position - 1] : 1;

    /// <summary>What the winning team is paid at a difficulty: (d + 1)² × 0.25 × 400000 + 50000, in 32-bit floats, cut to a whole number.</summary>
    public static int WinnerPrize(float difficulty)
    {
        float value = difficulty + 1f;
        value *= value;
        value *= 0.25f;
        value *= 400000f;
        value += 50000f;
        return (int)value;
    }

    /// <summary>The entry fee at a difficulty: d × 30000 + 10000 in 32-bit floats, cut to a whole number.</summary>
    public static int EntryFee(float difficulty)
    {
        float value = difficulty * 30000f;
        value += 10000f;
        return (int)value;
    }

    /// <summary>Gives a team the medal and points of its place in a final (nothing outside finals).</summary>
    public void AddPoints(int teamId, int position)
    {
        if (currentEvent.roundType != RoundType.Final)
        {
            return;
        }
        var team = GetTournamentTeam(teamId);
        if (team == null)
        {
            Log.Error("No team " + teamId + " to score place " + position);
            return;
        }
        team.PointsScored += PointsFor(position);
        if (position == 1)
        {
            team.GoldMedals++;
        }
        else if (position == 2)
        {
            team.SilverMedals++;
        }
        else if (position >= 3 && position <= LastBronzePlace)
        {
            team.BronzeMedals++;
        }
    }

    /// <summary>
    /// Orders the teams as the preset's standings say (points, or gold, silver and bronze) and gives
    /// each its place; equal records share the place of the team before them.
    /// </summary>
    public List<TournamentTeam> SortLeaderboard()
    {
        var teams = data.tournamentTeams;
        List<TournamentTeam> ordered;
        Func<TournamentTeam, TournamentTeam, bool> tied;
        switch (presetData.leaderboardType)
        {
            case TournamentLeaderboardType.PointsBased:
                ordered = teams.OrderByDescending(t => t.PointsScored).ToList();
                tied = (a, b) => a.PointsScored == b.PointsScored;
                break;
            case TournamentLeaderboardType.MedalsBased:
                ordered = teams.OrderByDescending(t => t.GoldMedals).ThenByDescending(t => t.SilverMedals).ThenByDescending(t => t.BronzeMedals).ToList();
                tied = (a, b) => a.GoldMedals == b.GoldMedals && a.SilverMedals == b.SilverMedals && a.BronzeMedals == b.BronzeMedals;
                break;
            default:
                return teams;
        }
        for (int i = 0; i < ordered.Count; i++)
        {
            ordered[i].position = i > 0 && tied(ordered[i], ordered[i - 1]) ? ordered[i - 1].position : i + 1;
        }
        data.tournamentTeams = ordered;
        return ordered;
    }

    /// <summary>
    /// After the last final: the standings are fixed, the player's medals (and a trophy for a win)
    /// go into the lasting record, and a winning player is paid the prize.
    /// </summary>
    public void CheckIfEndOfTournament()
    {
        if (data.ended || data.currentDiscipline_Index != data.tournamentEvents.Count - 1)
        {
            return;
        }
        SortLeaderboard();
        // The files change one after the other: the tournament with its last results (and the
        // coins its end adds), the record, the profile, then the tournament marked as ended. The
        // record and the profile each note the championship they were paid for, so when the game
        // stops between two writes the end is run again on the next load and pays only what had not
        // reached its file.
        if (string.IsNullOrEmpty(data.championshipID))
        {
            data.championshipID = Guid.NewGuid().ToString("N");
        }
        string id = data.championshipID;
        var player = data.tournamentTeams.Find(t => t.isPlayer);
        var profile = DataManager.Instance;
        bool coinsDue = player != null && profile != null && !(profile.playerData.paidChampionships?.Contains(id) ?? false);
        if (coinsDue)
        {
            // What really reaches the balance: the prize stops at the balance's ceiling.
            int n = data.tournamentTeams.Count;
            int factor = (n - player!.position + 1) / n;
            int balance = profile!.playerData.Currency;
            data.prizePaid = factor > 0 ? PlayerData.ClampCurrency((long)balance + (long)factor * WinnerPrize(data.difficulty)) - balance : 0;
        }
        else if (player == null)
        {
            data.prizePaid = 0;
        }
        Save();
        if (player != null)
        {
            var records = TournamentDataManager.Ensure();
            var record = records.GetAchievementData(data.tournamentName);
            if (!record.paidChampionships.Contains(id))
            {
                var decoration = records.GetDecorations(data.tournamentName, DifficultyHelper.GetDifficultyValue(data.difficulty));
                decoration.GoldMedals += player.GoldMedals;
                decoration.SilverMedals += player.SilverMedals;
                decoration.BronzeMedals += player.BronzeMedals;
                if (player.position == 1)
                {
                    decoration.Trophies++;
                }
                Remember(record.paidChampionships, id, TournamentAchievementData.MaxPaidKept);
                records.SaveAchievmentDatas();
            }
        }
        if (coinsDue)
        {
            profile!.playerData.Currency = PlayerData.ClampCurrency((long)profile.playerData.Currency + data.prizePaid);
            Remember(profile.playerData.paidChampionships ??= new(), id, PlayerData.MaxPaidKept);
            profile.Save();
        }
        data.ended = true;
        Save();
    }

    /// <summary>The coins the end really added to the balance (the nominal prize when it is not known, as in older files).</summary>
    public int CoinsPaid() => data.prizePaid >= 0 ? data.prizePaid : NominalPrizeOfPlayer();

    private int NominalPrizeOfPlayer()
    {
        var me = data.tournamentTeams.Find(t => t.isPlayer);
        return me != null && me.position == 1 ? WinnerPrize(data.difficulty) : 0;
    }

    private static void Remember(List<string> paid, string id, int keep)
    {
        paid.Add(id);
        if (paid.Count > keep)
        {
            paid.RemoveRange(0, paid.Count - keep);
        }
    }
}
