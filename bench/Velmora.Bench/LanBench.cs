/*
 * Repeats the host-kill race and condenses the runs into a median time and an exit code, which is
 * 1 if any run ends without three equal tables. Once takes the devices through fixed stages: host
 * up, joiners in one by one, race under way, host killed, race finished. Between stages it calls
 * Step, which ticks the devices in turn until a condition holds or the time budget is spent. The
 * devices share one list, disposed even when a stage throws.
 */
using System.Globalization;
using System.Net;
using Velmora.Game;
using Velmora.Game.Tests.Lan;

namespace Velmora.Bench;

/// <summary>
/// A LAN host and three joiners (each on its own engine, on loopback) race a 100 m; the host
/// stops dead three seconds after the gun. Measured on the devices' own clock (the one the network
/// library times its peers with): from the kill until every remaining device knows the new host.
/// Then whether the three remaining tables are identical.
/// </summary>
internal static class LanBench
{
    public static int Run(bool shortRun)
    {
        int runs = shortRun ? 1 : 3;
        var times = new List<double>();
        bool allIdentical = true;
        for (int i = 0; i < runs; i++)
        {
            var (ms, identical) = Once();
            times.Add(ms);
            allIdentical &= identical;
        }
        times.Sort();
        // Three runs give index 1, the middle one; a run that timed out is infinite and sorts
        // last, so one such run leaves the median finite.
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"lan migration: {times[times.Count / 2]:0} ms (median of {runs}; host silence timeout {LANClient.DisconnectTimeoutMs} ms + host check {LANClient.HostCheckSeconds * 1000:0} ms)"));
        Report.Line("lan race after migration: results identical: " + (allIdentical ? "yes" : "no"));
        return allIdentical ? 0 : 1;
    }

    private static (double Ms, bool Identical) Once()
    {
        int discovery = LanDevice.FreePortPair();
        var devices = new List<LanDevice>();
        try
        {
            var host = new LanDevice("host", discovery, join: null, requiredPlayers: 4);
            devices.Add(host);
            Step(devices, () => host.Lan.port != 0 && host.Scene == LobbyScene.Name, 10f);
            for (int i = 0; i < 3; i++)
            {
                // Joiners tap at 8, 10 and 12 a second.
                var d = new LanDevice("joiner" + (i + 1), discovery, host.Address, tapsPerSecond: 8f + 2f * i);
                devices.Add(d);
                Step(devices, () => d.Lan.MyID != 0, 10f);
            }
            var joiners = devices.Skip(1).ToList();
            if (!Step(devices, () => devices.All(d => d.Race?.starter?.Go == true), 90f))
            {
                throw new InvalidOperationException("the race did not start");
            }
            // The condition is never true, so this runs the full three seconds.
            Step(devices, () => false, 3f);
            double killedAt = joiners[0].Engine.Time.RealtimeSinceStartup;
            var knownAt = new Dictionary<LanDevice, double>();
            foreach (var j in joiners)
            {
                // Subscribed before the kill so no migration is missed; a repeated event
                // overwrites that joiner's time without raising the count.
                j.Lan.HostMigrated_Event += _ => knownAt[j] = j.Engine.Time.RealtimeSinceStartup;
            }
            host.Kill();
            Step(devices, () => knownAt.Count == joiners.Count, 30f);
            double ms = knownAt.Count == joiners.Count ? (knownAt.Values.Max() - killedAt) * 1000.0 : double.PositiveInfinity;
            bool finished = Step(devices, () => joiners.All(d => d.Flow.scriptedRunDone), 60f);
            var table = joiners[0].Results;
            // Exactly three rows are required, so equal but empty or partial tables fail.
            bool identical = finished && table.Length == 3 && joiners.All(d => d.Results.SequenceEqual(table));
            return (ms, identical);
        }
        finally
        {
            foreach (var d in devices)
            {
                d.Dispose();
            }
        }
    }

    /// <summary>
    /// The budget adds up frame lengths rather than reading a clock, and done is tested only after
    /// every device has ticked.
    /// </summary>
    private static bool Step(List<LanDevice> devices, Func<bool> done, float seconds)
    {
        for (float t = 0; t < seconds; t += LanDevice.Frame)
        {
            foreach (var d in devices)
            {
                d.Tick();
            }
            if (done())
            {
                return true;
            }
        }
        return false;
    }
}
