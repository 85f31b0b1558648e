using System.Diagnostics;
using System.Net;
using System.Text;

namespace ServerLoad;

/// <summary>
/// A game client behind a load balancer: posts batches to its home process and, when that fails
/// (killed, refusing), sends the same batch with the same ids to the next process until one
/// answers 200, as a client retrying through a balancer would. Latency is per batch, first try
/// to confirmed, so a retry counts against it.
/// </summary>
internal sealed class FailoverClient(int number, IReadOnlyList<Uri> servers, LoadSettings settings)
{
    private static readonly TimeSpan _awayFromHome = TimeSpan.FromSeconds(2);

    private readonly List<double> _latenciesMs = new(4096);
    private readonly List<string> _confirmedIds = new(65536);

    public IReadOnlyList<double> LatenciesMs => _latenciesMs;

    /// <summary>Ids the service confirmed (answered 200 for); each must be stored exactly once.</summary>
    public IReadOnlyList<string> ConfirmedIds => _confirmedIds;

    public int Retries { get; private set; }

    public async Task RunAsync(long measureFromTimestamp, long stopAtTimestamp)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        var interval = TimeSpan.FromSeconds(1 / settings.BatchesPerSecondPerClient);
        await Task.Delay(interval * number / settings.Clients);
        using var beat = new PeriodicTimer(interval);
        var home = number % servers.Count;
        var target = home;
        long backHomeAt = 0;
        var batch = 0;
        do
        {
            if (Stopwatch.GetTimestamp() >= stopAtTimestamp)
            {
                return;
            }
            if (target != home && Stopwatch.GetTimestamp() >= backHomeAt)
            {
                target = home;
            }
            var ids = new string[settings.BatchSize];
            var body = Body(batch++, ids);
            var start = Stopwatch.GetTimestamp();
            while (true)
            {
                try
                {
                    using var response = await http.PostAsync(new Uri(servers[target], "v1/events"), new StringContent(body, Encoding.UTF8, "application/json"));
                    await response.Content.ReadAsByteArrayAsync();
                    if (response.StatusCode == HttpStatusCode.OK)
                    {
                        break;
                    }
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                {
                    // Killed or restarting: the balancer sends the retry elsewhere.
                }
                Retries++;
                target = (target + 1) % servers.Count;
                backHomeAt = Stopwatch.GetTimestamp() + (long)(_awayFromHome.TotalSeconds * Stopwatch.Frequency);
            }
            _confirmedIds.AddRange(ids);
            if (start >= measureFromTimestamp)
            {
                _latenciesMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }
        while (await beat.WaitForNextTickAsync());
    }

    private string Body(int batch, string[] ids)
    {
        var time = DateTimeOffset.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'");
        var text = new StringBuilder(settings.BatchSize * 110).Append("{\"events\":[");
        for (var i = 0; i < settings.BatchSize; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }
            ids[i] = $"k{number}-{batch}-{i}";
            text.Append("{\"id\":\"").Append(ids[i])
                .Append("\",\"name\":\"V_140_level_Completed_").Append(i % 40 + 1)
                .Append("\",\"time\":\"").Append(time)
                .Append("\",\"session\":\"load-").Append(number).Append("\"}");
        }
        return text.Append("]}").ToString();
    }
}
