using System.Text.Json.Nodes;

namespace HouseAdServer.Switches;

/// <summary>How one route misbehaves: an optional delay before anything else, then an optional fault.</summary>
public sealed record RouteSwitch
{
    public const long DefaultHugeBytes = 100L * 1024 * 1024;

    /// <summary>Milliseconds to wait before the request is handled.</summary>
    public int DelayMs { get; init; }

    public Fault Fault { get; init; }

    /// <summary>The error status of <see cref="Fault.Status"/>.</summary>
    public int Status { get; init; } = 500;

    /// <summary>The "code" value of <see cref="Fault.Code"/>: any JSON value, so a numeric text such as "200" can be sent too.</summary>
    public JsonNode Code { get; init; } = JsonValue.Create(500);

    /// <summary>The body length of <see cref="Fault.Huge"/>.</summary>
    public long Bytes { get; init; } = DefaultHugeBytes;

    /// <summary>How many more requests the switch applies to; none means every request.</summary>
    public int? Times { get; init; }
}
