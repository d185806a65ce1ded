using System.Diagnostics;
using System.Globalization;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// Many 1500 m races on one thread, each entered and stepped one 0.02 s frame in turn, as the server
/// steps its rooms, without any network: the cost of a race per race-second as the number of races
/// stepped side by side grows. Shows how much of a server room's race cost comes from the races
/// sharing the processor's caches rather than from anything the room adds.
/// </summary>
internal static class RaceRoomsBench
{
    private const float Step = 0.02f;

    public static int Run(bool shortRun)
    {
        int[] counts = shortRun ? [1, 4] : [1, 4, 20, 80, 160];
        int frames = shortRun ? 200 : 1500;
        // The first count's figure would carry the compiler's tiering: one lone race first, unmeasured.
        counts = [counts[0], .. counts];
        for (int c = 0; c < counts.Length; c++)
        {
            int count = counts[c];
            var races = new List<HeadlessRace>();
            try
            {
                for (int i = 0; i < count; i++)
                {
                    var race = HeadlessRace.Create(Discipline._1500m, new RaceOptions { Gender = Gender.Men, PlayerLane = 0, Seed = 1 + i, Poses = false, KeepEntered = false, FrameTime = Step });
                    races.Add(race);
                    using (race.engine.Enter())
                    {
                        race.RunUntil(() => race.starter.Go && race.starter.time > 1f, 30f);
                    }
                }
                // A few frames first, so that every race's code is warm.
                StepAll(races, c == 0 ? 3000 : 50);
                if (c == 0)
                {
                    continue;
                }
                var sw = Stopwatch.StartNew();
                StepAll(races, frames);
                double perRaceSecond = sw.Elapsed.TotalMilliseconds / (count * frames * Step);
                Report.Line(string.Create(CultureInfo.InvariantCulture, $"race rooms: {count} races side by side, {perRaceSecond:0.000} ms per race-second"));
            }
            finally
            {
                foreach (var race in races)
                {
                    race.Dispose();
                }
            }
        }
        return 0;
    }

    private static void StepAll(List<HeadlessRace> races, int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            foreach (var race in races)
            {
                using (race.engine.Enter())
                {
                    race.engine.Tick(Step);
                }
            }
        }
    }
}
