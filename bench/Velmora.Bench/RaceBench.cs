using System.Diagnostics;
using System.Runtime;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// Full eight-lane races headless with scripted tappers: simulated race seconds per wall-clock second
/// and bytes allocated per frame while the race runs. The first race of each event runs on freshly
/// compiled code and is reported as the cold figure, with the methods the JIT still had to compile on
/// the race's thread meanwhile (each is code the published image did not carry); the main figure is the best of five races after
/// two seconds of warm-up races, which is how a race server runs.
/// </summary>
internal static class RaceBench
{
    private static readonly Discipline[] s_events = { Discipline._100m, Discipline._400m, Discipline._1500m };

    public static int Run(bool shortRun)
    {
        int repeats = shortRun ? 1 : 5;
        double warmUpSeconds = shortRun ? 0 : 2;
        var cold = s_events.Select(d => Measure(d, 100)).ToArray();

        // Warm-up: the JIT recompiles the hot code with what it has seen over the first seconds.
        var warm = Stopwatch.StartNew();
        for (int rep = 0; warm.Elapsed.TotalSeconds < warmUpSeconds; rep++)
        {
            Measure(s_events[rep % s_events.Length], 200 + rep);
        }

        for (int i = 0; i < s_events.Length; i++)
        {
            var d = s_events[i];
            double bestFactor = 0;
            double allocPerFrame = double.MaxValue;
            Measurement last = cold[i];
            for (int rep = 0; rep < repeats; rep++)
            {
                last = Measure(d, 100 + rep);
                bestFactor = Math.Max(bestFactor, last.Factor);
                allocPerFrame = Math.Min(allocPerFrame, last.BytesPerFrame);
            }
            string label = DisciplineStrings.strings[d];
            double serverFactor = 0;
            for (int rep = 0; rep < repeats; rep++)
            {
                serverFactor = Math.Max(serverFactor, Measure(d, 100 + rep, ServerFrame).Factor);
            }
            Report.Line($"realtime-factor {label}: {bestFactor:0} x");
            Report.Line($"realtime-factor {label} at server frames ({ServerFrame} s): {serverFactor:0} x");
            Report.Line($"realtime-factor {label} cold: {cold[i].Factor:0} x");
            Report.Line($"race jit {label} cold: {cold[i].JitMethods} methods compiled on the race thread, {cold[i].JitMs:0.0} ms");
            Report.Line($"race allocation {label}: {allocPerFrame:0.0} bytes/frame");
            Report.Line($"race times {label}: winner {last.Winner:0.00} s last {last.Last:0.00} s");
        }
        return 0;
    }

    /// <summary>The frame of a server room (fifty a second).</summary>
    private const float ServerFrame = 0.02f;

    private static Measurement Measure(Discipline d, int seed, float frameTime = 0f)
    {
        // Headless, as a server runs it: no poses.
        using var race = HeadlessRace.Create(d, new RaceOptions { Gender = Gender.Men, PlayerLane = 0, Seed = seed, Poses = false });
        // Get past the start so the measurement covers the running race.
        if (frameTime > 0f)
        {
            race.frameTime = frameTime;
        }
        race.RunUntil(() => race.starter.Go && race.starter.time > 1f, 30f);
        long frames = 0;
        long jitMethods = JitInfo.GetCompiledMethodCount(currentThread: true);
        var jitTime = JitInfo.GetCompilationTime(currentThread: true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        float simStart = race.engine.Time.Time;
        var sw = Stopwatch.StartNew();
        while (race.marshal.results.Count < 8 && race.engine.Time.Time - simStart < 600f)
        {
            race.engine.Tick(race.frameTime);
            frames++;
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        jitMethods = JitInfo.GetCompiledMethodCount(currentThread: true) - jitMethods;
        double jitMs = (JitInfo.GetCompilationTime(currentThread: true) - jitTime).TotalMilliseconds;
        double sim = race.engine.Time.Time - simStart;
        var marks = race.marshal.results.Select(r => r.Mark).DefaultIfEmpty(0f).ToArray();
        return new Measurement(sim / sw.Elapsed.TotalSeconds, frames > 0 ? (double)bytes / frames : 0, marks.Min(), marks.Max(), jitMethods, jitMs);
    }

    /// <param name="JitMethods">Methods the JIT compiled on the race's thread while the race ran (code the image did not carry).</param>
    /// <param name="JitMs">Time the race's thread spent in the JIT meanwhile.</param>
    private readonly record struct Measurement(double Factor, double BytesPerFrame, float Winner, float Last, long JitMethods, double JitMs);
}
