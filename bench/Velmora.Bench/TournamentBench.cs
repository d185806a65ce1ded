using System.Diagnostics;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// Whole championships without a window, the player entered in every event the race can run (the
/// relays are settled by generated results until relay races finish): heats, heats raced by the
/// player and the wall time of each preset; then the time of one save of a full championship.
/// <c>--short</c> runs the small testing preset only.
/// </summary>
internal static class TournamentBench
{
    public static int Run(bool shortRun)
    {
        var presets = shortRun
            ? new[] { TournamentName.Testing }
            : new[] { TournamentName.Sprint_League, TournamentName.Distance_League, TournamentName.Relay_League };
        Tournament.TournamentData? fullest = null;
        foreach (var name in presets)
        {
            var folder = Folder();
            try
            {
                var clock = Stopwatch.StartNew();
                using var run = HeadlessTournament.Start(new HeadlessTournamentOptions { Name = name, DataFolder = folder, Seed = 7 });
                run.RunToEnd();
                clock.Stop();
                int heats = run.tournament.data.tournamentEvents.Sum(r => r.heats.Count);
                Report.Line(FormattableString.Invariant($"tournament {name}: {heats} heats, {run.heatsRaced} raced, {clock.Elapsed.TotalSeconds:0.0} s"));
                fullest = Bigger(fullest, run.tournament.data);
                if (ReferenceEquals(fullest, run.tournament.data))
                {
                    MeasureSave(run, shortRun ? 3 : 20);
                }
            }
            finally
            {
                Remove(folder);
            }
        }
        return 0;
    }

    private static Tournament.TournamentData Bigger(Tournament.TournamentData? a, Tournament.TournamentData b) =>
        a == null || b.tournamentEvents.Sum(r => r.heats.Count) > a.tournamentEvents.Sum(r => r.heats.Count) ? b : a;

    /// <summary>The save after the last heat of the biggest championship: the best of several writes.</summary>
    private static void MeasureSave(HeadlessTournament run, int repeats)
    {
        double best = double.MaxValue;
        for (int i = 0; i < repeats; i++)
        {
            var clock = Stopwatch.StartNew();
            run.tournament.Save();
            clock.Stop();
            best = Math.Min(best, clock.Elapsed.TotalMilliseconds);
        }
        long bytes = new FileInfo(run.engine.Storage.Folder.PathOf(TournamentDataManager.TournamentFile(run.tournament.data.tournamentName))).Length;
        Report.Line(FormattableString.Invariant($"tournament save: {best:0.00} ms ({run.tournament.data.tournamentName}, {bytes / 1024.0:0} kB)"));
    }

    /// <summary>
    /// A championship in a given data folder, run (or continued, when one is stored there) to the
    /// end: the child process of the kill-and-continue test. Prints each heat as it ends.
    /// </summary>
    public static int RunInFolder(string folder, string preset)
    {
        var name = Enum.Parse<TournamentName>(preset);
        var options = new HeadlessTournamentOptions { Name = name, DataFolder = folder, Seed = 11 };
        bool stored = File.Exists(Path.Combine(folder, "Tournaments", preset));
        using var run = stored ? HeadlessTournament.Continue(options) : HeadlessTournament.Start(options);
        while (run.RunHeat())
        {
            Report.Line("heat " + run.heatsRun);
        }
        Report.Line("ended");
        return 0;
    }

    private static string Folder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velmora-tournament-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static void Remove(string folder)
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}
