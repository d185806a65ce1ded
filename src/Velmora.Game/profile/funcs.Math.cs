using System.Drawing;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

#pragma warning disable CS8981 // the helpers have always been called funcs
public static partial class funcs
#pragma warning restore CS8981
{
    /// <summary>|A - B| after each negative argument was raised by 1.</summary>
    public static float ValueDistance(float A, float B)
    {
        if (A < 0)
        {
            A += 1;
        }

        if (B < 0)
        {
            B += 1;
        }

        return MathF.Abs(A - B);
    }

    /// <summary>Euclidean distance of two points, computed in double precision.</summary>
    public static float Distance(Vector3 A, Vector3 B)
    {
        double dx = (double)A.X - B.X;
        double dy = (double)A.Y - B.Y;
        double dz = (double)A.Z - B.Z;
        return (float)Math.Sqrt(dx * dx + dy * dy + dz * dz);
    }

    /// <summary>Green for a good ping, orange above 130 ms, red above 300 ms.</summary>
    public static Color GetPingColour(float ping)
    {
        if (ping > 130 && ping < 300)
        {
            return Color.FromArgb(255, 137, 0);
        }

        if (ping > 300)
        {
            return Color.FromArgb(227, 0, 23);
        }

        return Color.FromArgb(0, 195, 13);
    }

    /// <summary>
    /// Shuffles <paramref name="list"/> in place: every position in turn takes the element of a
    /// still-unused source position drawn uniformly from the engine's random source.
    /// </summary>
    public static void Randomise<T>(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var random = GameEngine.Require.Random;
        var source = list.ToArray();
        var unused = Enumerable.Range(0, source.Length).ToList();
        for (var i = 0; i < source.Length; i++)
        {
            var pick = random.Range(0, unused.Count);
            list[i] = source[unused[pick]];
            unused.RemoveAt(pick);
        }
    }
}
