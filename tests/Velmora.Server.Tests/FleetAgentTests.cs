/*
 * Plays the sidecar with an HttpListener that notes each request and answers 200, then runs a
 * FleetAgent against it while a busy flag is flipped. The listener, the agent and the test run
 * side by side, so the call list is locked and the flag goes through Volatile. The test polls for
 * each state before it makes the next change, which fixes the order of the ready and allocate
 * calls.
 */
using System.Net;
using System.Net.Sockets;

namespace Velmora.Server.Tests;

/// <summary>The fleet manager's SDK sidecar, played by a listener on loopback.</summary>
public sealed class FleetAgentTests
{
    /// <summary>
    /// The listener's prefix needs a definite number, so the system picks a port for a probe, which
    /// is closed before the number is used.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// Polls every 10 ms for up to 10 seconds. The last call decides, so a condition met right at
    /// the deadline still counts.
    /// </summary>
    private static async Task<bool> Until(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < until)
        {
            await Task.Delay(10);
        }
        return done();
    }

    [Fact]
    public async Task The_server_is_allocated_while_a_room_has_players_and_ready_again_when_all_are_empty()
    {
        int port = FreePort();
        using var sidecar = new HttpListener();
        sidecar.Prefixes.Add($"http://localhost:{port}/");
        sidecar.Start();
        var calls = new List<string>();
        // Disposing the sidecar makes the pending GetContextAsync throw, and the catch below ends
        // this loop.
        _ = Task.Run(async () =>
        {
            while (sidecar.IsListening)
            {
                try
                {
                    var ctx = await sidecar.GetContextAsync();
                    lock (calls)
                    {
                        calls.Add(ctx.Request.HttpMethod + " " + ctx.Request.Url!.AbsolutePath);
                    }
                    ctx.Response.StatusCode = 200;
                    ctx.Response.Close();
                }
                catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }
            }
        });
        // Hands out a copy, so an assertion can walk it while the listener adds more.
        string[] Calls()
        {
            lock (calls)
            {
                return calls.ToArray();
            }
        }

        bool busy = false;
        // The variable is looked up through a function, so the test leaves the process environment
        // alone.
        var agent = FleetAgent.Start(name => name == FleetAgent.PortVariable ? port.ToString(System.Globalization.CultureInfo.InvariantCulture) : null, () => Volatile.Read(ref busy), TimeSpan.FromMilliseconds(20));
        Assert.NotNull(agent);
        await using (agent)
        {
            Assert.True(await Until(() => Calls().Contains("POST /health")), "never reported healthy: " + string.Join(", ", Calls()));
            Assert.DoesNotContain("POST /allocate", Calls());

            Volatile.Write(ref busy, true);
            Assert.True(await Until(() => agent!.Allocated), "never allocated: " + string.Join(", ", Calls()));
            Assert.Single(Calls(), c => c == "POST /allocate");

            Volatile.Write(ref busy, false);
            Assert.True(await Until(() => !agent!.Allocated), "never ready again: " + string.Join(", ", Calls()));
            // Health reports arrive in between and are filtered out, leaving only the changes of
            // state.
            var order = Calls().Where(c => c is "POST /ready" or "POST /allocate").ToArray();
            Assert.Equal(["POST /ready", "POST /allocate", "POST /ready"], order);
        }
        // Without the port variable there is no sidecar to talk to, and Start returns null.
        Assert.Null(FleetAgent.Start(_ => null));
    }
}
