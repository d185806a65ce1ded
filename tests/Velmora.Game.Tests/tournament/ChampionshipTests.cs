/*
 * Plays championships from start to medals through HeadlessTournament, each in a temporary data
 * folder, and checks the standings, the purse and the player's record. Two league tests inspect
 * the finished data directly. The other tests turn two runs into text and require the texts to
 * match: one run straight through against one rebuilt from its files after each heat, and one with
 * no wait on the menu against one with a long wait. Those comparisons depend on Options and
 * HeatSeed, which give both runs the same seeds.
 */
using System.Diagnostics;
using Velmora.Engine;
using Velmora.Engine.Storage;
using Velmora.TestSupport;

namespace Velmora.Game.Tests.Tournaments;

/// <summary>Whole championships through the game's flow: registration, heats raced and settled, the medals.</summary>
public class ChampionshipTests
{
    /// <summary>Everything a championship ends with, as text: standings, every heat's results, the purse and the record.</summary>
    private static string Outcome(HeadlessTournament run)
    {
        var d = run.tournament.data;
        var lines = new List<string>();
        foreach (var round in d.tournamentEvents)
        {
            foreach (var heat in round.heats)
            {
                // Marks are written in round-trip form and the invariant culture, so two marks
                // that differ in their last bit give different text and the machine's locale plays
                // no part.
                lines.Add(round.Event_ + " " + round.roundType + ": " + string.Join(" ", heat.athletes.Select(a => a.eventRegistrationID)) + " | " + string.Join(" ", heat.results.Select(r => r.registrationID + "@" + r.result.Mark.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + r.result.resultType)));
            }
        }
        lines.AddRange(d.tournamentTeams.Select(t => $"{t.TeamName} {t.PointsScored} {t.GoldMedals}/{t.SilverMedals}/{t.BronzeMedals}"));
        lines.Add("coins " + DataManager.Instance!.playerData.Currency);
        return string.Join("\n", lines);
    }

    /// <summary>
    /// The seed depends only on the heat's place in the championship, so a continued run gives a
    /// heat the same seed as the straight run. Round index 2, heat index 1 gives 1000 + 194 + 1 =
    /// 1195. Seeds stay distinct while a round has at most 97 heats.
    /// </summary>
    private static int HeatSeed(Tournament t) => 1000 + 97 * t.data.currentDiscipline_Index + t.currentEvent.currentHeatIndex;

    [Fact]
    public void A_sprint_league_runs_from_registration_to_the_medals_with_the_players_heats_raced()
    {
        using var folder = new TempDataFolder();
        using var run = HeadlessTournament.Start(new HeadlessTournamentOptions { Name = TournamentName.Sprint_League, DataFolder = folder.Path, Seed = 3, Difficulty = 0f, EntriesPerEvent = 2 });
        var profile = DataManager.Instance!;
        // Read after Start, so whatever starting does to the purse stays out of the difference
        // checked at the end.
        int before = profile.playerData.Currency;
        run.RunToEnd();

        var d = run.tournament.data;
        Assert.True(d.ended);
        Assert.All(d.tournamentEvents, r => Assert.True(r.ended));
        Assert.All(d.tournamentEvents.SelectMany(r => r.heats), h => Assert.Equal(h.athletes.Count, h.results.Count));
        // Every final ran and scored 10 + 9 + 6 + 5 + 4 + 3 + 2 + 1 points among its teams.
        int finals = d.tournamentEvents.Count(r => r.roundType == RoundType.Final);
        Assert.Equal(8, finals);
        // Every good result of a final scored its place for its team.
        int expected = d.tournamentEvents.Where(r => r.roundType == RoundType.Final)
            .Sum(r => r.heats.Single().results.Select((x, i) => x.result.isBadResult ? 0 : Tournament.PointsFor(i + 1)).Sum());
        // The expected sum takes a place from a result's index, so it also relies on each final's
        // results being filed in finishing order. A bad result adds 0, and Single throws if a
        // final has more than one heat.
        Assert.Equal(expected, d.tournamentTeams.Sum(t => t.PointsScored));
        Assert.True(run.heatsRaced >= 12, run.heatsRaced + " heats raced");
        // Sixteen other teams and the player's own.
        Assert.Equal(16 + 1, d.tournamentTeams.Count);
        var me = d.tournamentTeams.Single(t => t.isPlayer);
        Assert.Equal(1, me.position);
        // The position field and the order of the list must agree: the team placed first is also
        // the first in the list.
        Assert.Same(me, d.tournamentTeams[0]);
        // The prize, on top of what the rewards panel paid for the raced heats.
        Assert.True(profile.playerData.Currency - before >= Tournament.WinnerPrize(0f), "coins " + (profile.playerData.Currency - before));
        // The folder was new, so the record holds this championship alone: its medals and one
        // trophy. A difficulty of 0 is recorded under VI, as 0.4 is under IV in the relay league.
        var record = TournamentDataManager.Instance!.GetDecorations(TournamentName.Sprint_League, Difficulty.VI);
        Assert.Equal((me.GoldMedals, me.SilverMedals, me.BronzeMedals, 1), (record.GoldMedals, record.SilverMedals, record.BronzeMedals, record.Trophies));
    }

