using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Platform.Services;

/// <summary>
/// Sends queued crash reports and event batches to the service on its own task, oldest first.
/// A row is marked sent only after the service confirmed it (the service stores a resent event
/// once, by its id), so a lost answer, a killed game or an offline spell loses nothing. Failures
/// retry with back-off; a 429 waits as long as the service asks; a batch the service refuses
/// (400) is marked rejected and logged, so one bad row cannot block the queue.
/// </summary>
internal sealed class EventSender : IDisposable
{
    /// <summary>Marks a stack shortened to fit the service's size limit.</summary>
    public const string StackCut = "\n[stack shortened to fit]";

    private static readonly TimeSpan _idlePoll = TimeSpan.FromSeconds(30);

    // Crash texts are read by our own service, never put into a web page: non-ASCII text goes as
    // UTF-8 rather than six-byte escapes, so a report in any language keeps its size.
    private static readonly JsonSerializerOptions _crashJson = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly HttpClient _http;
    private readonly LocalServiceDatabase _database;
    private readonly HttpServicesOptions _options;
    private readonly SemaphoreSlim _wake = new(0, 1);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private bool _failing;

    public EventSender(Uri baseAddress, LocalServiceDatabase database, HttpServicesOptions options)
    {
        _http = new HttpClient { BaseAddress = baseAddress, Timeout = options.RequestTimeout };
        _database = database;
        _options = options;
        _loop = Task.Run(() => RunAsync(_stop.Token));
    }

    /// <summary>Events sent since start-up.</summary>
    public long SentCount { get; private set; }

    public void Wake()
    {
        try
        {
            if (_wake.CurrentCount == 0) _wake.Release();
        }
        catch (SemaphoreFullException)
        {
            // Already awake.
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // Stopped by cancellation.
        }
        _http.Dispose();
    }

    private async Task RunAsync(CancellationToken ct)
    {
        var backoff = new Backoff(_options.InitialSendBackoff, _options.MaxSendBackoff);
        while (!ct.IsCancellationRequested)
        {
            TimeSpan? wait;
            try
            {
                wait = await SendOnceAsync(ct).ConfigureAwait(false);
                if (wait == null)
                {
                    if (_failing) Log.Info("Analytics upload resumed; {0} events queued", _database.CountEvents(RecordState.Queued));
                    _failing = false;
                    backoff.Reset();
                }
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
            {
                wait = backoff.Next();
                if (!_failing) Log.Warning("Analytics upload failed ({0}); kept in the local queue, retrying", e.Message);
                _failing = true;
            }
            catch (Exception e)
            {
                // The database or something unexpected: keep the loop alive, slowly.
                wait = _options.MaxSendBackoff;
                Log.Error("Analytics upload stopped by an error: {0}", e.Message);
            }
            try
            {
                if (wait is { } delay && delay > TimeSpan.Zero) await Task.Delay(delay, ct).ConfigureAwait(false);
                else if (wait == null && !await HasWorkAsync().ConfigureAwait(false)) await _wake.WaitAsync(_idlePoll, ct).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    private Task<bool> HasWorkAsync() => Task.FromResult(_database.QueuedCrashes(1).Count > 0 || _database.QueuedEvents(1).Count > 0);

    /// <summary>Sends what is queued; null when all went through, else how long to wait before the next try.</summary>
    private async Task<TimeSpan?> SendOnceAsync(CancellationToken ct)
    {
        foreach (var crash in _database.QueuedCrashes(10))
        {
            if (await SendCrashAsync(crash, ct).ConfigureAwait(false) is { } wait) return wait;
        }
        while (!ct.IsCancellationRequested)
        {
            var batch = _database.QueuedEvents(_options.BatchSize);
            if (batch.Count == 0) return null;
            var events = new List<object>(batch.Count);
            foreach (var e in batch) events.Add(new { id = e.Id, name = e.Name, time = e.Time, session = e.Session });
            using var response = await _http.PostAsJsonAsync("v1/events", new { events }, ct).ConfigureAwait(false);
            if (await Refused(response, "event batch", ct).ConfigureAwait(false) is { } wait) return wait;
            _database.MarkEvents(batch, response.IsSuccessStatusCode ? RecordState.Sent : RecordState.Rejected);
            if (response.IsSuccessStatusCode) SentCount += batch.Count;
        }
        return null;
    }

    /// <summary>
    /// Sends one crash report. A report the service finds too large is sent again with its stack
    /// cut in half (the top frames matter most) until it fits: the report is kept, not dropped.
    /// </summary>
    private async Task<TimeSpan?> SendCrashAsync(CrashRecord crash, CancellationToken ct)
    {
        var stack = crash.Stack;
        while (true)
        {
            using var content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(new
            {
                id = crash.Id,
                time = crash.Time,
                session = crash.Session,
                exception = crash.Exception,
                stack,
                scene = crash.Scene,
                version = crash.Version,
                fatal = crash.Fatal,
            }, _crashJson));
            content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
            using var response = await _http.PostAsync("v1/crashes", content, ct).ConfigureAwait(false);
            if (response.StatusCode == HttpStatusCode.RequestEntityTooLarge && stack.Length > 0)
            {
                stack = stack.Length > 200 ? stack[..(stack.Length / 2)] + StackCut : "";
                Log.Warning("Crash report {0} is too large for the service; sending it with the stack shortened to {1} characters", crash.Id, stack.Length);
                continue;
            }
            if (await Refused(response, "crash report", ct).ConfigureAwait(false) is { } wait) return wait;
            _database.MarkCrash(crash.Id, response.IsSuccessStatusCode ? RecordState.Sent : RecordState.Rejected);
            return null;
        }
    }

    /// <summary>A wait for a throttled or failed send; null when the answer settles the rows (sent or refused for good).</summary>
    private async Task<TimeSpan?> Refused(HttpResponseMessage response, string what, CancellationToken ct)
    {
        if (response.IsSuccessStatusCode) return null;
        if (response.StatusCode == HttpStatusCode.TooManyRequests)
            return RetryAfter.From(response.Headers.RetryAfter, DateTime.UtcNow, _options.DefaultThrottle);
        if (response.StatusCode == HttpStatusCode.ServiceUnavailable && response.Headers.RetryAfter != null)
        {
            // The service is up but its storage is not (a full disk, its database down): wait as long as it asks.
            var wait = RetryAfter.From(response.Headers.RetryAfter, DateTime.UtcNow, _options.DefaultThrottle);
            if (!_failing) Log.Warning("The service cannot store an {0} now; kept in the local queue, retrying in {1} s", what, wait.TotalSeconds);
            _failing = true;
            return wait;
        }
        if (response.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge)
        {
            var reason = await ReadReason(response, ct).ConfigureAwait(false);
            Log.Error("The service refused an {0} ({1}: {2}); marked it rejected", what, (int)response.StatusCode, reason);
            return null;
        }
        throw new HttpRequestException("the service answered " + (int)response.StatusCode);
    }

    private static async Task<string> ReadReason(HttpResponseMessage response, CancellationToken ct)
    {
        try
        {
            var body = await response.Content.ReadFromJsonAsync<JsonElement>(ct).ConfigureAwait(false);
            return body.TryGetProperty("error", out var error) ? error.GetString() ?? "" : "";
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            return "no reason given";
        }
    }
}
