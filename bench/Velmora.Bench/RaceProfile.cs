using System.Diagnostics;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// Eight-lane races (400 m, or the event named after the mode: 100m, 1500m ...) back to back for a
/// fixed wall-clock time, so a sampling profiler sees the running race rather than start-up and JIT
/// work. Prints the real-time factor of the running races after the first few seconds (start-up,
/// tiering and the starts themselves left out) and how many frames allocate at all.
/// </summary>
internal static class RaceProfile
{
    public static int Run(bool shortRun)
    {
        var args = Environment.GetCommandLineArgs();
        var d = Discipline._400m;
        foreach (var kv in DisciplineStrings.strings)
        {
            if (args.Contains(kv.Value))
            {
                d = kv.Key;
            }
        }
        double seconds = shortRun ? 1 : 20;
        double warmUp = shortRun ? 0 : 3;
        var total = Stopwatch.StartNew();
        var running = new Stopwatch();
        long frames = 0;
        long allocFrames = 0;
        long allocBytes = 0;
        double sim = 0;
        int races = 0;
        while (total.Elapsed.TotalSeconds < seconds)
        {
            using var race = HeadlessRace.Create(d, new RaceOptions { Gender = Gender.Men, PlayerLane = 0, Seed = 1 + races, Poses = false });
            race.RunUntil(() => race.starter.Go && race.starter.time > 1f, 30f);
            bool counted = total.Elapsed.TotalSeconds >= warmUp;
            float start = race.engine.Time.Time;
            long f = 0;
            if (counted)
            {
                running.Start();
            }
            while (race.marshal.results.Count < 8 && race.engine.Time.Time - start < 600f)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                race.engine.Tick(race.frameTime);
                long a1 = GC.GetAllocatedBytesForCurrentThread() - a0;
                if (counted && a1 > 0)
                {
                    allocFrames++;
                    allocBytes += a1;
                }
                f++;
            }
            running.Stop();
            if (counted)
            {
                sim += race.engine.Time.Time - start;
                frames += f;
            }
            races++;
        }
        double us = frames > 0 ? running.Elapsed.TotalMilliseconds * 1000 / frames : 0;
        Report.Line($"profile {DisciplineStrings.strings[d]}: {races} races, realtime-factor {sim / running.Elapsed.TotalSeconds:0} x, {us:0.00} us/frame");
        Report.Line($"frames that allocate: {allocFrames} of {frames}, {allocBytes / Math.Max(1, allocFrames)} bytes each, {(double)allocBytes / Math.Max(1, frames):0.00} bytes/frame");
        return 0;
    }
}
