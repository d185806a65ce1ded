namespace Velmora.Bench;

/// <summary>
/// Benchmarks of the game, one per first argument: <c>athlete</c> (one runner's frame and physics
/// step), <c>race</c> (eight-lane races: real-time factor and allocation), <c>race-profile</c>
/// (races back to back for a profiler, optionally naming the event), <c>race-fingerprint</c> (a
/// checksum of whole races, to show that a change leaves the simulation as it was), <c>balance</c>,
/// <c>track</c>, <c>save-load</c> (start-up with real, damaged and forged game data files),
/// <c>online-race</c> (eight games against the server, straight and through a lossy link) and
/// <c>server-load</c> (rooms of simulated players on one server thread), <c>leaderboard</c> (the HTTP side's
/// leaderboards and result inserts on SQLite), <c>lan</c> (host migration in a LAN race) and <c>replay</c> (recorded
/// races replayed: identical or not, and the recording's size). A new bench adds its name to <see cref="Find"/>. <c>--short</c> runs a tiny
/// count (CI).
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        string name = args.Length > 0 ? args[0] : string.Empty;
        bool shortRun = args.Contains("--short");
        if (name == "tournament-run" && args.Length >= 3)
        {
            return TournamentBench.RunInFolder(args[1], args[2]);
        }
        var bench = Find(name);
        if (bench == null)
        {
            Report.Line("usage: Velmora.Bench <athlete|race|race-profile [event]|race-fingerprint|balance|track|save-load|tournament|online-race|server-load|race-rooms|leaderboard|lan|replay> [--short]");
            return 2;
        }
        return bench(shortRun);
    }

    private static Func<bool, int>? Find(string name) => name switch
    {
        "athlete" => AthleteBench.Run,
        "race" => RaceBench.Run,
        "race-profile" => RaceProfile.Run,
        "race-fingerprint" => RaceFingerprint.Run,
        "balance" => BalanceBench.Run,
        "track" => TrackBench.Run,
        "save-load" => SaveLoadBench.Run,
        "tournament" => TournamentBench.Run,
        "online-race" => OnlineRaceBench.Run,
        "server-load" => ServerLoadBench.Run,
        "race-rooms" => RaceRoomsBench.Run,
        "leaderboard" => LeaderboardBench.Run,
        "lan" => LanBench.Run,
        "replay" => ReplayBench.Run,
        _ => null,
    };
}
