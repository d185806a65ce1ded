namespace Velmora.Bench;

/// <summary>
/// Benchmarks of the game, one per first argument: <c>athlete</c> (one runner's frame and physics
/// step). A new bench adds its name to <see cref="Find"/>. <c>--short</c> runs a tiny count (CI).
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        string name = args.Length > 0 ? args[0] : string.Empty;
        bool shortRun = args.Contains("--short");
        var bench = Find(name);
        if (bench == null)
        {
            Report.Line("usage: Velmora.Bench <athlete|balance|track> [--short]");
            return 2;
        }
        return bench(shortRun);
    }

    private static Func<bool, int>? Find(string name) => name switch
    {
        "athlete" => AthleteBench.Run,
        "race" => RaceBench.Run,
        "balance" => BalanceBench.Run,
        "track" => TrackBench.Run,
        _ => null,
    };
}
