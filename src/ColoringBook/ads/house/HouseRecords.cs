using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Brix.FirebaseLib.FCM;
using Brix.Remote;
using Engine;

namespace Brix.Ads.House;

/// <summary>Request methods of the house-ad server; the name is what is sent.</summary>
public enum RequestMethob
{
    POST = 0,
    GET = 1,
    PUT = 2,
}

/// <summary>The device record posted with every house-ad command, serialised with its members in this order.</summary>
public sealed class DataPost
{
    /// <summary>The placeholder address every device record carries (a reserved domain).</summary>
    public const string PlaceholderEmail = "player@example.com";

    internal const string DeviceIdKey = "quor_device_id";

    public DataPost(string country_code, string region_code)
    {
        device_id = DeviceId();
        email = PlaceholderEmail;
        this.country_code = country_code ?? "";
        this.region_code = region_code ?? "";
        year_of_birth = "2020";
        gender = "m";
        device_type = Application.platform is PlatformKind.Android or PlatformKind.IPhone ? "Handheld" : "Desktop";
        brand = "Unknow";
        manufacturer = "Unknow";
        os_system = RuntimeInformation.OSDescription;
        os_version = "Unknow";
        screen_resolution = string.Format(CultureInfo.InvariantCulture, "{0}x{1}", Screen.width, Screen.height);
        game_store_id = QuorAdsManager.Config?.GameStoreId.ToString(CultureInfo.InvariantCulture) ?? "0";
        fb_token = FirebaseMessageManager.Instance.UserToken ?? "";
        fb_topic = "Game";
    }

    [JsonPropertyName("device_id")] public string device_id { get; set; }
    [JsonPropertyName("email")] public string email { get; set; }
    [JsonPropertyName("country_code")] public string country_code { get; set; }
    [JsonPropertyName("region_code")] public string region_code { get; set; }
    [JsonPropertyName("year_of_birth")] public string year_of_birth { get; set; }
    [JsonPropertyName("gender")] public string gender { get; set; }
    [JsonPropertyName("device_type")] public string device_type { get; set; }
    [JsonPropertyName("brand")] public string brand { get; set; }
    [JsonPropertyName("manufacturer")] public string manufacturer { get; set; }
    [JsonPropertyName("os_system")] public string os_system { get; set; }
    [JsonPropertyName("os_version")] public string os_version { get; set; }
    [JsonPropertyName("screen_resolution")] public string screen_resolution { get; set; }
    [JsonPropertyName("game_store_id")] public string game_store_id { get; set; }
    [JsonPropertyName("fb_token")] public string fb_token { get; set; }
    [JsonPropertyName("fb_topic")] public string fb_topic { get; set; }

    public string ToJson() => JsonSerializer.Serialize(this, HouseJson.Default.DataPost);

    /// <summary>
    /// The device's identifier: made once and kept in the key-value store, so the server sees the same device on
    /// every run (the desktop build has no platform identifier of its own).
    /// </summary>
    private static string DeviceId()
    {
        var id = PlayerPrefs.GetString(DeviceIdKey, "");
        if (id.Length > 0) return id;
        id = Guid.NewGuid().ToString("N");
        PlayerPrefs.SetString(DeviceIdKey, id);
        return id;
    }
}

/// <summary>The JSON shape of the device record, made when the game is compiled (trimmed builds have no other).</summary>
[JsonSerializable(typeof(DataPost))]
internal sealed partial class HouseJson : JsonSerializerContext;

/// <summary>
/// Reading helpers for answers whose members may be absent or of another type than expected. The text is read strictly
/// first (<see cref="AnswerText"/>): a member given twice, a lone surrogate or a too deep document is no answer at all.
/// </summary>
internal static class JsonRead
{
    public static string Text(JsonObject o, string name) =>
        o[name] is JsonValue v ? v.TryGetValue<string>(out var s) ? s : v.ToJsonString() : "";

    /// <summary>A member that must be a string when present: false when it is another kind of value.</summary>
    public static bool TryText(JsonObject o, string name, out string value)
    {
        value = "";
        switch (o[name])
        {
            case null: return true;
            case JsonValue v when v.TryGetValue<string>(out var s): value = s; return true;
            default: return false;
        }
    }

    public static int Int(JsonObject o, string name) => TryInt(o[name], out var n) ? n : 0;

    public static float Float(JsonObject o, string name) =>
        o[name] is JsonValue v && v.TryGetValue<double>(out var d) ? (float)d : 0f;

