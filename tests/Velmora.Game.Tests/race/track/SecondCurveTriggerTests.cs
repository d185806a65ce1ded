using System.Numerics;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Game.Tests.race.track;

public class SecondCurveTriggerTests
{
    private static _2ndCurveTrigger Trigger(TrackFixture f)
    {
        var trigger = new GameObject("Break line").AddComponent<_2ndCurveTrigger>();
        trigger.root = f.Root;
        trigger.laneManager = f.Lanes;
        f.Engine.StartPending();
        return trigger;
    }

    [Fact]
    public void An_800m_runner_moves_to_lane_1_on_its_first_lap_and_is_anchored_on_its_last()
    {
        var f = new TrackFixture(Discipline._800m);
        var runner = TrackFixture.Runner(f.Team(5));
        var finder = runner.gameObject.AddComponent<PathFinder>();
        f.Lanes.PlaceIndividual(runner, Discipline._800m, 5);
        var trigger = Trigger(f);
        Assert.Single(trigger.countedAthletes);

        trigger.AthleteEntered(runner);
        Assert.Same(f.Lanes._400mPaths[0], runner.path);
        Assert.False(finder.anchorStraightAway);

        runner.Laps = 1;
        runner.path = f.Lanes._400mPaths[0];
        trigger.AthleteEntered(runner);
        Assert.True(finder.anchorStraightAway);
        Assert.Same(f.Lanes._400mPaths[0], runner.path);
    }

    [Fact]
    public void In_the_4x400m_the_first_teams_at_the_line_take_the_first_waiting_lines_whatever_their_lanes()
    {
        var f = new TrackFixture(Discipline._4x400m);
        var lane7 = f.Team(7, legs: 4, legDiscipline: Discipline._400m);
        var lane2 = f.Team(2, legs: 4, legDiscipline: Discipline._400m);
        var trigger = Trigger(f);
        Assert.Equal(4, trigger.countedAthletes.Count);

        // Leg 1 runs its lap in lanes: crossing the line does not count it.
        trigger.AthleteEntered(TrackFixture.Runner(lane7, 1));
        Assert.Empty(trigger.countedAthletes[0]);
        Assert.True(TrackFixture.Runner(lane7, 1)._2ndCurve);

        var first = TrackFixture.Runner(lane7, 2);
        var second = TrackFixture.Runner(lane2, 2);
        var third = TrackFixture.Runner(lane7, 3);

        // Hidden, and out of its switched-off team so that showing it brings its animation to life.
        third.gameObject.SetActive(false);
        third.transform.SetParent(null, true);
        trigger.AthleteEntered(first);
        trigger.AthleteEntered(second);
        trigger.AthleteEntered(first);   // brushing the line again changes nothing

        Assert.Same(f.Lanes._4x400m3rdleg[0], first.path);
        Assert.Same(f.Lanes._4x400m3rdleg[1], second.path);
        Assert.Equal([first, second], trigger.countedAthletes[1]);

        // Each team's next runner waits on the same line, 10 m before the finish, shown and standing.
        var waitAt = Positions._400_Lanes[0] - new Vector3(10f, 0f, 0f);
        Assert.Same(first.path, third.path);
        Assert.Equal(waitAt, third.startPosition);
        Assert.True(third.gameObject.activeSelf);
        Assert.Equal(nameof(AnimationValue._4x400mIdle), third.animate!.CurrentAnimation);
        Assert.False(third.animate.GetBool("Sprint"));
        Assert.Same(second.path, TrackFixture.Runner(lane2, 3).path);

        var anchor = TrackFixture.Runner(lane2, 4);
        trigger.AthleteEntered(anchor);
        Assert.Same(f.Lanes._400mPaths[0], anchor.path);
        Assert.Empty(trigger.countedAthletes[3]);
    }

    [Fact]
    public void In_the_4x800m_a_runner_goes_to_lane_1_first_and_is_counted_on_its_second_lap()
    {
        var f = new TrackFixture(Discipline._4x800m);
        var team = f.Team(3, legs: 4, legDiscipline: Discipline._800m);
        var trigger = Trigger(f);
        var leg1 = TrackFixture.Runner(team, 1);

        trigger.AthleteEntered(leg1);
        Assert.Same(f.Lanes._400mPaths[0], leg1.path);
        Assert.Empty(trigger.countedAthletes[0]);

        leg1.Laps = 1;
        trigger.AthleteEntered(leg1);
        Assert.Same(f.Lanes._4x400m3rdleg[0], leg1.path);
        Assert.Same(leg1.path, TrackFixture.Runner(team, 2).path);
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
        var f = new TrackFixture(discipline);
        var trigger = Trigger(f);
        f.Engine.Tick(0.02f);
        Assert.Equal(removed, trigger.gameObject.destroyed);
    }
}
