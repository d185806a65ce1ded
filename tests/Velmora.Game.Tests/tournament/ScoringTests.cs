/*
 * Checks what a tournament gives out: points and medals for a final, the order of the standings,
 * and the player's prize, trophy and medals at the end. Final builds a world whose only round is a
 * final, so filing the last result of its heat also ends the tournament and triggers the payout.
 * The payout is spread over the tournament, the decorations in the store and the balance in
 * DataManager, and the later tests check that these agree. To test what reached the disk they open
 * further worlds on the first one's folder, which stays owned by the first and is deleted with it.
 */
using Velmora.Engine;
using Velmora.Engine.Storage;

namespace Velmora.Game.Tests.Tournaments;

public class ScoringTests
{
    /// <summary>The men's 100 m final as the tournament's last round, with a profile keeper for the prize.</summary>
    private static (TournamentWorld world, Tournament.TournamentEventData final) Final(int teams, TournamentLeaderboardType type = TournamentLeaderboardType.PointsBased)
    {
        var world = new TournamentWorld(1);
        // The profile keeper is made after the world, whose constructor enters the engine, so that
        // it belongs to that engine and DataManager.Instance finds it.
        new GameObject("DataManager").AddComponent<DataManager>();
        world.Tournament.presetData = new TournamentPresetData { leaderboardType = type };
        world.Teams(teams);
        var final = world.Round(RoundType.Final);
        return (world, final);
    }

    [Fact]
    public void A_final_of_eight_teams_scores_by_place_with_gold_silver_and_five_bronzes()
    {
        // Nine teams give IDs 0 to 8; team 0 is the player's and does not run, so entry i of the
        // heat belongs to team i + 1 and the arrays below read in order of place.
        var (world, final) = Final(9);
        using var _ = world;
        var e = Enumerable.Range(1, 8).Select(t => world.Entry(t)).ToArray();
        world.Heat(final, e);
        for (int i = 0; i < 8; i++)
        {
            world.File(e[i], 10f + i * 0.1f);
        }
        var teams = Enumerable.Range(1, 8).Select(t => world.Tournament.GetTournamentTeam(t)!).ToArray();
        Assert.Equal(new[] { 10, 9, 6, 5, 4, 3, 2, 1 }, teams.Select(t => t.PointsScored));
        Assert.Equal(new[] { 1, 0, 0, 0, 0, 0, 0, 0 }, teams.Select(t => t.GoldMedals));
        Assert.Equal(new[] { 0, 1, 0, 0, 0, 0, 0, 0 }, teams.Select(t => t.SilverMedals));
        // Places three to seven each earn a bronze; the eighth place earns its one point but no
        // medal.
        Assert.Equal(new[] { 0, 0, 1, 1, 1, 1, 1, 0 }, teams.Select(t => t.BronzeMedals));
        Assert.Empty(world.Data.roundAdvancements);
        Assert.True(world.Data.ended);
    }

    /// <summary>
    /// Points and medals add up per team, not per entry: first and third give 10 + 6 = 16. The
    /// disqualified entry is last of four and brings its team nothing, although a fourth place
    /// would be worth 5.
    /// </summary>
    [Fact]
    public void Two_entries_of_a_team_placed_first_and_third_give_sixteen_points_a_gold_and_a_bronze()
    {
        var (world, final) = Final(4);
        using var _ = world;
        var e = new[] { world.Entry(1), world.Entry(2), world.Entry(1), world.Entry(3) };
        world.Heat(final, e);
        world.File(e[0], 10.0f);
        world.File(e[1], 10.1f);
        world.File(e[2], 10.2f);
        world.File(e[3], 10.3f, ResultType.DQ);
        var team = world.Tournament.GetTournamentTeam(1)!;
        Assert.Equal((16, 1, 0, 1), (team.PointsScored, team.GoldMedals, team.SilverMedals, team.BronzeMedals));
        Assert.Equal(0, world.Tournament.GetTournamentTeam(3)!.PointsScored);
    }

