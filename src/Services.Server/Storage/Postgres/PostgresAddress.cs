using Npgsql;

namespace Services.Server.Storage.Postgres;

/// <summary>
/// A shared database given as postgres://user[:password]@host[:port]/database[?schema=name&amp;sslmode=mode].
/// The password may instead come from PGPASSWORD or a .pgpass file, as for the PostgreSQL tools.
/// <see cref="Description"/> is safe to log: it never holds the password.
/// </summary>
public sealed class PostgresAddress
{
    private PostgresAddress(string connectionString, string schema, string description)
    {
        ConnectionString = connectionString;
        Schema = schema;
        Description = description;
    }

    public string ConnectionString { get; }

    /// <summary>Schema holding the tables (default "public"); one database can hold several independent servers' data.</summary>
    public string Schema { get; }

    public string Description { get; }

    /// <summary>Null for "sqlite" (the single-machine store).</summary>
    /// <exception cref="StoreStartException">Not a postgres:// address this server understands.</exception>
    public static PostgresAddress? Parse(string text)
    {
        if (text.Equals("sqlite", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme is not ("postgres" or "postgresql") || uri.Host.Length == 0)
        {
            // The text may hold a password: name only the expected shape.
            throw new StoreStartException("--store must be sqlite or postgres://user@host:port/database");
        }
        var builder = new NpgsqlConnectionStringBuilder
        {
            Host = uri.Host,
            Port = uri.IsDefaultPort || uri.Port <= 0 ? 5432 : uri.Port,
            Database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/')) is { Length: > 0 } database ? database : "postgres",
            ApplicationName = "parking-services",
            // Enough for 4 processes x pool on a default max_connections of 100.
            MaxPoolSize = 20,
        };
        var userInfo = uri.UserInfo.Split(':', 2);
        if (userInfo[0].Length > 0)
        {
            builder.Username = Uri.UnescapeDataString(userInfo[0]);
        }
        if (userInfo.Length == 2)
        {
            builder.Password = Uri.UnescapeDataString(userInfo[1]);
        }
        var schema = "public";
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split('=', 2);
            var value = parts.Length == 2 ? Uri.UnescapeDataString(parts[1]) : "";
            switch (parts[0])
            {
                case "schema":
                    if (!IsIdentifier(value))
                    {
                        throw new StoreStartException("--store schema must be 1 to 40 lower-case letters, digits or underscores");
                    }
                    schema = value;
                    break;
                case "sslmode":
                    if (!Enum.TryParse<SslMode>(value.Replace("-", ""), ignoreCase: true, out var mode))
                    {
                        throw new StoreStartException("--store sslmode must be one of disable, allow, prefer, require, verify-ca, verify-full");
                    }
                    builder.SslMode = mode;
                    break;
                default:
                    throw new StoreStartException("--store accepts only the options schema and sslmode");
            }
        }
        builder.SearchPath = schema;
        var user = builder.Username is null ? "" : builder.Username + "@";
        return new PostgresAddress(builder.ConnectionString, schema, $"PostgreSQL {user}{builder.Host}:{builder.Port}/{builder.Database} (schema {schema})");
    }

    /// <summary>Only plain lower-case names, so the schema can be written into DDL and channel names unquoted.</summary>
    public static bool IsIdentifier(string text)
    {
        if (text.Length is 0 or > 40 || char.IsAsciiDigit(text[0]))
        {
            return false;
        }
        foreach (var c in text)
        {
            if (!(char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '_'))
            {
                return false;
            }
        }
        return true;
    }
}
