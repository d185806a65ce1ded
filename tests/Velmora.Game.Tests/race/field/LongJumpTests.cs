using System.Numerics;

namespace Velmora.Game.Tests.race.field;

/// <summary>The long jump in the stadium: run-up by taps, the take-off gauge, the flight and the measured landing.</summary>
public class LongJumpTests
{
    private static HeadlessRace Jump(Action<ScriptedTapper>? tune = null, int seed = 2) =>
        HeadlessRace.Create(Discipline.LongJump, RaceOptions.WithBots with
        {
            Seed = seed,
            Tappers = true,
            Tapper = (_, t) =>
            {
                t.tapsPerSecond = 10f;
                tune?.Invoke(t);
            },
        });

    private static Result PlayerResult(HeadlessRace race) => race.marshal.results.Single(r => r.isPlayer);

    [Fact]
    public void A_jump_runs_up_takes_off_flies_and_is_measured_from_the_board_with_seven_generated_marks()
    {
        using var race = Jump();
        var jumper = race.Runner(4);
        Assert.True(race.RunToFinish(90f), $"{race.marshal.results.Count} results; jumper at {jumper.Transform.Position}");

        var r = PlayerResult(race);
        Assert.False(r.isBadResult, r.resultType.ToString());
        Assert.True(jumper.fieldAction);
        Assert.InRange(r.Mark, 3f, 12f);
        // Measured straight from the board to where the feet met the sand, in the pit.
        Assert.Equal(Vector3.Distance(race.root.finish!.measureMarker, jumper.Transform.Position), r.Mark, 3);
        Assert.InRange(jumper.Transform.Position.X, PlayScene.LongJumpBoard.X + PlayScene.PitGap, PlayScene.LongJumpBoard.X + PlayScene.PitGap + PlayScene.PitLength);
        Assert.True(jumper.MaxHeight > 0.3f, $"the flight rose {jumper.MaxHeight} m");

        Assert.Equal(8, race.marshal.results.Count);
        Assert.Equal(Enumerable.Range(1, 8), race.marshal.results.Select(x => x.Position).OrderBy(p => p));
        Assert.All(race.marshal.results.Where(x => !x.isPlayer), x => Assert.InRange(x.Mark, 5f, 9.5f));
    }

    [Fact]
    public void The_body_is_carried_by_the_physics_world_in_flight()
    {
        using var race = Jump();
        var jumper = race.Runner(4);
        Assert.True(race.RunUntil(() => jumper.inFlight, 30f));
        var rise = new List<float>();
        Assert.True(race.RunUntil(() => !jumper.inFlight, 5f, () => rise.Add(jumper.Transform.Position.Y)));
        Assert.True(rise.Max() > jumper.groundHeight + 0.3f, "the jumper never left the ground");
        Assert.False(jumper.body!.IsKinematic && rise.Count < 5, "the flight was not stepped");
    }

