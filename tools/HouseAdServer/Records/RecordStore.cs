using System.Data.Common;
using System.Globalization;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using HouseAdServer.Protocol;

namespace HouseAdServer.Records;

/// <summary>How many tracking posts one device may make in a minute (0: any number) and how long events are kept (0: for ever).</summary>
public sealed record EventRules(int PerDevicePerMinute, int KeepDays);

/// <summary>
/// What the server received, as rows: a device per id (first and last seen, latest push token and record) and a
/// tracking post per row (time, device, command, ad, record). Each request costs a statement or two whatever the
/// number of devices, nothing per device is held in memory, and any number of servers may share a PostgreSQL
/// database. Until the database can be used every call throws <see cref="StoreUnavailableException"/>; each call
/// tries again, so the store comes back by itself with the database.
/// </summary>
public sealed class RecordStore : IAsyncDisposable
{
    private const string Upsert = """
        INSERT INTO devices (id, first_seen_ms, last_seen_ms, token, record) VALUES (@id, @now, @now, @token, @record)
        ON CONFLICT (id) DO UPDATE SET last_seen_ms = excluded.last_seen_ms, token = excluded.token, record = excluded.record
        """;

    private const string Insert = "INSERT INTO events (at_ms, device_id, command, ad, record) VALUES (@at, @device, @command, @ad, @record)";

    // One statement, so a device's count and its new post cannot be split by another request.
    private const string InsertWithinLimit = """
        INSERT INTO events (at_ms, device_id, command, ad, record)
        SELECT @at, @device, @command, @ad, @record
        WHERE (SELECT COUNT(*) FROM events WHERE device_id = @device AND at_ms > @from) < @limit
        """;

    private const int DeleteBatch = 5000;

    private readonly Database database;
    private readonly TimeProvider clock;
    private readonly EventRules rules;
    private readonly FileCopies? copies;
    private readonly LegacyFiles legacy;
    private readonly SemaphoreSlim opening = new(1, 1);
    private volatile bool ready;

    public RecordStore(Database database, string dataDir, TimeProvider clock, EventRules rules, bool keepFileCopies)
    {
        this.database = database;
        this.clock = clock;
        this.rules = rules;
        copies = keepFileCopies ? new FileCopies(dataDir) : null;
        legacy = new LegacyFiles(dataDir, clock);
    }

    public string Name => database.Name;

    /// <summary>Opens the database and brings its schema up to date; throws until that has worked once.</summary>
    public async Task Open()
    {
        if (ready) return;
        // While one request opens the database the others are answered at once rather than queued behind it, each
        // of which could wait out a connection timeout.
        if (!await opening.WaitAsync(0)) throw new StoreUnavailableException($"{database.Name}: another request is opening it");
        try
        {
            if (ready) return;
            var created = await Guard(() => database.Prepare(legacy.Import));
            if (created) legacy.SetAside();
            ready = true;
        }
        finally
        {
            opening.Release();
        }
    }

    public async Task RegisterDevice(JsonObject record)
    {
        var id = DeviceRecord.DeviceId(record);
        var token = record["fb_token"]!.GetValue<string>();
        var text = record.ToJsonString(JsonText.Compact);
        var now = Now();
        await Use(() => database.Write(c => Database.Execute(c, null, Upsert, ("@id", id), ("@now", now), ("@token", token), ("@record", text))));
        if (copies is not null) await copies.WriteDevices(await AllDevices());
    }

    /// <summary>Keeps a tracking post; false when the device has used up its posts of the last minute, and nothing is kept.</summary>
    public async Task<bool> AddEvent(string command, JsonObject record)
    {
        var device = DeviceRecord.DeviceId(record);
        var text = record.ToJsonString(JsonText.Compact);
        var now = Now();
        (string, object?)[] values =
            [("@at", now), ("@device", device), ("@command", command), ("@ad", DeviceRecord.AdId(record)), ("@record", text)];
        var added = await Use(() => database.Write(c => rules.PerDevicePerMinute > 0
            ? Database.Execute(c, null, InsertWithinLimit, [.. values, ("@from", now - 60_000), ("@limit", rules.PerDevicePerMinute)])
            : Database.Execute(c, null, Insert, values)));
        if (added == 0) return false;
        if (copies is not null)
            await copies.AppendEvent(command, new JsonObject { ["time"] = Time(now), ["device_id"] = device, ["record"] = record.DeepClone() });
        return true;
    }

