using System.Threading.Channels;

namespace Services.Server.Storage;

/// <summary>
/// Group commit for event intake: requests queue their batches in a bounded channel and one writer
/// per process stores everything waiting in one transaction, then answers each request with its own
/// count. A request is answered only after its rows are durable; one commit costs about the same for
/// one batch as for hundreds, so throughput grows with load instead of queueing behind a lock.
/// </summary>
public sealed class EventWriteQueue : IAsyncDisposable
{
    /// <summary>Requests that may wait for the writer; more wait to enter (back-pressure on the callers).</summary>
    public const int Capacity = 4096;

    /// <summary>Rows one transaction takes at most, so one commit stays short under a burst.</summary>
    public const int MaxEventsPerCommit = 20_000;

    private readonly IServiceStore _store;
    private readonly Channel<Pending> _channel = Channel.CreateBounded<Pending>(
        new BoundedChannelOptions(Capacity) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private readonly Task _writer;

    public EventWriteQueue(IServiceStore store)
    {
        _store = store;
        _writer = Task.Run(WriteLoopAsync);
    }

    /// <summary>How many of <paramref name="events"/> were new, once they are committed.</summary>
    /// <exception cref="StoreUnavailableException">The storage refused the commit, or the server is stopping.</exception>
    public async Task<int> WriteAsync(IReadOnlyList<AnalyticsEvent> events, CancellationToken ct)
    {
        var pending = new Pending(events);
        try
        {
            await _channel.Writer.WriteAsync(pending, ct);
        }
        catch (ChannelClosedException e)
        {
            throw new StoreUnavailableException("the server is stopping", e);
        }
        // Once queued the batch is written even if the caller goes away: the client's retry is then a no-op.
        return await pending.Done.Task;
    }

    public async ValueTask DisposeAsync()
    {
        _channel.Writer.TryComplete();
        await _writer;
    }

    private async Task WriteLoopAsync()
    {
        var reader = _channel.Reader;
        var group = new List<Pending>();
        var batches = new List<IReadOnlyList<AnalyticsEvent>>();
        while (await reader.WaitToReadAsync())
        {
            group.Clear();
            batches.Clear();
            var rows = 0;
            while (rows < MaxEventsPerCommit && reader.TryRead(out var pending))
            {
                group.Add(pending);
                batches.Add(pending.Events);
                rows += pending.Events.Count;
            }
            try
            {
                var stored = await _store.InsertEventBatchesAsync(batches, CancellationToken.None);
                for (var i = 0; i < group.Count; i++)
                {
                    group[i].Done.TrySetResult(stored[i]);
                }
            }
            catch (Exception e)
            {
                foreach (var pending in group)
                {
                    pending.Done.TrySetException(e);
                }
            }
        }
    }

    private sealed class Pending(IReadOnlyList<AnalyticsEvent> events)
    {
        public IReadOnlyList<AnalyticsEvent> Events { get; } = events;

        public TaskCompletionSource<int> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
