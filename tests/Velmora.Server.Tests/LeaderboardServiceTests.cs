/*
 * Checks the leaderboard from race to HTTP reply, and the server program run as a separate
 * process. The first test joins a game server, result recorder, SQLite store and HTTP side inside
 * the test process, steps two clients through a race and compares the board with the room's own
 * results. The other two go through StartServer, which launches the program, reads its output
 * until the HTTP port appears and hands back the lines read so far. Those processes and the
 * temporary folder are shared state that Dispose clears after each test.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Velmora.Game;
using Velmora.OnlineTestSupport;
using Velmora.TestSupport;

namespace Velmora.Server.Tests;

/// <summary>The leaderboard filled by real online races, and the server program as a player starts it.</summary>
public sealed partial class LeaderboardServiceTests : IDisposable
{
    /// <summary>
    /// System.Text.Json skips public fields unless told otherwise, and would then leave field
    /// members of the documents at their defaults without an error.
    /// </summary>
    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };
    private readonly TempDataFolder _dir = new();
    private readonly List<Process> _processes = new();

    public void Dispose()
    {
        foreach (var p in _processes)
        {
            if (!p.HasExited)
            {
                // The whole process tree is ended and waited for first, so that nothing still
                // holds a file open when the data folder is removed at the end.
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
            p.Dispose();
        }
        _dir.Dispose();
    }

    [Fact]
    public async Task Two_games_race_online_and_the_board_lists_the_servers_marks_for_the_players_only_after_a_restart_too()
    {
        // Port 0 lets the system pick free ports, so runs side by side do not collide; the real
        // numbers are read back from server.Port and http.Port.
        var settings = new ServerSettings { Port = 0, Bind = "127.0.0.1", Data = _dir.Path, BotWait = 1f, Countdown = 1, Workers = 1, ResultsTime = 600f, HttpPort = 0 };
        var store = new SqliteResultStore(_dir.File("results.db"));
        var recorder = new ResultRecorder(store);
        using var server = new GameServer(settings);
        Assert.True(server.Start());
        // Set before the first Step, so no race can finish while nobody is listening for its
        // results.
        server.ResultsFiled = recorder.Record;
        var http = new HttpSide(settings, recorder, () => server.Port);
        await http.StartAsync();
        var clients = new[] { new OnlineClient(server.Port, "Ada", speed: 90), new OnlineClient(server.Port, "Bea", speed: 60) };
        try
        {
            foreach (var c in clients)
            {
                c.Connect();
            }
            bool done = false;
            // Time here is game time: at 0.02 s a step, 120 s is about 6000 steps, run as fast as
            // the machine allows.
            for (float t = 0; t < 120f && !done; t += 0.02f)
            {
                server.Step(0.02f);
                foreach (var c in clients)
                {
                    c.Tick(0.02f);
                }
                done = server.Rooms.Count == 1 && server.Rooms[0].RacesFinished == 1;
            }
            Assert.True(done, "the online race did not finish");
            var room = server.Rooms[0];
            var players = room.Players.ToDictionary(p => p.Id);
            // Computer athletes have no entry in the room's players, so this filter leaves the two
            // people, still in finishing order. The board is compared in that same order.
            var expected = room.LastResults.Where(r => players.ContainsKey(r.ID)).Select(r => (players[r.ID].DisplayName, r.Mark)).ToList();
            Assert.Equal(2, expected.Count);

            // Results reach the store through the recorder, so it is flushed before the board is
            // requested; otherwise the reply could lack them.
            await recorder.FlushAsync(TimeSpan.FromSeconds(10));
            using var web = new HttpClient();
            var body = await web.GetStringAsync($"http://127.0.0.1:{http.Port}/?discipline={(int)room.Discipline}&gender={(int)room.Gender}");
            var board = JsonSerializer.Deserialize<LeaderboardDocument>(body, s_json)!;
            Assert.Equal(expected, board.leaderboardResultPackets.Select(e => (e.profile.DisplayName, e.resultWrapper.result.Mark)));
        }
        finally
        {
            foreach (var c in clients)
            {
                c.Dispose();
            }
            // Taken down from user to used: the HTTP side reads through the recorder, and the
            // recorder writes to the store.
            await http.DisposeAsync();
            await recorder.DisposeAsync();
            store.Dispose();
        }

        // A second store on the same database file, opened after the first is disposed, can only
        // find the two marks if they reached the disk.
        using var reopened = new SqliteResultStore(_dir.File("results.db"));
        Assert.Equal(2, (await reopened.TopAsync(Discipline._100m, Gender.Men, 10)).Count);
    }

    [Fact]
    public async Task The_server_program_started_as_a_player_would_serves_its_address_documents_and_board_over_http()
    {
        var process = StartServer(out var output, out int port);
        using var web = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/") };
        // The list holds just the lines up to the HTTP one, so this also requires the store's line
        // to be printed before it.
        Assert.Contains(output, l => l.StartsWith("Results in SQLite", StringComparison.Ordinal));
        var config = JsonSerializer.Deserialize<ServerConfig>(await web.GetStringAsync("store/ServerConfig.json"), s_json)!;
        Assert.Equal(("127.0.0.1", port), (config.IP, config.httpPort));
        Assert.Contains(output, l => l.Contains($"UDP {config.port},", StringComparison.Ordinal));
        var carousel = JsonSerializer.Deserialize<CarouselData>(await web.GetStringAsync("store/CarouselData.json"), s_json)!;
        Assert.True(carousel.setActive && carousel.carouselItemDatas.Count >= 2);
        var board = JsonSerializer.Deserialize<LeaderboardDocument>(await web.GetStringAsync("?discipline=2&gender=2"), s_json)!;
        // The numbers in the query are enum values: discipline 2 is the 400 m and gender 2 is
        // Women. The data folder is new, so the board has no entries.
        Assert.Equal((Discipline._400m, Gender.Women, 0), (board.discipline, board.gender, board.leaderboardResultPackets.Count));
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, (await web.GetAsync("?discipline=2")).StatusCode);
    }

    [Fact]
    public async Task With_its_database_away_the_server_says_so_and_still_serves_documents_and_races()
    {
        // Nothing listens on port 1 of loopback: the connection is refused at once.
        var process = StartServer(out var output, out int port, "--database", "Host=127.0.0.1;Port=1;Username=velmora;Database=velmora");
        using var web = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/") };
        Assert.Equal(System.Net.HttpStatusCode.OK, (await web.GetAsync("store/RemoteConfig.json")).StatusCode);
        var board = await web.GetAsync("?discipline=0&gender=1");
        Assert.Equal(System.Net.HttpStatusCode.ServiceUnavailable, board.StatusCode);
        Assert.Contains(output, l => l.StartsWith("Velmora game server on UDP", StringComparison.Ordinal));
        // Standard error only ends when the process does, so ReadToEndAsync below would keep
        // waiting if the server were still running.
        process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
        string errors = await process.StandardError.ReadToEndAsync();
        Assert.Contains("Result store (PostgreSQL) not available", errors, StringComparison.Ordinal);
        // The connection string can hold credentials, so no part of it may turn up in the errors
        // or in the start-up lines.
        Assert.DoesNotContain("Username=velmora", errors + string.Join("\n", output), StringComparison.Ordinal);
    }

    /// <summary>The server program on free loopback ports, as a player starts it; waits for its HTTP line.</summary>
    private Process StartServer(out List<string> output, out int port, params string[] extra)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Velmora.Server.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Extra arguments follow the fixed ones. ArgumentList passes each as one argument, so a
        // value with spaces or semicolons needs no quoting.
        foreach (var a in new[] { dll, "--port", "0", "--http-port", "0", "--bind", "127.0.0.1", "--data", _dir.File("server") }.Concat(extra))
        {
            start.ArgumentList.Add(a);
        }
        var process = Process.Start(start)!;
        output = new List<string>();
        port = 0;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // Blocks on the asynchronous read because a method with out parameters cannot be async.
        // The loop stops at the port line or at a null line, which means the output ended; after
        // 60 seconds the read is cancelled and throws.
        while (port == 0 && process.StandardOutput.ReadLineAsync(timeout.Token).AsTask().GetAwaiter().GetResult() is { } line)
        {
            output.Add(line);
            if (HttpLine().Match(line) is { Success: true } m)
            {
                port = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        if (port == 0)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("no HTTP port in: " + string.Join("\n", output));
        }
        _processes.Add(process);
        return process;
    }

    [GeneratedRegex(@"^HTTP on port (\d+)")]
    private static partial Regex HttpLine();
}
