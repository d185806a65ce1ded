using Velmora.Engine;
using System.Globalization;
using Velmora.Engine.Storage;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// Balance of the computer opponents: seeded offline races of eight bots at every difficulty level,
/// for every finished individual track discipline and both genders (the sprint hurdles only for the
/// gender that runs them). Prints the median winning time and the median last time per row, as
/// "_100m Men I: winner 9.95 last 10.60"; the strongest level's row of an event with a known
/// championship range adds it, as " (championship winners 12.90 to 13.40)". <c>--short</c> runs one
/// race per row; naming events after "balance" ("110mH 400mH") runs only their rows.
/// </summary>
internal static class BalanceBench
{
    private const float Frame = 1f / 60f;

    public static int Run(bool shortRun)
    {
        int races = shortRun ? 1 : 9;
        var folder = Path.Combine(Path.GetTempPath(), "velmora-balance-" + Guid.NewGuid().ToString("N"));
        var only = Environment.GetCommandLineArgs().Skip(1)
            .Select(a => QuickRace.TryDiscipline(a, out var d) ? d : (Discipline?)null)
            .OfType<Discipline>().ToHashSet();
        try
        {
            foreach (var (discipline, gender) in Events().Where(e => only.Count == 0 || only.Contains(e.Item1)))
            {
                foreach (var level in DifficultyHelper.difficulties.Reverse())
                {
                    var winners = new List<float>();
                    var lasts = new List<float>();
                    int unfinished = 0;
                    for (int seed = 1; seed <= races; seed++)
                    {
                        var marks = RunRace(discipline, gender, level, seed, folder);
                        if (marks == null)
                        {
                            unfinished++;
                            continue;
                        }
                        winners.Add(marks.Min());
                        lasts.Add(marks.Max());
                    }
                    Report.Line(Row(discipline, gender, level, winners, lasts, unfinished));
                }
            }
        }
        finally
        {
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
        return 0;
    }

    /// <summary>The finished individual track events; the long jump has no bots (field events run without them).</summary>
    private static IEnumerable<(Discipline, Gender)> Events()
    {
        foreach (var d in DisciplineStrings.FinishedDisciplines)
        {
            if (_Event.GetEventType(d) == _EventType.Relay || _Event.CheckIfFieldEvent(d))
            {
                continue;
            }
            if (d != Discipline._100mH)
            {
                yield return (d, Gender.Men);
            }
            if (d != Discipline._110mH)
            {
                yield return (d, Gender.Women);
            }
        }
    }

    private static string Row(Discipline d, Gender g, Difficulty level, List<float> winners, List<float> lasts, int unfinished)
    {
        string head = string.Create(CultureInfo.InvariantCulture, $"{d} {g} {level}:");
        if (winners.Count == 0)
        {
            return head + " no race finished";
        }
        string line = head + " winner " + funcs.GetTimeStringFormat(Median(winners)) + " last " + funcs.GetTimeStringFormat(Median(lasts));
        if (level == DifficultyHelper.difficulties.Max() && ChampionshipWinners(d, g) is var (lo, hi))
        {
            line += " (championship winners " + funcs.GetTimeStringFormat(lo) + " to " + funcs.GetTimeStringFormat(hi) + ")";
        }
        return unfinished > 0 ? line + string.Create(CultureInfo.InvariantCulture, $" ({unfinished} races unfinished)") : line;
    }

    /// <summary>
    /// The winning marks of real championships, where the strongest bots should land: the hurdle
    /// races. The women's 400 m hurdles range is ours (the men's, about 6 s slower, as real races are).
    /// </summary>
    private static (float lo, float hi)? ChampionshipWinners(Discipline d, Gender g) => (d, g) switch
    {
        (Discipline._110mH, Gender.Men) => (12.9f, 13.4f),
        (Discipline._100mH, Gender.Women) => (12.2f, 12.8f),
        (Discipline._400mH, Gender.Men) => (46.5f, 48.5f),
        (Discipline._400mH, Gender.Women) => (52f, 54.5f),
        _ => null,
    };

    private static float Median(List<float> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2f;
    }

    /// <summary>One race of eight bots; the marks of the finishers, or null when not all finished in time.</summary>
    private static List<float>? RunRace(Discipline discipline, Gender gender, Difficulty level, int seed, string folder)
    {
        using var race = HeadlessRace.Create(discipline, new RaceOptions
        {
            Gender = gender,
            PlayerLane = 0,
            Seed = seed,
            Bots = true,
            BotDifficulty = level,
            Tappers = false,
            FrameTime = Frame,
            DataFolder = Path.Combine(folder, "data"),
        });
        var root = race.root;
        root.starter!.Ready = true;

        float budget = 12f + 3f * DistanceOf(discipline) / 5f;
        var results = root.marshal!.results;
        if (!race.RunUntil(() => results.Count >= 8, budget))
        {
            return null;
        }
        return results.Where(r => !r.isBadResult).Select(r => r.Mark).ToList();
    }

    private static float DistanceOf(Discipline d) => d switch
    {
        Discipline._100m or Discipline._100mH or Discipline._110mH => 110f,
        Discipline._200m => 200f,
        Discipline._400m or Discipline._400mH => 400f,
        Discipline._800m => 800f,
        Discipline._1500m => 1500f,
        _ => 400f,
    };
}
