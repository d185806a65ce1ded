using System.Globalization;
using Velmora.Game;
using Velmora.OnlineTestSupport;
using Velmora.Server;

namespace Velmora.Bench;

/// <summary>
/// Eight headless games race a 100 m, then a 4x100 m, against a real server in this process, on
/// loopback, straight and through a lossy link (10% loss, up to 100 ms of delay each way): whether
/// every game's table matches the server's (in the relay, with every team's baton round). Then, at a steady 100 ms round trip, how far each game draws every
/// athlete from where the server has it (along the lane, every frame after the gun), and how often
/// a game had to put an athlete back where the server said.
/// </summary>
internal static class OnlineRaceBench
{
    private const float Step = 0.02f;

    public static int Run(bool shortRun)
    {
        foreach (double loss in new[] { 0.0, 0.1 })
        {
            var run = Race(loss, 0, loss > 0 ? 0.1 : 0, measure: false);
            Report.Line(string.Create(CultureInfo.InvariantCulture, $"online race: 8 clients, loss {loss:0.##}, results identical: {(run.Identical ? "yes" : "no")}"));
        }
        bool relays = true;
        foreach (double loss in new[] { 0.0, 0.1 })
        {
            var run = Race(loss, 0, loss > 0 ? 0.1 : 0, measure: false, Discipline._4x100m);
            relays &= run.Identical;
            Report.Line(string.Create(CultureInfo.InvariantCulture, $"online race: 8 clients, 4x100 m, loss {loss:0.##}, results identical: {(run.Identical ? "yes" : "no")}, teams finished: {run.Finished}"));
        }
        var timed = Race(0, 0.05, 0.05, measure: true);
        var errors = timed.Errors;
        errors.Sort();
        double p95 = errors.Count == 0 ? 0 : errors[(int)Math.Min(errors.Count - 1, Math.Ceiling(errors.Count * 0.95) - 1)];
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"online race: position error p95 {p95:0.00} m, snaps {timed.Snaps}"));
        return timed.Identical && relays ? 0 : 1;
    }

    private sealed record Outcome(bool Identical, List<double> Errors, int Snaps, int Finished);

    private static Outcome Race(double loss, double minDelay, double maxDelay, bool measure, Discipline discipline = Discipline._100m)
    {
        string data = Path.Combine(Path.GetTempPath(), "velmora-bench-online-" + Guid.NewGuid().ToString("N"));
        var settings = new ServerSettings { Port = 0, Bind = "127.0.0.1", Data = data, BotWait = 30f, Countdown = 1, Workers = 2, ResultsTime = 600f };
        using var server = new GameServer(settings);
        if (!server.Start())
        {
            throw new InvalidOperationException("no loopback port for the server");
        }
        LossyLink? link = loss > 0 || maxDelay > 0 ? new LossyLink(server.Port, loss, maxDelay, seed: 7, minDelaySeconds: minDelay) : null;
        var clients = new List<OnlineClient>();
        var errors = new List<double>();
        try
        {
            for (int i = 0; i < 8; i++)
            {
                var c = new OnlineClient(link?.Port ?? server.Port, "Bench" + (i + 1), speed: 60 + 10 * i, discipline: discipline);
                clients.Add(c);
                c.Connect();
            }
            bool done = false;
            for (float t = 0; t < 180f && !done; t += Step)
            {
                link?.Step(Step);
                server.Step(Step);
                link?.Step(0);
                foreach (var c in clients)
                {
                    c.Tick(Step);
                }
                var room = server.Rooms.Count == 1 ? server.Rooms[0] : null;
                if (measure && room?.Race is { } race && race.starter.Go && room.State == Room.Phase.Racing)
                {
                    Measure(race, clients, errors);
                }
                done = room != null && room.RacesFinished == 1 && clients.All(c => c.Results.Count == 8);
            }
            var final = server.Rooms.Count == 1 ? server.Rooms[0] : null;
            bool identical = done && final != null && clients.All(c => Table(c.Results) == Table(final.LastResults));
            int snaps = clients.Sum(c => c.Engine.Single<GameRoom>()?.snaps ?? 0);
            int finished = final?.LastResults.Count(r => r.resultType != ResultType.DNF) ?? 0;
            return new Outcome(identical, errors, snaps, finished);
        }
        finally
        {
            foreach (var c in clients)
            {
                c.Dispose();
            }
            link?.Dispose();
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Each game's drawn athletes against the server's, along the lane, for those still running.</summary>
    private static void Measure(HeadlessRace race, List<OnlineClient> clients, List<double> errors)
    {
        foreach (var c in clients)
        {
            var root = c.Root;
            if (root?.starter?.Go != true)
            {
                continue;
            }
            foreach (var team in root.allTeams)
            {
                var drawn = team.CurrentLeg?.athlete;
                var truth = race.root.allTeams.Find(t => t.Id == team.Id)?.CurrentLeg?.athlete;
                if (drawn == null || truth == null || drawn.finished || truth.finished)
                {
                    continue;
                }
                errors.Add(Math.Abs(drawn.pathDistance - truth.pathDistance));
            }
        }
    }

    private static string Table(IEnumerable<Result> results) =>
        string.Join("\n", results.Select((r, i) => string.Create(CultureInfo.InvariantCulture, $"{i + 1}. {r.ID} {r.resultType} {(r.isBadResult ? "DNF" : (MathF.Round(r.Mark * 1000f) / 1000f).ToString("0.000", CultureInfo.InvariantCulture))}")));
}
