/*
 * Converts between switch texts and the per-route switches that SwitchBoard puts in force. Parse
 * checks the route names and hands each route's object to ParseSwitch, which reads members through
 * ParseFault and Number; the first problem throws, so no partly read set is returned. ToJson goes
 * the other way and writes only the values that matter to each switch.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace HouseAdServer.Switches;

/// <summary>
/// The switches of all routes, written as one JSON object keyed by route name ("*" for every other route), e.g.
/// <c>{"ad-get":{"fault":"status","status":503,"times":1},"*":{"delayMs":500}}</c>. The same text is given on the
/// command line and posted to the control endpoint.
/// </summary>
public sealed class SwitchSet
{
    /// <summary>
    /// One hour: 3,600,000 ms / 1000 / 3600.
    /// </summary>
    private const int MaxDelayMs = 3_600_000;
    /// <summary>
    /// 16 GiB is 17,179,869,184 bytes, beyond the range of int, hence long.
    /// </summary>
    private const long MaxHugeBytes = 16L * 1024 * 1024 * 1024;

    public static SwitchSet Empty { get; } = new(new Dictionary<string, RouteSwitch>());

    /// <summary>
    /// Keeps the given dictionary itself, not a copy, so a caller must not change it afterwards.
    /// </summary>
    public SwitchSet(IReadOnlyDictionary<string, RouteSwitch> routes) => Routes = routes;

    public IReadOnlyDictionary<string, RouteSwitch> Routes { get; }

    /// <summary>Reads a switch text; anything unknown or out of range is refused with a <see cref="FormatException"/>.</summary>
    public static SwitchSet Parse(string text)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (JsonException e)
        {
            throw new FormatException($"switches are not JSON: {e.Message}");
        }
        if (root is not JsonObject routes) throw new FormatException("switches must be a JSON object keyed by route");
        var result = new Dictionary<string, RouteSwitch>();
        foreach (var (route, value) in routes)
        {
            // The namespace is spelled out because plain Routes would mean this class's own
            // property.
            if (route != HouseAdServer.Routes.All && !HouseAdServer.Routes.Every.Contains(route))
                throw new FormatException($"unknown route '{route}' (routes: {string.Join(", ", HouseAdServer.Routes.Every)}, *)");
            if (value is not JsonObject members) throw new FormatException($"the switch of '{route}' must be a JSON object");
            result[route] = ParseSwitch(route, members);
        }
        return new SwitchSet(result);
    }

    private static RouteSwitch ParseSwitch(string route, JsonObject members)
    {
        var s = new RouteSwitch();
        foreach (var (name, value) in members)
        {
            // Members not given keep RouteSwitch's defaults. Number has checked the range before
            // each cast to int, so no cast can overflow. The "code" node is cloned because a
            // JsonNode can have only one parent and this one already belongs to the parsed text.
            s = name switch
            {
                "delayMs" => s with { DelayMs = (int)Number(route, name, value, 0, MaxDelayMs) },
                "fault" => s with { Fault = ParseFault(route, value) },
                "status" => s with { Status = (int)Number(route, name, value, 400, 599) },
                "code" => s with { Code = value?.DeepClone() ?? throw new FormatException($"'{route}': code must not be null") },
                "bytes" => s with { Bytes = Number(route, name, value, 1, MaxHugeBytes) },
                "times" => s with { Times = (int)Number(route, name, value, 1, int.MaxValue) },
                _ => throw new FormatException($"'{route}': unknown member '{name}' (delayMs, fault, status, code, bytes, times)"),
            };
        }
        // Checked after the loop, when the fault is known whatever the member order. "no-code" on
        // "video" is refused, for example. Under "*" only faults fit for every route pass, so
        // "bad-png" is refused there although "icon" accepts it.
        if (!FaultNames.AppliesTo(s.Fault, route))
            throw new FormatException($"fault '{FaultNames.Name(s.Fault)}' does not apply to '{route}'");
        return s;
    }

    private static Fault ParseFault(string route, JsonNode? value)
    {
        // Names must match exactly, including case; a null, a number or an object falls through to
        // the exception.
        if (value is JsonValue v && v.TryGetValue(out string? name) && FaultNames.TryParse(name, out var fault)) return fault;
        throw new FormatException($"'{route}': fault must be one of {string.Join(", ", FaultNames.All)}");
    }

    private static long Number(string route, string name, JsonNode? value, long min, long max)
    {
        // Both bounds are inclusive. A fraction such as 1.5, a quoted "5" and null all fail, as
        // does a number too large for long.
        if (value is JsonValue v && v.TryGetValue(out long n) && n >= min && n <= max) return n;
        throw new FormatException($"'{route}': {name} must be a whole number from {min} to {max}");
    }

    public JsonObject ToJson()
    {
        var root = new JsonObject();
        foreach (var (route, s) in Routes)
        {
            var o = new JsonObject { ["delayMs"] = s.DelayMs, ["fault"] = FaultNames.Name(s.Fault) };
            // Status, code and bytes are written only with the fault that uses them. A switch read
            // as {"status":503} without a fault is therefore shown as delayMs 0 and fault "none".
            if (s.Fault == Fault.Status) o["status"] = s.Status;
            if (s.Fault == Fault.Code) o["code"] = s.Code.DeepClone();
            if (s.Fault == Fault.Huge) o["bytes"] = s.Bytes;
            // SwitchBoard lowers this count as requests arrive, so its current set shows the
            // requests left, not the number first given.
            if (s.Times is { } times) o["times"] = times;
            root[route] = o;
        }
        return root;
    }
}
