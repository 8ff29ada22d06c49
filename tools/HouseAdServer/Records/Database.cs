using System.Data;
using System.Data.Common;

namespace HouseAdServer.Records;

/// <summary>
/// A database the record store keeps its rows in: how to reach it, its form of each schema step, and how writes are
/// ordered. Every value reaches SQL as a parameter; no text from a request is ever part of a statement.
/// </summary>
public abstract class Database : IAsyncDisposable
{
    /// <summary>What and where the database is, for log lines; never a password.</summary>
    public abstract string Name { get; }

    /// <summary>Runs statements that change rows; a database with a single writer orders them here.</summary>
    public abstract Task<T> Write<T>(Func<DbConnection, Task<T>> work);

    public abstract Task<T> Read<T>(Func<DbConnection, Task<T>> work);

    public abstract ValueTask DisposeAsync();

    protected abstract string StepText(Migration step);

    /// <summary>Keeps other servers on the same database out of the schema until <paramref name="transaction"/> ends.</summary>
    protected virtual Task LockSchema(DbConnection connection, DbTransaction transaction) => Task.CompletedTask;

    /// <summary>
    /// Brings the schema to the latest version in one transaction. <paramref name="fill"/> runs in that transaction
    /// when the database was empty; the answer says whether it was.
    /// </summary>
    public Task<bool> Prepare(Func<DbConnection, DbTransaction, Task> fill) => Write(async connection =>
    {
        await using var transaction = await connection.BeginTransactionAsync();
        await LockSchema(connection, transaction);
        await Execute(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        var found = await Scalar(connection, transaction, "SELECT MAX(version) FROM schema_version");
        var version = found is null or DBNull ? 0 : Convert.ToInt32(found);
        if (version > Migrations.Latest)
            throw new StoreUnavailableException(
                $"{Name} is at schema version {version}, newer than this server's {Migrations.Latest}; run a server that knows it");
        foreach (var step in Migrations.All.Where(m => m.Version > version))
            await Execute(connection, transaction, StepText(step));
        if (version < Migrations.Latest)
        {
            await Execute(connection, transaction, "DELETE FROM schema_version");
            await Execute(connection, transaction, "INSERT INTO schema_version (version) VALUES (@version)", ("@version", Migrations.Latest));
        }
        if (version == 0) await fill(connection, transaction);
        await transaction.CommitAsync();
        return version == 0;
    });

    public static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] values)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in values)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.DbType = value switch
            {
                long or int => DbType.Int64,
                _ => DbType.String,
            };
            parameter.Value = value switch
            {
                null => DBNull.Value,
                int i => (long)i,
                _ => value,
            };
            command.Parameters.Add(parameter);
        }
        return command;
    }

    public static async Task<int> Execute(DbConnection connection, DbTransaction? transaction, string sql, params (string, object?)[] values)
    {
        await using var command = Command(connection, transaction, sql, values);
        return await command.ExecuteNonQueryAsync();
    }

    public static async Task<object?> Scalar(DbConnection connection, DbTransaction? transaction, string sql, params (string, object?)[] values)
    {
        await using var command = Command(connection, transaction, sql, values);
        return await command.ExecuteScalarAsync();
    }
}
