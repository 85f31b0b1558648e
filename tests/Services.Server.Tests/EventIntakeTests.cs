/*
 * Tests the event intake from posting batches to reading them back through the admin query. Bodies
 * come from EventBodies or, for JSON it cannot build, from literal strings. Two rules run through
 * the tests: a batch is taken or refused as a whole, and an event id is stored only once however
 * often it is sent. The tests check them by comparing the counts in the answers with what
 * GetEventsAsync returns afterwards.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace Services.Server.Tests;

public sealed class EventIntakeTests
{
    /// <summary>
    /// Pairs a body with a part of the error it must cause. In most rows a good event comes first
    /// and the bad one second, so the reason names events[1], and an empty store afterwards proves
    /// that the good event was dropped too.
    /// </summary>
    public static TheoryData<string, string> BadBatches()
    {
        var valid = EventBodies.Valid("good-1");
        // Starts from a fresh valid event and overwrites one field, or adds it if the key is new,
        // as the row with "extra" does.
        Dictionary<string, object?> With(string key, object? value)
        {
            var e = EventBodies.Valid("bad-1");
            e[key] = value;
            return e;
        }
        // Leaves the key out of the JSON altogether, which is reported as missing, while an empty
        // string is reported as empty.
        Dictionary<string, object?> Without(string key)
        {
            var e = EventBodies.Valid("bad-1");
            e.Remove(key);
            return e;
        }
        // One more than the 500 allowed. The events are valid and their ids differ, so only the
        // number can be the reason.
        var tooMany = new object?[501];
        for (var i = 0; i < tooMany.Length; i++)
        {
            tooMany[i] = EventBodies.Valid("many-" + i);
        }
        // Limits are tested just past their edge, such as a name of 101 characters where 100 is
        // accepted. Literal strings are used for a missing list, cut-off JSON and repeated keys,
        // which a serialized dictionary cannot produce. The time without a zone is refused
        // although its date and clock are well formed.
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
            { "{\"events\": [{\"id\": \"a\", \"id\": \"b\", \"name\": \"n\", \"time\": \"2025-01-31T12:00:00Z\", \"session\": \"s\"}]}", "duplicate key" },
            { "{\"events\": [], \"events\": []}", "duplicate key" },
            { EventBodies.Batch(valid, With("id", "bad\u0007id")), "events[1].id holds control or text-direction characters" },
            { EventBodies.Batch(valid, With("id", "evil\u202Egpj.exe")), "events[1].id holds control" },
            { EventBodies.Batch(valid, With("session", "s\u2066x")), "events[1].session holds control" },
            { EventBodies.Batch(valid, With("session", "line\nbreak")), "events[1].session holds control" },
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
        // Checked on the server itself, because the 400 alone would not show whether the valid
        // first event had been saved.
        Assert.Empty(await server.GetEventsAsync());
    }

    [Theory]
    [InlineData("text/plain")]
    [InlineData("application/x-www-form-urlencoded")]
    [InlineData(null)]
    public async Task PostWithoutJsonContentType_Gets415WithTheReason(string? contentType)
    {
        using var dir = new TempDirectory();
        await using var server = await RunningServer.StartAsync(dir.Path);
        // The batch is valid, so only the content type can be refused. ByteArrayContent sets no
        // type by itself, so the null row sends no Content-Type header at all.
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(EventBodies.Batch(EventBodies.Valid("x1"))));
        content.Headers.ContentType = contentType is null ? null : new(contentType);

        using var events = await server.Client.PostAsync("/v1/events", content);
        // The null row falls back to text/plain here, so the case with no header is covered by the
        // events request only. The body "{}" would be refused as a report too, so the 415 shows
        // that the type is checked before the fields.
        using var crash = await server.Client.PostAsync("/v1/crashes", new StringContent("{}", Encoding.UTF8, contentType ?? "text/plain"));

        Assert.Equal(HttpStatusCode.UnsupportedMediaType, events.StatusCode);
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, crash.StatusCode);
        Assert.Contains("application/json", JsonDocument.Parse(await events.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString());
        Assert.Empty(await server.GetEventsAsync());
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("0")]
    [InlineData("-5")]
    [InlineData("1.5")]
    public async Task QueryWithABadLimit_Gets400WithTheReason(string limit)
    {
        using var dir = new TempDirectory();
        await using var server = await RunningServer.StartAsync(dir.Path);

        // The request carries the admin token, so it gets past the token check and the answer is
        // about the limit. The rows cover text, zero, a negative number and a fraction.
        using var response = await server.Client.SendAsync(server.AdminRequest(HttpMethod.Get, "/v1/events?limit=" + limit));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains("limit must be", JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString());
    }

    [Fact]
    public async Task ConcurrentBatches_AreEachAnsweredWithTheirOwnCount_AndEveryIdIsStoredOnce()
    {
        using var dir = new TempDirectory();
        await using var server = await RunningServer.StartAsync(dir.Path);
        // 60 requests at once, each sharing half its ids with the next: they meet in the same commits.
        var posts = Enumerable.Range(0, 60).Select(async b =>
        {
            // Request b sends ids b*10 to b*10+19: request 0 has 0 to 19, request 1 has 10 to 29,
            // and request 59 has 590 to 609. That is 1,200 events sent but only 610 different ids.
            var events = Enumerable.Range(b * 10, 20).Select(i => (object?)EventBodies.Valid("g-" + i)).ToArray();
            using var response = await server.Client.PostAsync("/v1/events", EventBodies.Json(events));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
            // The received count includes events that another request had already stored, so it
            // stays 20. Only the stored count depends on which request came first.
            Assert.Equal(20, body.GetProperty("received").GetInt32());
            return body.GetProperty("stored").GetInt32();
        }).ToArray();

        // How many events a single request stores varies from run to run, so only the sum can be
        // checked.
        var stored = await Task.WhenAll(posts);

        // Ids 0..609 exist once each; every one was credited to exactly one request.
        Assert.Equal(610, stored.Sum());
        var ids = (await server.GetEventsAsync()).Select(e => e.GetProperty("id").GetString()).ToList();
        Assert.Equal(610, ids.Count);
        // The count above catches lost events, and this one catches an id that was stored twice
        // while another went missing.
        Assert.Equal(610, ids.Distinct().Count());
    }

    [Fact]
    public async Task FullBatchOf500_WithLongestNames_IsStored()
    {
        using var dir = new TempDirectory();
        await using var server = await RunningServer.StartAsync(dir.Path);
        var events = new object?[500];
        for (var i = 0; i < events.Length; i++)
        {
            // Both limits are met exactly, 500 events with names of 100 characters, to show that
            // the largest batch allowed also fits under the limit on body size.
            events[i] = EventBodies.Valid("id-" + i, new string('n', 100));
        }

        using var response = await server.Client.PostAsync("/v1/events", EventBodies.Json(events));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Querying by the long name also shows that it was stored in full and not cut.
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
        // Takes off the closing brace, adds 1,048,576 spaces and puts the brace back. White space
        // is allowed there in JSON, so the text stays valid while the body goes past one megabyte.
        var padded = Encoding.UTF8.GetBytes(json[..^1] + new string(' ', 1024 * 1024) + "}");
        HttpContent content = chunked ? new StreamContent(new MemoryStream(padded)) : new ByteArrayContent(padded);
        content.Headers.ContentType = new("application/json");

        using var response = await server.Client.PostAsync("/v1/events", content);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        // The padded batch holds a valid event, so an empty store shows that the body was refused
        // before any of it was saved.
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
        // Of the four events sent, a and b are already stored and the second c repeats the first,
        // so just one is new. Repeats are therefore dropped within a batch as well as between
        // batches.
        Assert.Equal(1, JsonDocument.Parse(await resent.Content.ReadAsStringAsync()).RootElement.GetProperty("stored").GetInt32());
        // Sorted here so the test does not depend on the order in which the server returns events.
        var ids = (await server.GetEventsAsync("V_140_GameLaunched")).Select(e => e.GetProperty("id").GetString()!).Order().ToArray();
        Assert.Equal(["a", "b", "c"], ids);
    }

    [Fact]
    public async Task Query_FiltersByName_AndNeedsTheAdminToken()
    {
        using var dir = new TempDirectory();
        await using var server = await RunningServer.StartAsync(dir.Path);
        // The two events differ in id and name, so a filter that was ignored would return both and
        // fail the check for a single result.
        using var posted = await server.Client.PostAsync("/v1/events",
            EventBodies.Json(EventBodies.Valid("1", "level_Start_3"), EventBodies.Valid("2", "level_Failed_3")));

        var started = await server.GetEventsAsync("level_Start_3");
        // Sent with the plain client and no Authorization header. Posting events works that way,
        // but reading them back must give 401.
        using var anonymous = await server.Client.GetAsync("/v1/events?name=level_Start_3");

        var only = Assert.Single(started);
        Assert.Equal("1", only.GetProperty("id").GetString());
        // The time was sent without fractions and comes back with seven fractional digits, so the
        // server returns its own UTC form and not the text it was given.
        Assert.Equal("2025-01-31T12:00:00.0000000Z", only.GetProperty("time").GetString());
        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
    }
}
