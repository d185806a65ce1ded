using System.Diagnostics;
using System.Globalization;
using Velmora.Engine;
using Velmora.Game;
using Velmora.Server;

namespace Velmora.Bench;

/// <summary>
/// The server's HTTP side on loopback with the embedded SQLite store: 64 clients ask for
/// leaderboards of all events as fast as answers come (the per-address limit raised out of the way),
/// while results are filed between; then results are filed in batches as finished races file them.
/// Prints <c>leaderboard GET: n req/s</c> and <c>result insert: n per s</c>.
/// </summary>
internal static class LeaderboardBench
{
    private const int Clients = 64;

    public static int Run(bool shortRun)
    {
        string data = Path.Combine(Path.GetTempPath(), "velmora-bench-board-" + Guid.NewGuid().ToString("N"));
        LogSink.Verbose = false;
        try
        {
            return RunAsync(data, shortRun).GetAwaiter().GetResult();
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static async Task<int> RunAsync(string data, bool shortRun)
    {
        var inv = CultureInfo.InvariantCulture;
        using var store = new SqliteResultStore(Path.Combine(data, "results.db"));
        await store.EnsureSchemaAsync();
        var disciplines = new[] { Discipline._100m, Discipline._200m, Discipline._400m, Discipline._800m, Discipline._1500m, Discipline._110mH };

        // Inserts: batches of eight (one race's results) in one transaction each.
        int races = shortRun ? 50 : 2000;
        var clock = Stopwatch.StartNew();
        for (int race = 0; race < races; race++)
        {
            var batch = new List<StoredResult>(8);
            for (int lane = 0; lane < 8; lane++)
            {
                float mark = 9.8f + ((race * 8 + lane) % 400) * 0.01f;
                batch.Add(new StoredResult(Guid.NewGuid().ToString("N"), disciplines[race % disciplines.Length], Gender.Men, mark,
                    "player" + ((race * 8 + lane) % 5000).ToString(inv), "Player " + lane.ToString(inv), "", DateTime.UtcNow, new Result { Mark = mark }));
            }
            await store.AddAsync(batch);
        }
        double insertsPerSecond = races * 8 / clock.Elapsed.TotalSeconds;

        await using var recorder = new ResultRecorder(store);
        var settings = new ServerSettings { Bind = "127.0.0.1", HttpPort = 0, Data = data, HttpRate = 1_000_000 };
        await using var http = new HttpSide(settings, recorder, () => 5702);
        await http.StartAsync();
        using var web = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients }) { BaseAddress = new Uri($"http://127.0.0.1:{http.Port}/") };
        var seconds = TimeSpan.FromSeconds(shortRun ? 1 : 5);
        long done = 0;
        long failed = 0;
        using var stop = new CancellationTokenSource();
        // A race finishing now and then makes the cached boards stale, as on a live server.
        var writer = Task.Run(async () =>
        {
            int n = 0;
            while (!stop.IsCancellationRequested)
            {
                recorder.Record([new StoredResult(Guid.NewGuid().ToString("N"), disciplines[n++ % disciplines.Length], Gender.Men, 11f, "live" + n.ToString(inv), "Live", "", DateTime.UtcNow, new Result { Mark = 11f })]);
                await Task.Delay(100).ConfigureAwait(false);
            }
        });
        clock.Restart();
        var until = clock.Elapsed + seconds;
        var clients = Enumerable.Range(0, Clients).Select(c => Task.Run(async () =>
        {
            int i = c;
            while (clock.Elapsed < until)
            {
                var d = disciplines[i++ % disciplines.Length];
                using var response = await web.GetAsync("?discipline=" + ((int)d).ToString(inv) + "&gender=1").ConfigureAwait(false);
                _ = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                Interlocked.Increment(ref response.IsSuccessStatusCode ? ref done : ref failed);
            }
        })).ToArray();
        await Task.WhenAll(clients);
        double elapsed = clock.Elapsed.TotalSeconds;
        await stop.CancelAsync();
        await writer;
        Report.Line($"leaderboard GET: {(done / elapsed).ToString("0", inv)} req/s ({Clients} clients on loopback, SQLite, {failed} failed)");
        Report.Line($"result insert: {insertsPerSecond.ToString("0", inv)} per s (batches of 8, one transaction each)");
        return failed == 0 ? 0 : 1;
    }
}
