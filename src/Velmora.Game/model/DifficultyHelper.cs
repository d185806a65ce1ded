namespace Velmora.Game;

/// <summary>Difficulty levels and their values (the fraction of full strength the bots get).</summary>
public static class DifficultyHelper
{
    /// <summary>All levels, weakest first.</summary>
    public static readonly IReadOnlyList<Difficulty> difficulties =
    [
        Difficulty.VI,
        Difficulty.V,
        Difficulty.IV,
        Difficulty.III,
        Difficulty.II,
        Difficulty.I,
        Difficulty.S,
    ];

    /// <summary>The value of a level; 0 for a number that is no level.</summary>
    public static float GetDifficultyValue(Difficulty difficulty) => difficulty switch
    {
        Difficulty.VI => 0.0f,
        Difficulty.V => 0.2f,
        Difficulty.IV => 0.4f,
        Difficulty.III => 0.6f,
        Difficulty.II => 0.8f,
        Difficulty.I => 1.0f,
        Difficulty.S => 1.3f,
        _ => 0f,
    };

    /// <summary>
    /// The level whose value is nearest to <paramref name="difficultyValue"/>, compared in 32-bit
    /// floats; of two equally near levels the stronger one wins.
    /// </summary>
    public static Difficulty GetDifficultyValue(float difficultyValue)
    {
        var nearest = difficulties[0];
        float nearestDistance = MathF.Abs(GetDifficultyValue(nearest) - difficultyValue);
        for (int i = 1; i < difficulties.Count; i++)
        {
            float distance = MathF.Abs(GetDifficultyValue(difficulties[i]) - difficultyValue);
            if (distance <= nearestDistance)
            {
                nearest = difficulties[i];
                nearestDistance = distance;
            }
        }
        return nearest;
    }
}