    /// <summary>
    /// Points and golds are given in team order, the positions in sorted order. In the second row
    /// 10, 30, 20, 30 sorts to 30, 30, 20, 10, so two teams share place 1, place 2 is left out and
    /// the next team is third. In the medals row all points are zero, so the golds alone decide.
    /// </summary>
    [Theory]
    [InlineData(TournamentLeaderboardType.PointsBased, new[] { 30, 20, 20, 10 }, new[] { 0, 0, 0, 0 }, new[] { 1, 2, 2, 4 })]
    [InlineData(TournamentLeaderboardType.PointsBased, new[] { 10, 30, 20, 30 }, new[] { 0, 0, 0, 0 }, new[] { 1, 1, 3, 4 })]
    [InlineData(TournamentLeaderboardType.MedalsBased, new[] { 0, 0, 0, 0 }, new[] { 2, 3, 3, 0 }, new[] { 1, 1, 3, 4 })]
    public void Standings_order_by_points_or_medals_and_equal_records_share_a_place(TournamentLeaderboardType type, int[] points, int[] golds, int[] positions)
    {
        var (world, _) = Final(4, type);
        using var __ = world;
        for (int i = 0; i < 4; i++)
        {
            var t = world.Data.tournamentTeams[i];
            t.PointsScored = points[i];
            t.GoldMedals = golds[i];
        }
        var ordered = world.Tournament.SortLeaderboard();
        Assert.Equal(positions, ordered.Select(t => t.position));
        // The list is sorted in place and handed back, so an index into tournamentTeams taken
        // before the call may point to another team after it.
        Assert.Same(ordered, world.Data.tournamentTeams);
        if (type == TournamentLeaderboardType.PointsBased)
        {
            Assert.Equal(ordered.Select(t => t.PointsScored).OrderDescending(), ordered.Select(t => t.PointsScored));
        }
    }

    /// <summary>
    /// The fees fit 10000 + 30000 x d and the prizes 150000 + 200000 x d + 100000 x d x d, with no
    /// stop at d = 1. At 0.4 the exact prize would be 246000, but the float result falls just short
    /// and is cut down to 245999. Changing the number type or the order of the sums can therefore
    /// move a prize by a coin.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 150000, 10000)]
    [InlineData(0.2f, 194000, 16000)]
    [InlineData(0.4f, 245999, 22000)]
    [InlineData(0.6f, 306000, 28000)]
    [InlineData(0.8f, 373999, 34000)]
    [InlineData(1.0f, 450000, 40000)]
    [InlineData(1.3f, 579000, 49000)]
    public void Prize_and_fee_follow_the_difficulty_in_float_arithmetic(float d, int prize, int fee)
    {
        Assert.Equal(prize, Tournament.WinnerPrize(d));
        Assert.Equal(fee, Tournament.EntryFee(d));
    }

    /// <summary>
    /// The player wins the race in both rows, and the rival's points from before decide the title.
    /// With 0 the rival ends on 9 against the player's 10; with 10 it ends on 19 and the player is
    /// second. The gold of the race is kept either way, while the trophy and the 306000 coins go
    /// with the title.
    /// </summary>
    [Theory]
    [InlineData(1, 306000, 1)]
    [InlineData(2, 0, 0)]
    public void At_the_end_the_player_gets_the_medals_a_trophy_and_the_prize_only_for_a_win(int playerPlace, int coins, int trophies)
    {
        var (world, final) = Final(31);
        using var _ = world;
        world.Data.difficulty = 0.6f;
        world.Data.tournamentName = TournamentName.Sprint_League;
        var profile = DataManager.Instance!;
        profile.playerData.Currency = 1000;
        var player = world.Entry(0, player: true);
        var rival = world.Entry(5);
        var other = world.Entry(6);
        world.Tournament.GetTournamentTeam(5)!.PointsScored = playerPlace == 1 ? 0 : 10;
        world.Heat(final, player, rival, other);
        world.File(player, 10.0f);
        world.File(rival, 10.1f);
        world.File(other, 10.2f);

        Assert.True(world.Data.ended);
        var me = world.Data.tournamentTeams.Single(t => t.isPlayer);
        Assert.Equal(playerPlace, me.position);
        Assert.Equal(1000 + coins, profile.playerData.Currency);
        // What the prizes view promised is what was paid: the winner's purse of the level, else nothing.
        Assert.Equal(coins, playerPlace == 1 ? TournamentPrizesView.FirstPrize(world.Tournament) : 0);
        // Decorations are kept per tournament and level, and a difficulty of 0.6 counts as level
        // III.
        var record = world.Store.GetDecorations(TournamentName.Sprint_League, Difficulty.III);
        Assert.Equal((1, 0, 0, trophies), (record.GoldMedals, record.SilverMedals, record.BronzeMedals, record.Trophies));

        // A second end check changes nothing.
        world.Tournament.CheckIfEndOfTournament();
        Assert.Equal(1000 + coins, profile.playerData.Currency);
        Assert.Equal(trophies, world.Store.GetDecorations(TournamentName.Sprint_League, Difficulty.III).Trophies);

        // What was won is on disk: a fresh store reads it back.
        using var second = new TournamentWorld(2, world.Temp);
        Assert.Equal(trophies, second.Store.GetDecorations(TournamentName.Sprint_League, Difficulty.III).Trophies);
        Assert.Equal(1, second.Store.GetDecorations(TournamentName.Sprint_League, Difficulty.III).GoldMedals);
    }

