/*
 * Runs a small Kestrel web server that answers leaderboard queries as JSON and hands out named
 * documents from one or two folders. StartAsync builds the pipeline: a limit per client address,
 * then a check of the raw request target, then the route handlers, with a 404 for the rest. A
 * leaderboard request goes from ReadQuery to Board, which shares one cached task per discipline
 * and gender among its callers and drops it when the recorder's version moves on. A document
 * request checks the name, tries the folders in order, and falls back to a generated
 * ServerConfig.json. Port has its real value only once StartAsync has finished, and DisposeAsync
 * stops what StartAsync began.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using LogLevel = Velmora.Engine.LogLevel;
using Microsoft.Net.Http.Headers;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Server;

/// <summary>
/// The server's HTTP side: the leaderboards ("/?discipline=n&amp;gender=n"), and the document store
/// ("/store/&lt;name&gt;": ServerConfig.json, CarouselData.json, RemoteConfig.json, link documents and
/// pictures) read from an operator's folder first and the shipped set second.
/// </summary>
public sealed class HttpSide : IAsyncDisposable
{
    /// <summary>
    /// The row limit passed to the result store when a board is read.
    /// </summary>
    public const int LeaderboardSize = 200;
    public const string StorePrefix = "/store/";
    /// <summary>
    /// System.Text.Json skips public fields unless told otherwise. The boards and the generated
    /// ServerConfig.json are both written with these options.
    /// </summary>
    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };
    private static readonly FileExtensionContentTypeProvider s_types = new();

    private readonly ServerSettings _settings;
    private readonly ResultRecorder _recorder;
    /// <summary>
    /// Called anew for each generated ServerConfig.json, so the port need not be known when this
    /// object is constructed.
    /// </summary>
    private readonly Func<int> _udpPort;
    private readonly string[] _folders;
    /// <summary>
    /// Holds the task rather than its bytes, so requests that arrive during a read can await the
    /// same one. ReadAt is a timestamp of _time, meaningful only through GetElapsedTime, not a
    /// date.
    /// </summary>
    private readonly ConcurrentDictionary<(Discipline, Gender), (long Version, long ReadAt, Task<byte[]> Body)> _boards = new();
    private readonly TimeProvider _time;
    private WebApplication? _app;

    public HttpSide(ServerSettings settings, ResultRecorder recorder, Func<int> udpPort, TimeProvider? time = null)
    {
        _time = time ?? TimeProvider.System;
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _recorder = recorder ?? throw new ArgumentNullException(nameof(recorder));
        _udpPort = udpPort;
        _folders = StoreFolders(settings);
    }

    /// <summary>The document store's folders, looked in in order: the operator's folder, then the shipped one.</summary>
    public static string[] StoreFolders(ServerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var folders = new List<string>();
        if (settings.Store.Length > 0)
        {
            // Made absolute because Document compares this text with the start of a full path. An
            // empty setting is skipped above, since GetFullPath throws on an empty string.
            folders.Add(Path.GetFullPath(settings.Store));
        }
        folders.Add(ShippedStore);
        return folders.ToArray();
    }

    /// <summary>The documents and pictures that come with the server.</summary>
    public static string ShippedStore => Path.Combine(AppContext.BaseDirectory, "assets", "store");

    /// <summary>The TCP port listened on (the chosen one when the setting was 0).</summary>
    public int Port { get; private set; }

    /// <summary>Requests turned away by the per-address limit.</summary>
    public long Limited => Interlocked.Read(ref _limited);

    /// <summary>
    /// Requests are rejected on several threads at once, so this is changed and read through
    /// Interlocked only.
    /// </summary>
    private long _limited;

    public async Task StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            if (_settings.Bind.Length > 0)
            {
                // Bind must be a literal IP address: a host name makes Parse throw, and the start
                // fails.
                k.Listen(IPAddress.Parse(_settings.Bind), _settings.HttpPort);
            }
            else
            {
                k.ListenAnyIP(_settings.HttpPort);
            }
        });
        // Read once here, so a later change of the setting does not reach the running limiter.
        int rate = _settings.HttpRate;
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = (context, _) =>
            {
                Interlocked.Increment(ref _limited);
                // One second matches the limiter's window, after which the address has its full
                // allowance again.
                context.HttpContext.Response.Headers.RetryAfter = "1";
                return ValueTask.CompletedTask;
            };
            // Each remote address has its own counter, and connections without an address share
            // the one under the empty key. With a rate of 20, the 21st request within one window
            // gets a 429 at once, because QueueLimit 0 lets nothing wait.
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
                RateLimitPartition.GetFixedWindowLimiter(
                    context.Connection.RemoteIpAddress?.ToString() ?? "",
                    _ => new FixedWindowRateLimiterOptions { PermitLimit = rate, Window = TimeSpan.FromSeconds(1), QueueLimit = 0, AutoReplenishment = true }));
        });
        var app = builder.Build();
        // Placed ahead of the target check so that refused targets use up the address's allowance
        // too.
        app.UseRateLimiter();
        app.Use(async (context, next) =>
        {
            // RawTarget is the target as the client sent it. Request.Path is already
            // percent-decoded, so most escapes that RefusedTarget looks for would no longer show
            // there; it serves only when the feature is absent.
            if (RefusedTarget(context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value ?? "") is { } reason)
            {
                await Plain(context, StatusCodes.Status400BadRequest, reason).ConfigureAwait(false);
                return;
            }
            await next(context).ConfigureAwait(false);
        });
        app.MapGet("/", Leaderboard);
        // The double star takes in slashes as well, so "/store/a/b" reaches Document and gets its
        // 400 instead of the fallback's 404. A bare "/store/" arrives with no name and is refused
        // the same way.
        app.MapGet("/store/{**name}", (HttpContext context, string? name) => Document(context, name));
        app.MapFallback(context => Plain(context, StatusCodes.Status404NotFound, "Not found"));
        await app.StartAsync().ConfigureAwait(false);
        _app = app;
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Port = new Uri(address.Replace("[::]", "localhost", StringComparison.Ordinal).Replace("0.0.0.0", "localhost", StringComparison.Ordinal)).Port;
    }

    /// <summary>Why a request target is refused before routing (a way out of the store), or null.</summary>
    public static string? RefusedTarget(string rawTarget)
    {
        string path = rawTarget;
        // Only the path is judged: "/?x=.." passes here and is left to ReadQuery, which refuses
        // the unknown key.
        int query = path.IndexOf('?', StringComparison.Ordinal);
        if (query >= 0)
        {
            path = path[..query];
        }
        // Two dots in a row are refused anywhere, even inside a name such as "a..json". Escapes
        // with a hex letter are compared without case because "%2E" and "%2e" mean the same
        // character.
        if (path.Contains("..", StringComparison.Ordinal) || path.Contains('\\', StringComparison.Ordinal)
            || path.Contains("%2e", StringComparison.OrdinalIgnoreCase) || path.Contains("%2f", StringComparison.OrdinalIgnoreCase)
            || path.Contains("%5c", StringComparison.OrdinalIgnoreCase) || path.Contains("%00", StringComparison.Ordinal))
        {
            return "Refused: the path leaves the document store";
        }
        return null;
    }

    /// <summary>A document name the store serves: letters, digits, '-', '_' and '.' (not first), nothing else.</summary>
    public static bool IsDocumentName(string name)
    {
        // The length is tested first, so name[0] exists when it is read. As neither slash nor
        // backslash is allowed below, a name cannot point into a subfolder.
        if (name.Length is 0 or > 200 || name[0] == '.')
        {
            return false;
        }
        foreach (char c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Reads the leaderboard query: both keys, once each, decimal event numbers the game has.</summary>
    public static string? ReadQuery(IQueryCollection query, out Discipline discipline, out Gender gender)
    {
        ArgumentNullException.ThrowIfNull(query);
        // Both results keep their defaults on each error path, as they are assigned only after the
        // last check. Callers must use them only when null is returned.
        discipline = default;
        gender = default;
        foreach (var key in query.Keys)
        {
            // The match is case-sensitive, so "Discipline=1" is reported as an unknown key.
            if (key is not ("discipline" or "gender"))
            {
                return $"Unknown query key '{key}' (use discipline and gender)";
            }
        }
        if (Number(query, "discipline", out int d) is { } dError)
        {
            return dError;
        }
        if (Number(query, "gender", out int g) is { } gError)
        {
            return gError;
        }
        // Number accepts any value up to 9999, so membership in the enum has to be tested before
        // the cast value is used.
        if (!Enum.IsDefined((Discipline)d))
        {
            return $"discipline {d} is not an event of the game";
        }
        if (g is < (int)Gender.Men or > (int)Gender.Mixed)
        {
            return $"gender {g} is not 1 (men), 2 (women) or 3 (mixed)";
        }
        discipline = (Discipline)d;
        gender = (Gender)g;
        return null;
    }

    /// <summary>
    /// Returns the error text, or null when value holds the number. A key without a value, as in
    /// "?gender=", counts as given once and fails as not being a whole number.
    /// </summary>
    private static string? Number(IQueryCollection query, string key, out int value)
    {
        value = 0;
        var values = query[key];
        if (values.Count == 0)
        {
            return $"The query needs {key}";
        }
        if (values.Count > 1)
        {
            return $"{key} is given more than once";
        }
        string text = values[0] ?? "";
        // Four ASCII digits at most keep the value within 0 to 9999, so overflow cannot occur.
        // Signs and spaces are refused, while leading zeros pass: "0012" gives 12.
        if (text.Length is 0 or > 4 || !text.All(char.IsAsciiDigit) || !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value))
        {
            return $"{key} '{text}' is not a whole number";
        }
        return null;
    }

    private async Task Leaderboard(HttpContext context)
    {
        if (ReadQuery(context.Request.Query, out var discipline, out var gender) is { } error)
        {
            await Plain(context, StatusCodes.Status400BadRequest, error).ConfigureAwait(false);
            return;
        }
        byte[] body;
        try
        {
            // The whole body is awaited before the response is touched, so a failed read can still
            // be answered with a 503. The request's own cancellation is not passed in, because
            // other requests may be waiting for the same read.
            body = await Board(discipline, gender).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            LogSink.Write("", LogLevel.Error, $"Leaderboard ({_recorder.Store.Kind}): {ex.Message}");
            await Plain(context, StatusCodes.Status503ServiceUnavailable, "The leaderboard is not available now").ConfigureAwait(false);
            return;
        }
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.Headers.CacheControl = "no-cache";
        await context.Response.Body.WriteAsync(body, context.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>
    /// The board's document, read once per change of the results however many ask at the same time:
    /// a failed read is not kept, so the next request tries again. From a shared database a read is
    /// also kept no longer than <see cref="ServerSettings.BoardCacheSeconds"/>, since other servers'
    /// writes do not pass through this one.
    /// </summary>
    private Task<byte[]> Board(Discipline discipline, Gender gender)
    {
        // Taken before the read starts. If the version goes from 7 to 8 during the read, the board
        // is stored under 7 and the next request reads again, so a result that came too late is
        // not hidden.
        long version = _recorder.Version;
        var key = (discipline, gender);
        long now = _time.GetTimestamp();
        bool expires = _recorder.Store.Shared;
        while (true)
        {
            // A task still running is neither faulted nor cancelled, so later callers join it. For
            // a shared store the age counts from the start of the read and must be below the
            // limit: with 5 seconds, a board aged 4.9 is reused and one aged 5.0 is not.
            if (_boards.TryGetValue(key, out var cached) && cached.Version == version && !cached.Body.IsFaulted && !cached.Body.IsCanceled
                && (!expires || _time.GetElapsedTime(cached.ReadAt, now).TotalSeconds < _settings.BoardCacheSeconds))
            {
                return cached.Body;
            }
            var fresh = (version, now, Read());
            // A null Body means the key had no entry, since the failed lookup left the default
            // tuple. Either call succeeds only if the entry is still as this caller saw it;
            // otherwise the loop looks again and can return the task another caller stored.
            bool stored = cached.Body == null ? _boards.TryAdd(key, fresh) : _boards.TryUpdate(key, fresh, cached);
            if (stored)
            {
                return fresh.Item3;
            }
        }

        // Being async, it puts even an exception thrown directly by TopAsync into the task, where
        // the IsFaulted test finds it on the next request.
        async Task<byte[]> Read()
        {
            var top = await _recorder.Store.TopAsync(discipline, gender, LeaderboardSize).ConfigureAwait(false);
            // Serialised once; the same array is then sent to all who await this task, so it must
            // not be modified.
            return JsonSerializer.SerializeToUtf8Bytes(Document(discipline, gender, top), s_json);
        }
    }

    public static LeaderboardDocument Document(Discipline discipline, Gender gender, IReadOnlyList<StoredResult> top)
    {
        ArgumentNullException.ThrowIfNull(top);
        var document = new LeaderboardDocument { discipline = discipline, gender = gender };
        foreach (var r in top)
        {
            // Entries keep the order of top; nothing is sorted here. The reference id goes into
            // both the entry and its result wrapper.
            document.leaderboardResultPackets.Add(new LeaderboardDocumentEntry
            {
                profile = new Profile { DisplayName = r.DisplayName, DisplayImage = r.DisplayImage },
                referenceID = r.ReferenceId,
                resultWrapper = new ResultWrapper { referenceID = r.ReferenceId, dateTimeRecorded = r.RecordedUtc, result = r.Result },
            });
        }
        return document;
    }

    private async Task Document(HttpContext context, string? name)
    {
        name ??= "";
        if (!IsDocumentName(name))
        {
            await Plain(context, StatusCodes.Status400BadRequest, "Refused: not a document name").ConfigureAwait(false);
            return;
        }
        // The first folder that has the file wins, so an operator's file hides the shipped one of
        // the same name.
        foreach (var folder in _folders)
        {
            string path = Path.GetFullPath(Path.Combine(folder, name));
            // The separator is added so that a sibling such as "/srv/store-old" does not count as
            // lying inside "/srv/store".
            if (!path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                await Plain(context, StatusCodes.Status400BadRequest, "Refused: the path leaves the document store").ConfigureAwait(false);
                return;
            }
            var file = new FileInfo(path);
            if (!file.Exists)
            {
                continue;
            }
            if (!s_types.TryGetContentType(name, out var type))
            {
                type = "application/octet-stream";
            }
            if (type == "application/json")
            {
                type = "application/json; charset=utf-8";
            }
            // Documents change without an update: always asked again (a 304 when unchanged); pictures keep a while.
            context.Response.Headers.CacheControl = type.StartsWith("image/", StringComparison.Ordinal) ? "public, max-age=3600" : "no-cache";
            // Built from the length and write time in hex, so the file need not be read: 4096
            // bytes give a tag starting with 1000. The quotes are part of the value, as
            // EntityTagHeaderValue requires them.
            var tag = new EntityTagHeaderValue("\"" + file.Length.ToString("x", CultureInfo.InvariantCulture) + "-" + file.LastWriteTimeUtc.Ticks.ToString("x", CultureInfo.InvariantCulture) + "\"");
            // The path must be rooted here: Results.File looks up a relative one in the web root
            // instead. It also compares the tag and date with the request's conditional headers.
            await Results.File(path, type, lastModified: file.LastWriteTimeUtc, entityTag: tag).ExecuteAsync(context).ConfigureAwait(false);
            return;
        }
        // Reached only when no folder holds the file, so a stored ServerConfig.json replaces this
        // generated one.
        if (name == "ServerConfig.json")
        {
            // By default players are sent to this very server.
            var config = new ServerConfig { IP = OwnAddress(context), port = _udpPort(), serverStatus = 1, httpPort = Port };
            context.Response.ContentType = "application/json; charset=utf-8";
            context.Response.Headers.CacheControl = "no-cache";
            await context.Response.WriteAsync(JsonSerializer.Serialize(config, s_json)).ConfigureAwait(false);
            return;
        }
        await Plain(context, StatusCodes.Status404NotFound, $"No document '{name}'").ConfigureAwait(false);
    }

    private string OwnAddress(HttpContext context)
    {
        // The configured address comes first, then the host name the client used to get here, then
        // the local address of the connection.
        if (_settings.PublicAddress.Length > 0)
        {
            return _settings.PublicAddress;
        }
        // Host.Host has no port but keeps the brackets of an IPv6 address: "[::1]:5080" ends up as
        // "::1".
        string host = context.Request.Host.Host.Trim('[', ']');
        if (host.Length > 0 && Uri.CheckHostName(host) != UriHostNameType.Unknown)
        {
            return host;
        }
        return context.Connection.LocalIpAddress?.ToString() ?? "127.0.0.1";
    }

    private static Task Plain(HttpContext context, int status, string text)
    {
        // Status and type are set before the write because headers cannot change once the body has
        // begun. Callers must therefore not have written anything yet.
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(text + "\n");
    }

    public async ValueTask DisposeAsync()
    {
        // Without a completed start there is nothing to stop, and clearing _app at the end makes a
        // repeated call do nothing.
        if (_app != null)
        {
            await _app.StopAsync().ConfigureAwait(false);
            await _app.DisposeAsync().ConfigureAwait(false);
            _app = null;
        }
    }
}
