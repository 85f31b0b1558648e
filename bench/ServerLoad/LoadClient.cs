/*
 * Posts uniquely numbered event batches to one server on a fixed beat until a stop timestamp, and
 * keeps the totals that Program adds up after the task has ended. RunAsync gets each body from
 * Body and times only the request; latencies are kept for requests begun after warm-up, while
 * accepted events and failures count from the first batch. A status other than 200 is counted and
 * not resent, whereas an exception from the request ends the loop and reaches Program through the
 * task.
 */
using System.Diagnostics;
using System.Net;
using System.Text;

namespace ServerLoad;

/// <summary>One game client: posts a batch on a fixed beat and records each request's latency.</summary>
internal sealed class LoadClient(int number, Uri server, LoadSettings settings)
{
    private readonly List<double> _latenciesMs = new(4096);

    public IReadOnlyList<double> LatenciesMs => _latenciesMs;

    public long EventsAccepted { get; private set; }

    public int Failures { get; private set; }

    public async Task RunAsync(long measureFromTimestamp, long stopAtTimestamp)
    {
        using var http = new HttpClient { BaseAddress = server };
        var interval = TimeSpan.FromSeconds(1 / settings.BatchesPerSecondPerClient);
        // Spread the clients over one beat so they do not all fire at once.
        await Task.Delay(interval * number / settings.Clients);
        using var beat = new PeriodicTimer(interval);
        var batch = 0;
        do
        {
            if (Stopwatch.GetTimestamp() >= stopAtTimestamp)
            {
                return;
            }
            var body = Body(batch++);
            var start = Stopwatch.GetTimestamp();
            using var response = await http.PostAsync("/v1/events", new StringContent(body, Encoding.UTF8, "application/json"));
            await response.Content.ReadAsByteArrayAsync();
            var elapsed = Stopwatch.GetElapsedTime(start);
            if (response.StatusCode != HttpStatusCode.OK)
            {
                Failures++;
                // In a do-while loop this jumps to the condition, so a failed request still waits
                // for the next beat.
                continue;
            }
            EventsAccepted += settings.BatchSize;
            if (start >= measureFromTimestamp)
            {
                _latenciesMs.Add(elapsed.TotalMilliseconds);
            }
        }
        while (await beat.WaitForNextTickAsync());
    }

    private string Body(int batch)
    {
        var time = DateTimeOffset.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'");
        var text = new StringBuilder(settings.BatchSize * 110).Append("{\"events\":[");
        for (var i = 0; i < settings.BatchSize; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }
            // Client, batch and index make the id unique within the run, for example c3-7-0, so no
            // two accepted events share one.
            text.Append("{\"id\":\"c").Append(number).Append('-').Append(batch).Append('-').Append(i)
                .Append("\",\"name\":\"V_140_level_Completed_").Append(i % 40 + 1)
                .Append("\",\"time\":\"").Append(time)
                .Append("\",\"session\":\"load-").Append(number).Append("\"}");
        }
        return text.Append("]}").ToString();
    }
}
