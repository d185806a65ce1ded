/*
 * Checks how RemoteDocumentStore fetches named JSON documents and how the start screen uses the
 * links in them. LoopbackStore serves documents over real HTTP from a background task and records
 * the names requested. The tests point the store at its address, start a request, then tick the
 * engine until the answer arrives or ten seconds pass. Browser opening is replaced by adding to a
 * list, so a test can see which links got through. The last test needs no server and asks the
 * platform directly which addresses it will open.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Velmora.Engine;
using Velmora.Engine.Storage;
using Velmora.TestSupport;

namespace Velmora.Game.Tests.frontend;

/// <summary>A tiny document store on the loopback address, serving a fixed set of documents.</summary>
internal sealed class LoopbackStore : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Dictionary<string, string> _documents;
    public readonly List<string> requested = new();

    public LoopbackStore(Dictionary<string, string> documents)
    {
        _documents = documents;
        // Port 0 makes the system pick a free port, but an HttpListener prefix has to name its
        // port. The probe finds the number and must stop before the listener can bind to it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        // HttpListener accepts only prefixes that end in a slash.
        BaseAddress = $"http://127.0.0.1:{port}/store/";
        _listener.Prefixes.Add(BaseAddress);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string BaseAddress { get; }

    /// <summary>
    /// Answers one request at a time until the listener closes. A name found in the dictionary gets
    /// its text as JSON, even if that text is malformed, and an unknown name gets a 404.
    /// </summary>
    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await _listener.GetContextAsync();
            }
            catch (Exception)
            {
                // Closing the listener makes the pending wait throw, and that is how the loop
                // normally ends.
                return;
            }
            // Drops the prefix path, so "/store/News.json" is looked up and recorded as
            // "News.json".
            string name = ctx.Request.Url!.AbsolutePath["/store/".Length..];
            // This runs on a pool thread while a test may be reading the list, so both sides lock
            // the list itself.
            lock (requested)
            {
                requested.Add(name);
            }
            if (_documents.TryGetValue(name, out var body))
            {
                var bytes = Encoding.UTF8.GetBytes(body);
                ctx.Response.ContentType = "application/json";
                await ctx.Response.OutputStream.WriteAsync(bytes);
            }
            else
            {
                ctx.Response.StatusCode = 404;
            }
            // The response has to be closed on both paths, or the client would go on waiting for
            // its end.
            ctx.Response.Close();
        }
    }

    public void Dispose() => _listener.Close();
}

public sealed class RemoteDocumentStoreTests
{
    /// <summary>
    /// Turns a callback request into a plain return value by ticking the engine on the calling
    /// thread until the handler has run. A separate flag marks completion, because null is a valid
    /// answer that stands for a failed fetch.
    /// </summary>
    private static T? Fetch<T>(GameEngine engine, Action<Action<T?>> start) where T : class
    {
        bool done = false;
        T? value = null;
        int thread = Environment.CurrentManagedThreadId;
        start(v =>
        {
            Assert.Equal(thread, Environment.CurrentManagedThreadId); // handlers run on the engine thread
            value = v;
            done = true;
        });
        // The limit uses real time, since the reply depends on the network and not on the engine's
        // simulated 0.01 second steps.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done && DateTime.UtcNow < until)
        {
            engine.Tick(0.01f);
            Thread.Yield();
        }
        Assert.True(done, "the request never completed");
        return value;
    }

    [Fact]
    public void Documents_are_read_under_the_base_address_and_failures_come_back_as_null()
    {
        using var temp = new TempDataFolder();
        using var store = new LoopbackStore(new Dictionary<string, string>
        {
            ["ServerConfig.json"] = "{\"IP\":\"127.0.0.1\",\"port\":5702,\"serverStatus\":1}",
            ["Rules.json"] = "{\"Link\":\"https://example.org/rules\"}",
            ["Broken.json"] = "{\"Link\": ",
        });
        var engine = new GameEngine(seed: 1) { Storage = new PersistentStorage(temp.Path) };
        using var entered_engine = engine.Enter();
        RemoteDocumentStore.SetBaseAddress(store.BaseAddress.TrimEnd('/')); // a missing "/" is added

        var config = Fetch<ServerConfig>(engine, RemoteDocumentStore.GetServerConfig);
        Assert.Equal(("127.0.0.1", 5702, 1), (config!.IP, config.port, config.serverStatus));
        // The caller gives the bare name "Rules" and the store requests "Rules.json".
        Assert.Equal("https://example.org/rules", Fetch<LinkConfig>(engine, d => RemoteDocumentStore.GetLink("Rules", d))!.Link);
        // Three different failures give the same null: a document the server lacks, one whose JSON
        // is cut short, and a name that tries to leave the base folder.
        Assert.Null(Fetch<LinkConfig>(engine, d => RemoteDocumentStore.GetLink("Missing", d)));
        Assert.Null(Fetch<LinkConfig>(engine, d => RemoteDocumentStore.GetLink("Broken", d)));
        Assert.Null(Fetch<LinkConfig>(engine, d => RemoteDocumentStore.GetLink("../secrets", d)));
        // A 404 would also have produced null, so the request log is checked to show that no such
        // name reached the server.
        lock (store.requested)
        {
            Assert.DoesNotContain(store.requested, r => r.Contains("secrets", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Without_a_base_address_a_link_fails_with_the_message_and_nothing_is_requested()
    {
        // No base address is set here, so the test relies on none carrying over from another test.
        using var w = new FrontEndWorld();
        var screen = w.Engine.FindAll<StartScreen>().Single();
        var opened = new List<Uri>();
        w.Engine.Platform.OpenBrowser = opened.Add;
        screen.OpenLink("Rules");
        w.Tick(3);
        Assert.Equal("Unable to get URL", w.Box.Message);
        Assert.Empty(opened);
    }

    [Theory]
    [InlineData("news", "https://example.org/news", true)]
    [InlineData("help", "http://example.org/help", true)]
    [InlineData("news", "file:///etc/passwd", false)]
    [InlineData("help", "javascript:alert(1)", false)]
    public void The_start_screen_link_buttons_open_web_links_and_say_so_when_a_link_is_refused(string button, string link, bool opens)
    {
        // Both documents hold the same link, so the opened address cannot tell which button was
        // tapped. Only the requested name can, and it is checked further down.
        using var store = new LoopbackStore(new Dictionary<string, string>
        {
            ["News.json"] = "{\"Link\":\"" + link + "\"}",
            ["Help.json"] = "{\"Link\":\"" + link + "\"}",
        });
        using var w = new FrontEndWorld();
        RemoteDocumentStore.SetBaseAddress(store.BaseAddress);
        var opened = new List<Uri>();
        w.Engine.Platform.OpenBrowser = opened.Add;
        w.Tap(button == "news" ? w.Menu.newsButton : w.Menu.helpButton);
        var until = DateTime.UtcNow.AddSeconds(10);
        // Either outcome ends the wait: a link handed to the browser or a message in the box. The
        // deadline only matters when neither comes.
        while (opened.Count == 0 && string.IsNullOrEmpty(w.Box.Message) && DateTime.UtcNow < until)
        {
            w.Tick();
            Thread.Yield();
        }
        lock (store.requested)
        {
            // Assert.Single also proves that one tap made exactly one request.
            Assert.Equal(button == "news" ? "News.json" : "Help.json", Assert.Single(store.requested));
        }
        if (opens)
        {
            Assert.Equal(new Uri(link), Assert.Single(opened));
            Assert.True(string.IsNullOrEmpty(w.Box.Message));
        }
        else
        {
            Assert.Empty(opened);
            Assert.Equal("Unable to get URL", w.Box.Message);
        }
    }

    [Theory]
    [InlineData("https://example.org/a", true)]
    [InlineData("http://example.org/a", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not an address", false)]
    public void Only_web_addresses_are_opened_in_the_browser(string url, bool opens)
    {
        var engine = new GameEngine(seed: 1);
        using var entered_engine = engine.Enter();
        var opened = new List<Uri>();
        engine.Platform.OpenBrowser = opened.Add;
        // The return value and the browser call must agree: a refused address returns false and
        // never reaches the delegate.
        Assert.Equal(opens, engine.Platform.OpenURL(url));
        Assert.Equal(opens ? 1 : 0, opened.Count);
    }
}
