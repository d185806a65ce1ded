using Velmora.Engine;

namespace Velmora.Server;

/// <summary>
/// Under a fleet manager (Agones), tells its SDK sidecar on localhost that this server is ready and
/// keeps reporting it healthy. While a room has players or races, the server is marked Allocated
/// (the fleet then never scales it down or replaces it mid-race); once every room is empty it goes
/// back to Ready. Without the sidecar's port variable it does nothing.
/// </summary>
public sealed class FleetAgent : IAsyncDisposable
{
    public const string PortVariable = "AGONES_SDK_HTTP_PORT";

    private readonly HttpClient _http;
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<bool> _busy;
    private readonly TimeSpan _interval;
    private readonly Task _loop;
    private volatile bool _allocated;

    private FleetAgent(int port, Func<bool> busy, TimeSpan interval)
    {
        _busy = busy;
        _interval = interval;
        _http = new HttpClient { BaseAddress = new Uri($"http://localhost:{port}/"), Timeout = TimeSpan.FromSeconds(3) };
        _loop = Task.Run(LoopAsync);
    }

    /// <summary>Whether the sidecar has accepted this server as Allocated (and not yet as Ready again).</summary>
    public bool Allocated => _allocated;

    /// <summary>
    /// The agent when the server runs under the fleet manager, otherwise null. <paramref name="busy"/>
    /// says whether a room has players or races; it is asked on the agent's own thread.
    /// </summary>
    public static FleetAgent? Start(Func<string, string?> environment, Func<bool>? busy = null, TimeSpan? interval = null)
    {
        ArgumentNullException.ThrowIfNull(environment);
        return int.TryParse(environment(PortVariable), out int port) && port is > 0 and < 65536
            ? new FleetAgent(port, busy ?? (() => false), interval ?? TimeSpan.FromSeconds(2))
            : null;
    }

    private async Task<bool> PostAsync(string path)
    {
        using var body = new StringContent("{}", System.Text.Encoding.UTF8, "application/json");
        using var answer = await _http.PostAsync(path, body, _stop.Token).ConfigureAwait(false);
        return answer.IsSuccessStatusCode;
    }

    private async Task LoopAsync()
    {
        bool ready = false;
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                if (!ready)
                {
                    if (await PostAsync("ready").ConfigureAwait(false))
                    {
                        ready = true;
                        LogSink.Write("", LogLevel.Info, "Fleet: this server is ready");
                    }
                }
                else
                {
                    await PostAsync("health").ConfigureAwait(false);
                    bool busy = _busy();
                    if (busy && !_allocated && await PostAsync("allocate").ConfigureAwait(false))
                    {
                        _allocated = true;
                        LogSink.Write("", LogLevel.Info, "Fleet: a room has players: this server is marked Allocated");
                    }
                    else if (!busy && _allocated && await PostAsync("ready").ConfigureAwait(false))
                    {
                        _allocated = false;
                        LogSink.Write("", LogLevel.Info, "Fleet: every room is empty: this server is Ready again");
                    }
                }
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException && !_stop.IsCancellationRequested)
            {
                LogSink.Write("", LogLevel.Error, "Fleet: the SDK sidecar did not answer: " + ex.Message);
            }
            catch (OperationCanceledException)
            {
                break;
            }
            try
            {
                await Task.Delay(_interval, _stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                break;
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        try
        {
            await _loop.ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        _http.Dispose();
        _stop.Dispose();
    }
}
