/*
 * Runs whole headless races to check computer runners by their results. One test compares
 * finishing times across difficulty levels, the other measures the distance between two relay
 * runners when the next one starts and when the baton passes. In both, a race is built from
 * RaceOptions.WithBots with a fixed seed, released by setting starter.Ready, and then run against
 * a time budget.
 */
namespace Velmora.Game.Tests.Bots;

public class BotDifficultyRaceTests
{
    /// <summary>
    /// Ordered from slowest to fastest expected level, since the final loop wants each median below
    /// the one before it.
    /// </summary>
    private static readonly Difficulty[] Levels = [Difficulty.VI, Difficulty.III, Difficulty.I];

    [Theory]
    [InlineData(Discipline._100m, Gender.Men, 40f)]
    [InlineData(Discipline._400m, Gender.Women, 120f)]
    [InlineData(Discipline._1500m, Gender.Men, 400f)]
    public void Bots_at_a_higher_difficulty_finish_faster(Discipline discipline, Gender gender, float budget)
    {
        var medians = new List<float>();
        foreach (var level in Levels)
        {
            var marks = new List<float>();
            for (int seed = 1; seed <= 3; seed++)
            {
                using var race = HeadlessRace.Create(discipline, RaceOptions.WithBots with { Gender = gender, PlayerLane = 0, Seed = seed, BotDifficulty = level });
                race.starter.Ready = true;
                Assert.True(race.RunToFinish(budget), $"{level}: {race.marshal.results.Count} of 8 finished");
                Assert.All(race.marshal.results, r => Assert.False(r.isBadResult, $"{r.Name}: {r.resultType}"));
                marks.AddRange(race.marshal.results.Select(r => r.Mark));
            }
            marks.Sort();
            // Three races of eight give 24 sorted marks, so index 12 is the upper of the two
            // middle ones.
            medians.Add(marks[marks.Count / 2]);
        }
        for (int i = 1; i < medians.Count; i++)
        {
            Assert.True(medians[i] < medians[i - 1], $"{Levels[i]} ran {medians[i]} against {Levels[i - 1]} {medians[i - 1]}");
        }
    }

    [Theory]
    [InlineData(Discipline._4x100m, 8f)]
    [InlineData(Discipline._4x400m, 5f)]
    public void A_relay_bot_runs_off_in_range_and_exchanges_within_a_metre(Discipline discipline, float runOffAtMost)
    {
        using var race = HeadlessRace.Create(discipline, RaceOptions.WithBots with { Gender = Gender.Men, PlayerLane = 0, Seed = 5 });
        var bot = race.Bot(2);
        var team = bot.team!;
        float? runOffGap = null;
        float? exchangeGap = null;
        bool passedBreak = false;
        // Reads the positions anew at each call, so each handler measures the gap at the moment
        // its event fires.
        float Gap() => System.Numerics.Vector3.Distance(team.Legs[0].athlete!.Transform.Position, team.Legs[1].athlete!.Transform.Position);
        bot.inputProcessor!.RunOff_Event += () =>
        {
            // The ??= keeps the first run-off of the race and ignores later ones.
            runOffGap ??= Gap();
            passedBreak = team.Legs[0].athlete!._2ndCurve;
        };
        bot.inputProcessor.Exchange_Event += () => exchangeGap ??= Gap();

        // The handlers are attached before the start is released, so no event can be missed.
        race.starter.Ready = true;
        race.RunUntil(() => exchangeGap != null, discipline == Discipline._4x100m ? 30f : 90f);

        Assert.NotNull(runOffGap);
        Assert.NotNull(exchangeGap);
        // The gap must not grow between run-off and exchange; half a metre of slack makes the
        // upper limits 8.5 and 5.5.
        Assert.InRange(runOffGap!.Value, exchangeGap!.Value, runOffAtMost + 0.5f);
        Assert.True(exchangeGap < 1f);
        Assert.True(discipline != Discipline._4x400m || passedBreak, "a 4x400 m runner only runs off after the break");
    }
}
