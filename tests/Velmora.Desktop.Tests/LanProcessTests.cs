/*
 * Runs three copies of the desktop program as separate processes on loopback, kills the hosting
 * one and checks that the other two finish cleanly with identical result lines. Start gives each
 * process its own data folder and registers both for clean-up, while Peer gathers what the process
 * prints. The test steers by that text alone: WaitFor polls Output for a phrase before the next
 * process is started or the host is killed, so the phrases matched here must stay in step with
 * what the program prints.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Velmora.TestSupport;

namespace Velmora.Desktop.Tests;

/// <summary>Headless game processes form a LAN room on loopback; the host is killed outright mid-race.</summary>
public sealed class LanProcessTests : IDisposable
{
    private readonly List<Peer> _peers = new();
    private readonly List<TempDataFolder> _folders = new();

    public void Dispose()
    {
        // Processes go before folders, since a game still running could be using the files about
        // to be deleted.
        foreach (var p in _peers)
        {
            p.Dispose();
        }
        foreach (var f in _folders)
        {
            f.Dispose();
        }
    }

    /// <summary>One headless game process and the lines it printed.</summary>
    private sealed class Peer : IDisposable
    {
        private readonly Process _process;
        /// <summary>
        /// Output callbacks append here on other threads while the test reads, so each access holds
        /// a lock on this object.
        /// </summary>
        private readonly StringBuilder _text = new();

        public Peer(string name, IEnumerable<string> args)
        {
            Name = name;
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(DesktopRun.ProgramPath());
            foreach (var a in args)
            {
                psi.ArgumentList.Add(a);
            }
            // Both redirected pipes are read in the background, because a pipe that nobody empties
            // fills up and blocks the child. The handlers are attached before reading begins, so
            // no early line is lost.
            _process = new Process { StartInfo = psi };
            _process.OutputDataReceived += (_, e) => Add(e.Data);
            _process.ErrorDataReceived += (_, e) => Add(e.Data);
            _process.Start();
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public string Name { get; }

        public string Output
        {
            get
            {
                lock (_text)
                {
                    return _text.ToString();
                }
            }
        }

        public string[] Results => Output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("result ", StringComparison.Ordinal)).ToArray();

        public bool Exited => _process.HasExited;

        public int ExitCode => _process.ExitCode;

        /// <summary>SIGKILL: no goodbye to anyone.</summary>
        public void Kill() => _process.Kill();

        public bool WaitForExit(TimeSpan limit) => _process.WaitForExit(limit);

        private void Add(string? line)
        {
            // A null line marks the end of a stream, whereas an empty line is kept.
            if (line != null)
            {
                lock (_text)
                {
                    _text.AppendLine(line);
                }
            }
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
            }
            _process.Dispose();
        }
    }

    private static int FreeUdpPort()
    {
        // Binding to port 0 lets the system choose an unused port. The socket closes on return so
        // that a game can bind that number itself.
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    private Peer Start(string name, int discovery, params string[] lan)
    {
        var folder = new TempDataFolder();
        // Registered before the process starts, so the folder is removed even if the launch
        // throws.
        _folders.Add(folder);
        string[] common = ["--headless", "--autoplay", "--data", folder.Path, "--lan-address", "127.0.0.1", "--lan-broadcast", "127.0.0.1",
            "--lan-discovery-port", discovery.ToString(System.Globalization.CultureInfo.InvariantCulture)];
        var peer = new Peer(name, common.Concat(lan));
        _peers.Add(peer);
        return peer;
    }

    /// <summary>
    /// Checks about every 50 ms; the event is never set, so waiting on it is a plain pause. The
    /// last call after the limit catches a condition that came true during the final pause.
    /// </summary>
    private static bool WaitFor(Func<bool> done, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        using var pause = new ManualResetEventSlim(false);
        while (clock.Elapsed < limit)
        {
            if (done())
            {
                return true;
            }
            pause.Wait(50);
        }
        return done();
    }

    /// <summary>
    /// Failure text: the last 25 lines of each process, debug lines left out. As a later argument
    /// of Assert.True it is built after the wait has ended, so it shows the output as it stood
    /// then.
    /// </summary>
    private string Describe() => string.Join("\n\n", _peers.Select(p => "== " + p.Name + "\n" + string.Join("\n", p.Output.Split('\n').Where(l => !l.StartsWith("[debug]", StringComparison.Ordinal)).TakeLast(25))));

    [Fact]
    public void Three_headless_games_form_a_room_and_when_the_host_is_killed_mid_race_the_other_two_print_the_same_results()
    {
        int discovery = FreeUdpPort();
        string hostPort = FreeUdpPort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        var host = Start("host", discovery, "--lan", "host", "--lan-port", hostPort, "--lan-players", "3", "--seed", "1");
        Assert.True(WaitFor(() => host.Output.Contains("LAN: hosting", StringComparison.Ordinal), TimeSpan.FromSeconds(30)), Describe());
        var a = Start("a", discovery, "--lan", "join", "127.0.0.1:" + hostPort, "--seed", "2");
        // Waiting until a is seated as player 2 before b starts fixes the joining order; the
        // checks below expect a to take over as host.
        Assert.True(WaitFor(() => a.Output.Contains("ready as player 2", StringComparison.Ordinal), TimeSpan.FromSeconds(30)), Describe());
        var b = Start("b", discovery, "--lan", "join", "127.0.0.1:" + hostPort, "--seed", "3");

        Assert.True(WaitFor(() => host.Output.Contains("autoplay: the gun", StringComparison.Ordinal), TimeSpan.FromSeconds(60)), Describe());
        // A condition that is never true makes this a two second pause, which puts the kill after
        // the gun, with the race under way.
        WaitFor(() => false, TimeSpan.FromSeconds(2));
        host.Kill();

        Assert.True(a.WaitForExit(TimeSpan.FromSeconds(40)) && b.WaitForExit(TimeSpan.FromSeconds(10)), Describe());
        Assert.Equal(0, a.ExitCode);
        Assert.Equal(0, b.ExitCode);
        Assert.Contains("LAN: this device is the host now", a.Output, StringComparison.Ordinal);
        Assert.Contains("LAN: the new host is 127.0.0.1:", b.Output, StringComparison.Ordinal);
        Assert.Equal(2, a.Results.Length);
        Assert.Equal(a.Results, b.Results);
        // The host printed no result, which proves it died before its race was over.
        Assert.Empty(host.Results);
    }
}
