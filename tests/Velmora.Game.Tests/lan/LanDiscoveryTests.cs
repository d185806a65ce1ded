/*
 * Runs hosts and searchers as separate engines in one process that exchange real UDP datagrams
 * over loopback. Node builds an engine with the discovery components, Host and Searcher set it
 * announcing or listening, and Run moves all of them forward together. The test framework makes a
 * new instance for each test, so the port block and the list of nodes are never shared between
 * tests. Dispose stops every node that was made.
 */
using System.Net;
using System.Net.Sockets;
using Velmora.Engine;
using Velmora.Engine.Storage;
using Velmora.Game;
using Velmora.TestSupport;

namespace Velmora.Game.Tests.Lan;

/// <summary>Hosts announcing and a searcher listing them, every datagram to a loopback address on free ports.</summary>
public sealed class LanDiscoveryTests : IDisposable
{
    private const float Frame = 0.02f;
    /// <summary>
    /// The block holds the discovery pair and the spare ports that further searchers on the same
    /// machine fall back on.
    /// </summary>
    private readonly int _port = LanDevice.FreePortBlock(2 + Discover.SpareSearcherPorts);
    /// <summary>
    /// Node adds each engine here; one missing from the list would neither be ticked by Run nor
    /// stopped by Dispose.
    /// </summary>
    private readonly List<(GameEngine Engine, TempDataFolder Folder, Discover Discover)> _nodes = new();

    public void Dispose()
    {
        foreach (var (engine, folder, discover) in _nodes)
        {
            using (engine.Enter())
            {
                discover.Stop();
            }
            folder.Dispose();
        }
    }

    private (GameEngine Engine, Discover Discover) Node(string name)
    {
        var folder = new TempDataFolder();
        var engine = new GameEngine(1, name) { Storage = new PersistentStorage(folder.Path) };
        Discover d;
        using (engine.Enter())
        {
            // The loopback settings go in before the components are added, so they are in place
            // whenever those first read them.
            LanDevice.Loopback(engine.Storage.Settings, _port);
            var go = new GameObject("Lan");
            d = go.AddComponent<Discover>();
            go.AddComponent<Discovery_Oraganizer>();
        }
        _nodes.Add((engine, folder, d));
        return (engine, d);
    }

    private (GameEngine Engine, Discover Discover) Host(string name, int gamePort, string game)
    {
        var node = Node(name);
        using (node.Engine.Enter())
        {
            // The port announced here is the game's own, not the discovery port. The tests tell
            // hosts apart by it.
            node.Discover.StartBroadCast(new DiscoveryPacket { ip = "127.0.0.1", port = gamePort, GameName = game });
        }
        return node;
    }

    private (GameEngine Engine, Discover Discover, Discovery_Oraganizer List) Searcher()
    {
        var node = Node("searcher");
        Discovery_Oraganizer list;
        using (node.Engine.Enter())
        {
            node.Discover.StartDiscovering();
            list = node.Engine.Single<Discovery_Oraganizer>()!;
        }
        return (node.Engine, node.Discover, list);
    }

    /// <summary>
    /// Each round ticks every node once, so their clocks stay in step. Run(Frame) is exactly one
    /// round, and Run(0.5f) about 25.
    /// </summary>
    private void Run(float seconds)
    {
        for (float t = 0; t < seconds; t += Frame)
        {
            foreach (var (engine, _, d) in _nodes)
            {
                engine.Tick(Frame);
            }
        }
    }

    [Fact]
    public void Two_hosts_on_one_machine_are_two_games_and_one_that_stops_leaves_within_the_timeout()
    {
        var searcher = Searcher();
        var a = Host("a", 18100, "Alpha");
        var b = Host("b", 18101, "Beta");
        Run(0.5f);
        Assert.Equal(2, searcher.List.ips.Count);
        // The game name is the second field of the entry, between bars. Both sides are sorted
        // because the order of arrival is not fixed.
        Assert.Equal(new[] { "Alpha", "Beta" }.Order(), searcher.List.ip_data.Values.Select(v => v.Split('|')[1]).Order());
        searcher.List.navigateGames(1);
        Assert.Equal(1, searcher.List.currentGame);
        searcher.List.navigateGames(1); // no third game: stays
        Assert.Equal(1, searcher.List.currentGame);
        // Which host is listed second is not assumed; the entry ends with its game port, and that
        // tells a from b.
        string second = searcher.List.ips[1];

        // The host listed second stops, so the selection has to move back.
        var stopped = second.EndsWith("18100", StringComparison.Ordinal) ? a : b;
        using (stopped.Engine.Enter())
        {
            stopped.Discover.Stop();
        }
        Run(1.0f);
        Assert.Equal(2, searcher.List.ips.Count); // not yet: heard less than 1.5 s ago
        // This makes 2.0 s since the host stopped, past the 1.5 s timeout, so its entry goes and
        // the selection falls from 1 to 0.
        Run(1.0f);
        var left = Assert.Single(searcher.List.ips);
        Assert.Equal(0, searcher.List.currentGame);
        Assert.Equal("127.0.0.1", searcher.List.currentIp);
        Assert.NotEqual(second, left);
    }

