namespace Services.Server.Tests;

/// <summary>
/// The PostgreSQL the tests may use: PARKING_TEST_POSTGRES holds a postgres:// address (CI starts
/// a private cluster and sets it). PARKING_TEST_BACKEND=postgres runs the whole suite on it.
/// </summary>
public static class TestDatabase
{
    public const string AddressVariable = "PARKING_TEST_POSTGRES";
    public const string BackendVariable = "PARKING_TEST_BACKEND";

    public static string? Address => Environment.GetEnvironmentVariable(AddressVariable) is { Length: > 0 } address ? address : null;

    public static bool SuiteOnPostgres =>
        Address is not null && string.Equals(Environment.GetEnvironmentVariable(BackendVariable), "postgres", StringComparison.OrdinalIgnoreCase);

    /// <summary>A store address for a schema of its own, named after the test's data directory.</summary>
    public static string StoreFor(string dataDirectory)
    {
        var name = System.IO.Path.GetFileName(dataDirectory.TrimEnd('/')).ToLowerInvariant();
        var schema = "t_" + new string([.. name.Where(char.IsAsciiLetterOrDigit).Take(36)]);
        return Address! + (Address!.Contains('?') ? "&" : "?") + "schema=" + schema;
    }

    /// <summary>The store the suite's servers use by default: null for SQLite.</summary>
    public static string? SuiteStore(string dataDirectory) => SuiteOnPostgres ? StoreFor(dataDirectory) : null;
}

/// <summary>A test that needs PostgreSQL; skipped, saying why, when none is configured.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (TestDatabase.Address is null)
        {
            Skip = $"needs PostgreSQL: set {TestDatabase.AddressVariable}=postgres://user@host:port/database (.ci/run starts one)";
        }
    }
}
