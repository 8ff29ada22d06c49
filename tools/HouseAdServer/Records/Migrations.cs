namespace HouseAdServer.Records;

/// <summary>One step of the schema, written once for each kind of database; steps are applied in order at start.</summary>
public sealed record Migration(int Version, string Sqlite, string Postgres);

/// <summary>
/// The schema of the record store. A database keeps the version it is at in "schema_version"; a server applies the
/// steps after that version at start and refuses a database at a version newer than its last step.
/// </summary>
public static class Migrations
{
    public static readonly IReadOnlyList<Migration> All =
    [
        new(1,
            Sqlite: """
                CREATE TABLE devices (
                    id TEXT NOT NULL PRIMARY KEY,
                    first_seen_ms INTEGER NOT NULL,
                    last_seen_ms INTEGER NOT NULL,
                    token TEXT NOT NULL,
                    record TEXT NOT NULL);
                CREATE TABLE events (
                    id INTEGER PRIMARY KEY,
                    at_ms INTEGER NOT NULL,
                    device_id TEXT NOT NULL,
                    command TEXT NOT NULL,
                    ad TEXT,
                    record TEXT NOT NULL);
                CREATE INDEX events_by_device ON events (device_id, at_ms);
                CREATE INDEX events_by_command ON events (command, at_ms);
                """,
            Postgres: """
                CREATE TABLE devices (
                    id TEXT COLLATE "C" NOT NULL PRIMARY KEY,
                    first_seen_ms BIGINT NOT NULL,
                    last_seen_ms BIGINT NOT NULL,
                    token TEXT NOT NULL,
                    record TEXT NOT NULL);
                CREATE TABLE events (
                    id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                    at_ms BIGINT NOT NULL,
                    device_id TEXT COLLATE "C" NOT NULL,
                    command TEXT COLLATE "C" NOT NULL,
                    ad TEXT,
                    record TEXT NOT NULL);
                CREATE INDEX events_by_device ON events (device_id, at_ms);
                CREATE INDEX events_by_command ON events (command, at_ms);
                """),
    ];

    public static int Latest => All[^1].Version;
}