    /// <summary>
    /// The game stops after the first <paramref name="filesWritten"/> files of the end (in the order
    /// they are written) reached the disk: the others are put back as they were before the final.
    /// Loaded again, the championship ends once and pays every medal, the trophy and the prize once.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_game_stopped_between_the_writes_of_the_end_pays_medals_trophy_and_prize_exactly_once(int filesWritten)
    {
        var (world, final) = Final(31);
        using var _ = world;
        world.Data.difficulty = 0.6f;
        world.Data.tournamentName = TournamentName.Sprint_League;
        var profile = DataManager.Instance!;
        profile.playerData.Currency = 1000;
        profile.Save();
        var player = world.Entry(0, player: true);
        var rival = world.Entry(5);
        var other = world.Entry(6);
        world.Tournament.GetTournamentTeam(5)!.PointsScored = 0;
        world.Heat(final, player, rival, other);
        world.Store.GetDecorations(TournamentName.Sprint_League, Difficulty.III);
        // Both files in the list below must exist before the final is run, as ReadAllBytes throws
        // on a missing one. The profile saved above holds 1000 coins, which is the balance that
        // gets put back.
        Assert.True(world.Tournament.Save());
        var folder = world.Engine.Storage.Folder;
        string[] paid = [TournamentDataManager.AchievementFile, DataManager.GameDataFile];
        var before = paid.Select(f => File.ReadAllBytes(folder.PathOf(f))).ToArray();

        world.File(player, 10.0f);
        world.File(rival, 10.1f);
        world.File(other, 10.2f);
        Assert.True(world.Data.ended);
        // With 0 both files go back, with 1 only the profile does, and with 2 or 3 neither. The
        // values 2 and 3 differ only in the tournament, which is stored as not yet ended for 2.
        for (int i = filesWritten; i < paid.Length; i++)
        {
            File.WriteAllBytes(folder.PathOf(paid[i]), before[i]);
        }
        if (filesWritten < 3)
        {
            // The tournament as first written by the end: the final's results in, not yet ended.
            world.Data.ended = false;
            Assert.True(world.Tournament.Save());
        }

        using var again = new TournamentWorld(2, world.Temp);
        var reloaded = new GameObject("DataManager").AddComponent<DataManager>();
        Assert.True(again.Tournament.InitContinueTournament(TournamentName.Sprint_League));
        Assert.True(again.Data.ended);
        // When the profile was put back, the stored balance is 1000 and the prize has to be paid
        // while the tournament is continued. With 2 or 3 files kept the prize is already in the
        // balance, and continuing must not add it again.
        Assert.Equal(1000 + 306000, reloaded.playerData.Currency);
        var record = again.Store.GetDecorations(TournamentName.Sprint_League, Difficulty.III);
        Assert.Equal((1, 0, 0, 1), (record.GoldMedals, record.SilverMedals, record.BronzeMedals, record.Trophies));

        // And all of it is on disk: a third start reads the same.
        using var third = new TournamentWorld(3, world.Temp);
        var last = new GameObject("DataManager").AddComponent<DataManager>();
        Assert.True(third.Tournament.InitContinueTournament(TournamentName.Sprint_League));
        Assert.Equal(1000 + 306000, last.playerData.Currency);
        Assert.Equal(1, third.Store.GetDecorations(TournamentName.Sprint_League, Difficulty.III).Trophies);
    }

    /// <summary>The prize stops at the balance's ceiling; the end note says what really reached the balance, also after a reload.</summary>
    [Theory]
    [InlineData(1000, 306000, "306,000 coins paid")]
    [InlineData(1_900_000, 100000, "100,000 coins paid (your balance is at its limit of 2,000,000 coins)")]
    [InlineData(2_000_000, 0, "0 coins paid (your balance is at its limit of 2,000,000 coins)")]
    public void Near_the_balance_ceiling_the_end_note_tells_the_coins_really_added(int balance, int added, string note)
    {
        var (world, final) = Final(31);
        using var _ = world;
        world.Data.difficulty = 0.6f;
        world.Data.tournamentName = TournamentName.Sprint_League;
        var profile = DataManager.Instance!;
        profile.playerData.Currency = balance;
        var player = world.Entry(0, player: true);
        var rival = world.Entry(5);
        world.Heat(final, player, rival);
        world.File(player, 10.0f);
        world.File(rival, 10.1f);

        Assert.True(world.Data.ended);
        Assert.Equal(balance + added, profile.playerData.Currency);
        Assert.Equal(note, TournamentPrizesView.PaidText(world.Tournament));

        using var again = new TournamentWorld(2, world.Temp);
        new GameObject("DataManager").AddComponent<DataManager>();
        Assert.True(again.Tournament.InitContinueTournament(TournamentName.Sprint_League));
        again.Tournament.SortLeaderboard();
        Assert.Equal(note, TournamentPrizesView.PaidText(again.Tournament));
    }
}