    [Fact]
    public void A_relay_league_of_settled_heats_ends_with_standings_and_the_players_record()
    {
        using var folder = new TempDataFolder();
        using var run = HeadlessTournament.Start(new HeadlessTournamentOptions { Name = TournamentName.Relay_League, DataFolder = folder.Path, Seed = 4, Difficulty = 0.4f });
        run.RunToEnd();
        var d = run.tournament.data;
        Assert.True(d.ended);
        Assert.Equal(0, run.heatsRaced);
        var finals = d.tournamentEvents.Where(r => r.roundType == RoundType.Final).ToList();
        // Two by place from each semi-final and the two best times: a final of 2s + 2.
        int semis = d.tournamentEvents.First(r => r.roundType == RoundType.SemiFinal).heats.Count;
        // Three semi-finals, for instance, make a final of 8. The number is read from the first
        // semi-final round and applied to all nine finals, so every event must have as many
        // semi-finals as that one.
        Assert.True(finals.Count == 9 && finals.All(r => r.heats.Count == 1 && r.heats[0].athletes.Count == 2 * semis + 2),
            string.Join(", ", d.tournamentEvents.Select(r => r.Event_ + " " + r.roundType + " " + string.Join("/", r.heats.Select(h => h.athletes.Count)))));
        // Comparing the points with their own sorted copy checks the order of the standings and
        // lets level teams stand either way round.
        Assert.Equal(d.tournamentTeams.Select(t => t.PointsScored).OrderDescending(), d.tournamentTeams.Select(t => t.PointsScored));
        Assert.True(TournamentDataManager.Instance!.CheckIfTournamentIsActive(TournamentName.Relay_League));
        Assert.Equal(Tournament.EntryFee(0.4f), run.feePaid);
        Assert.Contains(TournamentDataManager.Instance.GetAchievementData(TournamentName.Relay_League).Decorations, x => x.difficulty == Difficulty.IV);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_championship_stopped_after_every_heat_and_continued_from_its_files_ends_as_one_run_straight_through(int playersEntries)
    {
        string straight;
        int heats;
        // The block ends the straight run before the other one starts. The run is disposed before
        // its folder, in reverse order of declaration, so the files outlast the tournament that
        // uses them. Outcome is called inside because it reads the purse through
        // DataManager.Instance.
        using (var folder = new TempDataFolder())
        {
            using var run = HeadlessTournament.Start(Options(folder, playersEntries));
            heats = run.RunToEnd();
            straight = Outcome(run);
        }

        using var stopping = new TempDataFolder();
        int segments = 0;
        using (var first = HeadlessTournament.Start(Options(stopping, playersEntries)))
        {
            first.RunHeat();
            segments++;
        }
        string resumed = "";
        while (true)
        {
            // Each pass builds the tournament again from the folder, runs one heat and disposes
            // it, so progress has to reach the next pass through the files.
            using var next = HeadlessTournament.Continue(Options(stopping, playersEntries));
            // The result is false for the pass that runs the last heat, and that pass is counted
            // before the loop is left. With 5 heats the first segment makes 1 and the passes make
            // 2 to 5, which equals the straight run's count.
            bool more = next.RunHeat();
            segments++;
            if (!more)
            {
                resumed = Outcome(next);
                break;
            }
            // Stops the loop if the continued championship does not end when the straight one did.
            Assert.True(segments <= heats, "more heats than in the straight run");
        }
        Assert.Equal(heats, segments);
        var a = straight.Split('\n');
        var b = resumed.Split('\n');
        // Only the lines both texts have are searched, and -1 means that none differs. A text that
        // is merely longer gets past this, so the whole strings are compared as well.
        int firstDiff = Enumerable.Range(0, Math.Min(a.Length, b.Length)).FirstOrDefault(i => a[i] != b[i], -1);
        Assert.True(firstDiff < 0, firstDiff < 0 ? "" : "first difference at line " + firstDiff + ":\n" + a[firstDiff] + "\n" + b[firstDiff]);
        Assert.Equal(straight, resumed);
    }

    /// <summary>
    /// The championship's first eight heats, each after <paramref name="menuFrames"/> frames on the
    /// menu (back from the heat before it to the standings, then on to it): every heat's marks.
    /// </summary>
    private static string HeatsWithTimeOnTheMenu(int menuFrames)
    {
        using var folder = new TempDataFolder();
        using var run = HeadlessTournament.Start(Options(folder, 1));
        var lines = new List<string>();
        while (!run.tournament.data.ended && lines.Count < 8)
        {
            // The first heat is run straight from the start; only later heats have a visit to the
            // menu before them.
            if (lines.Count > 0)
            {
                for (int i = 0; i < HeadlessTournament.MaxLoadFrames && !run.tournament.heatLoaded; i++)
                {
                    run.Tick();
                }
                PlayerUI.Instance!.OpenStandings();
                // An advertisement can hold up the way to the menu, so it is closed on each frame,
                // and the wait goes on until both the loading and the advertisement are over or
                // 900 frames have passed.
                for (int i = 0; i < 900 && (LoadScene.Instance!.loadingScene || Ads.Instance?.showing != null); i++)
                {
                    Ads.Instance?.Close();
                    run.Tick();
                }
                Assert.False(LoadScene.Instance!.loadingScene, "the menu did not load");
                // With 0 frames the trip to the menu still takes place, so the two runs differ
                // only in how long they stay there. The alignment must follow this wait and come
                // before the heat is resumed.
                run.Tick(menuFrames);
                run.AlignToStepGrid();
                run.tournament.ResumeCurrentDiscipline();
            }
            // Held before the run because the tournament may have moved on to another heat by the
            // time the marks are read.
            var heat = run.tournament.currentHeat;
            run.RunHeat();
            lines.Add(string.Join(" ", heat.results.Select(r => r.result.Mark.ToString("R", System.Globalization.CultureInfo.InvariantCulture))));
        }
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Up to seven visits to the menu, of 21,600 frames each, separate the second run from the
    /// first.
    /// </summary>
    [Fact]
    public void Heats_after_minutes_on_the_menu_end_as_the_same_heats_played_on_at_once()
    {
        // Six minutes before every heat take the frame clock and the physics clock apart by more
        // than a heat's start may be off its step (the sixth heat, the player's, ended a
        // millisecond off); every heat starts on its step all the same.
        Assert.Equal(HeatsWithTimeOnTheMenu(0), HeatsWithTimeOnTheMenu(6 * 60 * 60));
    }

    /// <summary>
    /// Both runs of a comparison use these settings with the same number of entries and a new
    /// folder, so a difference can only come from the interruption or the wait under test.
    /// </summary>
    private static HeadlessTournamentOptions Options(TempDataFolder folder, int playersEntries) => new()
    {
        Name = TournamentName.Testing,
        DataFolder = folder.Path,
        Seed = 21,
        Difficulty = 0.6f,
        EntriesPerEvent = playersEntries,
        SeedBeforeHeat = HeatSeed,
    };
}
