/*
 * Each pairing of event and frame rate makes one round trip: a headless race runs with a recorder
 * attached, the recording becomes bytes, and a second race is rebuilt from those bytes alone. Run
 * drives the pairings and totals size and time, while Same judges each pair of recordings. One
 * mismatch anywhere turns the exit code to 1, so a script can use the run as a check.
 */
using System.Diagnostics;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// Records eight-lane races of the player (sprint, 1500 m, relay; 60 and 144 frames a second),
/// replays each from its file and compares every sample and the mark to the bit. Prints whether all
/// were identical and the file's size per minute of recorded race.
/// </summary>
internal static class ReplayBench
{
    private static readonly (Discipline Event, float MaxSeconds)[] s_events =
    {
        (Discipline._100m, 60f), (Discipline._1500m, 600f), (Discipline._4x100m, 120f), (Discipline._400mH, 120f),
    };

    private static readonly float[] s_fps = { 60f, 144f };

    public static int Run(bool shortRun)
    {
        bool identical = true;
        long bytes = 0;
        double seconds = 0;
        foreach (var (d, maxSeconds) in shortRun ? s_events.Take(1) : s_events)
        {
            foreach (float fps in shortRun ? s_fps.Take(1) : s_fps)
            {
                RaceRecording recorded;
                // The seed depends on the event only, so both frame rates of an event start from
                // the same one.
                using (var race = HeadlessRace.Create(d, new RaceOptions { Seed = 3 + (int)d, FrameTime = 1f / fps }))
                {
                    // The recorder goes on before the first frame runs and is completed before the
                    // race is disposed.
                    var recorder = RaceRecorder.Attach(race.root)!;
                    race.RunToFinish(maxSeconds);
                    recorded = recorder.Complete();
                }
                var file = RaceRecordingFile.Write(recorded);
                // The time covers parsing the bytes and building the race as well as stepping it.
                var watch = Stopwatch.StartNew();
                RaceRecording replayed;
                int missed;
                using (var replay = RaceReplay.Create(RaceRecordingFile.Read(file)))
                {
                    replayed = replay.RunToEnd();
                    missed = replay.MissedInputs;
                }
                watch.Stop();
                // An input the replay missed counts as a difference even when the samples agree.
                bool same = missed == 0 && Same(recorded, replayed);
                identical &= same;
                bytes += file.Length;
                seconds += recorded.RecordedSeconds;
                Report.Line($"replay {DisciplineStrings.strings[d]} @{fps:0} fps: mark {recorded.Mark:0.000} replayed {replayed.Mark:0.000}, {(same ? "identical" : "DIFFERENT")}, {file.Length} bytes, {recorded.FrameTimes.Count} frames replayed in {watch.Elapsed.TotalMilliseconds:0} ms");
            }
        }
        Report.Line($"replay identical: {(identical ? "yes" : "no")}");
        // For example, 30,000 bytes over 120 recorded seconds give 15,000 bytes per race-minute.
        Report.Line($"recording size: {bytes / (seconds / 60.0):0} bytes per race-minute");
        return identical ? 0 : 1;
    }

    private static bool Same(RaceRecording a, RaceRecording b)
    {
        var pa = a.Player;
        var pb = b.Player;
        // Comparing bits tells 0 from -0 and lets a NaN equal itself, which == would not. Equal
        // counts are checked here so that the loop below can index both lists.
        if (pa == null || pb == null || BitConverter.SingleToInt32Bits(pa.Mark) != BitConverter.SingleToInt32Bits(pb.Mark) || pa.Samples.Count != pb.Samples.Count)
        {
            return false;
        }
        for (int i = 0; i < pa.Samples.Count; i++)
        {
            if (pa.Samples[i] != pb.Samples[i])
            {
                return false;
            }
        }
        return pa.Splits.SequenceEqual(pb.Splits);
    }
}
