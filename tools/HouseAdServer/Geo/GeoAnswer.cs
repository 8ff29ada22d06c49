using System.Text.Json.Nodes;

namespace HouseAdServer.Geo;

/// <summary>The IP-geolocation answer at "/json/": a made-up place, and the address the request came from.</summary>
public static class GeoAnswer
{
    public static JsonObject Build(string clientAddress) => new()
    {
        ["status"] = "success",
        ["country"] = "Canada",
        ["countryCode"] = "CA",
        ["region"] = "BC",
        ["regionName"] = "British Columbia",
        ["city"] = "Vancouver",
        ["zip"] = "V5K",
        ["lat"] = 49.2827,
        ["lon"] = -123.1207,
        ["timezone"] = "America/Vancouver",
        ["isp"] = "Loopback Cable",
        ["org"] = "Loopback Cable Residential",
        ["as"] = "AS64500 Loopback Cable",
        ["query"] = clientAddress,
    };
}
