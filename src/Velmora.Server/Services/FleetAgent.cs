using Velmora.Engine;

namespace Velmora.Server;

/// <summary>
/// Under a fleet manager (Agones), tells its SDK sidecar on localhost that this server is ready and
/// keeps reporting it healthy. Without the sidecar's port variable it does nothing.
/// </summary>
public sealed class FleetAgent : IAsyncDisposable
{
    public const string PortVariable = "AGONES_SDK_HTTP_PORT";

    private readonly HttpClient _http;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    private FleetAgent(int port)
    {
        _http = new HttpClient { BaseAddress = new Uri($"http://localhost:{port}/"), Timeout = TimeSpan.FromSeconds(3) };
        _loop = Task.Run(LoopAsync);
    }

    /// <summary>The agent when the server runs under the fleet manager, otherwise null.</summary>
    public static FleetAgent? Start(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        return int.TryParse(environment(PortVariable), out int port) && port is > 0 and < 65536 ? new FleetAgent(port) : null;
    }

    private async Task LoopAsync()
    {
        bool ready = false;
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                using var body = new StringContent("{}", System.Text.Encoding.UTF8, "application/json");
                using var answer = await _http.PostAsync(ready ? "health" : "ready", body, _stop.Token).ConfigureAwait(false);
                if (!ready && answer.IsSuccessStatusCode)
                {
                    ready = true;
                    LogSink.Write("", LogLevel.Info, "Fleet: this server is ready");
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
                await Task.Delay(TimeSpan.FromSeconds(2), _stop.Token).ConfigureAwait(false);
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
