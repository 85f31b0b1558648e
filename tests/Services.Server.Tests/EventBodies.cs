/*
 * Valid makes one correct event as a dictionary that tests can alter, Batch wraps events into the
 * JSON object the intake expects, and Json and Raw turn text into a request body marked as JSON.
 */
using System.Text;
using System.Text.Json;

namespace Services.Server.Tests;

/// <summary>Builds event batch bodies for the intake tests.</summary>
public static class EventBodies
{
    public static Dictionary<string, object?> Valid(string id, string name = "V_140_GameLaunched") => new()
    {
        ["id"] = id,
        ["name"] = name,
        ["time"] = "2025-01-31T12:00:00Z",
        ["session"] = "session-1",
    };

    /// <summary>
    /// With no arguments this gives an empty events array, and a null argument becomes a null
    /// element, which the tests for bad batches rely on.
    /// </summary>
    public static string Batch(params object?[] events) => JsonSerializer.Serialize(new { events });

    public static StringContent Json(params object?[] events) => Raw(Batch(events));

    public static StringContent Raw(string json) => new(json, Encoding.UTF8, "application/json");
}
