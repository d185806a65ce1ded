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
