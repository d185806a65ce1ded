/*
 * Checks how marks are drawn for contenders from discipline, gender, strength, round and
 * difficulty. Generate returns the mark and leaves the range it used in the static fields min and
 * max, so the tests read or copy these before the next call overwrites them. GetContenderChance
 * goes the other way, from a past mark to a strength. Random numbers come from the engine that is
 * currently entered, so a fresh seeded engine makes every draw repeatable. On the track a lower
 * mark is better, in field events a higher one.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Bots;

public class ResultGeneratorTests
{
    /// <summary>A fresh seeded engine, entered until the returned scope is disposed.</summary>
    private static GameEngine.EntryScope NewEngine(int seed = 1) => new GameEngine(seed).Enter();

    /// <summary>
    /// The rows also show where an input has no effect: a 400 m heat and quarter-final share 50.7
    /// to 57.2, and the 110 m hurdles give 13.1 to 14.2 for both genders at difficulty 0 and 1.3.
    /// </summary>
    [Theory]
    [InlineData(Discipline._100m, Gender.Men, RoundType.Heat, 1.0f, 10.08f, 11.1f)]
    [InlineData(Discipline._100m, Gender.Women, RoundType.Final, 0.5f, 12.3f, 13.6f)]
    [InlineData(Discipline._400m, Gender.Women, RoundType.SemiFinal, 0.6f, 51.9f, 56.2f)]
    [InlineData(Discipline._400m, Gender.Women, RoundType.Heat, 1.0f, 50.7f, 57.2f)]
    [InlineData(Discipline._400m, Gender.Women, RoundType.QuarterFinal, 1.0f, 50.7f, 57.2f)]
    [InlineData(Discipline._110mH, Gender.Women, RoundType.Final, 0.0f, 13.1f, 14.2f)]
    [InlineData(Discipline._110mH, Gender.Men, RoundType.Final, 1.3f, 13.1f, 14.2f)]
    [InlineData(Discipline._100mH, Gender.Men, RoundType.Final, 0.0f, 14.3f, 16.5f)]
    [InlineData(Discipline._800m, Gender.Men, RoundType.Final, 1.3f, 96.1f, 105.5f)]
    public void The_range_is_the_rounds_base_plus_the_difficulty_terms(Discipline d, Gender g, RoundType round, float difficulty, float expectedMin, float expectedMax)
    {
        using var entered = NewEngine();
        // Called for its effect on min and max; the returned mark does not matter here.
        ResultGenerator.Generate(d, g, 0.5f, round, difficulty);
        Assert.Equal(expectedMin, ResultGenerator.min, 3);
        Assert.Equal(expectedMax, ResultGenerator.max, 3);
    }

    [Fact]
    public void A_track_mark_is_the_drawn_mark_plus_the_start_bonus_in_draw_order()
    {
        for (int seed = 0; seed < 50; seed++)
        {
            using var entered = NewEngine(seed);
            float mark = ResultGenerator.Generate(Discipline._100m, Gender.Men, 0f, RoundType.Heat, 1f);

            // A second source with the same seed yields the same numbers, provided the draws are
            // repeated in the same order and kind: a whole number, the bonus, then the mark.
            var replay = new RandomSource(seed);
            float e = MathF.Round(1f * replay.Range(0, 10), MidpointRounding.ToEven);
            // The whole number picks the kind of start. Below 4 the bonus runs from 0.1 to 0.1 +
            // 0.286 = 0.386, otherwise from 0.21 to 0.21 + 0.143 = 0.353. The factor 1.3 belongs
            // to strength 0.
            float bonus = e < 4f ? replay.Range(0.1f, 0.1f + 0.22f * 1.3f) : replay.Range(0.21f, 0.21f + 0.11f * 1.3f);
            // The bonus has to be drawn before this line, since the mark uses the next number of
            // the sequence.
            float expected = replay.Range(10.08f, 11.1f) + bonus;
            Assert.Equal(expected, mark);
            Assert.InRange(bonus, 0.1f, 0.386f);
        }
    }

    [Fact]
    public void A_field_mark_has_no_start_bonus_and_a_stronger_jumper_jumps_further()
    {
        for (int seed = 0; seed < 50; seed++)
        {
            using var entered = NewEngine(seed);
            float mark = ResultGenerator.Generate(Discipline.LongJump, Gender.Men, 0.75f, RoundType.Heat, 1f);
            float lo = ResultGenerator.min;
            // Strength cuts off the weak end of the range by the share c / 1.5. At 0.75 that is
            // half, so the draw runs from min, the longest jump, to the middle.
            float hi = ResultGenerator.max - (ResultGenerator.max - ResultGenerator.min) * 0.75f / 1.5f;

            var replay = new RandomSource(seed);
            replay.Range(0, 10);
            // The bonus is drawn for field events too, though it is not added. Its number must be
            // used up here or the mark would be compared with the wrong one.
            replay.Range(0f, 1f);
            Assert.Equal(replay.Range(lo, hi), mark);
        }

        Assert.True(Median(Discipline.LongJump, Gender.Men, 0.9f, 1f) > Median(Discipline.LongJump, Gender.Men, 0.2f, 1f));
    }

    [Fact]
    public void A_strength_of_exactly_one_never_moves_the_range()
    {
        using var entered = NewEngine(3);
        foreach (var d in new[] { Discipline._400m, Discipline._800m, Discipline._4x400m, Discipline._1500m })
        {
            foreach (var round in new[] { RoundType.Heat, RoundType.SemiFinal, RoundType.Final })
            {
                // The reference range comes from strength 0, so the loop below shows that strength
                // 1 gives the same min.
                ResultGenerator.Generate(d, Gender.Men, 0f, round, 0.75f);
                float min = ResultGenerator.min;
                // Repeated because a shift that depends on a random draw might not show in a
                // single call.
                for (int i = 0; i < 40; i++)
                {
                    ResultGenerator.Generate(d, Gender.Men, 1f, round, 0.75f);
                    Assert.Equal(min, ResultGenerator.min);
                }
            }
        }
    }

    /// <summary>
    /// At strength 1.4 the width factor of the bonus, 1.3 less the strength, becomes -0.1. The
    /// upper bound then falls below the lower one, and the draw must still give a finite number
    /// between them.
    /// </summary>
    [Fact]
    public void A_strength_above_one_point_three_still_draws_its_bonus_between_the_two_bounds()
    {
        for (int seed = 0; seed < 40; seed++)
        {
            using var entered = NewEngine(seed);
            float mark = ResultGenerator.Generate(Discipline._100m, Gender.Men, 1.4f, RoundType.Heat, 1f);
            Assert.True(float.IsFinite(mark));
            // The bonus lies between 0.1 - 0.022 and 0.1 (or 0.21 - 0.011 and 0.21); the mark at most 0.3 past min.
            Assert.InRange(mark, ResultGenerator.min - 0.4f * 1.02f / 2f - 0.1f, ResultGenerator.max + 0.21f);
        }
    }

    [Fact]
    public void Stronger_contenders_and_higher_difficulties_give_faster_marks()
    {
        foreach (var d in new[] { Discipline._100m, Discipline._400m, Discipline._800m, Discipline._1500m, Discipline._4x400m })
        {
            // Medians are compared because the ranges of strong and weak contenders overlap, so
            // single marks could come out either way.
            Assert.True(Median(d, Gender.Men, 0.9f, 0.75f) < Median(d, Gender.Men, 0.3f, 0.75f), d + " by strength");
            Assert.True(Median(d, Gender.Women, 0.6f, 1.0f) < Median(d, Gender.Women, 0.6f, 0.2f), d + " by difficulty");
        }
    }

    public static TheoryData<Discipline, Gender> FinishedEvents()
    {
        var data = new TheoryData<Discipline, Gender>();
        foreach (var d in DisciplineStrings.FinishedDisciplines)
        {
            data.Add(d, Gender.Men);
            data.Add(d, Gender.Women);
            // Mixed teams exist for relays only, so other disciplines get no mixed row.
            if (_Event.GetEventType(d) == _EventType.Relay)
            {
                data.Add(d, Gender.Mixed);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(FinishedEvents))]
    public void Every_finished_event_can_be_settled_with_a_real_range(Discipline d, Gender g)
    {
        using var entered = NewEngine();
        ResultGenerator.Generate(d, g, 0.5f, RoundType.Heat, 1f);
        // A min above 5 rules out a range that was never set for this event.
        Assert.True(ResultGenerator.min > 5f, $"{d} {g}: min {ResultGenerator.min}");
        Assert.NotEqual(ResultGenerator.min, ResultGenerator.max);

        // One round harder: the best end of a final is at least as good as that of a heat.
        float heat = ResultGenerator.min;
        // This call overwrites min, which is why the value of the heat was copied first.
        ResultGenerator.Generate(d, g, 0.5f, RoundType.Final, 1f);
        // The field min holds the best end of the range in both cases: the shortest time on the
        // track, but the longest distance in the field. Hence the opposite comparisons.
        Assert.True(_Event.CheckIfFieldEvent(d) ? ResultGenerator.min >= heat : ResultGenerator.min <= heat);
    }

    [Fact]
    public void A_4x200m_relay_is_settled_in_sprint_relay_times()
    {
        using var entered = NewEngine();
        Assert.InRange(Median(Discipline._4x200m, Gender.Men, 0.7f, 1f), 78f, 86f);
        Assert.InRange(Median(Discipline._4x200m, Gender.Women, 0.7f, 1f), 86f, 95f);
        // Guards against the 4x200 m being settled with the times of the 4x400 m.
        Assert.True(Median(Discipline._4x200m, Gender.Men, 0.7f, 1f) < Median(Discipline._4x400m, Gender.Men, 0.7f, 1f));
    }

    [Fact]
    public void A_better_past_mark_gives_a_stronger_contender()
    {
        using var entered = NewEngine();
        ResultGenerator.Generate(Discipline._400m, Gender.Men, 1f, RoundType.Heat, 0.75f);
        float min = ResultGenerator.min;
        float max = ResultGenerator.max;

        // Starts at the largest float so that the first comparison passes.
        float previous = float.MaxValue;
        // The sweep begins a second faster than the range and ends a second slower, so marks
        // outside both ends are covered as well.
        for (float mark = min - 1f; mark <= max + 1f; mark += 0.25f)
        {
            float c = ResultGenerator.GetContenderChance(Discipline._400m, Gender.Men, mark, RoundType.Heat, 0.75f);
            Assert.True(c > 0f, "every mark counts as history");
            Assert.True(c <= previous, $"strength rose for the slower mark {mark}");
            previous = c;
        }
        // A mark at the very best end gives 1.5, the strength at which c / 1.5 reaches 1 and the
        // whole range is cut away.
        Assert.Equal(1.5f, ResultGenerator.GetContenderChance(Discipline._400m, Gender.Men, min, RoundType.Heat, 0.75f), 4);
        // Far too slow a mark stops at the weakest strength, which is still above 0, because 0 is
        // kept for having no mark at all, passed as NaN.
        Assert.Equal(ResultGenerator.WeakestContender, ResultGenerator.GetContenderChance(Discipline._400m, Gender.Men, max + 5f, RoundType.Heat, 0.75f));
        Assert.Equal(0f, ResultGenerator.GetContenderChance(Discipline._400m, Gender.Men, float.NaN, RoundType.Heat, 0.75f));
    }

    [Theory]
    [InlineData(Discipline._100m, 11.3f)]
    [InlineData(Discipline._800m, 112f)]
    [InlineData(Discipline.LongJump, 7.6f)]
    public void A_contender_strength_from_a_mark_generates_marks_at_least_as_good(Discipline d, float mark)
    {
        using var entered = NewEngine(11);
        // The strength has to put the weak end of the draw no worse than the mark. In a range of
        // 10 to 13, a mark of 12 fits strength 0.5, since 13 - 3 x 0.5 / 1.5 = 12.
        float c = ResultGenerator.GetContenderChance(d, Gender.Men, mark, RoundType.Heat, 0.75f);
        // Keeps the chosen marks inside the range, away from both the weakest strength and
        // strengths of 1 and more.
        Assert.InRange(c, 0.01f, 0.999f);
        bool field = _Event.CheckIfFieldEvent(d);
        for (int i = 0; i < 200; i++)
        {
            float generated = ResultGenerator.Generate(d, Gender.Men, c, RoundType.Heat, 0.75f);
            if (field)
            {
                // The small allowance is for float rounding only; a field mark has no bonus on
                // top.
                Assert.True(generated >= mark - 1e-3f, $"{generated} shorter than {mark}");
            }
            else
            {
                // The reaction bonus comes on top of the drawn mark: at most 0.1 + 0.22 x 1.3.
                Assert.True(generated <= mark + 0.4f, $"{generated} slower than {mark}");
            }
        }
    }

    /// <summary>
    /// Returns the middle one of 301 heat marks. Each call enters its own engine with seed 5, so
    /// two calls draw from the same sequence and differ only through their arguments, whatever
    /// engine the caller has entered.
    /// </summary>
    private static float Median(Discipline d, Gender g, float c, float difficulty)
    {
        using var entered = NewEngine(5);
        var marks = new List<float>();
        for (int i = 0; i < 301; i++)
        {
            marks.Add(ResultGenerator.Generate(d, g, c, RoundType.Heat, difficulty));
        }
        marks.Sort();
        // With 301 sorted marks, index 150 has 150 marks on either side.
        return marks[150];
    }
}
