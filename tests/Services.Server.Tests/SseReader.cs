namespace Services.Server.Tests;

/// <summary>Reads a server-sent event stream one block (up to a blank line) at a time.</summary>
public sealed class SseReader(StreamReader reader)
{
    /// <summary>The lines of the next block, or null at the end of the stream.</summary>
    public async Task<List<string>?> NextBlockAsync(CancellationToken ct)
    {
        var lines = new List<string>();
        while (true)
        {
            var line = await reader.ReadLineAsync(ct);
            if (line is null)
            {
                return lines.Count == 0 ? null : lines;
            }
            if (line.Length == 0)
            {
                if (lines.Count > 0)
                {
                    return lines;
                }
                continue;
            }
            lines.Add(line);
        }
    }
}
