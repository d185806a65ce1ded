/*
 * Fixes which result types count as bad, which mark a bad result carries, and the byte numbers of
 * result and packet types. The numbers matter because a result message carries both as single
 * bytes.
 */
namespace Velmora.Game.Tests.model;

public class ResultTests
{
    [Theory]
    [InlineData(ResultType.regular, false)]
    [InlineData(ResultType.PB, false)]
    [InlineData(ResultType.AB, false)]
    [InlineData(ResultType.WB, false)]
    [InlineData(ResultType.MB, false)]
    [InlineData(ResultType.DQ, true)]
    [InlineData(ResultType.DNF, true)]
    [InlineData(ResultType.WR, false)]
    [InlineData(ResultType.CB, false)]
    [InlineData(ResultType.Foul, true)]
    [InlineData(ResultType.Q, false)]
    [InlineData(ResultType.q, false)]
    public void Only_disqualified_unfinished_and_foul_results_are_bad(ResultType type, bool bad)
    {
        Assert.Equal(bad, new Result { resultType = type }.isBadResult);
    }

    /// <summary>
    /// 3.4028235e38 is float.MaxValue, longer than any real time, and -1 is below any real
    /// distance, so a bad mark ranks last in both orders.
    /// </summary>
    [Theory]
    [InlineData(Discipline._100m, 3.4028235e38f)]
    [InlineData(Discipline._4x400m, 3.4028235e38f)]
    [InlineData(Discipline._1500m, 3.4028235e38f)]
    [InlineData(Discipline.LongJump, -1f)]
    [InlineData(Discipline.Hammer, -1f)]
    public void A_bad_result_carries_the_largest_float_on_the_track_and_minus_one_in_the_field(Discipline d, float mark)
    {
        Assert.Equal(mark, Result.BadMark(d));
    }

    [Fact]
    public void Result_types_and_packet_types_are_single_bytes_with_fixed_numbers()
    {
        Assert.Equal(1, sizeof(ResultType));
        Assert.Equal(1, sizeof(PacketType));
        Assert.Equal(11, (byte)ResultType.q);
        Assert.Equal(7, (byte)PacketType.Result);
        // Also catches gaps and repeated numbers among the 39 packet types, 0 to 38.
        Assert.Equal(Enumerable.Range(0, 39), Enum.GetValues<PacketType>().Select(p => (int)p));
    }
}
