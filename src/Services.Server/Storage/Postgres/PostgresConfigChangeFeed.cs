using Npgsql;
using Services.Server.Config;

namespace Services.Server.Storage.Postgres;

/// <summary>
/// The config change feed across processes: one dedicated connection per process listens on the
/// store's channel and fans every change out to this process's stream clients. A notification
/// only says "something changed"; the keys are read from config_changes, so a change made while
/// the listener was reconnecting is picked up as soon as it listens again.
/// </summary>
public sealed class PostgresConfigChangeFeed : IConfigChangeFeed, IAsyncDisposable
{
    private static readonly TimeSpan _reconnectDelay = TimeSpan.FromSeconds(1);

    private readonly PostgresServiceStore _store;
    private readonly ILogger _logger;
    private readonly InProcessConfigChangeFeed _local = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _catchUp = new(1, 1);
    private readonly TaskCompletionSource _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task _loop;
    private long _seen;
    private bool _live;

    public PostgresConfigChangeFeed(PostgresServiceStore store, ILogger<PostgresConfigChangeFeed> logger)
    {
        _store = store;
        _logger = logger;
        _seen = store.GetConfigVersionAsync(CancellationToken.None).GetAwaiter().GetResult();
        _loop = Task.Run(() => ListenLoopAsync(_stop.Token));
        // Start-up waits (briefly) for the first LISTEN so a change right after start is heard.
        _listening.Task.Wait(TimeSpan.FromSeconds(5));
    }

    public IConfigSubscription Subscribe() => _local.Subscribe();

    public bool IsLive => Volatile.Read(ref _live);

    public void AddListener(Action<ConfigChange> listener) => _local.AddListener(listener);

    /// <summary>Nothing to do here: the change's own transaction sent the notification, which reaches every process, this one too.</summary>
    public void Publish(ConfigChange change)
    {
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        try
        {
            await _loop;
        }
        catch (OperationCanceledException)
        {
            // Stopped.
        }
        _stop.Dispose();
    }

    private async Task ListenLoopAsync(CancellationToken ct)
    {
        var failing = false;
        while (!ct.IsCancellationRequested)
        {
            try
            {
                await using var connection = await _store.DataSource.OpenConnectionAsync(ct);
                var pending = 0;
                connection.Notification += (_, _) => Interlocked.Exchange(ref pending, 1);
                await using (var listen = new NpgsqlCommand("LISTEN " + _store.Channel, connection))
                {
                    await listen.ExecuteNonQueryAsync(ct);
                }
                _listening.TrySetResult();
                if (failing)
                {
                    _logger.LogInformation("Config change listener connected again");
                    failing = false;
                }
                // Whatever changed before LISTEN took effect is in the table.
                await CatchUpAsync(ct);
                Volatile.Write(ref _live, true);
                while (true)
                {
                    // A silent connection is probed now and then, so a dead one is noticed and replaced.
                    if (!await connection.WaitAsync(TimeSpan.FromSeconds(10), ct))
                    {
                        await using var probe = new NpgsqlCommand("SELECT 1", connection);
                        await probe.ExecuteScalarAsync(ct);
                    }
                    if (Interlocked.Exchange(ref pending, 0) == 1)
                    {
                        await CatchUpAsync(ct);
                    }
                }
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (PostgresServiceStore.IsStorageFault(e) || e is StoreUnavailableException)
            {
                Volatile.Write(ref _live, false);
                if (!failing)
                {
                    _logger.LogWarning("Config change listener lost the database ({Reason}); reconnecting every second", e.Message.ReplaceLineEndings(" "));
                    failing = true;
                }
                try
                {
                    await Task.Delay(_reconnectDelay, ct);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
        }
    }

    private async Task CatchUpAsync(CancellationToken ct)
    {
        await _catchUp.WaitAsync(ct);
        try
        {
            var changes = await _store.GetConfigChangesSinceAsync(Interlocked.Read(ref _seen), ct);
            foreach (var change in changes)
            {
                Interlocked.Exchange(ref _seen, change.Version);
                _local.Publish(change);
            }
        }
        finally
        {
            _catchUp.Release();
        }
    }
}
