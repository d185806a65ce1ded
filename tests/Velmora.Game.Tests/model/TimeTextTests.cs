/*
 * Checks the text that funcs.GetTimeStringFormat gives for a time in seconds, from ordinary marks
 * to negative, huge and not-a-number input.
 */
namespace Velmora.Game.Tests.model;

public class TimeTextTests
{
    /// <summary>
    /// Rounding to hundredths has to carry into the minutes: 59.999 gives 1:00.00, not 60.00.
    /// Minutes run past 59, since 3599.999 gives 60:00.00.
    /// </summary>
    [Theory]
    [InlineData(9.58f, "9.58")]
    [InlineData(0f, "0.00")]
    [InlineData(0.171f, "0.17")]
    [InlineData(59.994f, "59.99")]
    [InlineData(59.999f, "1:00.00")]
    [InlineData(60f, "1:00.00")]
    [InlineData(75.5f, "1:15.50")]
    [InlineData(83.12f, "1:23.12")]
    [InlineData(125.5f, "2:05.50")]
    [InlineData(119.996f, "2:00.00")]
    [InlineData(600.5f, "10:00.50")]
    [InlineData(3599.999f, "60:00.00")]
    [InlineData(-1f, "-1.00")]
    public void Marks_read_as_a_race_clock_shows_them(float seconds, string text)
    {
        Assert.Equal(text, funcs.GetTimeStringFormat(seconds));
    }

    [Fact]
    public void Not_a_number_and_the_bad_result_mark_give_a_text_instead_of_failing()
    {
        Assert.Equal("NaN", funcs.GetTimeStringFormat(float.NaN));
        string bad = funcs.GetTimeStringFormat(Result.TrackBadMark);
        Assert.Contains(":", bad);
        // A minus sign here would point to the minutes overflowing an integer.
        Assert.DoesNotContain("-", bad);
    }
}
