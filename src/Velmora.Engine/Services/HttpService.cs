using System.Collections.Concurrent;

namespace Velmora.Engine.Services;

/// <summary>
/// GET requests for JSON documents and pictures. Requests run in the background; their completions
/// are queued and run on the engine's thread at the start of the next frame, so handlers never
/// race the game.
/// </summary>
public sealed class HttpService : IDisposable
{
    private readonly ConcurrentQueue<Action> _completions = new();
    private readonly HttpClient _client;
    private int _pending;

    public HttpService(HttpMessageHandler? handler = null)
    {
        _client = handler == null ? new HttpClient() : new HttpClient(handler);
        _client.Timeout = TimeSpan.FromSeconds(15);
    }

    /// <summary>Largest body accepted; a bigger answer is a failure, not a memory spike.</summary>
    public long MaxBodyBytes { get; set; } = 16 * 1024 * 1024;

    public TimeSpan Timeout
    {
        get => _client.Timeout;
        set => _client.Timeout = value;
    }

    /// <summary>Requests sent whose completion has not run yet.</summary>
    public int Pending => Volatile.Read(ref _pending);

    /// <summary>Starts a GET; <paramref name="done"/> runs on the engine thread in a later frame, exactly once.</summary>
    public void Get(string url, Action<HttpResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Interlocked.Increment(ref _pending);
            _completions.Enqueue(() => done(new HttpResult { Error = "not an http or https address: " + url }));
            return;
        }
        Interlocked.Increment(ref _pending);
        _ = Task.Run(async () =>
        {
            HttpResult result;
            try
            {
                using var response = await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
                if (response.Content.Headers.ContentLength is long n && n > MaxBodyBytes)
                {
                    result = new HttpResult { Status = (int)response.StatusCode, Error = "answer too large" };
                }
                else
                {
                    var bytes = await ReadLimited(response.Content).ConfigureAwait(false);
                    result = bytes == null
                        ? new HttpResult { Status = (int)response.StatusCode, Error = "answer too large" }
                        : new HttpResult
                        {
                            Ok = response.IsSuccessStatusCode,
                            Status = (int)response.StatusCode,
                            Body = bytes,
                            Error = response.IsSuccessStatusCode ? null : "HTTP " + (int)response.StatusCode,
                        };
                }
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException)
            {
                result = new HttpResult { Error = ex.Message };
            }
            _completions.Enqueue(() => done(result));
        });
    }

    private async Task<byte[]?> ReadLimited(HttpContent content)
    {
        await using var stream = await content.ReadAsStreamAsync().ConfigureAwait(false);
        using var memory = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(buffer).ConfigureAwait(false)) > 0)
        {
            if (memory.Length + read > MaxBodyBytes)
            {
                return null;
            }
            memory.Write(buffer, 0, read);
        }
        return memory.ToArray();
    }

    /// <summary>Runs the completions that arrived since the last frame (the engine calls this).</summary>
    public void RunCompletions()
    {
        while (_completions.TryDequeue(out var action))
        {
            Interlocked.Decrement(ref _pending);
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Log.Error(ex, "web request handler");
            }
        }
    }

    public void Dispose() => _client.Dispose();
}
