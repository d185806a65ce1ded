/*
 * Checks both directions of DifficultyHelper: from a level to its number, and from any number to
 * the nearest level. The last test joins the two into a round trip.
 */
namespace Velmora.Game.Tests.model;

public class DifficultyTests
{
    [Theory]
    [InlineData(Difficulty.VI, 0.0f)]
    [InlineData(Difficulty.V, 0.2f)]
    [InlineData(Difficulty.IV, 0.4f)]
    [InlineData(Difficulty.III, 0.6f)]
    [InlineData(Difficulty.II, 0.8f)]
    [InlineData(Difficulty.I, 1.0f)]
    [InlineData(Difficulty.S, 1.3f)]
    [InlineData((Difficulty)7, 0f)]
    [InlineData((Difficulty)(-1), 0f)]
    public void Each_level_has_its_value_and_other_numbers_give_zero(Difficulty level, float value)
    {
        Assert.Equal(value, DifficultyHelper.GetDifficultyValue(level));
    }

    [Theory]
    [InlineData(0.1f, Difficulty.V)]
    [InlineData(0.7f, Difficulty.III)]
    [InlineData(5.0f, Difficulty.S)]
    [InlineData(-2f, Difficulty.VI)]
    [InlineData(0.75f, Difficulty.II)]
    [InlineData(1.14f, Difficulty.I)]
    [InlineData(1.16f, Difficulty.S)]
    public void A_value_maps_to_the_nearest_level_and_ties_go_to_the_stronger(float value, Difficulty level)
    {
        // 0.1 is an exact tie between 0 and 0.2 and goes up. 0.7 is no tie as a float, being
        // slightly closer to 0.6 than to 0.8. 1.14 and 1.16 lie on either side of the middle
        // between 1.0 and 1.3.
        Assert.Equal(level, DifficultyHelper.GetDifficultyValue(value));
    }

    [Fact]
    public void Every_level_maps_back_to_itself_through_its_value()
    {
        Assert.Equal(Enum.GetValues<Difficulty>(), DifficultyHelper.difficulties);
        foreach (var level in DifficultyHelper.difficulties)
        {
            // The inner call takes a level and returns its float; the outer one picks the overload
            // that turns a float into a level.
            Assert.Equal(level, DifficultyHelper.GetDifficultyValue(DifficultyHelper.GetDifficultyValue(level)));
        }
    }
}