    /// <summary>A JSON integer, or a string holding one.</summary>
    public static bool TryInt(JsonNode? node, out int value)
    {
        value = 0;
        if (node is not JsonValue v) return false;
        if (v.TryGetValue<int>(out value)) return true;
        if (v.TryGetValue<double>(out var d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue)
        {
            value = (int)d;
            return true;
        }
        return v.TryGetValue<string>(out var s) && int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The text as a JSON object; none, with <paramref name="error"/>, when it is not one the game reads.</summary>
    public static JsonObject? Object(string? text, out string error) => AnswerText.Object(text, out error);
}

/// <summary>The IP-geolocation answer; only "countryCode" and "region" are used.</summary>
public sealed class IpUser
{
    public string status { get; private init; } = "";
    public string country { get; private init; } = "";
    public string countryCode { get; private init; } = "";
    public string region { get; private init; } = "";
    public string regionName { get; private init; } = "";
    public string city { get; private init; } = "";
    public string zip { get; private init; } = "";
    public float lat { get; private init; }
    public float lon { get; private init; }
    public string timezone { get; private init; } = "";
    public string isp { get; private init; } = "";
    public string org { get; private init; } = "";
    public string @as { get; private init; } = "";
    public string query { get; private init; } = "";

    /// <summary>
    /// The answer read member by member (a missing member reads empty); none, with <paramref name="error"/>, when the text
    /// is not a JSON object the game reads or "countryCode" or "region" is there but not a string.
    /// </summary>
    public static IpUser? Parse(string? text, out string error)
    {
        if (JsonRead.Object(text, out error) is not { } o) return null;
        if (!JsonRead.TryText(o, "countryCode", out var countryCode) || !JsonRead.TryText(o, "region", out var region))
        {
            error = "its countryCode or region is not a string";
            return null;
        }
        return new IpUser
        {
            status = JsonRead.Text(o, "status"), country = JsonRead.Text(o, "country"), countryCode = countryCode,
            region = region, regionName = JsonRead.Text(o, "regionName"), city = JsonRead.Text(o, "city"),
            zip = JsonRead.Text(o, "zip"), lat = JsonRead.Float(o, "lat"), lon = JsonRead.Float(o, "lon"),
            timezone = JsonRead.Text(o, "timezone"), isp = JsonRead.Text(o, "isp"), org = JsonRead.Text(o, "org"),
            @as = JsonRead.Text(o, "as"), query = JsonRead.Text(o, "query"),
        };
    }
}

/// <summary>One house ad of the inventory.</summary>
public sealed class AdsInfor
{
    public int id { get; private init; }
    public int ad_game_store_id { get; private init; }
    public string icon { get; private init; } = "";
    public string title { get; private init; } = "";
    public string @short { get; private init; } = "";
    public string video_url { get; private init; } = "";
    public string website { get; private init; } = "";
    public string banner { get; private init; } = "";
    public string install_url { get; private init; } = "";

    private static readonly string[] TextMembers = ["icon", "title", "short", "video_url", "website", "banner", "install_url"];

    /// <summary>The entry, or none with <paramref name="error"/> when one of its members has the wrong kind of value.</summary>
    internal static AdsInfor? From(JsonObject o, out string error)
    {
        error = "";
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in TextMembers)
        {
            if (!JsonRead.TryText(o, name, out var value))
            {
                error = $"its {name} is not a string";
                return null;
            }
            texts[name] = value;
        }
        foreach (var name in new[] { "id", "ad_game_store_id" })
        {
            if (o[name] is not null && !JsonRead.TryInt(o[name], out _))
            {
                error = $"its {name} is not a whole number";
                return null;
            }
        }
        return new AdsInfor
        {
            id = JsonRead.Int(o, "id"), ad_game_store_id = JsonRead.Int(o, "ad_game_store_id"), icon = texts["icon"],
            title = texts["title"], @short = texts["short"], video_url = texts["video_url"],
            website = texts["website"], banner = texts["banner"], install_url = texts["install_url"],
        };
    }
}

/// <summary>The answer of "ad-get": the status, the lifetime allowance of house ads and the ads on offer.</summary>
public sealed class AdGetData
{
    /// <summary>The most ads of one inventory the game takes; the rest are left out (with one line).</summary>
    public const int MaxAds = 50;

    public string code { get; private init; } = "";
    public int ad_count { get; private init; }
    public AdsInfor[] data { get; private init; } = Array.Empty<AdsInfor>();

    /// <summary>What was left out of the answer while reading it, one line each, for the caller to log.</summary>
    public IReadOnlyList<string> Skipped { get; private init; } = Array.Empty<string>();

    /// <summary>
    /// Reads an inventory answer. A "data" member that is missing or not an array reads as an empty inventory;
    /// entries that are not objects or hold a member of the wrong kind are left out, and so is every entry beyond
    /// <see cref="MaxAds"/>. None, with <paramref name="error"/>, when the text is not a JSON object the game reads or its
    /// "code" or "ad_count" has the wrong kind of value.
    /// </summary>
    public static AdGetData? Parse(string? text, out string error)
    {
        if (JsonRead.Object(text, out error) is not { } o) return null;
        if (o["code"] is not (null or JsonValue))
        {
            error = "its code is neither a number nor a string";
            return null;
        }
        if (o["ad_count"] is { } count && !JsonRead.TryInt(count, out _))
        {
            error = "its ad_count is not a whole number";
            return null;
        }
        var ads = new List<AdsInfor>();
        var skipped = new List<string>();
        if (o["data"] is JsonArray array)
        {
            for (int i = 0; i < array.Count; i++)
            {
                if (ads.Count == MaxAds)
                {
                    skipped.Add($"The inventory offers {array.Count} entries; only the first {MaxAds} usable ones are taken");
                    break;
                }
                if (array[i] is not JsonObject entry)
                {
                    skipped.Add($"Inventory entry {i} skipped: it is not an object");
                    continue;
                }
                if (AdsInfor.From(entry, out var why) is { } ad) ads.Add(ad);
                else skipped.Add($"Inventory entry {i} skipped: {why}");
            }
        }
        return new AdGetData { code = JsonRead.Text(o, "code"), ad_count = JsonRead.Int(o, "ad_count"), data = ads.ToArray(), Skipped = skipped };
    }
}
