using System.Threading.Channels;
using Velmora.Engine;

namespace Velmora.Server;

/// <summary>
/// Files the rooms' results in the store on a thread of its own, so a slow or missing database never
/// holds up a race. A failed write is tried again a few times; after that the batch is dropped and
/// counted. Every write is one transaction, so a result is filed whole or not at all.
/// </summary>
public sealed class ResultRecorder : IAsyncDisposable
{
    public const int Attempts = 3;

    /// <summary>Results waiting for the store at most; past that new ones are refused and counted.</summary>
    public const int DefaultCapacity = 10_000;

    // Wait mode: TryWrite never blocks and answers false when the queue is full, so a refused result is
    // counted and logged (the dropping modes answer true and lose the result silently).
    private readonly Channel<StoredResult> _queue;
    private readonly Task _worker;
    private readonly CancellationTokenSource _stop = new();
    private readonly TimeSpan _retryDelay;
    private long _written;
    private long _dropped;
    private long _version;
    private bool _schemaReady;

    public ResultRecorder(IResultStore store, TimeSpan? retryDelay = null, int capacity = DefaultCapacity)
    {
        Store = store ?? throw new ArgumentNullException(nameof(store));
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _queue = Channel.CreateBounded<StoredResult>(new BoundedChannelOptions(capacity) { FullMode = BoundedChannelFullMode.Wait, SingleReader = true });
        _retryDelay = retryDelay ?? TimeSpan.FromSeconds(1);
        _worker = Task.Run(RunAsync);
    }

    public IResultStore Store { get; }

    /// <summary>Results in the store from this run.</summary>
    public long Written => Interlocked.Read(ref _written);

    /// <summary>Results given up on after the retries, or refused because the queue was full.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>Goes up after every successful write: cached leaderboards older than this are stale.</summary>
    public long Version => Interlocked.Read(ref _version);

    /// <summary>Raised (on the writer's thread) after each successful write.</summary>
    public event Action? Written_Event;

    /// <summary>Queues results for the store; safe from any thread, never blocks.</summary>
    public void Record(IEnumerable<StoredResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        foreach (var r in results)
        {
            if (!_queue.Writer.TryWrite(r))
            {
                Interlocked.Increment(ref _dropped);
                LogSink.Write("", LogLevel.Error, $"Result store: queue full, result {r.ReferenceId} dropped ({Dropped} dropped so far)");
            }
        }
    }

    /// <summary>Waits until everything queued so far has been written or dropped.</summary>
    public async Task FlushAsync(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while ((_queue.Reader.Count > 0 || _busy) && DateTime.UtcNow < until)
        {
            await Task.Delay(10).ConfigureAwait(false);
        }
    }

    private volatile bool _busy;

    private async Task RunAsync()
    {
        var token = _stop.Token;
        var batch = new List<StoredResult>();
        try
        {
            while (await _queue.Reader.WaitToReadAsync(token).ConfigureAwait(false))
            {
                _busy = true;
                batch.Clear();
                while (batch.Count < 500 && _queue.Reader.TryRead(out var r))
                {
                    batch.Add(r);
                }
                await WriteAsync(batch, token).ConfigureAwait(false);
                _busy = false;
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
        _busy = false;
    }

    private async Task WriteAsync(List<StoredResult> batch, CancellationToken token)
    {
        for (int attempt = 1; attempt <= Attempts; attempt++)
        {
            try
            {
                if (!_schemaReady)
                {
                    await Store.EnsureSchemaAsync(token).ConfigureAwait(false);
                    _schemaReady = true;
                }
                await Store.AddAsync(batch, token).ConfigureAwait(false);
                Interlocked.Add(ref _written, batch.Count);
                Interlocked.Increment(ref _version);
                Written_Event?.Invoke();
                return;
            }
            catch (Exception ex) when (ex is not OperationCanceledException)
            {
                LogSink.Write("", LogLevel.Error, $"Result store ({Store.Kind}): writing {batch.Count} result(s) failed (attempt {attempt} of {Attempts}): {ex.Message}");
                if (attempt < Attempts)
                {
                    await Task.Delay(_retryDelay * attempt, token).ConfigureAwait(false);
                }
            }
        }
        Interlocked.Add(ref _dropped, batch.Count);
        LogSink.Write("", LogLevel.Error, $"Result store ({Store.Kind}): {batch.Count} result(s) dropped ({Dropped} dropped so far)");
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        try
        {
            await _worker.WaitAsync(TimeSpan.FromSeconds(10)).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            await _stop.CancelAsync().ConfigureAwait(false);
        }
        _stop.Dispose();
    }
}