    /// <summary>
    /// Two searchers cannot share one listening port here: the first gets the base port and the
    /// second must move to another, yet still hear both hosts.
    /// </summary>
    [Fact]
    public void Two_searching_windows_on_one_machine_both_list_both_games()
    {
        var first = Searcher();
        var second = Searcher();
        Host("a", 18400, "Alpha");
        Host("b", 18401, "Beta");
        Run(0.5f);

        foreach (var s in new[] { first, second })
        {
            Assert.Equal(["Alpha", "Beta"], s.List.ip_data.Values.Select(v => v.Split('|')[1]).Order());
        }
        Assert.Equal(_port, first.Discover.listenPort);
        Assert.NotEqual(_port, second.Discover.listenPort);
    }

    [Fact]
    public void A_game_heard_through_its_announcement_and_its_answer_to_a_probe_is_listed_once()
    {
        var searcher = Searcher();
        var found = new List<string>();
        searcher.Discover.Found_Event += p => found.Add(p.GameName + "@" + p.port);
        Host("a", 18200, "Alpha");
        Run(1f);
        // Hearing the game at least four times proves that repeats really came in; otherwise the
        // single list entry below would show nothing.
        Assert.True(found.Count >= 4, string.Join(",", found));
        Assert.All(found, f => Assert.Equal("Alpha@18200", f));
        Assert.Single(searcher.List.ips);
        Assert.Equal(18200, searcher.List.currentPort);
    }

    /// <summary>
    /// The flag tells whether the payload adds to the dropped count: a known kind with a broken
    /// body does, an unknown kind does not.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0 }, true)] // an announcement cut after its first byte
    [InlineData(new byte[] { 0, 9, 0, 0, 0, 49 }, true)] // its address longer than the datagram
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 88, 1, 0, 0, 0, 0, 0, 0, 0 }, true)] // an address that is no address
    [InlineData(new byte[] { 0, 255, 255, 255, 127 }, true)] // an absurd length
    [InlineData(new byte[] { 7, 7, 7 }, false)] // an unknown kind: ignored
    public void Junk_on_the_searchers_port_is_dropped_and_the_real_games_still_arrive(byte[] junk, bool unreadable)
    {
        var searcher = Searcher();
        Host("a", 18300, "Alpha");
        using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        // Each round sends four datagrams while the host keeps announcing. Unreadable junk counts
        // twice and the bare header once, so five rounds give 15; ignored junk leaves only the
        // bare headers, 5. The 2000-byte datagram does not enter the count.
        for (int i = 0; i < 5; i++)
        {
            // The library's unconnected (9) and broadcast (12) headers, then the payload; an oversized and a bare datagram.
            udp.Send([9, .. junk], new IPEndPoint(IPAddress.Loopback, _port));
            udp.Send([12, .. junk], new IPEndPoint(IPAddress.Loopback, _port));
            udp.Send(new byte[2000], new IPEndPoint(IPAddress.Loopback, _port));
            udp.Send([9], new IPEndPoint(IPAddress.Loopback, _port));
            Run(0.1f);
        }
        Run(0.3f);
        Assert.Single(searcher.List.ips);
        Assert.Equal(18300, searcher.List.currentPort);
        Assert.True(searcher.Discover.running);
        // Each round: the two framings of the junk (when unreadable) and the empty datagram.
        Assert.Equal(unreadable ? 15 : 5, searcher.Discover.dropped);
    }

    [Fact]
    public void With_no_game_the_waiting_text_cycles_two_three_and_one_dots()
    {
        var searcher = Searcher();
        var texts = new List<string>();
        var none = new Velmora.Engine.UI.UiText();
        searcher.List.None = none;
        // Eighty single frames cover 1.6 s. A text is stored only when it differs from the last
        // one, so the list holds the changes, not the frames.
        for (int i = 0; i < 80; i++)
        {
            Run(Frame);
            if (texts.Count == 0 || texts[^1] != none.Text)
            {
                texts.Add(none.Text);
            }
        }
        // The dots are what the text has beyond SearchingText. Blank texts are skipped, and the
        // fourth value shows the cycle starting again at two.
        var dots = texts.Where(t => t.Length > 0).Select(t => t.Length - Discovery_Oraganizer.SearchingText.Length).Take(4);
        Assert.Equal(new[] { 2, 3, 1, 2 }, dots);
    }
}
