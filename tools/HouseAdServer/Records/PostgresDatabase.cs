using System.Data.Common;
using Npgsql;

namespace HouseAdServer.Records;

/// <summary>
/// A PostgreSQL database, which several servers can share: each request takes a pooled connection, and the schema
/// is changed under a lock that every server takes first.
/// </summary>
public sealed class PostgresDatabase : Database
{
    /// <summary>The advisory lock of schema changes; any number, the same in every server.</summary>
    private const long SchemaLock = 0x486f757365416473;

    private readonly NpgsqlDataSource source;

    public PostgresDatabase(string connectionString)
    {
        var settings = new NpgsqlConnectionStringBuilder(connectionString);
        Name = $"the PostgreSQL database {settings.Database ?? settings.Username ?? "(default)"} on {settings.Host ?? "localhost"}:{settings.Port}";
        source = NpgsqlDataSource.Create(settings);
    }

    public override string Name { get; }

    /// <summary>
    /// Whether <paramref name="connectionString"/> can be used, and if not why (the string itself is not repeated). A
    /// password is refused: on the command line every user could read it.
    /// </summary>
    public static string? Problem(string connectionString)
    {
        try
        {
            var settings = new NpgsqlConnectionStringBuilder(connectionString);
            if (string.IsNullOrEmpty(settings.Host)) return "the database needs Host=... (a host name, address or socket folder)";
            return settings.Password is null ? null : "the database's password is not taken here: give it through PGPASSWORD or ~/.pgpass";
        }
        catch (ArgumentException e)
        {
            return $"not a PostgreSQL connection string: {e.Message}";
        }
    }

    public override async Task<T> Write<T>(Func<DbConnection, Task<T>> work) => await Read(work);

    public override async Task<T> Read<T>(Func<DbConnection, Task<T>> work)
    {
        try
        {
            await using var connection = await source.OpenConnectionAsync();
            return await work(connection);
        }
        catch (NpgsqlException e) when (e is not PostgresException)
        {
            // The server went away: the idle connections kept for later are gone with it, so none is handed out again.
            source.Clear();
            throw;
        }
    }

    protected override string StepText(Migration step) => step.Postgres;

    protected override Task LockSchema(DbConnection connection, DbTransaction transaction) =>
        Execute(connection, transaction, "SELECT pg_advisory_xact_lock(@lock)", ("@lock", SchemaLock));

    public override ValueTask DisposeAsync() => source.DisposeAsync();
}
