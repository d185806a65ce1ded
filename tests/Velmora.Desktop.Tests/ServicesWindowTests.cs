using System.Diagnostics;
using System.Text.RegularExpressions;
using Velmora.Game;
using Velmora.Server;
using Velmora.TestSupport;

namespace Velmora.Desktop.Tests;

/// <summary>
/// The window against the game server started as a player starts it (its HTTP side on a free
/// loopback port): the start screen's news carousel with its pictures, and the leaderboard screen.
/// </summary>
[Collection("virtual screen")]
public sealed partial class ServicesWindowTests : IDisposable
{
    private readonly TempDataFolder _dir = new();
    private Process? _server;

    public void Dispose()
    {
        if (_server is { HasExited: false })
        {
            _server.Kill(entireProcessTree: true);
            _server.WaitForExit();
        }
        _server?.Dispose();
        _dir.Dispose();
    }

    private string PastTutorial()
    {
        string data = _dir.File("player");
        Directory.CreateDirectory(data);
        new Velmora.Engine.Storage.PersistentStorage(data).Settings.SetInt("FirstTimeTutorial", 1);
        return data;
    }

    /// <summary>Starts the server program on free ports with one result already filed; returns the store's address.</summary>
    private async Task<string> StartServer()
    {
        string data = _dir.File("server");
        using (var store = new SqliteResultStore(Path.Combine(data, "results.db")))
        {
            await store.EnsureSchemaAsync();
            await store.AddAsync([new StoredResult("r1", Discipline._100m, Gender.Men, 9.99f, "k", "Window Runner", "", DateTime.UtcNow, new Result { Mark = 9.99f })]);
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        string dll = DesktopRun.ProgramPath().Replace("Velmora.Desktop", "Velmora.Server", StringComparison.Ordinal);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--port", "0", "--http-port", "0", "--bind", "127.0.0.1", "--data", data })
        {
            start.ArgumentList.Add(a);
        }
        _server = Process.Start(start)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (await _server.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            if (HttpLine().Match(line) is { Success: true } m)
            {
                return $"http://127.0.0.1:{m.Groups[1].Value}/store/";
            }
        }
        throw new InvalidOperationException("the server did not report its HTTP port: " + await _server.StandardError.ReadToEndAsync());
    }

    [SkippableFact]
    public async Task The_start_screen_shows_the_stores_news_picture_and_the_leaderboard_lists_the_servers_result()
    {
        Skip.IfNot(VirtualScreen.Available(out var why), why);
        string store = await StartServer();
        string data = PastTutorial();

        // Frames run as fast as the machine draws them, so give the fetches from the server more
        // frames to arrive on a busy machine (the start screen stays under the carousel's 5 s page).
        var shot = _dir.File("start.png");
        var run = DesktopRun.Start(TimeSpan.FromMinutes(2), "--data", data, "--store", store, "--frames", "240", "--screenshot", shot);
        Assert.True(run.exitCode == 0, run.output);
        Assert.Contains("Remote configuration applied", run.output, StringComparison.Ordinal);
        using (var img = new Screenshot(shot))
        {
            // The first news picture is red and orange squares, left of the menu.
            double picture = img.Share(0.05, 0.47, 0.30, 0.68, c => c.R > 180 && c.G < 120 && c.B < 90);
            Assert.True(picture > 0.8, $"the news picture covers {picture:P0} of its place");
        }

        var boardShot = _dir.File("board.png");
        var board = DesktopRun.Start(TimeSpan.FromMinutes(2), "--data", data, "--store", store, "--screen", "Leaderboard", "--frames", "600", "--screenshot", boardShot);
        Assert.True(board.exitCode == 0, board.output);
        Assert.True(board.output.Contains("Leaderboard: 1 entries for Men's 100m", StringComparison.Ordinal), board.output);
        using (var img = new Screenshot(boardShot))
        {
            // One row panel under the title, nothing below it.
            double row = img.Share(0.2, 0.21, 0.8, 0.27, c => c.R is > 20 and < 45 && c.B > c.R);
            double below = img.Share(0.2, 0.35, 0.8, 0.9, c => c.R is > 20 and < 45 && c.B > c.R);
            Assert.True(row > 0.5 && below < 0.05, $"row {row:P0}, below {below:P0}");
        }
    }

    [GeneratedRegex(@"^HTTP on port (\d+)")]
    private static partial Regex HttpLine();
}
