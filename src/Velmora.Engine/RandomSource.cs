namespace Velmora.Engine;

// Temporary stand-in on the model branch until the real engine lands on main.
public sealed class RandomSource
{
    private ulong state = 0x9E3779B97F4A7C15UL;

    public void Seed(int seed)
    {
        state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 1;
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }
        return minInclusive + (int)(Next() % (ulong)(maxExclusive - minInclusive));
    }

    public float Range(float min, float max)
    {
        return min + (max - min) * (float)((Next() >> 40) / (double)((1UL << 24) - 1));
    }

    private ulong Next()
    {
        state ^= state << 13;
        state ^= state >> 7;
        state ^= state << 17;
        return state;
    }
}
