using System.Net;
using System.Text;
using System.Text.Json;

namespace Services.Server.Tests;

public sealed class EventIntakeTests
{
    public static TheoryData<string, string> BadBatches()
    {
        var valid = EventBodies.Valid("good-1");
        Dictionary<string, object?> With(string key, object? value)
        {
            var e = EventBodies.Valid("bad-1");
            e[key] = value;
            return e;
        }
        Dictionary<string, object?> Without(string key)
        {
            var e = EventBodies.Valid("bad-1");
            e.Remove(key);
            return e;
        }
        var tooMany = new object?[501];
        for (var i = 0; i < tooMany.Length; i++)
        {
            tooMany[i] = EventBodies.Valid("many-" + i);
        }
        return new TheoryData<string, string>
        {
            { EventBodies.Batch(valid, With("name", "bad name")), "events[1].name" },
            { EventBodies.Batch(valid, With("name", "")), "events[1].name" },
            { EventBodies.Batch(valid, With("name", new string('a', 101))), "events[1].name" },
            { EventBodies.Batch(valid, With("name", "level_Start_ü")), "events[1].name" },
            { EventBodies.Batch(tooMany), "at most 500" },
            { EventBodies.Batch(valid, Without("id")), "events[1].id is missing" },
            { EventBodies.Batch(valid, Without("name")), "events[1].name is missing" },
            { EventBodies.Batch(valid, Without("time")), "events[1].time is missing" },
            { EventBodies.Batch(valid, Without("session")), "events[1].session is missing" },
            { EventBodies.Batch(valid, With("id", "")), "events[1].id is empty" },
            { EventBodies.Batch(valid, With("time", "yesterday")), "events[1].time" },
            { EventBodies.Batch(valid, With("time", "2025-01-31T12:00:00")), "events[1].time" },
            { EventBodies.Batch(valid, null), "events[1] is null" },
            { EventBodies.Batch(valid, With("extra", 1)), "events[1].extra" },
            { EventBodies.Batch(valid, With("name", 5)), "events[1].name" },
            { EventBodies.Batch(), "events is empty" },
            { "{}", "events is missing" },
            { "{\"events\": [", "not valid JSON" },
        };
    }

    [Theory]
    [MemberData(nameof(BadBatches))]
    public async Task BadBatch_Gets400WithTheReason_AndNothingOfItIsStored(string body, string reason)
    {
        using var dir = new TempDirectory();
        await using var server = await RunningServer.StartAsync(dir.Path);

        using var response = await server.Client.PostAsync("/v1/events", EventBodies.Raw(body));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        var error = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString();
        Assert.Contains(reason, error);
        Assert.Empty(await server.GetEventsAsync());
    }

    [Fact]
    public async Task FullBatchOf500_WithLongestNames_IsStored()
    {
        using var dir = new TempDirectory();
        await using var server = await RunningServer.StartAsync(dir.Path);
        var events = new object?[500];
        for (var i = 0; i < events.Length; i++)
        {
            events[i] = EventBodies.Valid("id-" + i, new string('n', 100));
        }

        using var response = await server.Client.PostAsync("/v1/events", EventBodies.Json(events));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(500, (await server.GetEventsAsync(new string('n', 100))).Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task BodyOverOneMegabyte_Gets413_AndNothingIsStored(bool chunked)
    {
        using var dir = new TempDirectory();
        await using var server = await RunningServer.StartAsync(dir.Path);
        // A valid batch padded past the cap, so only the size is wrong.
        var json = EventBodies.Batch(EventBodies.Valid("big-1"));
        var padded = Encoding.UTF8.GetBytes(json[..^1] + new string(' ', 1024 * 1024) + "}");
        HttpContent content = chunked ? new StreamContent(new MemoryStream(padded)) : new ByteArrayContent(padded);
        content.Headers.ContentType = new("application/json");

        using var response = await server.Client.PostAsync("/v1/events", content);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Empty(await server.GetEventsAsync());
    }

    [Fact]
    public async Task ResentEvents_AreStoredOnceById()
    {
        using var dir = new TempDirectory();
        await using var server = await RunningServer.StartAsync(dir.Path);

        using var first = await server.Client.PostAsync("/v1/events", EventBodies.Json(EventBodies.Valid("a"), EventBodies.Valid("b")));
        // The answer was lost: the client sends the batch again, with one new event and one repeated inside.
        using var resent = await server.Client.PostAsync("/v1/events",
            EventBodies.Json(EventBodies.Valid("a"), EventBodies.Valid("b"), EventBodies.Valid("c"), EventBodies.Valid("c")));

        Assert.Equal(2, JsonDocument.Parse(await first.Content.ReadAsStringAsync()).RootElement.GetProperty("stored").GetInt32());
        Assert.Equal(1, JsonDocument.Parse(await resent.Content.ReadAsStringAsync()).RootElement.GetProperty("stored").GetInt32());
        var ids = (await server.GetEventsAsync("V_140_GameLaunched")).Select(e => e.GetProperty("id").GetString()!).Order().ToArray();
        Assert.Equal(["a", "b", "c"], ids);
    }

    [Fact]
    public async Task Query_FiltersByName_AndNeedsTheAdminToken()
    {
        using var dir = new TempDirectory();
        await using var server = await RunningServer.StartAsync(dir.Path);
        using var posted = await server.Client.PostAsync("/v1/events",
            EventBodies.Json(EventBodies.Valid("1", "level_Start_3"), EventBodies.Valid("2", "level_Failed_3")));

        var started = await server.GetEventsAsync("level_Start_3");
        using var anonymous = await server.Client.GetAsync("/v1/events?name=level_Start_3");

        var only = Assert.Single(started);
        Assert.Equal("1", only.GetProperty("id").GetString());
        Assert.Equal("2025-01-31T12:00:00.0000000Z", only.GetProperty("time").GetString());
        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
    }
}
