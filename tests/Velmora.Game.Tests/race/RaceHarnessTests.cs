/*
 * Runs whole races through HeadlessRace and checks what the marshal, the runners and the relay
 * teams hold afterwards. Each test builds its own race from a fixed set-up, steps it with
 * RunToFinish, RunUntil or Tick, then reads race.marshal, race.Runner or race.Team. Runner and
 * Team take lane numbers from 1, while the path and position arrays count from 0, so lane 2 goes
 * with index 1. A race keeps its engine entered as GameEngine.Current until it is disposed, which
 * is why the tests hold it in a using.
 */
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Game.Tests.race;

public sealed class RaceHarnessTests
{
    /// <summary>
    /// Each row holds the discipline, the gender, the limit in seconds handed to RunToFinish, and
    /// the split names every finisher must carry, in running order. The last split is the finish
    /// itself, so its result must equal the runner's mark.
    /// </summary>
    public static TheoryData<Discipline, Gender, float, string[]> IndividualRaces => new()
    {
        { Discipline._100m, Gender.Men, 30f, new[] { "60m", "100m" } },
        { Discipline._200m, Gender.Women, 60f, new[] { "100m", "200m" } },
        { Discipline._400m, Gender.Men, 120f, new[] { "", "200m", "400m" } },
        { Discipline._800m, Gender.Women, 300f, new[] { "400m", "800m" } },
        { Discipline._1500m, Gender.Men, 600f, new[] { "300m", "700m", "1100m", "1500m" } },
        { Discipline._60m, Gender.Women, 30f, new[] { "30m", "60m" } },
        { Discipline._110mH, Gender.Men, 30f, new[] { "60m", "110m" } },
        { Discipline._100mH, Gender.Women, 30f, new[] { "50m", "100m" } },
        { Discipline._400mH, Gender.Women, 120f, new[] { "", "200m", "400m" } },
    };

    [Theory]
    [MemberData(nameof(IndividualRaces))]
    public void An_eight_lane_race_ends_with_eight_placed_results_and_named_splits(Discipline discipline, Gender gender, float budget, string[] splitNames)
    {
        using var race = HeadlessRace.Create(discipline, gender, playerLane: 3, seed: 11);
        Assert.True(race.RunToFinish(budget), $"only {race.marshal.results.Count} results after {budget} s");

        var results = race.marshal.results;
        Assert.Equal(8, results.Count);
        // Compares the positions in list order, so the results must already be sorted as well as
        // numbered 1 to 8 without gaps or ties.
        Assert.Equal(Enumerable.Range(1, 8), results.Select(r => r.Position));
        // AB and PB are folded into regular before comparing, so a runner may set either, while a
        // DQ still fails.
        Assert.All(results, r => Assert.Equal(ResultType.regular, r.resultType is ResultType.AB or ResultType.PB ? ResultType.regular : r.resultType));
        Assert.Equal(8, results.Select(r => r.ID).Distinct().Count());
        // Equal marks are allowed here; only a later finisher with a smaller mark fails.
        for (int i = 1; i < results.Count; i++)
        {
            Assert.True(results[i].Mark >= results[i - 1].Mark, "finishers are numbered in the order they cross the line");
        }
        foreach (var r in results)
        {
            // The lower bound matches the false start limit of a tenth of a second, so a clean
            // start cannot report less.
            Assert.InRange(r.ReactionTime, 0.1f, 0.4f);
            Assert.Equal(splitNames, r.Splits.Select(s => s.splitName));
            // splitResult is the running time at a split and splitMark the time of that section
            // alone. The last splitResult is therefore the mark, and the sections add up to it;
            // the sum is checked to two decimals because rounding adds up.
            Assert.Equal(r.Mark, r.Splits[^1].splitResult, 3);
            Assert.Equal(r.Mark, r.Splits.Sum(s => s.splitMark), 2);
        }
        Assert.Single(results, r => r.isPlayer);
    }

