namespace Services.Server.Storage.Postgres;

/// <summary>
/// Schema steps in order; a database remembers which it has in schema_migrations. Steps are only
/// ever appended: a deployed step is never edited, a change is a new step.
/// </summary>
public static class PostgresMigrations
{
    public static readonly IReadOnlyList<string> Steps =
    [
        """
        CREATE TABLE config (key text PRIMARY KEY, value text NOT NULL);
        CREATE TABLE config_meta (id int PRIMARY KEY CHECK (id = 1), version bigint NOT NULL);
        -- One row per key per change; value null when the key was removed.
        CREATE TABLE config_changes (
            version bigint NOT NULL,
            key text NOT NULL,
            value text NULL,
            changed_at timestamptz NOT NULL DEFAULT now(),
            PRIMARY KEY (version, key));
        CREATE TABLE events (
            seq bigserial PRIMARY KEY,
            id text NOT NULL,
            name text NOT NULL,
            time text NOT NULL,
            session text NOT NULL);
        CREATE UNIQUE INDEX events_id ON events (id);
        CREATE INDEX events_by_name ON events (name, seq);
        CREATE TABLE crashes (
            id text PRIMARY KEY,
            time text NOT NULL,
            session text NOT NULL,
            exception text NOT NULL,
            stack text NOT NULL,
            scene text NOT NULL,
            version text NOT NULL,
            fatal boolean NOT NULL,
            received_at timestamptz NOT NULL DEFAULT now());
        """,
    ];
}
