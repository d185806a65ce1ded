/*
 * Checks what a runner crossing the break line gets from _2ndCurveTrigger: lane 1's lap, a waiting
 * line given out in order of arrival, or no change of count at all. Which one depends on the
 * event, the leg and the laps already run. Trigger builds the component and runs its start-up, and
 * the tests then call AthleteEntered directly, setting Laps by hand instead of running the race.
 * countedAthletes holds one list per leg, and a runner's place in its list decides the waiting
 * line it takes.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Game.Tests.race.track;

public class SecondCurveTriggerTests
{
    /// <summary>
    /// The root and lane manager must be set before StartPending, because callers find
    /// countedAthletes already laid out when this returns: one list for a single 800 m, four for a
    /// four-leg relay.
    /// </summary>
    private static _2ndCurveTrigger Trigger(HeadlessRace race)
    {
        var trigger = new GameObject("Break line").AddComponent<_2ndCurveTrigger>();
        trigger.root = race.root;
        trigger.laneManager = race.laneManager;
        race.engine.StartPending();
        return trigger;
    }

    [Fact]
    public void An_800m_runner_moves_to_lane_1_on_its_first_lap_and_is_anchored_on_its_last()
    {
        using var race = HeadlessRace.Create(Discipline._800m, RaceOptions.LanePathsOnly with { Seed = 7 });
        var runner = race.AddDormantTeam(5).Legs[0].athlete!;
        var finder = runner.GameObject.AddComponent<PathFinder>();
        race.laneManager.PlaceIndividual(runner, Discipline._800m, 5);
        var trigger = Trigger(race);
        Assert.Single(trigger.countedAthletes);

        // On lap 0 the runner only swaps its own path for lane 1's lap; it is not anchored yet.
        trigger.AthleteEntered(runner);
        Assert.Same(race.laneManager._400mPaths[0], runner.path);
        Assert.False(finder.anchorStraightAway);

        // An 800 m race is two laps, so one finished lap makes this crossing the last. The path is
        // already lane 1's and must stay so, while the runner's PathFinder becomes anchored.
        runner.Laps = 1;
        runner.path = race.laneManager._400mPaths[0];
        trigger.AthleteEntered(runner);
        Assert.True(finder.anchorStraightAway);
        Assert.Same(race.laneManager._400mPaths[0], runner.path);
    }

    [Fact]
    public void In_the_4x400m_the_first_teams_at_the_line_take_the_first_waiting_lines_whatever_their_lanes()
    {
        using var race = HeadlessRace.Create(Discipline._4x400m, RaceOptions.LanePathsOnly with { Seed = 7 });
        var lane7 = race.AddDormantTeam(7, legs: 4, legDiscipline: Discipline._400m);
        var lane2 = race.AddDormantTeam(2, legs: 4, legDiscipline: Discipline._400m);
        var trigger = Trigger(race);
        Assert.Equal(4, trigger.countedAthletes.Count);

        // Leg 1 runs its lap in lanes: crossing the line does not count it.
        trigger.AthleteEntered(lane7.Legs[0].athlete!);
        Assert.Empty(trigger.countedAthletes[0]);
        Assert.True(lane7.Legs[0].athlete!._2ndCurve);

        var first = lane7.Legs[1].athlete!;
        var second = lane2.Legs[1].athlete!;
        // Leg 3 of the same team is the runner who waits for leg 2, so it is the one that first's
        // crossing must place and show.
        var third = lane7.Legs[2].athlete!;

        // Hidden, and out of its switched-off team so that showing it brings its animation to life.
        third.GameObject.SetActive(false);
        third.Transform.SetParent(null, true);
        trigger.AthleteEntered(first);
        trigger.AthleteEntered(second);
        trigger.AthleteEntered(first);   // brushing the line again changes nothing

        // The line index is the order of crossing on this leg: first is entry 0 of
        // countedAthletes[1] and second is entry 1. The repeated crossing of first must add no
        // third entry, or later teams would be pushed one line out.
        Assert.Same(race.laneManager._4x400m3rdleg[0], first.path);
        Assert.Same(race.laneManager._4x400m3rdleg[1], second.path);
        Assert.Equal([first, second], trigger.countedAthletes[1]);

        // Each team's next runner waits on the same line, 10 m before the finish, shown and standing.
        var waitAt = Positions._400_Lanes[0] - new Vector3(10f, 0f, 0f);
        Assert.Same(first.path, third.path);
        Assert.Equal(waitAt, third.startPosition);
        Assert.True(third.GameObject.ActiveSelf);
        Assert.Equal(nameof(AnimationValue._4x400mIdle), third.animate!.CurrentAnimation);
        Assert.False(third.animate.GetBool("Sprint"));
        Assert.Same(second.path, lane2.Legs[2].athlete!.path);

        // Nobody takes over from leg 4, so it needs no waiting line: it goes to lane 1's lap and
        // its list stays empty.
        var anchor = lane2.Legs[3].athlete!;
        trigger.AthleteEntered(anchor);
        Assert.Same(race.laneManager._400mPaths[0], anchor.path);
        Assert.Empty(trigger.countedAthletes[3]);
    }

    [Fact]
    public void In_the_4x800m_a_runner_goes_to_lane_1_first_and_is_counted_on_its_second_lap()
    {
        using var race = HeadlessRace.Create(Discipline._4x800m, RaceOptions.LanePathsOnly with { Seed = 7 });
        var team = race.AddDormantTeam(3, legs: 4, legDiscipline: Discipline._800m);
        var trigger = Trigger(race);
        var leg1 = team.Legs[0].athlete!;

        // Each leg is two laps. The first crossing only moves the runner into lane 1, and counting
        // it here would hand out waiting lines a lap too early.
        trigger.AthleteEntered(leg1);
        Assert.Same(race.laneManager._400mPaths[0], leg1.path);
        Assert.Empty(trigger.countedAthletes[0]);

        leg1.Laps = 1;
        trigger.AthleteEntered(leg1);
        Assert.Same(race.laneManager._4x400m3rdleg[0], leg1.path);
        Assert.Same(leg1.path, team.Legs[1].athlete!.path);
    }

    [Theory]
    [InlineData(Discipline._200m, true)]
    [InlineData(Discipline._400m, true)]
    [InlineData(Discipline._400mH, true)]
    [InlineData(Discipline._4x100m, true)]
    [InlineData(Discipline._4x200m, true)]
    [InlineData(Discipline._800m, false)]
    [InlineData(Discipline._1500m, false)]
    [InlineData(Discipline._4x400m, false)]
    public void The_break_line_is_taken_away_in_races_run_in_lanes(Discipline discipline, bool removed)
    {
        using var race = HeadlessRace.Create(discipline, RaceOptions.LanePathsOnly with { Seed = 7 });
        var trigger = Trigger(race);
        // Destroyed is read after a full tick, so a removal carried out during the frame is seen
        // too. The 4x400 m keeps its line because its runners leave their lanes after the first
        // leg, unlike the shorter relays.
        race.engine.Tick(0.02f);
        Assert.Equal(removed, trigger.GameObject.Destroyed);
    }
}