    [Fact]
    public void An_800m_runner_breaks_to_lane_one_and_finishes_after_two_laps()
    {
        using var race = HeadlessRace.Create(Discipline._800m, Gender.Men, playerLane: 0, seed: 3, laneCount: 8);
        var runner = race.Runner(6);
        var lane1 = race.root.laneManager is LaneManager lm ? lm._400mPaths[0] : null;
        Assert.NotNull(lane1);
        // The runner must start on another path, or the wait below would be over at once and prove
        // nothing.
        Assert.NotSame(lane1, runner.path);
        Assert.True(race.RunUntil(() => runner.path == lane1, 120f), "the runner never broke to the inside");
        // The break comes before the first lap is counted, and the finish must then bring the
        // count to 2.
        Assert.Equal(0, runner.Laps);
        Assert.True(race.RunUntil(() => runner.finished, 300f));
        Assert.Equal(2, runner.Laps);
        Assert.InRange(race.Team(6).DistanceTravelled, 780f, 830f);
    }

    [Fact]
    public void Every_team_that_false_starts_is_disqualified_and_clean_starters_keep_their_results()
    {
        // The tapper overrides the reaction times of lanes 2 and 5 with 0.02 s and 0.05 s, both
        // under the 0.1 s limit; the other lanes keep their own.
        using var race = HeadlessRace.Create(Discipline._100m, Gender.Men, playerLane: 0, seed: 8, tapper: (lane, t) =>
        {
            if (lane == 2 || lane == 5)
            {
                t.reactionTime = lane == 2 ? 0.02f : 0.05f;
            }
        });
        Assert.True(race.RunToFinish(40f));
        // Results are keyed by ID, which is the lane number here. A runner listed twice would make
        // ToDictionary throw.
        var byLane = race.marshal.results.ToDictionary(r => r.ID);
        foreach (int lane in new[] { 2, 5 })
        {
            Assert.Equal(ResultType.DQ, byLane[lane].resultType);
            Assert.Equal(float.MaxValue, byLane[lane].Mark);
        }
        // falseStartedTeam holds one team, the earliest offender: lane 2 at 0.02 s stays there
        // although lane 5 follows at 0.05 s. disqualifiedTeams lists both, in the order they went.
        Assert.Same(race.Team(2), race.marshal.falseStartedTeam);
        Assert.Equal(new[] { race.Team(2), race.Team(5) }, race.marshal.disqualifiedTeams);
        Assert.Equal(6, race.marshal.results.Count(r => r.resultType == ResultType.regular));
        Assert.All(race.marshal.results.Where(r => r.ID is not (2 or 5)), r => Assert.True(r.Mark < 30f));
    }

    [Fact]
    public void A_runner_that_never_crossed_the_dip_line_is_not_finished_by_the_finish_line()
    {
        using var race = HeadlessRace.Create(Discipline._100m, Gender.Men, playerLane: 0, seed: 4, laneCount: 1);
        var runner = race.Runner(1);
        // The finish trigger is raised by hand before the race is stepped, so the runner has not
        // passed the dip line. The trigger alone must neither finish it nor add a result.
        runner.TorsoTrigger("Finishline");
        Assert.False(runner.finished);
        Assert.Empty(race.marshal.results);
    }

