using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace HouseAdServer.Records;

/// <summary>
/// An SQLite file in the data folder, readable by the server's user only. SQLite takes one writer at a time, so
/// this server's writes queue for one open connection instead of meeting each other as busy errors; another
/// process holding the file is waited for up to the timeout.
/// </summary>
public sealed class SqliteDatabase : Database
{
    public const string FileName = "house-ads.db";

    private readonly string connectionString;
    private readonly int timeoutMs;
    private readonly SemaphoreSlim writer = new(1, 1);
    private SqliteConnection? writeConnection;

    public SqliteDatabase(string folder, TimeSpan timeout)
    {
        FilePath = System.IO.Path.Combine(folder, FileName);
        timeoutMs = (int)Math.Max(1, timeout.TotalMilliseconds);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // The driver's own wait on a busy file, in whole seconds, after SQLite's finer one below.
            DefaultTimeout = (int)Math.Ceiling(timeout.TotalSeconds),
        }.ToString();
    }

    public string FilePath { get; }

    public override string Name => $"the SQLite file {FilePath}";

    public override async Task<T> Write<T>(Func<DbConnection, Task<T>> work)
    {
        await writer.WaitAsync();
        try
        {
            writeConnection ??= await Open();
            return await work(writeConnection);
        }
        catch
        {
            // A connection that failed is opened afresh next time, so a file that was replaced or came back is seen.
            writeConnection?.Dispose();
            writeConnection = null;
            throw;
        }
        finally
        {
            writer.Release();
        }
    }

    public override async Task<T> Read<T>(Func<DbConnection, Task<T>> work)
    {
        await using var connection = await Open();
        return await work(connection);
    }

    protected override string StepText(Migration step) => step.Sqlite;

    private async Task<SqliteConnection> Open()
    {
        KeepPrivate();
        var connection = new SqliteConnection(connectionString);
        try
        {
            await connection.OpenAsync();
            await Execute(connection, null, $"PRAGMA busy_timeout = {timeoutMs}; PRAGMA synchronous = NORMAL; PRAGMA journal_mode = WAL");
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    /// <summary>Makes the file before SQLite does, so it never exists with wider rights; SQLite gives its side files the same.</summary>
    private void KeepPrivate()
    {
        if (!File.Exists(FilePath)) PrivateFile.Create(FilePath, FileMode.OpenOrCreate).Dispose();
        foreach (var path in new[] { FilePath, FilePath + "-wal", FilePath + "-shm" }) PrivateFile.KeepPrivate(path);
    }

    public override async ValueTask DisposeAsync()
    {
        await writer.WaitAsync();
        try
        {
            writeConnection?.Dispose();
            writeConnection = null;
            using var pooled = new SqliteConnection(connectionString);
            SqliteConnection.ClearPool(pooled);
        }
        finally
        {
            writer.Release();
        }
    }
}
