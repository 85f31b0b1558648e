/*
 * Tests the crash report endpoint: what it stores, what it refuses, and which size limits apply.
 * Report builds a valid body that the tests then alter in one or two fields, so a refusal can be
 * traced to that change. A refused field gives 400 with a reason, while a body that is too big as
 * a whole gives 413. Whether a report was new is read from the stored flag in the answer.
 */
using System.Net;
using System.Text.Json;

namespace Services.Server.Tests;

public sealed class CrashIntakeTests
{
    /// <summary>
    /// Returns a new dictionary on each call, so a test can change or remove fields without
    /// affecting the next report.
    /// </summary>
    private static Dictionary<string, object?> Report(string id) => new()
    {
        ["id"] = id,
        ["time"] = "2025-02-01T08:30:00.250+01:00",
        ["session"] = "session-9",
        ["exception"] = "System.NullReferenceException: Object reference not set",
        ["stack"] = "at CarController.FixedUpdate()",
        ["scene"] = "Gameplay",
        ["version"] = "0.0.1",
        ["fatal"] = true,
    };

    [Fact]
    public async Task Crash_IsStoredOnceById()
    {
        using var dir = new TempDirectory();
        await using var server = await RunningServer.StartAsync(dir.Path);

        using var first = await server.Client.PostAsync("/v1/crashes", EventBodies.Raw(JsonSerializer.Serialize(Report("c1"))));
        // A repeated id is still answered with 200, so a client that resends after a lost answer
        // sees success. Only the stored flag tells the two apart.
        using var again = await server.Client.PostAsync("/v1/crashes", EventBodies.Raw(JsonSerializer.Serialize(Report("c1"))));

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.True(JsonDocument.Parse(await first.Content.ReadAsStringAsync()).RootElement.GetProperty("stored").GetBoolean());
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.False(JsonDocument.Parse(await again.Content.ReadAsStringAsync()).RootElement.GetProperty("stored").GetBoolean());
    }

    /// <summary>
    /// A null value means the field is removed, not sent as null. The last column is a part of the
    /// expected error text, not the whole message.
    /// </summary>
    [Theory]
    [InlineData("fatal", null, "fatal is missing")]
    [InlineData("id", "", "id is empty")]
    [InlineData("time", "31/01/2025", "time")]
    [InlineData("exception", null, "exception is missing")]
    [InlineData("stack", "x40000", "stack is longer")]
    public async Task BadCrashReport_Gets400(string field, string? value, string reason)
    {
        using var dir = new TempDirectory();
        await using var server = await RunningServer.StartAsync(dir.Path);
        var report = Report("c2");
        if (value is null)
        {
            report.Remove(field);
        }
        else
        {
            // "x40000" is a marker for 40,000 characters, which keeps the long text out of the
            // test's argument list. That is over the field limit but small enough for the body
            // limit, so the answer is 400 and not 413.
            report[field] = value == "x40000" ? new string('x', 40_000) : value;
        }

        using var response = await server.Client.PostAsync("/v1/crashes", EventBodies.Raw(JsonSerializer.Serialize(report)));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains(reason, JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString());
        // The id was not taken by the rejected report.
        using var valid = await server.Client.PostAsync("/v1/crashes", EventBodies.Raw(JsonSerializer.Serialize(Report("c2"))));
        Assert.True(JsonDocument.Parse(await valid.Content.ReadAsStringAsync()).RootElement.GetProperty("stored").GetBoolean());
    }

    [Fact]
    public async Task NonAsciiCrashReport_AtTheLongestFields_IsStored_ThoughEscapingTriplesItsSize()
    {
        using var dir = new TempDirectory();
        await using var server = await RunningServer.StartAsync(dir.Path);
        var report = Report("c4");
        report["exception"] = new string('ü', 2_000);
        // The line is 18 characters long, so 32,000 / 18 gives 1,777 repeats and 31,986
        // characters, just under 32,000. A change to the text needs the divisor changed too.
        report["stack"] = string.Concat(Enumerable.Repeat("в Игра.Обновить()\n", 32_000 / 18));
        // The default writer escapes every non-ASCII character as \uXXXX, six bytes each.
        var json = JsonSerializer.Serialize(report);
        // Guards the setup. A stack line grows from 18 to 84 characters, so the stack alone takes
        // about 149,000 and the exception adds 12,000. The escaped text is pure ASCII, so its
        // length is also its size in bytes.
        Assert.True(json.Length > 150_000);

        using var response = await server.Client.PostAsync("/v1/crashes", EventBodies.Raw(json));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.True(JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("stored").GetBoolean());
    }

    [Fact]
    public async Task OversizedCrashReport_Gets413()
    {
        using var dir = new TempDirectory();
        await using var server = await RunningServer.StartAsync(dir.Path);
        var report = Report("c3");
        // This stack breaks the field limit as well, so the 413 shows that the size of the body is
        // judged before its fields.
        report["stack"] = new string('x', 300_000);

        using var response = await server.Client.PostAsync("/v1/crashes", EventBodies.Raw(JsonSerializer.Serialize(report)));

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }
}
