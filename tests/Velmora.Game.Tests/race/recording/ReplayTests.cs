/*
 * Checks that a recorded race, written to bytes and read back, replays to exactly the same player
 * samples and mark. Each test records a race, builds a replay from the round-tripped recording,
 * runs it to the end and compares floats without tolerance. The cases vary the discipline, the
 * frame rate, the clock at which recording began and the point in the frame where taps arrive.
 */
namespace Velmora.Game.Tests.race.recording;

public sealed class ReplayTests
{
    /// <summary>
    /// Discipline, frames per second, and the seconds the race may take before the recording counts
    /// as failed.
    /// </summary>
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
        // The samples have to cover the whole run; two may be missing at its ends.
        Assert.True(player.Samples.Count > recorded.Mark * RaceRecording.SamplesPerSecond - 2, $"{player.Samples.Count} samples in {recorded.Mark} s");
        // Without a tap among the inputs, a matching replay would say nothing about input.
        Assert.Contains(recorded.Inputs, i => i.Action == RecordedAction.Tap);

        using var replay = RaceReplay.Create(RecordedRaces.ThroughFile(recorded));
        var replayed = replay.RunToEnd();

        Assert.Equal(0, replay.MissedInputs);
        // Comparing bits leaves no room for drift that a tolerance would hide.
        Assert.Equal(BitConverter.SingleToInt32Bits(recorded.Mark), BitConverter.SingleToInt32Bits(replayed.Mark));
        var again = replayed.Player!;
        Assert.Equal(player.Samples.Count, again.Samples.Count);
        // Compared one by one so that a failure names the first sample that went astray.
        for (int i = 0; i < player.Samples.Count; i++)
        {
            Assert.True(player.Samples[i] == again.Samples[i], $"sample {i}: recorded {player.Samples[i]}, replayed {again.Samples[i]}");
        }
        Assert.Equal(player.Splits, again.Splits);
    }

    [Fact]
    public void A_race_recorded_late_in_a_session_replays_bit_for_bit()
    {
        // Half an hour on the menu first: the replay starts its clock where the recording began.
        var (recorded, liveMark, _) = RecordedRaces.Record(Discipline._100m, 60f, 40f, beforeBuild: e =>
        {
            // 108,000 frames of 1/60 s make 1,800 s. Adding a frame to a clock that large rounds
            // differently than near zero, so a replay started at zero could drift.
            for (int i = 0; i < 30 * 60 * 60; i++)
            {
                e.Tick(1f / 60f);
            }
        });
        Assert.Equal(liveMark, recorded.Mark);
        using var replay = RaceReplay.Create(RecordedRaces.ThroughFile(recorded));
        var replayed = replay.RunToEnd();
        Assert.Equal(0, replay.MissedInputs);
        Assert.Equal(BitConverter.SingleToInt32Bits(recorded.Mark), BitConverter.SingleToInt32Bits(replayed.Mark));
        Assert.Equal(recorded.Player!.Samples, replayed.Player!.Samples);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(144f)]
    public void Taps_made_at_the_start_of_a_frame_as_the_keyboard_makes_them_replay_bit_for_bit(float fps)
    {
        RaceRecording recorded;
        using (var race = HeadlessRace.Create(Discipline._200m, new RaceOptions
        {
            Seed = 4,
            FrameTime = 1f / fps,
            // The player's tapper answers the starter but leaves the running taps to the "keyboard".
            Tapper = (lane, t) => t.stopAfter = lane == 4 ? 0f : float.PositiveInfinity,
        }))
        {
            var recorder = RaceRecorder.Attach(race.root)!;
            int frame = 0;
            bool right = false;
            // The race is run only to the player's second split, not until all have finished.
            Assert.True(race.RunUntil(() => race.Team(4).Splits.Count >= 2, 60f, () =>
            {
                // Frames count only after the start. The division truncates: 60 / 8 gives a tap
                // every 7 frames, 144 / 8 every 18.
                if (race.starter.Go && ++frame % (int)(fps / 8) == 0)
                {
                    right = !right;
                    // The posted action runs later, so it captures this tap's own copy and not the
                    // variable that keeps flipping.
                    bool r = right;
                    // Posting defers the tap to the start of a frame, which is the phase the
                    // recording is checked for below.
                    race.engine.Post(() => race.Team(4).inputProcessor.Tap(r));
                }
            }));
            // The condition is never true, so this simply records another half second.
            race.RunUntil(() => false, 0.5f);
            recorded = recorder.Complete();
        }
        Assert.Contains(recorded.Inputs, i => i.Phase == InputPhase.FrameStart && i.Action == RecordedAction.Tap);
        Assert.True(recorded.HasMark);

        using var replay = RaceReplay.Create(RecordedRaces.ThroughFile(recorded));
        var replayed = replay.RunToEnd();
        Assert.Equal(0, replay.MissedInputs);
        Assert.Equal(BitConverter.SingleToInt32Bits(recorded.Mark), BitConverter.SingleToInt32Bits(replayed.Mark));
        Assert.Equal(recorded.Player!.Samples, replayed.Player!.Samples);
    }
}
