/*
 * Keeps fetched settings current over two paths that meet in FetchValuesAsync: a caller's
 * FetchAsync, and a background loop that reads change messages and fetches after each valid one.
 * Every outcome of a fetch is recorded in Values, and failures are also thrown as
 * RemoteConfigFetchException. The loop runs from ListeningStarted until StopStream, with
 * StreamLoopAsync handling reconnects, ReadStreamAsync holding one connection and DispatchAsync
 * handling one message. Both paths can run at once, so the ETag, last version, throttle time and
 * loop handles are read and written under _gate.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

namespace Platform.Services;

/// <summary>
/// Remote settings from the service: GET v1/config on every fetch (with the last ETag, so an
/// unchanged answer is a 304), and the v1/config/stream push stream while someone listens. A
/// pushed change fetches the new values first, then tells the listeners which keys changed. A
/// dropped stream reconnects with back-off (resuming from the last change seen) and the listeners
/// stay subscribed.
/// </summary>
public sealed class HttpRemoteConfig : RemoteConfigBase, IDisposable
{
    private readonly HttpClient? _http;
    private readonly HttpClient? _streamHttp;
    private readonly HttpServicesOptions _options;
    private readonly object _gate = new();
    private string? _etag;
    /// <summary>
    /// Highest version seen in a fetched document or a handled change; it only rises. -1 means none
    /// yet, and the stream is then opened without a resume point.
    /// </summary>
    private long _lastVersion = -1;
    /// <summary>
    /// Until this time FetchValuesAsync fails without sending a request. It applies to fetches
    /// started by the stream as well as by callers.
    /// </summary>
    private DateTime _throttledUntilUtc = DateTime.MinValue;
    private CancellationTokenSource? _streamStop;
    private Task? _streamTask;
    private bool _disposed;

    /// <param name="baseAddress">Service root ending in "/"; null when the address was unusable (every fetch fails as invalid).</param>
    public HttpRemoteConfig(Uri? baseAddress, HttpServicesOptions options)
    {
        _options = options;
        // Without an address both clients stay null: FetchValuesAsync then reports Invalid and
        // ListeningStarted does nothing.
        if (baseAddress == null) return;
        // The client's own timeout is off because FetchValuesAsync gives each request a
        // RequestTimeout token that also covers reading the body.
        _http = new HttpClient { BaseAddress = baseAddress, Timeout = Timeout.InfiniteTimeSpan };
        // A client timeout must not cut off a stream meant to stay open; ReadStreamAsync sets its
        // own limits for connecting and for silence.
        _streamHttp = new HttpClient { BaseAddress = baseAddress, Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>True while the push stream is connected.</summary>
    public bool StreamConnected { get; private set; }

    public override Task FetchAsync(TimeSpan cacheExpiration)
    {
        // The cache counts only while the last fetch succeeded. With an expiration of one hour and
        // a success 20 minutes ago no request is made; after a failed fetch, or with zero, the
        // service is asked.
        if (cacheExpiration > TimeSpan.Zero && Values.Info.LastFetchStatus == LastFetchStatus.Success && DateTime.UtcNow - Values.LastSuccessUtc < cacheExpiration)
            return Task.CompletedTask;
        return FetchValuesAsync();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The loop uses both clients, one to read the stream and the other to fetch after a
        // change, so it is stopped before they are disposed.
        StopStream();
        _http?.Dispose();
        _streamHttp?.Dispose();
    }

    protected override void ListeningStarted()
    {
        if (_streamHttp == null || _disposed) return;
        lock (_gate)
        {
            if (_streamTask != null) return;
            _streamStop = new CancellationTokenSource();
            // Taken here, under the lock, because StopStream sets _streamStop to null and the task
            // may start running only after that.
            var ct = _streamStop.Token;
            _streamTask = Task.Run(() => StreamLoopAsync(ct));
        }
    }

    protected override void ListeningStopped() => StopStream();

    /// <summary>
    /// Cancels the loop and clears its handles, so that a later ListeningStarted can start a new
    /// one. A second call finds nulls and does nothing.
    /// </summary>
    private void StopStream()
    {
        Task? task;
        lock (_gate)
        {
            _streamStop?.Cancel();
            task = _streamTask;
            _streamTask = null;
            _streamStop = null;
        }
        try
        {
            // Waits outside the lock because the loop itself takes _gate while connecting,
            // fetching and dispatching; holding it here would block the very task being waited
            // for.
            task?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // The loop ends by cancellation.
        }
    }

    /// <summary>One GET of the values; returns the keys that changed since the previous answer.</summary>
    private async Task<List<string>> FetchValuesAsync()
    {
        var now = DateTime.UtcNow;
        if (_http == null)
        {
            Values.FetchFailed(FetchFailureReason.Invalid);
            throw new RemoteConfigFetchException(FetchFailureReason.Invalid, "the service address is not usable");
        }
        DateTime throttledUntil;
        string? etag;
        lock (_gate)
        {
            throttledUntil = _throttledUntilUtc;
            etag = _etag;
        }
        // For example, a 429 at 12:00:00 asking for 30 s makes a fetch at 12:00:10 fail here,
        // while one at 12:00:30 goes out.
        if (now < throttledUntil)
        {
            Values.FetchFailed(FetchFailureReason.Throttled, throttledUntil);
            throw new RemoteConfigFetchException(FetchFailureReason.Throttled, "throttled until " + throttledUntil.ToLocalTime().ToString("O"));
        }
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "v1/config");
            if (etag != null) request.Headers.TryAddWithoutValidation("If-None-Match", etag);
            using var timeout = new CancellationTokenSource(_options.RequestTimeout);
            using var response = await _http.SendAsync(request, timeout.Token).ConfigureAwait(false);
            // 304 is outside the 2xx range, so it has to be handled before the general status
            // check below, which would report it as an error.
            if (response.StatusCode == HttpStatusCode.NotModified)
            {
                Values.FetchUnchanged(DateTime.UtcNow);
                return new List<string>();
            }
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                var until = DateTime.UtcNow + RetryAfter.From(response.Headers.RetryAfter, DateTime.UtcNow, _options.DefaultThrottle);
                lock (_gate) _throttledUntilUtc = until;
                Values.FetchFailed(FetchFailureReason.Throttled, until);
                throw new RemoteConfigFetchException(FetchFailureReason.Throttled, "throttled until " + until.ToLocalTime().ToString("O"));
            }
            if (!response.IsSuccessStatusCode)
            {
                Values.FetchFailed(FetchFailureReason.Error);
                throw new RemoteConfigFetchException(FetchFailureReason.Error, "the service answered " + (int)response.StatusCode);
            }
            var body = await response.Content.ReadAsByteArrayAsync(timeout.Token).ConfigureAwait(false);
            Dictionary<string, string> values;
            long version;
            try
            {
                using var doc = JsonDocument.Parse(body);
                values = RemoteSettingsFile.Parse(doc.RootElement, allowVersion: true);
                // A missing version, or a number that is not a 64-bit integer such as 1.5, becomes
                // -1, which can never raise _lastVersion.
                version = doc.RootElement.TryGetProperty("version", out var v) && v.TryGetInt64(out var n) ? n : -1;
            }
            catch (Exception e) when (e is JsonException or FormatException)
            {
                Values.FetchFailed(FetchFailureReason.Invalid);
                throw new RemoteConfigFetchException(FetchFailureReason.Invalid, "the service's answer is not a settings document: " + e.Message, e);
            }
            lock (_gate)
            {
                // Stored only once the body has parsed; otherwise the next fetch could get a 304
                // for values that were never taken over. An answer without an ETag clears the old
                // one, so the next request is unconditional.
                _etag = response.Headers.ETag?.ToString();
                // Overlapping fetches may finish out of order: with 7 known, a late answer
                // carrying 6 leaves 7 in place.
                if (version > _lastVersion) _lastVersion = version;
            }
            return Values.FetchSucceeded(values, DateTime.UtcNow);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            // Reached on network failures and when RequestTimeout cancels the request; both become
            // the exception type that DispatchAsync catches.
            Values.FetchFailed(FetchFailureReason.Error);
            throw new RemoteConfigFetchException(FetchFailureReason.Error, "the service cannot be reached: " + e.Message, e);
        }
    }

    private async Task StreamLoopAsync(CancellationToken ct)
    {
        var backoff = new Backoff(_options.InitialStreamBackoff, _options.MaxStreamBackoff);
        var outage = false;
        while (!ct.IsCancellationRequested)
        {
            try
            {
                // The callback runs once the service has accepted the stream. Resetting the
                // back-off only there lets the delay keep growing while connection attempts fail.
                await ReadStreamAsync(() =>
                {
                    backoff.Reset();
                    StreamConnected = true;
                    if (outage) Log.Info("Config update stream reconnected");
                    outage = false;
                }, ct).ConfigureAwait(false);
                // ReadStreamAsync returns normally only when the body ends, so this sends a clean
                // close down the same reconnect path as a failure.
                throw new IOException("the service closed the stream");
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                break;
            }
            catch (Exception e)
            {
                StreamConnected = false;
                // Listeners get one StreamError and the log one warning per outage; further failed
                // attempts stay quiet until a connection clears the flag.
                if (!outage)
                {
                    outage = true;
                    Log.Warning("Config update stream dropped ({0}); reconnecting", e.Message);
                    RaiseUpdate(new ConfigUpdateEventArgs(Array.Empty<string>(), ConfigUpdateError.StreamError));
                }
            }
            try
            {
                await Task.Delay(backoff.Next(), ct).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                break;
            }
        }
        StreamConnected = false;
    }

    private async Task ReadStreamAsync(Action connected, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "v1/config/stream");
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
        long resumeFrom;
        lock (_gate) resumeFrom = _lastVersion;
        if (resumeFrom >= 0) request.Headers.TryAddWithoutValidation("Last-Event-ID", resumeFrom.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var connect = CancellationTokenSource.CreateLinkedTokenSource(ct);
        // Limits only the wait for the response headers. SendAsync returns as soon as they arrive,
        // and the body is then read under ct and the silence timer.
        connect.CancelAfter(_options.RequestTimeout);
        using var response = await _streamHttp!.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, connect.Token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode) throw new HttpRequestException("the service answered " + (int)response.StatusCode);
        await using var body = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var reader = new StreamReader(body);
        connected();
        var stream = new SseParser();
        while (true)
        {
            string? line;
            // A new timer for each line, so any line, keep-alives included, restarts the silence
            // limit. Time spent in DispatchAsync does not count towards it.
            using (var silence = CancellationTokenSource.CreateLinkedTokenSource(ct))
            {
                silence.CancelAfter(_options.StreamSilenceLimit);
                try
                {
                    line = await reader.ReadLineAsync(silence.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (!ct.IsCancellationRequested)
                {
                    throw new IOException("the stream was silent for " + _options.StreamSilenceLimit.TotalSeconds + " s");
                }
            }
            if (line == null) return;
            // Awaiting the dispatch handles messages one at a time and in order; the next line is
            // read only after the fetch has ended.
            if (stream.Feed(line) is { } message) await DispatchAsync(message).ConfigureAwait(false);
        }
    }

    private async Task DispatchAsync(SseMessage message)
    {
        if (message.Event != "config") return;
        List<string> keys;
        long version;
        try
        {
            using var doc = JsonDocument.Parse(message.Data);
            version = doc.RootElement.GetProperty("version").GetInt64();
            keys = new List<string>();
            foreach (var key in doc.RootElement.GetProperty("keys").EnumerateArray()) keys.Add(key.GetString() ?? "");
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Warning("Config update stream sent an unreadable change: {0}", e.Message);
            RaiseUpdate(new ConfigUpdateEventArgs(Array.Empty<string>(), ConfigUpdateError.MessageInvalid));
            return;
        }
        try
        {
            // The returned keys are not used: listeners are told the keys named in the message.
            await FetchValuesAsync().ConfigureAwait(false);
        }
        catch (RemoteConfigFetchException e)
        {
            Log.Warning("Config change {0} could not be fetched: {1}", version, e.Message);
            // _lastVersion is not raised to this message's version here, so a reconnect can still
            // ask to resume from before the change.
            RaiseUpdate(new ConfigUpdateEventArgs(keys, ConfigUpdateError.NotFetched));
            return;
        }
        lock (_gate)
        {
            // Needed because the fetch may not have raised it: after a 304, or an answer without a
            // version, a message with version 9 moves 7 to 9 here.
            if (version > _lastVersion) _lastVersion = version;
        }
        RaiseUpdate(new ConfigUpdateEventArgs(keys));
    }
}
