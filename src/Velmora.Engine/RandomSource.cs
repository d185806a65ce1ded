namespace Velmora.Engine;

/// <summary>
/// The engine's one random source. Integer draws exclude the upper bound; float draws include both
/// ends. Tests may seed it; the game never does.
/// </summary>
public sealed class RandomSource
{
    private ulong _s0;
    private ulong _s1;

    public RandomSource()
        : this(unchecked((int)(System.Diagnostics.Stopwatch.GetTimestamp() ^ Environment.TickCount64 ^ Environment.ProcessId)))
    {
    }

    public RandomSource(int seed) => Seed(seed);

    /// <summary>Restarts the sequence from a seed, so a run can be repeated exactly.</summary>
    public void Seed(int seed)
    {
        ulong x = unchecked((ulong)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL);
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        if (_s0 == 0 && _s1 == 0)
        {
            _s1 = 1;
        }
    }

    /// <summary>A whole number in [min, max); returns min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(NextUInt64() % span));
    }

    /// <summary>A float in [min, max], both ends reachable.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        return minInclusive + (maxInclusive - minInclusive) * Value;
    }

    /// <summary>A float in [0, 1], both ends reachable.</summary>
    public float Value => (NextUInt64() >> 40) / (float)((1UL << 24) - 1);

    /// <summary>A double in [0, 1).</summary>
    public double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    public ulong NextUInt64()
    {
        // xoroshiro128+: small state, fast, good enough for gameplay draws.
        ulong s0 = _s0;
        ulong s1 = _s1;
        ulong result = unchecked(s0 + s1);
        s1 ^= s0;
        _s0 = ((s0 << 24) | (s0 >> 40)) ^ s1 ^ (s1 << 16);
        _s1 = (s1 << 37) | (s1 >> 27);
        return result;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = unchecked(x += 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return z ^ (z >> 31);
    }
}
