/*
 * Starts the bench program as a child process that plays a tournament into a temporary folder,
 * kills it at a randomly drawn moment, then continues that tournament in the test process from the
 * files left behind. Progress is known only from the child's standard output: a callback collects
 * its lines and sets an event, and the test thread waits for that event before killing. The child
 * must have exited before the continuation opens the folder, or two processes would work on the
 * same files.
 */
using System.Diagnostics;
using Velmora.TestSupport;

namespace Velmora.Game.Tests.Tournaments;

/// <summary>A championship whose process is killed mid-run continues from its files.</summary>
public class KillTests
{
    private static string BenchPath()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // tests/Velmora.Game.Tests/bin/<Configuration>/<tfm>/
        string tfm = dir.Name;
        // The last two folder names choose the matching bench build, so a Debug run looks for the
        // Debug bench. They have to be read before the loop below moves dir upwards.
        string configuration = dir.Parent!.Name;
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Velmora.sln")))
        {
            dir = dir.Parent;
        }
        Assert.True(dir != null, "Velmora.sln not found above " + AppContext.BaseDirectory);
        return Path.Combine(dir!.FullName, "bench", "Velmora.Bench", "bin", configuration, tfm, "Velmora.Bench.dll");
    }

    [Fact]
    public void A_championship_killed_at_a_seeded_random_moment_continues_from_its_files_to_the_medals()
    {
        string bench = BenchPath();
        Assert.True(File.Exists(bench), "build the solution first: " + bench + " is missing");
        // The mask keeps the seed within 0 to 32767 even when TickCount is negative. The failure
        // messages carry it, because each run draws its own moment.
        int seed = Environment.TickCount & 0x7fff;
        var rng = new Velmora.Engine.RandomSource(seed);
        int afterHeats = rng.Range(1, 6);
        int delayMs = rng.Range(0, 400);
        string moment = $"seed {seed}: killed {delayMs} ms after heat {afterHeats}";

        using var folder = new TempDataFolder();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(bench);
        psi.ArgumentList.Add("tournament-run");
        psi.ArgumentList.Add(folder.Path);
        psi.ArgumentList.Add(nameof(TournamentName.Testing));
        var printed = new List<string>();
        using var reached = new ManualResetEventSlim();
        using (var child = new Process { StartInfo = psi })
        {
            // The callback runs on another thread than the test, hence the lock. A null Data marks
            // the end of the stream.
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null)
                {
                    return;
                }
                lock (printed)
                {
                    printed.Add(e.Data);
                }
                // The line "ended" releases the wait too, so a championship shorter than the drawn
                // heat does not sit out the two minutes.
                if (e.Data == "heat " + afterHeats || e.Data == "ended")
                {
                    reached.Set();
                }
            };
            // Standard error is redirected and therefore has to be drained, since a full pipe
            // would block the child.
            child.ErrorDataReceived += (_, _) => { };
            child.Start();
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            bool seen = reached.Wait(TimeSpan.FromMinutes(2));
            if (seen && delayMs > 0)
            {
                // Serves as the delay before the kill, and returns early if the child finishes by
                // itself.
                child.WaitForExit(delayMs);
            }
            if (!child.HasExited)
            {
                child.Kill(entireProcessTree: true);
            }
            // Without a timeout this also waits for the redirected output to end, so no callback
            // can still add to printed while the message below joins it without the lock.
            child.WaitForExit();
            Assert.True(seen, moment + ": the child never reached that heat:\n" + string.Join("\n", printed));
        }

        using var run = HeadlessTournament.Continue(new HeadlessTournamentOptions { Name = TournamentName.Testing, DataFolder = folder.Path, Seed = 11 });
        run.RunToEnd();
        var d = run.tournament.data;
        Assert.True(d.ended, moment);
        Assert.All(d.tournamentEvents, r => Assert.True(r.ended, moment + ": " + r.Event_ + " " + r.roundType + " not ended"));
        Assert.All(d.tournamentEvents.SelectMany(r => r.heats), h => Assert.True(h.athletes.Count == h.results.Count, moment + ": a heat without every result"));
        // Comparing the points with their own sorted copy demands that the teams are already
        // stored from most points to fewest.
        Assert.Equal(d.tournamentTeams.Select(t => t.PointsScored).OrderDescending(), d.tournamentTeams.Select(t => t.PointsScored));
        // The lasting record counts the player's medals of this championship.
        var me = d.tournamentTeams.Single(t => t.isPlayer);
        var record = TournamentDataManager.Instance!.GetDecorations(TournamentName.Testing, DifficultyHelper.GetDifficultyValue(d.difficulty));
        Assert.True((me.GoldMedals, me.SilverMedals, me.BronzeMedals) == (record.GoldMedals, record.SilverMedals, record.BronzeMedals), moment);
    }
}
