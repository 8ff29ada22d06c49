using System.Data.Common;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using HouseAdServer.Protocol;

namespace HouseAdServer.Records;

/// <summary>
/// The files that servers kept before there was a database, "devices.json" and "{command}.jsonl" in the data folder.
/// A new, empty database takes them in once; then they are renamed "*.imported", so nothing received before is lost
/// and nothing is taken in twice. A devices file that cannot be read is kept aside as "devices.json.broken-{time}".
/// </summary>
public sealed class LegacyFiles(string folder, TimeProvider clock)
{
    public const string ImportedSuffix = ".imported";

    private IEnumerable<string> Files =>
        Routes.Tracking.Select(FileCopies.EventsFile).Prepend(FileCopies.DevicesFile).Select(name => Path.Combine(folder, name));

    /// <summary>Copies the files' devices and events into the database, in the transaction that made its schema.</summary>
    public async Task Import(DbConnection connection, DbTransaction transaction)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        foreach (var (id, entry) in ReadDevices())
        {
            if (entry is not JsonObject device || device["record"] is not JsonObject record || DeviceRecord.Problem(record) is not null) continue;
            await Database.Execute(connection, transaction, """
                INSERT INTO devices (id, first_seen_ms, last_seen_ms, token, record) VALUES (@id, @first, @last, @token, @record)
                ON CONFLICT (id) DO NOTHING
                """,
                ("@id", id), ("@first", Millis(device["first_seen"], now)), ("@last", Millis(device["last_seen"], now)),
                ("@token", record["fb_token"]!.GetValue<string>()), ("@record", record.ToJsonString(JsonText.Compact)));
        }
        foreach (var command in Routes.Tracking)
        {
            var path = Path.Combine(folder, FileCopies.EventsFile(command));
            if (!File.Exists(path)) continue;
            foreach (var line in File.ReadLines(path))
            {
                if (Parse(line) is not JsonObject post || post["record"] is not JsonObject record || DeviceRecord.Problem(record) is not null) continue;
                await Database.Execute(connection, transaction,
                    "INSERT INTO events (at_ms, device_id, command, ad, record) VALUES (@at, @device, @command, @ad, @record)",
                    ("@at", Millis(post["time"], now)), ("@device", DeviceRecord.DeviceId(record)), ("@command", command),
                    ("@ad", DeviceRecord.AdId(record)), ("@record", record.ToJsonString(JsonText.Compact)));
            }
        }
    }

    /// <summary>Renames the files taken in, once the database holds them.</summary>
    public void SetAside()
    {
        foreach (var path in Files.Where(File.Exists)) File.Move(path, path + ImportedSuffix, overwrite: true);
    }

    private JsonObject ReadDevices()
    {
        var path = Path.Combine(folder, FileCopies.DevicesFile);
        if (!File.Exists(path)) return new JsonObject();
        if (Parse(File.ReadAllText(path)) is JsonObject kept) return kept;
        var stamp = clock.GetUtcNow().ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        File.Move(path, $"{path}.broken-{stamp}");
        return new JsonObject();
    }

    private static JsonNode? Parse(string text)
    {
        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static long Millis(JsonNode? time, long fallback) =>
        time is JsonValue v && v.TryGetValue(out string? text)
        && DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at)
            ? at.ToUnixTimeMilliseconds()
            : fallback;
}