    /// <summary>The device as stored ("device_id", "first_seen", "last_seen", "record"), or none when it is unknown.</summary>
    public Task<JsonObject?> Device(string id) => Use(() => database.Read(async c =>
    {
        await using var command = Database.Command(c, null,
            "SELECT id, first_seen_ms, last_seen_ms, record FROM devices WHERE id = @id", ("@id", id));
        await using var rows = await command.ExecuteReaderAsync();
        return await rows.ReadAsync() ? DeviceJson(rows) : null;
    }));

    /// <summary>How many posts of <paramref name="command"/> were kept since <paramref name="since"/>, per ad (none: posts naming no ad).</summary>
    public Task<IReadOnlyList<(string? Ad, long Count)>> EventCounts(string command, DateTimeOffset since) => Use(() => database.Read(async c =>
    {
        await using var query = Database.Command(c, null,
            "SELECT ad, COUNT(*) FROM events WHERE command = @command AND at_ms >= @since GROUP BY ad ORDER BY ad",
            ("@command", command), ("@since", since.ToUnixTimeMilliseconds()));
        await using var rows = await query.ExecuteReaderAsync();
        var counts = new List<(string?, long)>();
        while (await rows.ReadAsync()) counts.Add((rows.IsDBNull(0) ? null : rows.GetString(0), rows.GetInt64(1)));
        return (IReadOnlyList<(string?, long)>)counts;
    }));

    /// <summary>Deletes the events older than the kept days, a batch per statement so requests are not held up; the number deleted.</summary>
    public async Task<long> DeleteOldEvents()
    {
        if (rules.KeepDays <= 0) return 0;
        var cutoff = Now() - rules.KeepDays * 86_400_000L;
        long deleted = 0;
        int batch;
        do
        {
            batch = await Use(() => database.Write(c => Database.Execute(c, null,
                "DELETE FROM events WHERE id IN (SELECT id FROM events WHERE at_ms < @cutoff ORDER BY id LIMIT @batch)",
                ("@cutoff", cutoff), ("@batch", DeleteBatch))));
            deleted += batch;
        } while (batch == DeleteBatch);
        return deleted;
    }

    private Task<JsonObject> AllDevices() => Use(() => database.Read(async c =>
    {
        await using var command = Database.Command(c, null,
            "SELECT id, first_seen_ms, last_seen_ms, record FROM devices ORDER BY first_seen_ms, id");
        await using var rows = await command.ExecuteReaderAsync();
        var devices = new JsonObject();
        while (await rows.ReadAsync())
        {
            var device = DeviceJson(rows);
            device.Remove("device_id");
            devices[rows.GetString(0)] = device;
        }
        return devices;
    }));

    private static JsonObject DeviceJson(DbDataReader row) => new()
    {
        ["device_id"] = row.GetString(0),
        ["first_seen"] = Time(row.GetInt64(1)),
        ["last_seen"] = Time(row.GetInt64(2)),
        ["record"] = JsonNode.Parse(row.GetString(3)),
    };

    private async Task<T> Use<T>(Func<Task<T>> work)
    {
        await Open();
        return await Guard(work);
    }

    private async Task<T> Guard<T>(Func<Task<T>> work)
    {
        try
        {
            return await work();
        }
        catch (Exception e) when (e is DbException or TimeoutException or IOException or SocketException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException($"{database.Name}: {OneLine(e)}", e);
        }
    }

    private static string OneLine(Exception e)
    {
        var message = e.InnerException is { } inner && e.Message.Length < 60 ? $"{e.Message} ({inner.Message})" : e.Message;
        return message.ReplaceLineEndings(" ");
    }

    private long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();

    public static string Time(long unixMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMs).ToString("O", CultureInfo.InvariantCulture);

    public ValueTask DisposeAsync() => database.DisposeAsync();
}