    [Fact]
    public void A_mixed_relay_with_three_men_runs_men_and_women_in_turn_from_their_take_over_points()
    {
        using var race = HeadlessRace.Create(Discipline._4x100m, Gender.Mixed, playerLane: 0, seed: 2, laneCount: 3, configure: setup =>
        {
            // Index 1 is lane 2, the team read below, and the second entry of its loadout is made
            // a man. The team must still line up as man, woman, man, woman.
            var loadout = setup.lanes[1].loadout.loadout;
            loadout[1]!.gender = Gender.Men;
        });
        var team = race.Team(2);
        Assert.Equal(new[] { Gender.Men, Gender.Women, Gender.Men, Gender.Women }, team.Legs.Select(l => l.athlete!.gender));
        Assert.Equal(Enumerable.Range(1, 4), team.Legs.Select(l => l.legValue));
        // One start per leg, taken at index 1 for lane 2. Leg 1 uses the 400 m lane start, the
        // others their own take-over points.
        var starts = new[] { Positions._400_Lanes[1], Positions._4x100_Leg2[1], Positions._4x100_Leg3[1], Positions._4x100_Leg4[1] };
        for (int i = 0; i < 4; i++)
        {
            var a = team.Legs[i].athlete!;
            Assert.True(System.Numerics.Vector3.Distance(starts[i], a.startPosition) < 0.3f, $"leg {i + 1} starts at {a.startPosition}");
            // The side offset alternates by leg: legs 1 and 3 run at -0.1, legs 2 and 4 at 0.35.
            Assert.Equal(i % 2 == 0 ? -0.1f : 0.35f, a.rightOffset);
        }
        Assert.True(team.Legs[0].athlete!.isActive);
        Assert.False(team.Legs[1].athlete!.isActive);
        // The result of the wait is not asserted; if two placeholders do not appear within 1 s,
        // the next check fails. They stand in for legs 3 and 4, whose own athletes stay inactive,
        // and must not be counted among the marshal's athletes.
        race.RunUntil(() => team.Legs_Placeholder.Count == 2, 1f);
        Assert.Equal(new[] { 3, 4 }, team.Legs_Placeholder.Select(l => l.legValue));
        Assert.False(team.Legs[2].athlete!.GameObject.ActiveSelf);
        Assert.All(team.Legs_Placeholder, p => Assert.DoesNotContain(p.athlete!, race.marshal.allAthletes));
    }

    [Theory]
    [InlineData(Discipline._4x400m)]
    [InlineData(Discipline._4x800m)]
    [InlineData(Discipline._4x200m)]
    public void Relay_legs_wait_on_their_own_paths_and_only_the_first_runner_is_active(Discipline relay)
    {
        using var race = HeadlessRace.Create(relay, Gender.Women, playerLane: 0, seed: 2, laneCount: 2);
        var team = race.Team(1);
        Assert.Equal(4, team.Legs.Count);
        Assert.All(team.Legs, l => Assert.NotNull(l.athlete!.path));
        Assert.True(team.Legs[0].athlete!.isActive);
        Assert.All(team.Legs.Skip(1), l => Assert.False(l.athlete!.isActive));
        Assert.True(team.Legs[3].athlete!.hidden);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_race_keeps_its_engine_entered_until_disposed_and_a_race_that_fails_to_build_leaves_none(bool track)
    {
        var options = track ? new RaceOptions { Lanes = 2 } : RaceOptions.StraightLane;
        var before = GameEngine.Current;
        using (var race = HeadlessRace.Create(Discipline._100m, options))
        {
            Assert.Same(race.engine, GameEngine.Current);
        }
        Assert.Same(before, GameEngine.Current);

        // Create throws here, so the caller gets no race to dispose. Create itself has to leave
        // the engine it entered, or GameEngine.Current would still point at the broken race.
        Assert.Throws<InvalidOperationException>(() => HeadlessRace.Create(Discipline._100m, options with
        {
            Configure = _ => throw new InvalidOperationException("a broken set-up"),
        }));
        Assert.Same(before, GameEngine.Current);
    }

    [Fact]
    public void A_race_on_a_straight_lane_is_built_unstepped_with_no_track_and_runs_along_x_after_the_gun()
    {
        using var race = HeadlessRace.Create(Discipline._400m, RaceOptions.StraightLane);
        var runner = race.Runner(1);
        // Time 0 shows that Create has not ticked the engine; stepping is left to the caller.
        Assert.Equal(0f, race.engine.Time.Time);
        Assert.Null(race.root.laneManager);
        Assert.Null(race.root.finish);
        Assert.Same(race.straightPath, runner.path);
        Assert.Equal([race.Team(1)], race.root.allTeams);
        Assert.True(race.Team(1).isPlayer);

        race.StartRace();
        for (int i = 0; i < 60; i++)
        {
            race.Team(1).Tap(true, 1f, false);
            race.Tick();
        }
        Assert.True(runner.Transform.Position.X > 1f, $"the runner is at {runner.Transform.Position}");
        Assert.Equal(0f, runner.Transform.Position.Z, 3);
        // A set-up without track or finish must still give every component what it requires, so
        // none may report an unmet need.
        Assert.All(race.engine.FindAll<Component>(), c => Assert.True(c.UnmetNeed == null, $"{c.GetType().Name} wants a {c.UnmetNeed?.Name}"));
    }
}
