namespace Velmora.Game.Tests.race.recording;

public sealed class ReplayTests
{
    public static TheoryData<Discipline, float, float> Races => new()
    {
        { Discipline._100m, 60f, 40f },
        { Discipline._100m, 144f, 40f },
        { Discipline._1500m, 60f, 600f },
        { Discipline._1500m, 144f, 600f },
        { Discipline._4x100m, 60f, 120f },
        { Discipline._4x100m, 144f, 120f },
    };

    [Theory]
    [MemberData(nameof(Races))]
    public void A_replayed_race_reproduces_every_sample_and_the_mark_bit_for_bit(Discipline discipline, float fps, float budget)
    {
        var (recorded, liveMark, _) = RecordedRaces.Record(discipline, fps, budget);
        Assert.True(recorded.HasMark);
        Assert.Equal(liveMark, recorded.Mark);
        var player = recorded.Player!;
        Assert.True(player.Samples.Count > recorded.Mark * RaceRecording.SamplesPerSecond - 2, $"{player.Samples.Count} samples in {recorded.Mark} s");
        Assert.Contains(recorded.Inputs, i => i.Action == RecordedAction.Tap);

        using var replay = RaceReplay.Create(RecordedRaces.ThroughFile(recorded));
        var replayed = replay.RunToEnd();

        Assert.Equal(0, replay.MissedInputs);
        Assert.Equal(BitConverter.SingleToInt32Bits(recorded.Mark), BitConverter.SingleToInt32Bits(replayed.Mark));
        var again = replayed.Player!;
        Assert.Equal(player.Samples.Count, again.Samples.Count);
        for (int i = 0; i < player.Samples.Count; i++)
        {
            Assert.True(player.Samples[i] == again.Samples[i], $"sample {i}: recorded {player.Samples[i]}, replayed {again.Samples[i]}");
        }
        Assert.Equal(player.Splits, again.Splits);
    }
}
