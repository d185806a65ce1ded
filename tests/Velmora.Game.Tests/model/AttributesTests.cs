/*
 * Checks how Attributes are generated, reset and cut down to a difficulty. Generation is random,
 * so GenerateMany draws one athlete from each of 300 seeded engines and the tests judge ranges and
 * shares over them all. The cutting tests build a set with Set and read it back with Values, which
 * share one attribute order so that results compare by index.
 */
using VelmoraEngine = Velmora.Engine.GameEngine;

namespace Velmora.Game.Tests.model;

public class AttributesTests
{
    private const int Seeds = 300;

    /// <summary>
    /// The engine is entered only around Generate and left before the yield, so the caller's loop
    /// body never runs inside it. Fixed seeds, 1 to 300, repeat the same engines on each run.
    /// </summary>
    private static IEnumerable<Attributes> GenerateMany(Discipline d, float difficulty)
    {
        for (int seed = 1; seed <= Seeds; seed++)
        {
            Attributes generated;
            using (new VelmoraEngine(seed).Enter())
            {
                generated = Attributes.Generate(d, difficulty);
            }
            yield return generated;
        }
    }

    /// <summary>
    /// Pairs each discipline with four difficulties, including 0 for an empty budget and 1.3 for
    /// one above 200.
    /// </summary>
    public static TheoryData<Discipline, float> GenerateCases()
    {
        var data = new TheoryData<Discipline, float>();
        foreach (var d in Enum.GetValues<Discipline>())
        {
            foreach (float difficulty in new[] { 0f, 0.2f, 1f, 1.3f })
            {
                data.Add(d, difficulty);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(GenerateCases))]
    public void Generated_athletes_split_a_budget_of_200_times_difficulty_between_speed_and_one_other(Discipline d, float difficulty)
    {
        bool stamina = _Event.CheckIfStaminaEvent(d);
        // The cast drops any fraction: 0.2 gives 40 and 1.3 gives 260.
        int budget = (int)(200 * difficulty);
        foreach (var a in GenerateMany(d, difficulty))
        {
            int other = stamina ? a.Stamina : a.Acceleration;
            Assert.Equal(0, stamina ? a.Acceleration : a.Stamina);
            // Splitting into whole points may lose one, so the sum can be one short of the budget.
            // With a budget of 0 the next check, that neither part is negative, leaves 0 and 0 as
            // the only split.
            Assert.InRange(a.Speed + other, budget - 1, budget);
            Assert.True(a.Speed >= 0 && other >= 0);
            Assert.Equal((0, 0, 0), (a.Strength, a.Force, a.Jump));
            Assert.Equal((1, 0, 100), (a.Level, a.Upgrades, a.Energy));
            Assert.Empty(a.EventHistory);
        }
    }

    // Share of the budget that goes to stamina (stamina events) or acceleration (the rest), in percent.
    [Theory]
    [InlineData(Discipline._400m, 50, 100)]
    [InlineData(Discipline._4x400m, 50, 100)]
    [InlineData(Discipline._400mH, 60, 100)]
    [InlineData(Discipline._800m, 80, 100)]
    [InlineData(Discipline._10000m, 80, 100)]
    [InlineData(Discipline._60m, 50, 100)]
    [InlineData(Discipline._100m, 0, 100)]
    [InlineData(Discipline.LongJump, 0, 100)]
    public void Generated_split_stays_within_the_range_of_the_discipline(Discipline d, int lowPercent, int highPercent)
    {
        // Difficulty 1 makes the budget 200, so one percent is two points; a range of 60 to 100
        // percent becomes 119 to 200, with one point allowed for rounding at the low end.
        var shares = GenerateMany(d, 1f).Select(a => _Event.CheckIfStaminaEvent(d) ? a.Stamina : a.Acceleration).ToList();
        Assert.All(shares, s => Assert.InRange(s, lowPercent * 2 - 1, highPercent * 2));
        // The draws reach both ends of the range over enough athletes.
        Assert.InRange(shares.Min(), lowPercent * 2 - 1, lowPercent * 2 + 20);
        Assert.InRange(shares.Max(), highPercent * 2 - 20, highPercent * 2);
    }

    [Fact]
    public void Sprinters_come_as_speed_and_as_acceleration_specialists()
    {
        var accelerations = GenerateMany(Discipline._100m, 1f).Select(a => a.Acceleration).ToList();
        // One draw in five keeps acceleration at 14 % or less, one in five at 86 % or more.
        double low = accelerations.Count(x => x <= 28) / (double)Seeds;
        // 171 is one point under 86 percent of 200, again for rounding. Of 300 athletes, 54 to 126
        // must fall in each group.
        double high = accelerations.Count(x => x >= 171) / (double)Seeds;
        Assert.InRange(low, 0.18, 0.42);
        Assert.InRange(high, 0.18, 0.42);
    }

    [Fact]
    public void A_new_set_starts_with_200_upgrade_points_and_reset_restores_them_keeping_level_fitness_and_history()
    {
        var a = new Attributes();
        Assert.Equal((1, 0, 200, 100, 0f), (a.Level, a.Speed, a.Upgrades, a.Energy, a.Fitness));

        // Each value differs from that of a new set, so whatever the reset restores or keeps can
        // be told apart.
        a.Level = 4;
        a.Fitness = 0.5f;
        a.Speed = a.Stamina = a.Acceleration = a.Strength = a.Force = a.Jump = 9;
        a.Upgrades = 3;
        a.Energy = 7;
        a.EventHistory.Add(new EventHistoryRecord { Discipline = Discipline._200m });
        a.ResetAttributes();

        Assert.Equal((0, 0, 0, 0, 0, 0), (a.Speed, a.Stamina, a.Acceleration, a.Strength, a.Force, a.Jump));
        Assert.Equal((200, 100), (a.Upgrades, a.Energy));
        Assert.Equal((4, 0.5f), (a.Level, a.Fitness));
        Assert.Single(a.EventHistory);
    }

    /// <summary>
    /// Takes the values in the order in which Values returns them; a change to one needs the same
    /// change in the other.
    /// </summary>
    private static Attributes Set(int speed, int stamina, int acceleration, int strength, int force, int jump) => new()
    {
        Speed = speed,
        Stamina = stamina,
        Acceleration = acceleration,
        Strength = strength,
        Force = force,
        Jump = jump,
    };

    private static int[] Values(Attributes a) => [a.Speed, a.Stamina, a.Acceleration, a.Strength, a.Force, a.Jump];

    [Theory]
    [InlineData(1f)]
    [InlineData(1.3f)]
    public void Cutting_down_to_full_strength_or_more_changes_nothing(float difficulty)
    {
        var a = Set(120, 40, 30, 5, 0, 1);
        // The set is handed back as the same object, not as a copy.
        Assert.Same(a, Attributes.CutDownToDifficulty(a, difficulty));
        Assert.Equal([120, 40, 30, 5, 0, 1], Values(a));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(-3f)]
    public void Cutting_down_to_nothing_or_below_brings_every_attribute_to_zero_and_ends(float difficulty)
    {
        // The set adds up to 196. A difficulty of -0.5 asks for 294 points, more than there are,
        // so the cutting has to stop at zero.
        var a = Set(120, 40, 30, 5, 0, 1);
        Attributes.CutDownToDifficulty(a, difficulty);
        Assert.All(Values(a), v => Assert.Equal(0, v));
    }

    [Theory]
    [InlineData(0.5f, 10, 3, 0, 7, 1, 0)]
    [InlineData(0.6f, 150, 30, 0, 0, 0, 0)]
    [InlineData(0.25f, 1, 1, 1, 1, 1, 200)]
    [InlineData(0.9f, 200, 200, 200, 200, 200, 200)]
    public void Cutting_down_takes_whole_passes_of_one_point_from_each_attribute_above_zero(
        float difficulty, int speed, int stamina, int acceleration, int strength, int force, int jump)
    {
        var a = Set(speed, stamina, acceleration, strength, force, jump);
        int[] before = Values(a);
        // The points to take, with the fraction dropped. In the first case the sum is 21 and half
        // of it gives 10; three passes take 4, 3 and 3 and leave speed 7 and strength 4.
        int n = (int)((1 - difficulty) * before.Sum());
        Attributes.CutDownToDifficulty(a, difficulty);
        int[] after = Values(a);

        int removed = before.Sum() - after.Sum();
        // A pass is finished once begun and takes at most six points, so the total can exceed n by
        // up to five.
        Assert.InRange(removed, n, n + 5);
        for (int i = 0; i < 6; i++)
        {
            Assert.InRange(after[i], 0, before[i]);
        }
        // Passes go over every attribute alike: all that were above zero lost the same amount,
        // unless they ran out.
        int passes = before.Zip(after, (b, x) => b - x).Max();
        for (int i = 0; i < 6; i++)
        {
            // In the case with 200 for jump, n is 153: the first pass takes 6 and 147 more take 1
            // each, so after 148 passes jump is 52 and the rest are 0.
            Assert.Equal(Math.Max(0, before[i] - passes), after[i]);
        }
    }
}
