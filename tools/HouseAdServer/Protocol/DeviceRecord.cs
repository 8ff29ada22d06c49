/*
 * Checks the JSON object posted with a command and reads the device id from it. Problem has to
 * pass before DeviceId is used elsewhere, because DeviceId assumes a text member that is present.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace HouseAdServer.Protocol;

/// <summary>The device record every command carries: fifteen text members.</summary>
public static class DeviceRecord
{
    public const int MaxDeviceIdLength = 256;

    public static readonly IReadOnlyList<string> Members =
    [
        "device_id", "email", "country_code", "region_code", "year_of_birth", "gender", "device_type", "brand",
        "manufacturer", "os_system", "os_version", "screen_resolution", "game_store_id", "fb_token", "fb_topic",
    ];

    /// <summary>What is wrong with <paramref name="record"/>, or none. Members beyond the fifteen are ignored.</summary>
    public static string? Problem(JsonObject record)
    {
        foreach (var name in Members)
        {
            if (!record.TryGetPropertyValue(name, out var value)) return $"the device record lacks \"{name}\"";
            // A JSON null is a present member with a null node, so it passes the lookup above and
            // is refused here.
            if (value?.GetValueKind() != JsonValueKind.String) return $"\"{name}\" must be a JSON string";
        }
        var id = DeviceId(record);
        // Only the id has a length rule: 256 characters pass, 257 do not. The other members may be
        // empty.
        return id.Length is 0 or > MaxDeviceIdLength ? $"\"device_id\" must be 1 to {MaxDeviceIdLength} characters" : null;
    }

    public static string DeviceId(JsonObject record) => record["device_id"]!.GetValue<string>();
}
