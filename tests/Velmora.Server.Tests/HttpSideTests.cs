/*
 * Tests the path from an HTTP request through HttpSide and ResultRecorder to a result store, and
 * the path a finished result takes back out to a leaderboard. HttpSideTests runs it over loopback
 * sockets with a SQLite file, using RawHttp where the exact bytes of the target matter.
 * ResultRecorderTests replaces the store with ones that fail or block on demand, to reach the
 * retry and full-queue cases. BoardCacheTests moves a clock by hand to age a cached board without
 * waiting.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Velmora.Engine;
using Velmora.Game;
using Velmora.TestSupport;

namespace Velmora.Server.Tests;

/// <summary>Raw HTTP/1.1 on loopback: the target goes out byte for byte, as a hostile client would send it.</summary>
internal static class RawHttp
{
    /// <summary>
    /// "Connection: close" makes the server end the stream after its answer, so reading to the end
    /// returns the whole response instead of waiting on a kept-alive connection. The body is
    /// everything after the first blank line, with no transfer encoding undone, so callers search
    /// it for a text rather than compare it whole.
    /// </summary>
    public static async Task<(int status, string body)> GetAsync(int port, string target)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", port);
        var stream = tcp.GetStream();
        var request = Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(request);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        string all = await reader.ReadToEndAsync();
        // The status line reads like "HTTP/1.1 200 OK", so the second word is the code.
        int status = int.Parse(all.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        int split = all.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        return (status, split < 0 ? "" : all[(split + 4)..]);
    }
}

/// <summary>The HTTP side in this process, over real sockets on loopback.</summary>
public sealed class HttpSideTests : IAsyncLifetime
{
    private readonly TempDataFolder _dir = new();
    /// <summary>
    /// xUnit awaits InitializeAsync before each test, so these fields are set by the time a test
    /// body runs.
    /// </summary>
    private ResultRecorder _recorder = null!;
    private HttpSide _http = null!;
    private SqliteResultStore _store = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_dir.File("store"));
        // A document by this name is shipped as well. The "setActive":false here is how a test can
        // tell that this copy was served.
        File.WriteAllText(_dir.File("store/CarouselData.json"), "{\"setActive\":false,\"carouselItemDatas\":[]}");
        // Lies beside the store folder, one level up, as the target for the paths that try to
        // climb out.
        File.WriteAllText(_dir.File("secret.txt"), "not for players");
        _store = new SqliteResultStore(_dir.File("results.db"));
        await _store.EnsureSchemaAsync();
        _recorder = new ResultRecorder(_store);
        // HttpPort 0 lets the system choose, so tests must take the real number from _http.Port
        // after the start. The rate of 10 is low enough for the flood test to pass it, yet leaves
        // room for the few requests of the other tests.
        var settings = new ServerSettings { Bind = "127.0.0.1", HttpPort = 0, Data = _dir.Path, Store = _dir.File("store"), HttpRate = 10 };
        // The function supplies the game port, which comes back in ServerConfig.json as
        // "port":5702.
        _http = new HttpSide(settings, _recorder, () => 5702);
        await _http.StartAsync();
    }

    /// <summary>
    /// Goes from the front to the back: the HTTP side uses the recorder, the recorder uses the
    /// store, and the store has its file in the folder. Each is closed before the thing it depends
    /// on.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _http.DisposeAsync();
        await _recorder.DisposeAsync();
        _store.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// In the store rows %2f, %5c and %2e are an encoded slash, backslash and dot, so each way out
    /// is tried both plainly and encoded. A name that is not allowed answers 400, while an allowed
    /// name with no document behind it answers 404.
    /// </summary>
    [Theory]
    [InlineData("/?discipline=0&gender=1", 200, "leaderboardResultPackets")]
    [InlineData("/?discipline=0", 400, "needs gender")]
    [InlineData("/?gender=1", 400, "needs discipline")]
    [InlineData("/?discipline=abc&gender=1", 400, "not a whole number")]
    [InlineData("/?discipline=-1&gender=1", 400, "not a whole number")]
    [InlineData("/?discipline=0x1&gender=1", 400, "not a whole number")]
    [InlineData("/?discipline=999&gender=1", 400, "not an event")]
    [InlineData("/?discipline=0&gender=0", 400, "not 1 (men)")]
    [InlineData("/?discipline=0&gender=9", 400, "not 1 (men)")]
    [InlineData("/?discipline=0&discipline=1&gender=1", 400, "more than once")]
    [InlineData("/?discipline=0&gender=1&sort=asc", 400, "Unknown query key")]
    [InlineData("/store/CarouselData.json", 200, "\"setActive\":false")] // the operator's copy wins
    [InlineData("/store/RemoteConfig.json", 200, "MaxConnectionsInRoom")] // the shipped one
    [InlineData("/store/ServerConfig.json", 200, "\"port\":5702")]
    [InlineData("/store/missing.json", 404, "No document")]
    [InlineData("/store/../secret.txt", 400, "Refused")]
    [InlineData("/store/..%2fsecret.txt", 400, "Refused")]
    [InlineData("/store/%2e%2e/secret.txt", 400, "Refused")]
    [InlineData("/store/..%5csecret.txt", 400, "Refused")]
    [InlineData("/store/sub%2Fsecret.txt", 400, "Refused")]
    [InlineData("/store/sub/secret.txt", 400, "Refused")]
    [InlineData("/store//etc/passwd", 400, "Refused")]
    [InlineData("/store/C:secret.txt", 400, "Refused")]
    [InlineData("/store/.hidden", 400, "Refused")]
    [InlineData("/nothing-here", 404, "Not found")]
    public async Task Each_request_gets_its_answer_and_no_path_leaves_the_store(string target, int status, string says)
    {
        var (code, body) = await RawHttp.GetAsync(_http.Port, target);
        Assert.True(code == status, $"{target}: {code} {body}");
        Assert.Contains(says, body, StringComparison.Ordinal);
        // Checked for every row whatever its status, so the secret may not turn up inside an error
        // text either.
        Assert.DoesNotContain("not for players", body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Documents_and_pictures_carry_their_types_and_caching_and_an_unchanged_one_answers_304()
    {
        using var client = new HttpClient();
        var picture = await client.GetAsync($"http://127.0.0.1:{_http.Port}/store/news-1.png");
        Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
        Assert.Contains("max-age", picture.Headers.CacheControl?.ToString() ?? "", StringComparison.Ordinal);
        var bytes = await picture.Content.ReadAsByteArrayAsync();
        // The first bytes of a PNG file, which shows that the picture itself was sent.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);

        var doc = await client.GetAsync($"http://127.0.0.1:{_http.Port}/store/RemoteConfig.json");
        Assert.Equal("application/json", doc.Content.Headers.ContentType?.MediaType);
        Assert.True(doc.Headers.CacheControl?.NoCache);
        // NoCache lets a client keep the document but makes it ask again before each use. Sending
        // the ETag back in If-None-Match is that question, and 304 means the kept copy still
        // holds.
        using var again = new HttpRequestMessage(HttpMethod.Get, $"http://127.0.0.1:{_http.Port}/store/RemoteConfig.json");
        again.Headers.IfNoneMatch.Add(doc.Headers.ETag!);
        Assert.Equal(System.Net.HttpStatusCode.NotModified, (await client.SendAsync(again)).StatusCode);
    }

    [Fact]
    public async Task A_flood_from_one_address_is_told_to_wait_and_a_new_result_shows_on_the_next_request()
    {
        using var client = new HttpClient();
        string url = $"http://127.0.0.1:{_http.Port}/?discipline=0&gender=1";
        // Sixty requests leave together against a rate of 10. How many get through depends on how
        // they fall across the windows, so the assertions ask only for at least one of each kind.
        var codes = await Task.WhenAll(Enumerable.Range(0, 60).Select(_ => client.GetAsync(url)));
        Assert.Contains(codes, r => (int)r.StatusCode == 429);
        Assert.Contains(codes, r => r.IsSuccessStatusCode);
        Assert.True(_http.Limited > 0);

        await Task.Delay(1100); // the next one-second window of the limit
        _recorder.Record([new StoredResult("ref-1", Discipline._100m, Gender.Men, 10.5f, "k", "Ada", "", DateTime.UtcNow, new Result { Mark = 10.5f })]);
        // Record only queues the result, so the test waits for the write before asking. The flood
        // has already read this board while it was empty, so Ada's entry also shows that a write
        // through the recorder replaces the cached board.
        await _recorder.FlushAsync(TimeSpan.FromSeconds(10));
        // System.Text.Json skips public fields unless told otherwise.
        var document = JsonSerializer.Deserialize<LeaderboardDocument>(await client.GetStringAsync(url), new JsonSerializerOptions { IncludeFields = true })!;
        var entry = Assert.Single(document.leaderboardResultPackets);
        Assert.Equal(("Ada", 10.5f, "ref-1"), (entry.profile.DisplayName, entry.resultWrapper.result.Mark, entry.resultWrapper.referenceID));
    }
}

/// <summary>The results path when the database is away: races go on, writes are retried, then dropped and counted.</summary>
public sealed class ResultRecorderTests
{
    /// <summary>
    /// Throws on the first calls, as many as given, then stores normally. With failures = 2, calls
    /// one and two throw and the third keeps the results.
    /// </summary>
    private sealed class DownStore(int failures) : IResultStore
    {
        /// <summary>
        /// A field rather than a property, because Interlocked needs a reference to it. Failed
        /// calls are counted too.
        /// </summary>
        public int Attempts;
        public List<StoredResult> Kept { get; } = new();

        public string Kind => "test";

        public Task EnsureSchemaAsync(CancellationToken cancel = default) => Task.CompletedTask;

        public Task AddAsync(IReadOnlyList<StoredResult> results, CancellationToken cancel = default)
        {
            // The throw comes before Kept is touched, so a failed attempt leaves nothing behind.
            if (Interlocked.Increment(ref Attempts) <= failures)
            {
                throw new InvalidOperationException("database is down");
            }
            Kept.AddRange(results);
            return Task.CompletedTask;
        }

        public Task<IReadOnlyList<StoredResult>> TopAsync(Discipline discipline, Gender gender, int limit, CancellationToken cancel = default) =>
            Task.FromResult<IReadOnlyList<StoredResult>>(Kept);

        public Task<long> CountAsync(CancellationToken cancel = default) => Task.FromResult((long)Kept.Count);

        public void Dispose()
        {
        }
    }

    private static StoredResult R(string reference) => new(reference, Discipline._100m, Gender.Men, 11f, "k", "n", "", DateTime.UtcNow, new Result());

    [Theory]
    [InlineData(2, 1, 0)] // back after two failures: written on the third try
    [InlineData(99, 0, 1)] // still down: dropped and counted, nothing half-written
    public async Task A_write_is_retried_then_dropped_with_a_count(int failures, int written, int dropped)
    {
        var store = new DownStore(failures);
        var recorder = new ResultRecorder(store, TimeSpan.FromMilliseconds(5));
        recorder.Record([R("a")]);
        // By the time this returns the result has been either written or dropped, so the counters
        // can be read at once.
        await recorder.FlushAsync(TimeSpan.FromSeconds(10));
        Assert.Equal((written, dropped), ((int)recorder.Written, (int)recorder.Dropped));
        Assert.Equal(written, store.Kept.Count);
        // With 2 failures the third call succeeds, which gives 3 attempts. With 99 the recorder
        // gives up at its own limit, so that limit is the count.
        Assert.Equal(Math.Min(failures + 1, ResultRecorder.Attempts), store.Attempts);
        await recorder.DisposeAsync();
    }

    /// <summary>A store whose writes wait until the test lets them through.</summary>
    private sealed class GatedStore : IResultStore
    {
        /// <summary>
        /// Released on each entry to AddAsync, which tells the test that the writer has taken
        /// results off the queue.
        /// </summary>
        public readonly SemaphoreSlim Entered = new(0);
        /// <summary>
        /// The option keeps the waiting write from resuming inside the test's own SetResult call.
        /// Once set the gate stays open, so later writes pass straight through.
        /// </summary>
        public readonly TaskCompletionSource Open = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly List<StoredResult> Kept = new();

        public string Kind => "test";

        public Task EnsureSchemaAsync(CancellationToken cancel = default) => Task.CompletedTask;

        public async Task AddAsync(IReadOnlyList<StoredResult> results, CancellationToken cancel = default)
        {
            Entered.Release();
            // A cancelled wait throws here, before anything is kept.
            await Open.Task.WaitAsync(cancel);
            lock (Kept)
            {
                Kept.AddRange(results);
            }
        }

        public Task<IReadOnlyList<StoredResult>> TopAsync(Discipline discipline, Gender gender, int limit, CancellationToken cancel = default) =>
            Task.FromResult<IReadOnlyList<StoredResult>>(Kept);

        public Task<long> CountAsync(CancellationToken cancel = default) => Task.FromResult((long)Kept.Count);

        public void Dispose()
        {
        }
    }

    [Fact]
    public async Task Results_past_a_full_queue_are_refused_counted_and_logged()
    {
        var store = new GatedStore();
        var recorder = new ResultRecorder(store, TimeSpan.FromMilliseconds(5), capacity: 2);
        var lines = new List<string>();
        void Keep(string source, LogLevel level, string text)
        {
            lock (lines)
            {
                lines.Add(text);
            }
        }
        // The event is static and shared by the whole process, so lines from other threads can
        // arrive too. That is why the list is locked, the assertion searches for one text, and the
        // handler is removed in the finally block.
        LogSink.Line += Keep;
        try
        {
            recorder.Record([R("first")]);
            // This wait is what makes the numbers below exact: were "first" still queued, it would
            // fill one of the two places and four results would be refused instead of three.
            Assert.True(await store.Entered.WaitAsync(TimeSpan.FromSeconds(10)), "the writer never took the first result");
            // The writer holds "first"; two fit in the queue, the other three are refused.
            recorder.Record([R("a"), R("b"), R("c"), R("d"), R("e")]);
            // Read while the gate is shut, so no place can come free: a and b fit, and c, d and e
            // are refused.
            Assert.Equal(3, recorder.Dropped);
            store.Open.SetResult();
            await recorder.FlushAsync(TimeSpan.FromSeconds(10));
            Assert.Equal(3, recorder.Written);
            // Results are written in the order they were recorded.
            Assert.Equal(["first", "a", "b"], store.Kept.Select(r => r.ReferenceId));
            lock (lines)
            {
                // The last one refused is e, so its line carries the full count of 3.
                Assert.Contains(lines, l => l.Contains("result e dropped (3 dropped so far)", StringComparison.Ordinal));
            }
        }
        finally
        {
            LogSink.Line -= Keep;
            await recorder.DisposeAsync();
        }
    }
}

/// <summary>Leaderboards from a database that other server instances write to as well.</summary>
public sealed class BoardCacheTests
{
    /// <summary>A clock the test moves by hand.</summary>
    private sealed class HandClock : TimeProvider
    {
        public long Ticks;

        /// <summary>
        /// One timestamp unit equals one TimeSpan tick, so Advance(5.5) adds 55,000,000 units and
        /// reads as exactly 5.5 seconds.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => Interlocked.Read(ref Ticks);

        /// <summary>
        /// Interlocked, because the server's request threads read the value while the test changes
        /// it.
        /// </summary>
        public void Advance(double seconds) => Interlocked.Add(ref Ticks, (long)(seconds * TimeSpan.TicksPerSecond));
    }

    /// <summary>The SQLite store, told to say it is shared or not.</summary>
    private sealed class SharedStore(SqliteResultStore inner, bool shared) : IResultStore
    {
        public string Kind => inner.Kind;

        /// <summary>
        /// The one answer not taken from the inner store, so the same SQLite file can play a shared
        /// database or a private one.
        /// </summary>
        public bool Shared => shared;

        public Task EnsureSchemaAsync(CancellationToken cancel = default) => inner.EnsureSchemaAsync(cancel);

        public Task AddAsync(IReadOnlyList<StoredResult> results, CancellationToken cancel = default) => inner.AddAsync(results, cancel);

        public Task<IReadOnlyList<StoredResult>> TopAsync(Discipline discipline, Gender gender, int limit, CancellationToken cancel = default) => inner.TopAsync(discipline, gender, limit, cancel);

        public Task<long> CountAsync(CancellationToken cancel = default) => inner.CountAsync(cancel);

        /// <summary>
        /// The inner store belongs to the test, which closes it with its own using.
        /// </summary>
        public void Dispose()
        {
        }
    }

    /// <summary>
    /// Each call makes a new reference, so two results never count as the same one.
    /// </summary>
    private static StoredResult R(string player, float mark) =>
        new(Guid.NewGuid().ToString("N"), Discipline._100m, Gender.Men, mark, player, "Player " + player, "", DateTime.UtcNow, new Result { Mark = mark });

    [Fact]
    public void Only_the_database_server_counts_as_shared()
    {
        // Only the Shared property is read and no query is made, so no database server has to be
        // running.
        using var dir = new TempDataFolder();
        using IResultStore postgres = new PostgresResultStore("Host=127.0.0.1;Port=1;Username=nobody");
        using IResultStore sqlite = new SqliteResultStore(dir.File("results.db"));
        Assert.Equal((true, false), (postgres.Shared, sqlite.Shared));
    }

    [Theory]
    [InlineData(true, 4.0, 1)] // within the time to live: the copy read before
    [InlineData(true, 5.5, 2)] // past it: read again, the other server's result shows
    [InlineData(false, 60.0, 1)] // this server's own file: read again only after its own writes
    public async Task A_board_from_a_shared_database_is_read_again_after_its_time_to_live(bool shared, double later, int entries)
    {
        // The using declarations are undone in reverse order, so the client and the HTTP side
        // close before the recorder, the database and finally the folder. Keep the order when
        // adding to them.
        using var dir = new TempDataFolder();
        using var sqlite = new SqliteResultStore(dir.File("results.db"));
        await sqlite.EnsureSchemaAsync();
        await sqlite.AddAsync([R("a", 10.5f)]);
        var clock = new HandClock();
        await using var recorder = new ResultRecorder(new SharedStore(sqlite, shared));
        // The time to live is 5 seconds, and the rows step to either side of it with 4.0 and 5.5.
        var settings = new ServerSettings { Bind = "127.0.0.1", HttpPort = 0, Data = dir.Path, BoardCacheSeconds = 5f };
        await using var http = new HttpSide(settings, recorder, () => 5702, clock);
        await http.StartAsync();
        using var client = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{http.Port}/") };
        async Task<int> Entries()
        {
            using var doc = JsonDocument.Parse(await client.GetStringAsync("?discipline=0&gender=1"));
            return doc.RootElement.GetProperty("leaderboardResultPackets").GetArrayLength();
        }

        // This first read fills the cache. Without it the second read would be the first one and
        // would show both results in every row.
        Assert.Equal(1, await Entries());
        // Another server files a result in the same database: nothing passes through this one.
        await sqlite.AddAsync([R("b", 10.1f)]);
        // Only the hand clock moves, so the board ages without any real waiting. In the last row
        // 60 seconds pass and the count stays 1, because age does not matter for a store that is
        // not shared.
        clock.Advance(later);
        Assert.Equal(entries, await Entries());
    }
}
