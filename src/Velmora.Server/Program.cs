/*
 * Runs the game server process from its settings to its shutdown. Main parses the settings, opens
 * the UDP port, prepares the result store and its recorder, starts HTTP and the fleet agent, then
 * steps the GameServer from a single timer loop. Race results reach the recorder through
 * server.ResultsFiled, which is set before the first step. Ctrl+C and SIGTERM cancel the same
 * token, which ends the loop. The exit code is 0 for help or a normal stop, 1 when a port cannot
 * be opened and 2 for bad settings.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Velmora.Engine;

namespace Velmora.Server;

/// <summary>The game server program: reads its settings, opens the UDP port and runs the server loop until stopped.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var settings = ServerSettings.Parse(args, Environment.GetEnvironmentVariable, out var errors, out bool help);
        if (help)
        {
            Out("Velmora game server. Settings (also VELMORA_SERVER_<NAME> variables or a JSON file):");
            foreach (var (option, meaning) in ServerSettings.Help)
            {
                Out($"  {option,-22} {meaning}");
            }
            return 0;
        }
        // All settings errors are printed before the exit, so they can be corrected in one go.
        foreach (var e in errors)
        {
            Err(e);
        }
        if (errors.Count > 0)
        {
            return 2;
        }
        Directory.CreateDirectory(settings.Data);
        LogSink.Verbose = settings.Verbose;
        // Hooked up before the server is built, so that lines logged during its start are printed
        // too. Only the Error level goes to standard error; a non-empty engine name is put in
        // brackets, as in "[Info] (room-ABC234) text".
        LogSink.Line += (engine, level, text) => (level == LogLevel.Error ? (Action<string>)Err : Out)($"[{level}] {(engine.Length > 0 ? "(" + engine + ") " : "")}{text}");

        using var server = new GameServer(settings);
        if (!server.Start())
        {
            Err($"Could not open UDP port {settings.Port}: is another server running?");
            return 1;
        }
        Out($"Velmora game server on UDP {server.Port}, data in {settings.Data}, time scale {settings.TimeScale}, {settings.Workers} worker(s). Ctrl+C stops it.");

        using IResultStore store = settings.Database.Length > 0
            ? new PostgresResultStore(settings.Database)
            : new SqliteResultStore(Path.Combine(settings.Data, "results.db"));
        try
        {
            await store.EnsureSchemaAsync().ConfigureAwait(false);
            Out($"Results in {store.Kind}{(store is SqliteResultStore sqlite ? " " + sqlite.File : "")}");
        }
        catch (Exception ex)
        {
            // Races go on without the database; writes try again and are counted when dropped.
            Err($"[Error] Result store ({store.Kind}) not available: {ex.Message}");
        }
        // Usings are disposed in reverse order, so the recorder goes before the store it was
        // given.
        await using var recorder = new ResultRecorder(store);
        server.ResultsFiled = recorder.Record;
        using var stop = new CancellationTokenSource();
        OnCtrlC(stop);
        // A container or fleet stops the server with SIGTERM. The web host takes that signal for
        // itself and only stops its own side, so the game loop has to hear it too.
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            // Without this the runtime's default handling of the signal would end the process
            // before the loop and the disposals could finish.
            context.Cancel = true;
            stop.Cancel();
        });
        await using var http = new HttpSide(settings, recorder, () => server.Port);
        try
        {
            await http.StartAsync().ConfigureAwait(false);
        }
        catch (IOException ex)
        {
            Err($"Could not open TCP port {settings.HttpPort} for HTTP: {ex.Message}");
            return 1;
        }
        Out($"HTTP on port {http.Port}: leaderboards at /?discipline=<n>&gender=<n>, documents under {HttpSide.StorePrefix}");
        await using var fleet = FleetAgent.Start(Environment.GetEnvironmentVariable, () => server.Busy);

        // A Rate of 50 gives a tick every 20 ms. Ticks missed during a long step merge into one
        // instead of queueing up.
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1.0 / settings.Rate));
        var clock = Stopwatch.StartNew();
        double last = 0;
        try
        {
            while (await timer.WaitForNextTickAsync(stop.Token).ConfigureAwait(false))
            {
                double now = clock.Elapsed.TotalSeconds;
                // The step gets the measured time, not the nominal period: after a 45 ms gap it
                // receives 0.045 in one call, so game time does not fall behind when ticks merge.
                server.Step((float)(now - last));
                last = now;
            }
        }
        catch (OperationCanceledException)
        {
            // Ctrl+C or SIGTERM: the rooms close with the server.
        }
        Out("Server stopped.");
        return 0;
    }

#pragma warning disable RS0030 // the server program owns its terminal
    private static void OnCtrlC(CancellationTokenSource stop) => Console.CancelKeyPress += (_, e) =>
    {
        // Keeps the process alive after the key press, so that Main can leave its loop and dispose
        // what it opened.
        e.Cancel = true;
        stop.Cancel();
    };

    private static void Out(string text) => Console.Out.WriteLine(text);

    private static void Err(string text) => Console.Error.WriteLine(text);
#pragma warning restore RS0030
}
