namespace Velmora.TestSupport;

/// <summary>Reproducible junk bytes (xorshift), for files that are not what they claim to be.</summary>
public static class Noise
{
    public static byte[] Bytes(int length, int seed)
    {
        var buffer = new byte[length];
        var state = (uint)(seed * 2654435761u) | 1u;
        for (var i = 0; i < buffer.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            buffer[i] = (byte)state;
        }

        return buffer;
    }
}
