/*
 * Checks the ranges and the repeatability of RandomSource. Fixed seeds make each run draw the same
 * numbers, so the checks on how far the draws spread cannot fail by chance.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Core;

public sealed class RandomSourceTests
{
    [Fact]
    public void Integer_draws_exclude_the_upper_bound_and_reach_every_other_value()
    {
        var r = new RandomSource(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(1, 6);
            Assert.InRange(v, 1, 5);
            seen.Add(v);
        }
        Assert.Equal(5, seen.Count);
        // An empty range gives back its lower bound.
        Assert.Equal(3, r.Range(3, 3));
    }

    [Fact]
    public void Float_draws_stay_within_both_ends()
    {
        var r = new RandomSource(11);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            float v = r.Range(1.25f, 2f);
            Assert.InRange(v, 1.25f, 2f);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        // The range is 0.75 wide, so even draws would put about 267 of the 20000 in each outer
        // 0.01.
        Assert.True(lo < 1.26f && hi > 1.99f);
    }

    [Fact]
    public void The_same_seed_repeats_the_same_sequence()
    {
        var a = new RandomSource(42);
        // Starts from another seed, so a match shows that Seed restarts the sequence.
        var b = new RandomSource(1);
        b.Seed(42);
        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
        }
    }
}
