using System.Diagnostics;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// Full eight-lane races headless with scripted tappers: simulated race seconds per wall-clock second
/// and bytes allocated per frame while the race runs.
/// </summary>
internal static class RaceBench
{
    private static readonly Discipline[] s_events = { Discipline._100m, Discipline._400m, Discipline._1500m };

    public static int Run(bool shortRun)
    {
        int repeats = shortRun ? 1 : 5;
        foreach (var d in s_events)
        {
            double bestFactor = 0;
            double allocPerFrame = double.MaxValue;
            float winner = 0, last = 0;
            for (int rep = 0; rep < repeats; rep++)
            {
                using var race = HeadlessRace.Create(d, Gender.Men, playerLane: 0, seed: 100 + rep);
                // Warm up: get past the start so the measurement covers the running race.
                race.RunUntil(() => race.starter.Go && race.starter.time > 1f, 30f);
                long frames = 0;
                long before = GC.GetAllocatedBytesForCurrentThread();
                float simStart = race.engine.Time.time;
                var sw = Stopwatch.StartNew();
                while (race.marshal.results.Count < 8 && race.engine.Time.time - simStart < 600f)
                {
                    race.engine.Tick(race.frameTime);
                    frames++;
                }
                sw.Stop();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                double sim = race.engine.Time.time - simStart;
                bestFactor = Math.Max(bestFactor, sim / sw.Elapsed.TotalSeconds);
                allocPerFrame = Math.Min(allocPerFrame, frames > 0 ? (double)bytes / frames : 0);
                winner = race.marshal.results.Select(r => r.Mark).DefaultIfEmpty(0f).Min();
                last = race.marshal.results.Select(r => r.Mark).DefaultIfEmpty(0f).Max();
            }
            string label = DisciplineStrings.strings[d];
            Report.Line($"realtime-factor {label}: {bestFactor:0} x");
            Report.Line($"race allocation {label}: {allocPerFrame:0.0} bytes/frame");
            Report.Line($"race times {label}: winner {winner:0.00} s last {last:0.00} s");
        }
        return 0;
    }
}
