using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace HouseAdServer.Protocol;

/// <summary>The device record every command carries: fifteen text members.</summary>
public static class DeviceRecord
{
    public const int MaxDeviceIdLength = 256;

    /// <summary>An optional member naming the ad a tracking post is about; the game's own posts carry none.</summary>
    public const string AdMember = "ad_id";

    private const int MaxAdLength = 64;

    public static readonly IReadOnlyList<string> Members =
    [
        "device_id", "email", "country_code", "region_code", "year_of_birth", "gender", "device_type", "brand",
        "manufacturer", "os_system", "os_version", "screen_resolution", "game_store_id", "fb_token", "fb_topic",
    ];

    /// <summary>The members kept in columns of their own, where a database takes no NUL character.</summary>
    private static readonly string[] KeyMembers = ["device_id", "fb_token"];

    /// <summary>What is wrong with <paramref name="record"/>, or none. Members beyond the fifteen are kept as they are.</summary>
    public static string? Problem(JsonObject record)
    {
        foreach (var name in Members)
        {
            if (!record.TryGetPropertyValue(name, out var value)) return $"the device record lacks \"{name}\"";
            if (value?.GetValueKind() != JsonValueKind.String) return $"\"{name}\" must be a JSON string";
            // A lone surrogate escape ("\ud800") is JSON but no text.
            if (!TryText(value, out var text)) return $"\"{name}\" must be Unicode text";
            if (KeyMembers.Contains(name) && text.Contains('\0')) return $"\"{name}\" must not contain NUL characters";
        }
        var id = DeviceId(record);
        return id.Length is 0 or > MaxDeviceIdLength ? $"\"device_id\" must be 1 to {MaxDeviceIdLength} characters" : null;
    }

    public static string DeviceId(JsonObject record) => record["device_id"]!.GetValue<string>();

    /// <summary>The ad named by <see cref="AdMember"/> when it is a short text or a whole number; otherwise none.</summary>
    public static string? AdId(JsonObject record) => record[AdMember] switch
    {
        JsonValue v when v.TryGetValue(out long n) => n.ToString(CultureInfo.InvariantCulture),
        JsonValue v when TryText(v, out var text) && text.Length is > 0 and <= MaxAdLength && !text.Contains('\0') => text,
        _ => null,
    };

    private static bool TryText(JsonNode? node, out string text)
    {
        text = "";
        try
        {
            return node is JsonValue v && v.TryGetValue(out text!);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
