/*
 * Covers reading, changing and deleting config values over HTTP, and how the version number
 * follows those changes. A fresh data directory starts at version 1, and the version doubles as
 * the entity tag, so a client can ask whether its copy is still current. Most checks compare the
 * version after a call, because it shows whether the store really changed. The last test starts a
 * second server on the same directory to prove that state is kept on disk.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Services.Server.Config;

namespace Services.Server.Tests;

public sealed class ConfigTests
{
    [Fact]
    public async Task Config_StartsWithEveryDefault_AndAnswers304ForTheCurrentTag()
    {
        using var dir = new TempDirectory();
        await using var server = await RunningServer.StartAsync(dir.Path);

        using var first = await server.Client.GetAsync("/v1/config");
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        // The tag is the version number inside the double quotes that HTTP requires, so version 1
        // gives "1" with its quotes.
        Assert.Equal("\"1\"", first.Headers.ETag!.Tag);
        var body = JsonDocument.Parse(await first.Content.ReadAsStringAsync()).RootElement;
        Assert.Equal(1, body.GetProperty("version").GetInt64());
        var values = body.GetProperty("values");
        foreach (var pair in ConfigDefaults.Values)
        {
            Assert.Equal(pair.Value, values.GetProperty(pair.Key).GetString());
        }
        // The loop compares the server with the same table it is filled from, so these two
        // literals catch a default changed by mistake.
        Assert.Equal("1", values.GetProperty("ShowAdAfterLevel").GetString());
        Assert.Equal("true", values.GetProperty("ShowReviewPanel").GetString());

        using var again = new HttpRequestMessage(HttpMethod.Get, "/v1/config");
        // Sends back the tag just received. As nothing changed in between, the server can answer
        // 304.
        again.Headers.IfNoneMatch.Add(first.Headers.ETag);
        using var notModified = await server.Client.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, notModified.StatusCode);
    }

    [Fact]
    public async Task Put_ChangesTheValue_BumpsTheVersion_AndStaleTagsGetTheNewConfig()
    {
        using var dir = new TempDirectory();
        await using var server = await RunningServer.StartAsync(dir.Path);

        using var put = await server.PutConfigAsync("ShowAdAfterLevel", "3");
        Assert.Equal(HttpStatusCode.OK, put.StatusCode);

        using var stale = new HttpRequestMessage(HttpMethod.Get, "/v1/config");
        // Tag "1" was right before the PUT raised the version to 2, so this client must get the
        // full config and not a 304.
        stale.Headers.IfNoneMatch.Add(new EntityTagHeaderValue("\"1\""));
        using var response = await server.Client.SendAsync(stale);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("\"2\"", response.Headers.ETag!.Tag);
        var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        Assert.Equal("3", body.GetProperty("values").GetProperty("ShowAdAfterLevel").GetString());

        // Same value again is no change: the version stays.
        using var same = await server.PutConfigAsync("ShowAdAfterLevel", "3");
        Assert.Equal(2, (await server.GetConfigAsync()).GetProperty("version").GetInt64());
    }

    [Theory]
    [InlineData("bad key")]
    [InlineData("key-with-dash")]
    public async Task Put_RejectsKeysOutsideTheNameRule(string key)
    {
        using var dir = new TempDirectory();
        await using var server = await RunningServer.StartAsync(dir.Path);

        // Escaping turns "bad key" into "bad%20key", so the key reaches the server as one path
        // segment and is refused for its characters, not for a broken URL.
        using var put = await server.PutConfigAsync(Uri.EscapeDataString(key), "1");

        Assert.Equal(HttpStatusCode.BadRequest, put.StatusCode);
        // Still 1, so the refused key left no trace in the store.
        Assert.Equal(1, (await server.GetConfigAsync()).GetProperty("version").GetInt64());
    }

    [Fact]
    public async Task Delete_RemovesTheKey_BumpsTheVersion_AndNeedsTheAdminToken()
    {
        using var dir = new TempDirectory();
        await using var server = await RunningServer.StartAsync(dir.Path);

        // The order matters. The anonymous call comes while the key still exists, so if it were
        // let through, the next delete would find nothing to remove and report no change.
        using var anonymous = await server.DeleteConfigAsync("StringKey", token: null);
        using var removed = await server.DeleteConfigAsync("StringKey");
        using var again = await server.DeleteConfigAsync("StringKey");
        using var badKey = await server.DeleteConfigAsync("bad-key");

        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
        Assert.Equal(HttpStatusCode.OK, removed.StatusCode);
        var body = JsonDocument.Parse(await removed.Content.ReadAsStringAsync()).RootElement;
        Assert.Equal(2, body.GetProperty("version").GetInt64());
        Assert.True(body.GetProperty("changed").GetBoolean());
        // Deleting a key that is already gone reports changed as false, and the version check
        // below shows it stays at 2 rather than going to 3.
        Assert.False(JsonDocument.Parse(await again.Content.ReadAsStringAsync()).RootElement.GetProperty("changed").GetBoolean());
        Assert.Equal(HttpStatusCode.BadRequest, badKey.StatusCode);
        var config = await server.GetConfigAsync();
        Assert.Equal(2, config.GetProperty("version").GetInt64());
        // A deleted default is not filled in again when the config is read, and other keys are
        // left alone.
        Assert.False(config.GetProperty("values").TryGetProperty("StringKey", out _));
        Assert.True(config.GetProperty("values").TryGetProperty("ShowAdAfterLevel", out _));
    }

    [Fact]
    public async Task ConfigAndEvents_SurviveARestartOnTheSameDataDirectory()
    {
        using var dir = new TempDirectory();
        // The inner scope disposes the first server before the second one opens the same
        // directory, so what the second reads has to come from disk.
        await using (var server = await RunningServer.StartAsync(dir.Path))
        {
            using var put = await server.PutConfigAsync("BannerAdPosition", "2");
            Assert.Equal(HttpStatusCode.OK, put.StatusCode);
            using var posted = await server.Client.PostAsync("/v1/events", EventBodies.Json(EventBodies.Valid("e1")));
            Assert.Equal(HttpStatusCode.OK, posted.StatusCode);
        }

        await using var restarted = await RunningServer.StartAsync(dir.Path);
        var config = await restarted.GetConfigAsync();
        // Version 2 shows that the restart neither resets the store to its defaults nor counts as
        // a change of its own.
        Assert.Equal(2, config.GetProperty("version").GetInt64());
        Assert.Equal("2", config.GetProperty("values").GetProperty("BannerAdPosition").GetString());
        Assert.Single(await restarted.GetEventsAsync());
    }
}
