using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using HouseAdServer.Protocol;

namespace HouseAdServer.Records;

/// <summary>
/// What the server received, kept in its data folder so tests can read it:
/// <list type="bullet">
/// <item>"devices.json": one object keyed by device id; each entry holds "first_seen", "last_seen" and the latest
/// "record" posted with "token".</item>
/// <item>"ad-count.jsonl", "ad-impression.jsonl", "ad-click.jsonl": one line per tracking post, with "time",
/// "device_id" and the whole "record".</item>
/// </list>
/// File names are fixed; nothing a request says becomes part of a path.
/// </summary>
public sealed class RecordStore
{
    public const string DevicesFile = "devices.json";

    private readonly string folder;
    private readonly TimeProvider clock;
    private readonly SemaphoreSlim gate = new(1, 1);
    private readonly JsonObject devices;

    public RecordStore(string folder, TimeProvider clock)
    {
        this.folder = folder;
        this.clock = clock;
        Directory.CreateDirectory(folder);
        devices = LoadDevices();
    }

    public static string EventsFile(string command) =>
        Routes.Tracking.Contains(command) ? command + ".jsonl" : throw new ArgumentException($"'{command}' records no events");

    public async Task RegisterDevice(JsonObject record)
    {
        var id = DeviceRecord.DeviceId(record);
        var now = Now();
        await gate.WaitAsync();
        try
        {
            var entry = devices[id] as JsonObject;
            devices[id] = new JsonObject
            {
                ["first_seen"] = entry?["first_seen"]?.DeepClone() ?? now,
                ["last_seen"] = now,
                ["record"] = record.DeepClone(),
            };
            var path = Path.Combine(folder, DevicesFile);
            var temporary = path + ".tmp";
            await File.WriteAllTextAsync(temporary, devices.ToJsonString(JsonText.Indented));
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            gate.Release();
        }
    }

    public async Task AppendEvent(string command, JsonObject record)
    {
        var line = new JsonObject
        {
            ["time"] = Now(),
            ["device_id"] = DeviceRecord.DeviceId(record),
            ["record"] = record.DeepClone(),
        }.ToJsonString(JsonText.Compact) + "\n";
        await gate.WaitAsync();
        try
        {
            await File.AppendAllTextAsync(Path.Combine(folder, EventsFile(command)), line, Encoding.UTF8);
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>Reads the devices kept by an earlier run; a file that cannot be read is kept aside, never overwritten.</summary>
    private JsonObject LoadDevices()
    {
        var path = Path.Combine(folder, DevicesFile);
        if (!File.Exists(path)) return new JsonObject();
        try
        {
            if (JsonNode.Parse(File.ReadAllBytes(path)) is JsonObject kept) return kept;
        }
        catch (JsonException)
        {
        }
        var stamp = clock.GetUtcNow().ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        File.Move(path, $"{path}.broken-{stamp}");
        return new JsonObject();
    }

    private string Now() => clock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture);
}