    /// <summary>
    /// The jumper keeps tapping through the flight (as a player does): the flight is still the
    /// physics' alone, so the jump lands where the take-off velocity puts it (2 vx vy / g further on).
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(10)]
    public void Taps_in_the_air_do_not_carry_the_jumper_further_than_its_flight(int gaugeSteps)
    {
        using var race = Jump(t =>
        {
            t.tapsPerSecond = 12f;
            t.gaugeSteps = gaugeSteps;
        });
        var jumper = race.Runner(4);
        Assert.True(race.RunUntil(() => jumper.inFlight, 30f));
        var from = jumper.Transform.Position;
        var v = jumper.body!.Velocity;
        int taps = jumper.tapCount;
        int sent = race.Team(4).inputProcessor.TapCount;
        Assert.True(race.RunUntil(() => !jumper.inFlight, 5f));
        Assert.True(race.Team(4).inputProcessor.TapCount > sent, "no taps in the air");
        float g = MathF.Abs(race.engine.Physics.Gravity.Y);
        float flight = 2f * v.X * v.Y / g;
        Assert.Equal(flight, jumper.Transform.Position.X - from.X, 0.15f);
        Assert.Equal(taps, jumper.tapCount);
    }

    /// <summary>Where the flight meets the sand, from a point on it: on along the curve, or back along it.</summary>
    [Theory]
    [InlineData(0.13f, -0.57f, 0.1148f)] // above the sand, coming down slowly: on for 0.115 s (a straight line would say 0.23 s)
    [InlineData(0.13f, 1.0f, 0.294f)] // still rising: up, over and down
    [InlineData(-0.05f, -2.0f, -0.0268f)] // already under it: back a little
    [InlineData(0f, 0f, 0f)] // resting on it
    public void The_landing_point_follows_the_flight_curve_to_the_height_of_the_sand(float above, float vy, float seconds)
    {
        var p = new Vector3(3f, 0.05f + above, 7f);
        var v = new Vector3(8f, vy, 0f);
        var at = Athlete.PointAtHeight(p, v, 0.05f, 9.81f);
        Assert.Equal(0.05f, at.Y);
        Assert.Equal(3f + 8f * seconds, at.X, 0.01f);
        Assert.Equal(7f, at.Z);
    }

    [Fact]
    public void A_run_into_the_pit_without_a_take_off_is_a_foul_with_mark_minus_one()
    {
        using var race = Jump(t => t.holdBeforeBoard = -100f);
        Assert.True(race.RunToFinish(90f));
        var r = PlayerResult(race);
        Assert.Equal(ResultType.Foul, r.resultType);
        Assert.Equal(-1f, r.Mark);
        Assert.False(race.Runner(4).fieldAction);
    }

    [Fact]
    public void A_jumper_that_lands_short_of_the_pit_fouls_and_the_attempt_ends()
    {
        // Taking off 25 m before the board at a steep angle: down again long before the sand.
        using var race = Jump(t =>
        {
            t.holdBeforeBoard = 25f;
            t.gaugeSteps = 40;
        });
        Assert.True(race.RunToFinish(90f), "the attempt never ended");
        var r = PlayerResult(race);
        Assert.Equal(ResultType.Foul, r.resultType);
        Assert.Equal(-1f, r.Mark);
    }

    [Fact]
    public void A_jumper_standing_at_its_mark_cannot_take_off()
    {
        using var race = Jump(t => t.tapsPerSecond = 0.01f);
        race.Tick();
        var jumper = race.Runner(4);
        race.Team(4).inputProcessor.FieldActionHold();
        for (int i = 0; i < 20; i++)
        {
            race.Tick();
        }
        race.Team(4).inputProcessor.FieldActionRelease();
        race.Tick();
        Assert.False(jumper.fieldAction);
        Assert.False(jumper.inFlight);
        Assert.Equal(0f, jumper.holdAmount);
    }

    [Theory]
    [InlineData(50, 10f)]
    [InlineData(60, 8f)]
    [InlineData(25, 5f)]
    [InlineData(100, 0f)]
    [InlineData(101, 0.2f)]
    public void The_take_off_gauge_swings_up_to_10_and_back_in_steps_of_0_2(int steps, float expected)
    {
        using var race = Jump();
        var jumper = race.Runner(4);
        for (int i = 0; i < steps; i++)
        {
            jumper.StepGauge();
        }
        Assert.Equal(expected, jumper.holdAmount, 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(5f, 44.995f)]
    [InlineData(10f, 89.99f)]
    public void The_gauge_value_chooses_the_take_off_angle_from_the_facing(float holdAmount, float degrees)
    {
        var facing = Vector3.UnitX;
        var d = Athlete.TakeOffDirection(facing, holdAmount);
        float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        Assert.Equal(degrees, angle, 2);
        Assert.Equal(1f, d.Length(), 4);
        Assert.Equal(0f, d.Z, 5);
    }

    [Fact]
    public void A_jumper_gets_no_starting_blocks()
    {
        using var race = Jump();
        for (int i = 0; i < 12; i++)
        {
            race.Tick();
        }
        var stuff = race.root.GetComponentInChildren<LaneStuff>(true)!;
        Assert.Empty(stuff.blocks);
    }
}
