/*
 * Runs the real HTTP side on a loopback port, with a temporary store folder and SQLite results,
 * and plays the game's front end against it in the same process. InitializeAsync fills the store
 * and starts the server; each test then makes players through Player, which DisposeAsync cleans
 * up. Game time moves only when a test calls Tick, while web answers arrive in real time, so
 * TickUntil joins the two. The link tests use LinkForwarder instead of the HTTP side, with the
 * same temporary folder.
 */
using Velmora.Engine;
using Velmora.Engine.Services;
using Velmora.Engine.UI;
using Velmora.Game;
using Velmora.TestSupport;

namespace Velmora.Server.Tests;

/// <summary>
/// The game's start screen against the server's HTTP side in this process (loopback only): remote
/// configuration, the news carousel with its pictures, the leaderboard screen, and deep links.
/// </summary>
public sealed class ServicesScreenTests : IAsyncLifetime
{
    private readonly TempDataFolder _dir = new();
    private readonly List<FrontEndPlayer> _players = new();
    private SqliteResultStore _store = null!;
    private ResultRecorder _recorder = null!;
    private HttpSide _http = null!;

    /// <summary>
    /// Built on each read, because the port is known only once StartAsync has run.
    /// </summary>
    private string StoreAddress => $"http://127.0.0.1:{_http.Port}/store/";

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_dir.File("store"));
        // Values come both as strings and as a bare number, and the women's scale is left out on
        // purpose for the test that reads them.
        File.WriteAllText(_dir.File("store/RemoteConfig.json"), "{\"100m_Men_Scale\":\"1.1\",\"MinConnectionsInRoom\":\"4\",\"MaxConnectionsInRoom\":6,\"Version\":\"7\"}");
        // The second picture has no file behind it, and the third names a file that exists but
        // holds JSON.
        File.WriteAllText(_dir.File("store/CarouselData.json"),
            "{\"setActive\":true,\"carouselItemDatas\":[{\"imageUrl\":\"news-1.png\"},{\"imageUrl\":\"gone.png\"},{\"imageUrl\":\"RemoteConfig.json\"}]}");
        _store = new SqliteResultStore(_dir.File("results.db"));
        await _store.EnsureSchemaAsync();
        // The slower mark is stored first, so a board that lists Bea on top must have sorted by
        // mark.
        await _store.AddAsync([
            new StoredResult("r1", Discipline._100m, Gender.Men, 10.5f, "a", "Ada", "", DateTime.UtcNow, new Result { Mark = 10.5f }),
            new StoredResult("r2", Discipline._100m, Gender.Men, 9.87f, "b", "Bea", "http://127.0.0.1:1/none.png", DateTime.UtcNow, new Result { Mark = 9.87f }),
        ]);
        // A long board for the 200 m: pictures go out in batches.
        await _store.AddAsync(Enumerable.Range(0, 120).Select(i =>
            new StoredResult("b" + i, Discipline._200m, Gender.Men, 20f + i * 0.01f, "p" + i, "Runner " + i, i % 2 == 0 ? "http://127.0.0.1:1/p" + i + ".png" : "", DateTime.UtcNow, new Result { Mark = 20f + i * 0.01f })).ToList());
        _recorder = new ResultRecorder(_store);
        _http = new HttpSide(new ServerSettings { Bind = "127.0.0.1", HttpPort = 0, Data = _dir.Path, Store = _dir.File("store") }, _recorder, () => 5702);
        await _http.StartAsync();
    }

    public async Task DisposeAsync()
    {
        // Taken down in reverse order of construction: players stop asking before the server goes,
        // the recorder ends before the store it writes to, and the folder goes last, once its
        // users are disposed.
        foreach (var p in _players)
        {
            p.Dispose();
        }
        await _http.DisposeAsync();
        await _recorder.DisposeAsync();
        _store.Dispose();
        _dir.Dispose();
    }

    private FrontEndPlayer Player(string store)
    {
        // The count is read before the player is added, so names run Services0, Services1 and so
        // on within a test.
        var p = new FrontEndPlayer(1, "Services" + _players.Count, store);
        _players.Add(p);
        return p;
    }

    /// <summary>Frames until the condition holds; the answers of the web requests arrive in real time.</summary>
    private static async Task<bool> TickUntil(FrontEndPlayer p, Func<bool> done, double seconds = 20)
    {
        // The limit is wall-clock time, not game time. On timeout the method returns false instead
        // of throwing, so the caller's assertion can say what was missing.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            p.Tick();
            if (done())
            {
                return true;
            }
            // Gives the requests real time to progress between frames.
            await Task.Delay(5);
        }
        return false;
    }

    /// <summary>
    /// Reads game state, such as the static GameConfig values, while the engine is entered.
    /// </summary>
    private static T In<T>(FrontEndPlayer p, Func<T> read)
    {
        using (p.Engine.Enter())
        {
            return read();
        }
    }

    [Fact]
    public async Task The_start_screen_applies_the_configuration_and_pages_through_the_pictures_with_a_placeholder_for_a_bad_one()
    {
        var p = Player(StoreAddress);
        var carousel = p.Engine.FindAll<CarouselController>().Single();
        // loaded is null while a picture is pending and true or false once it is settled, so this
        // waits for failures as well as successes.
        Assert.True(await TickUntil(p, () => carousel.carousel_Items.Count == 3 && carousel.carousel_Items.All(i => i.loaded != null)), "the pictures did not arrive");

        // The scale sent as the string "1.1" is read as a number, and the women's scale, absent
        // from the file, stays at 1.
        Assert.Equal((1.1f, 1f, 1, 6, "7"), In(p, () => (GameConfig._100m_Men_Scale, GameConfig._100m_Women_Scale, GameConfig.MinConnectionsInRoom, GameConfig.MaxConnectionsInRoom, GameConfig.Version)));
        Assert.True(carousel.caroulselContent.VisibleInHierarchy);
        var (good, missing, notPicture) = (carousel.carousel_Items[0], carousel.carousel_Items[1], carousel.carousel_Items[2]);
        Assert.Equal(WebPictures.SpriteName(StoreAddress + "news-1.png"), good.image.Sprite);
        Assert.True(funcs.savedImageTextures.ContainsKey(StoreAddress + "news-1.png"));
        Assert.Equal((true, ""), (good.loaded!.Value, good.status.Text));
        // A 404 and a document that is not a picture both keep the page's own look and say so.
        foreach (var bad in new[] { missing, notPicture })
        {
            Assert.Equal((false, null, "Picture not available"), (bad.loaded!.Value, bad.image.Sprite, bad.status.Text));
        }

        // Untouched it turns a page every 5 s, back to the first after the last.
        var pages = new List<(float at, int page)>();
        carousel.scrollSnap.OnPageChanged += page => pages.Add((p.Engine.Time.Time, page));
        float start = carousel.lastScrollTime;
        // Turns fall due at about 5, 10 and 15 s, so 15.2 s leaves room for the third and not for
        // a fourth.
        p.Tick((int)(15.2f / FrontEndPlayer.Frame));
        Assert.Equal([1, 2, 0], pages.Select(x => x.page));
        // The first gap is measured from the carousel's last scroll time, each later one from the
        // turn before it.
        Assert.All(pages.Select((x, i) => x.at - (i == 0 ? start : pages[i - 1].at)), gap => Assert.InRange(gap, 5f, 5.1f));

        // Held for 10 s: no page turns; the next comes 5 s after the release.
        pages.Clear();
        carousel.OnPointerDown();
        // Long enough for two turns if holding did not stop them.
        p.Tick((int)(10f / FrontEndPlayer.Frame));
        Assert.Empty(pages);
        carousel.OnPointerUp();
        float released = p.Engine.Time.Time;
        // Covers one 5 s wait but not two, so Single also rules out a second turn.
        p.Tick((int)(5.5f / FrontEndPlayer.Frame));
        var next = Assert.Single(pages);
        Assert.InRange(next.at - released, 5f, 5.1f);
    }

    [Fact]
    public async Task The_leaderboard_screen_shows_the_servers_list_for_the_chosen_event_and_keeps_the_picture_that_fails()
    {
        var p = Player(StoreAddress);
        p.Tap(p.Menu.onlineButton);
        p.Tick();
        p.Tap(p.Setup.leaderboardButton);
        p.Tick();
        var board = p.Menu.leaderboard!;
        Assert.True(board.isShown);
        // The second batch is the retry, so waiting for two covers both the list and its pictures.
        Assert.True(await TickUntil(p, () => board.requestsDone > 0 && board.pictureBatches.Count >= 2), "the leaderboard did not arrive: " + board.statusText.Text);
        // Two more seconds of frames would reveal an unwanted third batch.
        p.Tick((int)(2f / FrontEndPlayer.Frame));

        Assert.Equal("127.0.0.1", board.ip);
        Assert.Equal(["1 Bea 9.87", "2 Ada 10.50"], board.leaderboardDisplayerPanels.Select(x => $"{x.positionText.Text} {x.displayNameText.Text} {x.markText.Text}"));
        Assert.Equal("2 best online results", board.statusText.Text);
        // Only Bea names a picture: refused, asked once more, then left. Ada has none and is never asked.
        Assert.Equal([1, 1], board.pictureBatches);
        Assert.All(board.leaderboardDisplayerPanels, x => Assert.Null(x.displayImage.Sprite));

        p.Tap(board.backButton);
        p.Tick();
        Assert.True(p.Setup.isShown);
    }

    [Fact]
    public async Task A_board_of_120_asks_for_pictures_50_at_a_time_and_once_more_for_those_that_failed()
    {
        var p = Player(StoreAddress);
        // The event is chosen before the board opens, since the board takes its discipline and
        // gender from it.
        using (p.Engine.Enter())
        {
            p.Engine.Single<GameManager>()!.Event = new _Event(Gender.Men, Discipline._200m);
        }
        p.Menu.ShowLeaderboard();
        var board = p.Menu.leaderboard!;
        // 60 addresses at 50 a time make batches of 50 and 10, and the retry repeats both: four in
        // all.
        Assert.True(await TickUntil(p, () => board.pictureBatches.Count >= 4), "the pictures were not all asked for: " + string.Join(",", board.pictureBatches));
        p.Tick((int)(2f / FrontEndPlayer.Frame));
        Assert.Equal((Discipline._200m, Gender.Men), (board.discipline, board.gender));
        Assert.Equal(120, board.leaderboardDisplayerPanels.Count);
        Assert.Equal(["1 Runner 0 20.00", "120 Runner 119 21.19"], new[] { board.leaderboardDisplayerPanels[0], board.leaderboardDisplayerPanels[^1] }.Select(x => $"{x.positionText.Text} {x.displayNameText.Text} {x.markText.Text}"));
        // Sixty name a picture (all refused): asked 50 at a time, then once more; the sixty without one never are.
        Assert.Equal([50, 10, 50, 10], board.pictureBatches);
        Assert.All(board.leaderboardDisplayerPanels, x => Assert.Null(x.displayImage.Sprite));
    }

    [Fact]
    public async Task Without_the_service_the_game_keeps_its_built_in_values_hides_the_carousel_and_says_the_board_is_unavailable()
    {
        // Nothing is expected to listen on port 1, so requests fail without leaving the machine.
        var p = Player("http://127.0.0.1:1/store/");
        var carousel = p.Engine.FindAll<CarouselController>().Single();
        p.Menu.ShowLeaderboard();
        var board = p.Menu.leaderboard!;
        // requestsDone also rises when a request fails, which is what ends this wait.
        Assert.True(await TickUntil(p, () => board.requestsDone > 0), "the leaderboard request never ended");
        p.Tick(5);
        Assert.False(carousel.caroulselContent.Visible);
        // These differ from the values in the store's file, so a configuration applied by mistake
        // would show.
        Assert.Equal((1f, 2, 8), In(p, () => (GameConfig._100m_Men_Scale, GameConfig.MinConnectionsInRoom, GameConfig.MaxConnectionsInRoom)));
        Assert.Contains("could not be loaded", board.statusText.Text, StringComparison.Ordinal);
        Assert.Empty(board.leaderboardDisplayerPanels);
    }

    /// <summary>
    /// The expected text is either "room|password" for a link that joins or the whole message shown
    /// to the player. A bare room ID joins with an empty password, hence "AB12|".
    /// </summary>
    [Theory]
    [InlineData("https://velmora.game/join?roomid=AB12&code=pw", "AB12|pw")]
    [InlineData("https://velmora.game/join?roomid=AB12&publiccode=open", "AB12|open")]
    [InlineData("AB12", "AB12|")]
    [InlineData("https://velmora.game/join?roomid=AB12&code=a&code=b", "This link cannot be opened: a part of the link is given twice.")]
    [InlineData("https://velmora.game/join?code=pw", "This link cannot be opened: it does not name a room (\"roomid\" is missing).")]
    [InlineData("file:///etc/passwd", "This link cannot be opened: only web links (https://...) can open a room, and this is a \"file:\" link.")]
    [InlineData("velmora://room/ABC123", "This link cannot be opened: only web links (https://...) can open a room, and this is a \"velmora:\" link.")]
    [InlineData("not a room!", "This link cannot be opened: it is neither a web link nor a room ID.")]
    [InlineData("", "This link cannot be opened: the link is empty.")]
    public void A_link_handed_on_by_a_second_start_joins_its_room_or_gets_a_clear_message(string link, string expected)
    {
        var p = Player("http://127.0.0.1:1/store/");
        var joined = new List<string>();
        var gm = p.Engine.Single<GameManager>()!;
        // Records the join instead of entering a room.
        gm.deepLinkJoin = (room, password) => joined.Add(room + "|" + password);
        // The link is passed to the engine with Post, and the loop below keeps ticking until a
        // join or a message appears. Leaving the block closes the listener, which the last
        // assertion relies on.
        using (var running = LinkForwarder.Listen(_dir.File("game"), l => p.Engine.Post(() => p.Engine.Platform.ReportDeepLink(l))))
        {
            Assert.True(LinkForwarder.TryForward(_dir.File("game"), link));
            var until = DateTime.UtcNow.AddSeconds(10);
            while (joined.Count == 0 && p.Box.Message.Length == 0 && DateTime.UtcNow < until)
            {
                p.Tick();
            }
            // A few extra frames give a duplicate join the chance to appear, which Assert.Single
            // would then catch.
            p.Tick(5);
        }
        Assert.Equal(expected, joined.Count > 0 ? Assert.Single(joined) : p.Box.Message);
        // Gone with the game: a later start finds nobody to hand the link to.
        Assert.False(LinkForwarder.TryForward(_dir.File("game"), link));
    }

    [Fact]
    public void A_link_without_the_running_games_key_is_refused()
    {
        var got = new List<string>();
        using var running = LinkForwarder.Listen(_dir.File("game"), got.Add);
        // Keeps the listener's real port but replaces the key, so the refusal comes from the key
        // and not from a failed connection.
        File.WriteAllText(_dir.File("game/" + LinkForwarder.FileName), $"{{\"Port\":{running.Port},\"Key\":\"00\"}}");
        Assert.False(LinkForwarder.TryForward(_dir.File("game"), "AB12"));
        // The refusal must also mean that the link never reached the listener's callback.
        Assert.Empty(got);
    }
}
