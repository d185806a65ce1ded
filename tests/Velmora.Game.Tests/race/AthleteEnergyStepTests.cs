namespace Velmora.Game.Tests.race;

/// <summary>
/// The energy steps keep the powers they last worked out; a runner whose inputs change between steps
/// must come out exactly as a runner that meets the new inputs on its first step.
/// </summary>
public sealed class AthleteEnergyStepTests
{
    private const float Step = 0.02f;

    public enum Changed
    {
        LacticCap,
        LacticAcid,
        SpeedBelowBreak,
    }

    private record struct Inputs(float MaxLactic, float Lactic, float Speed);

    private static void Apply(Athlete a, Inputs i)
    {
        a.MaxLaticAcid = i.MaxLactic;
        a.LacticAcid = i.Lactic;
        a.speed = i.Speed;
        a.AccelBreak = 8f;
        a.MaxStamina = 300f;
        a.Stamina = 150f;
        a.LacticUsagePercentage = 1f;
        a.lastPosition = a.Transform.Position;
    }

    private static (int lactic, int stamina) StepOnce(Athlete a, Inputs i)
    {
        Apply(a, i);
        a.useLacticAcid(Step);
        a.UseStamina(Step);
        return (BitConverter.SingleToInt32Bits(a.LacticAcid), BitConverter.SingleToInt32Bits(a.Stamina));
    }

    [Theory]
    [InlineData(Changed.LacticCap)]
    [InlineData(Changed.LacticAcid)]
    [InlineData(Changed.SpeedBelowBreak)]
    public void A_runner_whose_inputs_changed_steps_as_one_that_meets_them_first(Changed changed)
    {
        var before = new Inputs(500f, 40f, 3f);
        var after = changed switch
        {
            Changed.LacticCap => before with { MaxLactic = 350f },
            Changed.LacticAcid => before with { Lactic = 120f },
            _ => before with { Speed = 5.5f },
        };
        using var race = HeadlessRace.Create(Discipline._400m, RaceOptions.StraightLane with { Athletes = (_, _) => TestAthletes.Even(Gender.Men) });
        race.Tick();
        var warm = race.Runner(1);
        using var other = HeadlessRace.Create(Discipline._400m, RaceOptions.StraightLane with { Athletes = (_, _) => TestAthletes.Even(Gender.Men) });
        other.Tick();
        var fresh = other.Runner(1);

        // The warm runner steps a few times on the old inputs first.
        for (int k = 0; k < 3; k++)
        {
            StepOnce(warm, before);
        }
        var expected = StepOnce(fresh, after);
        Assert.Equal(expected, StepOnce(warm, after));
        Assert.NotEqual(StepOnce(fresh, before), expected);
    }
}
