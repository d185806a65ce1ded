/*
 * Damages a copy of a byte array in one way chosen at random and returns it with a short text for
 * failure messages. Next picks the kind, the place and the details through Draw, which advances
 * the one shared state, so a seed repeats its draws only if the calls come in the same order and
 * with the same lengths.
 */
using Velmora.TestSupport;

namespace Velmora.Game.Tests;

/// <summary>Seeded mutations of a byte string: bit flips, byte changes, cuts, inserted and removed bytes.</summary>
internal sealed class Mutator(int seed)
{
    /// <summary>
    /// Xorshift can never leave zero, so the lowest bit is forced on.
    /// </summary>
    private uint _state = (uint)(seed * 2654435761u) | 1u;

    public (byte[] Bytes, string How) Next(byte[] original)
    {
        var bytes = original.ToArray();
        int kind = Draw(6);
        int at = bytes.Length == 0 ? 0 : Draw(bytes.Length);
        switch (kind)
        {
            case 0:
                bytes[at] ^= (byte)(1 << Draw(8));
                return (bytes, "bit flip at " + at);
            case 1:
                for (int n = 1 + Draw(4); n > 0; n--)
                {
                    int i = Draw(bytes.Length);
                    bytes[i] ^= (byte)(1 << Draw(8));
                }
                return (bytes, "several bit flips");
            case 2:
                bytes[at] = (byte)Draw(256);
                return (bytes, "byte changed at " + at);
            case 3:
                return (bytes[..at], "cut at " + at);
            case 4:
                var inserted = Noise.Bytes(1 + Draw(8), (int)_state);
                return ([.. bytes[..at], .. inserted, .. bytes[at..]], $"{inserted.Length} bytes inserted at {at}");
            default:
                // The count is capped at what is left: with 10 bytes and at = 8, at most 2 go.
                int count = Math.Min(1 + Draw(8), bytes.Length - at);
                return ([.. bytes[..at], .. bytes[(at + count)..]], $"{count} bytes removed at {at}");
        }
    }

    /// <summary>
    /// Gives 0 to below - 1; below must be at least 1.
    /// </summary>
    public int Draw(int below)
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (int)(_state % (uint)below);
    }
}
